using System.Numerics;

namespace Ironshift.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). An engine object that has been
/// removed compares equal to null, so game code can test a designer reference with <c>x != null</c> and get
/// "exists and has not been removed".
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object's removal has been carried out.</summary>
    public bool IsRemoved { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsRemoved;
        bool bNull = b is null || b.IsRemoved;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsRemoved;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Removes an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => Destroy(target, 0f);

    /// <summary>Removes an object or component after <paramref name="delay"/> seconds of game time
    /// (at the end of the frame in which the delay has passed).</summary>
    public static void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.IsRemoved) return;
        EngineContext.Require.World.RequestRemoval(target, delay);
    }

    /// <summary>Removes an object or component now, running its deactivation and removal callbacks.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsRemoved) return;
        EngineContext.Require.World.RemoveNow(target);
    }

    /// <summary>Copies a template (an object with its children, components and field values) into the scene,
    /// at the template's own position and rotation.</summary>
    [LiveOrNull]
    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    [LiveOrNull]
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, null);

    [LiveOrNull]
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        EngineContext.Require.World.Instantiate(template, position, rotation, parent);

    /// <summary>Copies a component's object and returns the copy's matching component.</summary>
    [LiveOrNull]
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = Instantiate(template.GameObject, position, rotation);
        return (T)copy.ComponentAt(template.GameObject.IndexOfComponent(template));
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null) return;
        go.Transform.Root.GameObject.SurvivesSceneLoads = true;
    }

    [LiveOrNull]
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineContext.Require.World.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineContext.Require.World.FindObjectsOfType(list, includeInactive);
        return list;
    }
}
