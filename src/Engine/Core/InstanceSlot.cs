namespace Ironshift.Engine.Core;

/// <summary>
/// A class-wide instance ("the" game manager, "the" dialogs controller) kept by the running engine context.
/// Reading it gives a real null once the object is removed (a scene load, a removal), so
/// <c>GameManager.instance?.OnFail()</c> does nothing instead of calling into a removed object: a plain static
/// field would keep the removed object, which compares equal to null with <c>==</c> but not with <c>?.</c> or
/// <c>??</c>. Each context has its own slots, so tests running side by side never see each other's.
/// Expose it as <c>public static Foo? instance { get => InstanceSlot&lt;Foo&gt;.Value; set => InstanceSlot&lt;Foo&gt;.Value = value; }</c>.
/// </summary>
public static class InstanceSlot<T> where T : Behaviour
{
    [LiveOrNull]
    public static T? Value
    {
        get
        {
            var ctx = EngineContext.Current;
            return ctx != null && ctx.Instances.TryGetValue(typeof(T), out var b) && !b.IsRemoved ? (T)b : null;
        }
        set
        {
            var ctx = EngineContext.Require;
            if (value is null || value.IsRemoved) ctx.Instances.Remove(typeof(T));
            else ctx.Instances[typeof(T)] = value;
        }
    }
}

public static class EngineObjectExtensions
{
    /// <summary>The object, or a real null once it is removed: <c>target.OrNull()?.Fire()</c> is safe where
    /// <c>target?.Fire()</c> would call into a removed object.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is null || obj.IsRemoved ? null : obj;
}
