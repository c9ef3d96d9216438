namespace Ironshift.Engine.Core;

/// <summary>A part attached to a scene object. Behaviours are components with lifecycle callbacks.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    /// <summary>The engine context whose world holds this component's object; null for templates and detached
    /// components. Engine parts register with their own context's services through it, whatever context is
    /// current on the thread.</summary>
    internal EngineContext? Context => _gameObject?.World?.Context;

    /// <summary>The name of the object this component is on.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject != null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    [LiveOrNull]
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    [LiveOrNull]
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    [LiveOrNull]
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    [LiveOrNull]
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string message, object? argument = null) => GameObject.SendMessage(message, argument);
    public void BroadcastMessage(string message, object? argument = null) => GameObject.BroadcastMessage(message, argument);

    /// <summary>Runs once right after the component is attached, before any wake; fields set by a scene builder
    /// are not set yet. Engine parts use it to set up their own state.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Runs on a template copy after its fields were copied and its references remapped, before it wakes.</summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>Runs when the component's object becomes active in the hierarchy, before behaviours' activation
    /// callbacks on that object. Engine parts (colliders, renderers) register themselves here.</summary>
    protected internal virtual void OnObjectActivated() { }

    /// <summary>Runs when the object stops being active in the hierarchy, after the behaviours' deactivation callbacks.</summary>
    protected internal virtual void OnObjectDeactivated() { }

    /// <summary>Runs when the component is removed (after deactivation).</summary>
    protected internal virtual void OnComponentRemoved() { }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
