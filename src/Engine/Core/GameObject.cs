using System.Numerics;
using Ironshift.Engine.Scheduling;

namespace Ironshift.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Objects made with <see cref="GameObject(string)"/> join the current scene; <see cref="CreateTemplate"/>
/// makes a template that lives outside every scene and is only ever copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components;
    private bool _activeSelf = true;
    private string _tag = Untagged;
    private int _layer;
    internal bool _applied;        // activation callbacks have run and deactivation ones not yet
    internal int _tagSlot = -1;    // place in the world's tag index while active and tagged
    internal string? _indexedTag;
    internal ObjectPool? _pool;    // the pool this copy belongs to
    internal bool _inPool;         // parked in that pool, waiting to be taken
    internal CopyPlan? _copyPlan;  // templates: how to copy this one (see CopyPlan)
    internal int _structureStamp;  // template roots: moves on when anything in the tree gains or loses a part

    /// <summary>The world the object lives in; null for templates and their children.</summary>
    internal World? World { get; set; }

    public Transform Transform { get; }

    /// <summary>Set for roots that are kept when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, null, EngineContext.Require.World) { }

    /// <summary>Makes an object under <paramref name="parent"/>; under a template it becomes part of the template.</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, parent != null ? parent.GameObject.World : EngineContext.Require.World)
    {
        if (parent != null && World == null) CopyPlan.StructureChanged(parent);
    }

    private GameObject(string name, Transform? parent, World? world, int components = 4, int children = 0)
    {
        Name = name;
        _components = new List<Component>(components);
        Transform = new Transform(children) { _gameObject = this };
        _components.Add(Transform);
        World = world;
        if (parent != null)
        {
            Transform.SetParentRaw(parent);
        }
        world?.OnObjectCreated(this);
    }

    /// <summary>Makes a template root: an object outside every scene, never woken, copied with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    /// <summary>A part of a template copy in the making: its lists sized for what the copy will hold.</summary>
    internal static GameObject CreateCopy(string name, int components, int children) => new(name, null, null, components, children);

    /// <summary>True for templates and their parts.</summary>
    public bool IsTemplate => World == null;

    public string Tag
    {
        get => _tag;
        set
        {
            string tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag == _tag) return;
            _tag = tag;
            if (_applied) World?.OnTagChanged(this);
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the tag of an object not yet in any world (template copies in the making).</summary>
    internal string TagRaw { set => _tag = value; }

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "a layer is 0 to 31");
            _layer = value;
        }
    }

    /// <summary>
    /// Marks an object that never moves once its scene is built (buildings, roads, kerbs, lamps). The renderer
    /// merges the meshes of static objects into chunks per material, so a whole street costs a few draw calls;
    /// a static object that is moved, switched off or given another material anyway leaves its chunk and the
    /// chunk is rebuilt, so nothing looks wrong, it only costs the rebuild.
    /// </summary>
    public bool IsStatic
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (value) Rendering.RenderWorld.StaticMarked(this);
        }
    }

    private bool _static;

    /// <summary>Marks this object and everything under it as static (see <see cref="IsStatic"/>); returns it.</summary>
    public GameObject MarkStatic(bool isStatic = true)
    {
        IsStatic = isStatic;
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MarkStatic(isStatic);
        return this;
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (World == null || IsRemoved) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World?.SyncActivation(this);
    }

    // ---- components ----

    [LiveOrNull]
    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    [LiveOrNull]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        component._gameObject = this;
        _components.Add(component);
        if (component is Behaviour b)
        {
            b._callbacks = CallbackTable.For(b.GetType());
            if ((b._callbacks & Callbacks.AnyContact) != 0) World?.Context.TryGetService<Physics.PhysicsWorld>()?.OnContactListenerAdded();
        }
        component.OnAttached();
        if (World == null) CopyPlan.StructureChanged(Transform);
        World?.OnComponentAdded(this, component);
        return component;
    }

    internal void DetachComponent(Component component)
    {
        _components.Remove(component);
        if (World == null) CopyPlan.StructureChanged(Transform);
    }

    internal int IndexOfComponent(Component component) => _components.IndexOf(component);

    internal Component ComponentAt(int index) => _components[index];

    public int ComponentCount => _components.Count;

    [LiveOrNull]
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsRemoved) return t;
        return null;
    }

    [LiveOrNull]
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsRemoved) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Adds this object's components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved) results.Add(t);
    }

    /// <summary>This object's component of type T, else the first one found depth-first among its children.</summary>
    [LiveOrNull]
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        return FindInSubtree<T>(this, includeInactive);
    }

    // Below the first object only each child's own flag needs checking: its ancestors are known to be active.
    private static T? FindInSubtree<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = FindInSubtree<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        CollectInSubtree(this, results, includeInactive);
    }

    private static void CollectInSubtree<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        go.GetComponents(results);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (includeInactive || child._activeSelf) CollectInSubtree(child, results, includeInactive);
        }
    }

    [LiveOrNull]
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the operation named <paramref name="message"/> on every behaviour of this object that has
    /// one (with the argument when the operation takes one). No receiver is required.</summary>
    public void SendMessage(string message, object? argument = null)
    {
        if (!ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b && !b.IsRemoved) OperationInvoker.TrySend(b, message, argument);
    }

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string message, object? argument = null)
    {
        if (!ActiveInHierarchy) return;
        SendMessage(message, argument);
        for (int i = 0; i < Transform._children.Count; i++) Transform._children[i].GameObject.BroadcastMessage(message, argument);
    }

    /// <summary>Sends the message to this object and each of its ancestors.</summary>
    public void SendMessageUpwards(string message, object? argument = null)
    {
        for (var t = Transform; t != null; t = t.Parent) t.GameObject.SendMessage(message, argument);
    }

    // ---- finding ----

    /// <summary>The active object with that name (or a '/' path from a root), else null.</summary>
    [LiveOrNull]
    public static GameObject? Find(string name) => EngineContext.Require.World.Find(name);

    /// <summary>An active object with that tag, else null. Read from the world's tag index: no walk, no allocation.</summary>
    [LiveOrNull]
    public static GameObject? FindWithTag(string tag) => EngineContext.Require.World.FindWithTag(tag);

    [LiveOrNull]
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with that tag, as a new array.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Require.World.FindAllWithTag(tag);

    /// <summary>Adds every active object with that tag to <paramref name="results"/> (no allocation once the list
    /// has grown); returns how many were added.</summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results) => EngineContext.Require.World.FindAllWithTag(tag, results);

    // ---- hierarchy hooks ----

    internal void OnParentChanged() => World?.OnParentChanged(this);

    internal void RefreshActivation(bool wasActive)
    {
        if (wasActive != ActiveInHierarchy) World?.SyncActivation(this);
    }

    internal bool ActiveSelfRaw { set => _activeSelf = value; }
}
