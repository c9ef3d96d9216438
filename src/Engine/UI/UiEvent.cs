using Ironshift.Engine.Core;

namespace Ironshift.Engine.UI;

/// <summary>A scene binding: call the public operation named <see cref="Operation"/> on <see cref="Target"/>.</summary>
public readonly record struct UiBinding(Component Target, string Operation, object? Argument);

/// <summary>
/// What a widget calls when it fires: scene bindings by operation name (first, in the order added), then
/// listeners added in code. A copy of a template gets the bindings pointed at the copy's own components;
/// code listeners stay with the original.
/// </summary>
public abstract class UiEventBase
{
    private protected readonly List<UiBinding> _bindings = new();

    public IReadOnlyList<UiBinding> Bindings => _bindings;

    /// <summary>Binds a public operation of a component by name, as a scene does.</summary>
    public void AddBinding(Component target, string operation, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(operation)) throw new ArgumentException("an operation name is empty", nameof(operation));
        if (!OperationInvoker.Has(target, operation))
            EngineContext.Current?.Log.Warning($"{target.GetType().Name} on \"{target.Name}\" has no operation \"{operation}\" to bind");
        _bindings.Add(new UiBinding(target, operation, argument));
    }

    public void RemoveAllBindings() => _bindings.Clear();

    private protected void RunBindings(string owner, object? dynamicArgument)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.Target is null || b.Target.IsRemoved) continue; // the bound object is gone: nothing to call
            try
            {
                if (!OperationInvoker.InvokePublic(b.Target, b.Operation, b.Argument ?? dynamicArgument))
                    EngineContext.Current?.Log.Warning($"{owner}: {b.Target.GetType().Name} has no public operation \"{b.Operation}\"");
            }
            catch (Exception e)
            {
                Report(e, b.Target, b.Operation);
            }
        }
    }

    private protected static void Report(Exception e, EngineObject source, string what)
    {
        var ctx = EngineContext.Current;
        if (ctx == null) throw e;
        ctx.ReportCallbackException(e, source, what);
    }

    private protected void CopyBindingsInto(UiEventBase into, Component originalOwner, Component copyOwner)
    {
        foreach (var b in _bindings)
            into._bindings.Add(b with { Target = TemplateRemap.Map(b.Target, originalOwner, copyOwner) });
    }
}

/// <summary>An event without an argument (button clicks).</summary>
public sealed class UiEvent : UiEventBase
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(Component owner)
    {
        RunBindings(owner.Name, null);
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Report(e, owner, "click listener"); }
        }
    }

    internal UiEvent CopyFor(Component originalOwner, Component copyOwner)
    {
        var copy = new UiEvent();
        CopyBindingsInto(copy, originalOwner, copyOwner);
        return copy;
    }
}

/// <summary>An event with a value (slider changes). Bindings without a fixed argument receive the value.</summary>
public sealed class UiEvent<T> : UiEventBase
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(Component owner, T value)
    {
        if (_bindings.Count > 0) RunBindings(owner.Name, value);
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { Report(e, owner, "value listener"); }
        }
    }

    internal UiEvent<T> CopyFor(Component originalOwner, Component copyOwner)
    {
        var copy = new UiEvent<T>();
        CopyBindingsInto(copy, originalOwner, copyOwner);
        return copy;
    }
}

/// <summary>Finds, in a fresh template copy, the component that stands where a reference pointed in the original.</summary>
internal static class TemplateRemap
{
    /// <summary>The copy's counterpart of <paramref name="target"/> when it lies inside the copied tree; else the target itself.
    /// Runs while the copy is still detached, so the copy's root is the copied tree's root.</summary>
    public static Component Map(Component target, Component originalOwner, Component copyOwner)
    {
        if (target is null || target.IsRemoved) return target!;
        var copyRoot = copyOwner.Transform;
        int depth = 0;
        while (copyRoot.Parent != null) { copyRoot = copyRoot.Parent; depth++; }
        var originalRoot = originalOwner.Transform;
        for (int i = 0; i < depth && originalRoot != null; i++) originalRoot = originalRoot.Parent!;
        if (originalRoot == null) return target;

        var path = new List<int>();
        var t = target.Transform;
        while (t != null && t != originalRoot)
        {
            path.Add(t.GetSiblingIndex());
            t = t.Parent;
        }
        if (t == null) return target; // outside the copied tree: keep pointing at the shared object

        var c = copyRoot;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] >= c.ChildCount) return target;
            c = c.GetChild(path[i]);
        }
        // The same-type component at the same rank on the counterpart object.
        var type = target.GetType();
        int rank = 0;
        foreach (var comp in target.GameObject._components)
        {
            if (ReferenceEquals(comp, target)) break;
            if (comp.GetType() == type && !comp.IsRemoved) rank++;
        }
        foreach (var comp in c.GameObject._components)
            if (comp.GetType() == type && !comp.IsRemoved && rank-- == 0) return comp;
        return target;
    }
}
