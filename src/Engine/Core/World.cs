using System.Numerics;
using Ironshift.Engine.Scheduling;

namespace Ironshift.Engine.Core;

/// <summary>
/// Every object of the running scene (and the ones kept across loads), the behaviours that get per-frame
/// callbacks, the routines and delayed calls, and the removals waiting for the end of the frame.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour?> _live = new();       // started, enabled, on active objects
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _pendingRemovals = new();
    private readonly List<(EngineObject Target, double Due)> _delayedRemovals = new();
    private readonly List<GameObject> _loadedRoots = new();
    private readonly TagIndex _tags = new();
    private int _liveHoles;
    private int _passDepth;
    private int _loadingDepth;

    internal World(EngineContext context)
    {
        Context = context;
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallQueue(this);
    }

    public EngineContext Context { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallQueue DelayedCalls { get; }

    /// <summary>The root objects, in the order they were made.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Behaviours now receiving per-frame callbacks.</summary>
    public int LiveBehaviourCount => _live.Count - _liveHoles;

    /// <summary>True once a behaviour that overrides a stay callback has been active in this world; until then the
    /// physics world skips the per-step work of lasting contacts.</summary>
    public bool AnyStayCallbacks { get; private set; }

    /// <summary>True while a scene is being built: wakes and activations wait until the whole scene exists.</summary>
    public bool IsLoading => _loadingDepth > 0;

    // ---- object bookkeeping ----

    internal void OnObjectCreated(GameObject go)
    {
        if (go.Transform.Parent == null) _roots.Add(go);
        if (IsLoading) return;
        SyncActivation(go);
    }

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.Transform.Parent;
        var newWorld = parent == null ? (go.World ?? this) : parent.GameObject.World;
        if (!ReferenceEquals(newWorld, go.World))
        {
            // Moving into a template (or out of one) moves the whole subtree with it.
            if (go._applied) Deactivate(go);
            SetWorld(go, newWorld);
        }
        if (parent == null) { if (go.World == this && !_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    private static void SetWorld(GameObject go, World? world)
    {
        go.World = world;
        foreach (var c in go.Transform._children) SetWorld(c.GameObject, world);
    }

    internal void OnTagChanged(GameObject go)
    {
        _tags.Remove(go);
        _tags.Add(go);
    }

    internal void OnComponentAdded(GameObject go, Component component)
    {
        if (!go._applied) return;
        if (component is Behaviour b) WakeAndEnable(b);
        else Guard(component, "activation", static c => c.OnObjectActivated());
    }

    // ---- activation ----

    /// <summary>Brings the callbacks of an object and its children in line with their active state.</summary>
    internal void SyncActivation(GameObject go)
    {
        bool should = go.ActiveInHierarchy;
        if (should && !go._applied)
        {
            if (IsLoading) return;
            Activate(go);
        }
        else if (!should && go._applied)
        {
            Deactivate(go);
        }
        else if (should)
        {
            var children = go.Transform._children;
            for (int i = 0; i < children.Count; i++) SyncActivation(children[i].GameObject);
        }
    }

    private void Activate(GameObject go)
    {
        go._applied = true;
        _tags.Add(go);
        var comps = go._components;
        for (int i = 0; i < comps.Count && go._applied; i++)
            if (comps[i] is not Behaviour && !comps[i].IsRemoved) Guard(comps[i], "activation", static c => c.OnObjectActivated());
        for (int i = 0; i < comps.Count && go._applied; i++)
        {
            if (comps[i] is Behaviour b && !b.IsRemoved) WakeAndEnable(b);
        }
        if (!go._applied) return;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveInHierarchy && !child._applied) Activate(child);
        }
    }

    private void Deactivate(GameObject go)
    {
        go._applied = false;
        _tags.Remove(go);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            Routines.StopAll(b);
            if (b._activeEnabled) DisableBehaviour(b);
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Behaviour && !comps[i].IsRemoved) Guard(comps[i], "deactivation", static c => c.OnObjectDeactivated());
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject._applied) Deactivate(children[i].GameObject);
    }

    /// <summary>A behaviour on an object that just became active: wake once, then enable unless the wake
    /// disabled it or deactivated the object.</summary>
    private void WakeAndEnable(Behaviour b)
    {
        if ((b._callbacks & Callbacks.AnyStay) != 0) AnyStayCallbacks = true;
        Wake(b);
        if (b.Enabled && b.GameObject._applied && !b._activeEnabled) EnableBehaviour(b);
    }

    private void Wake(Behaviour b)
    {
        if (b._awoken) return;
        b._awoken = true;
        Guard(b, nameof(Behaviour.Awake), static x => ((Behaviour)x).Awake());
    }

    private void EnableBehaviour(Behaviour b)
    {
        b._activeEnabled = true;
        Guard(b, nameof(Behaviour.OnEnable), static x => ((Behaviour)x).OnEnable());
        if (!b._activeEnabled) return;
        if (!b._started) QueueStart(b);
        else AddLive(b);
    }

    private void DisableBehaviour(Behaviour b)
    {
        b._activeEnabled = false;
        RemoveLive(b);
        Guard(b, nameof(Behaviour.OnDisable), static x => ((Behaviour)x).OnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsRemoved || !b.GameObject._applied) return;
        if (b.Enabled && !b._activeEnabled) { Wake(b); EnableBehaviour(b); }
        else if (!b.Enabled && b._activeEnabled) DisableBehaviour(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (b._startQueued) return;
        b._startQueued = true;
        _startQueue.Add(b);
    }

    private void AddLive(Behaviour b)
    {
        if (b._liveIndex >= 0) return;
        b._liveIndex = _live.Count;
        _live.Add(b);
    }

    private void RemoveLive(Behaviour b)
    {
        if (b._liveIndex < 0) return;
        _live[b._liveIndex] = null;
        b._liveIndex = -1;
        _liveHoles++;
    }

    private void CompactLive()
    {
        if (_liveHoles == 0 || _passDepth > 0) return;
        int write = 0;
        for (int read = 0; read < _live.Count; read++)
        {
            var b = _live[read];
            if (b == null) continue;
            b._liveIndex = write;
            _live[write++] = b;
        }
        _live.RemoveRange(write, _live.Count - write);
        _liveHoles = 0;
    }

    // ---- frame passes ----

    /// <summary>Frame step 4: starts every behaviour that became live since the last frame.</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b._startQueued = false;
            if (b.IsRemoved || !b._activeEnabled || b._started) continue;
            b._started = true;
            Guard(b, nameof(Behaviour.Start), static x => ((Behaviour)x).Start());
            if (b._activeEnabled && !b.IsRemoved) AddLive(b);
        }
        _startQueue.Clear();
    }

    internal void RunPass(Callbacks which)
    {
        CompactLive();
        _passDepth++;
        try
        {
            int count = _live.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _live[i];
                if (b == null || (b._callbacks & which) == 0) continue;
                try
                {
                    switch (which)
                    {
                        case Callbacks.Update: b.Update(); break;
                        case Callbacks.LateUpdate: b.LateUpdate(); break;
                        case Callbacks.FixedUpdate: b.FixedUpdate(); break;
                        case Callbacks.OnGUI: b.OnGUI(); break;
                        case Callbacks.OnApplicationQuit: b.OnApplicationQuit(); break;
                    }
                }
                catch (Exception e)
                {
                    Context.ReportCallbackException(e, b, which.ToString());
                }
            }
        }
        finally
        {
            _passDepth--;
        }
    }

    private void Guard(Component target, string what, Action<Component> call)
    {
        try { call(target); }
        catch (Exception e) { Context.ReportCallbackException(e, target, what); }
    }

    // ---- removal ----

    internal void RequestRemoval(EngineObject target, float delay)
    {
        if (delay > 0f) _delayedRemovals.Add((target, Context.Time.GameTimeExact + delay));
        else _pendingRemovals.Add(target);   // asked twice is harmless: removal skips what is already removed
    }

    /// <summary>Frame step 9: carries out the removals asked for this frame and the delayed ones now due.</summary>
    internal void RunRemovals()
    {
        double now = Context.Time.GameTimeExact + 1e-5;
        for (int i = _delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedRemovals[i];
            if (target.IsRemoved) { _delayedRemovals.RemoveAt(i); continue; }
            if (due <= now) { _pendingRemovals.Add(target); _delayedRemovals.RemoveAt(i); }
        }
        // Removal callbacks may ask for more removals: those are carried out in the same pass.
        for (int i = 0; i < _pendingRemovals.Count; i++) RemoveNow(_pendingRemovals[i]);
        _pendingRemovals.Clear();
        CompactLive();
    }

    internal void RemoveNow(EngineObject target)
    {
        if (target.IsRemoved) return;
        switch (target)
        {
            case GameObject go: RemoveObject(go); break;
            case Transform t: RemoveObject(t.GameObject); break;
            case Component c: RemoveComponent(c); break;
        }
    }

    private void RemoveComponent(Component c)
    {
        var go = c.GameObject;
        if (c is Behaviour b)
        {
            EndBehaviour(b);
        }
        else if (go._applied)
        {
            Guard(c, "deactivation", static x => x.OnObjectDeactivated());
        }
        Guard(c, "removal", static x => x.OnComponentRemoved());
        c.IsRemoved = true;
        go.DetachComponent(c);
    }

    private void RemoveObject(GameObject go)
    {
        if (go.IsRemoved) return;
        if (go._applied) Deactivate(go);
        TearDown(go);
        if (go.Transform.Parent == null) _roots.Remove(go);
        go.Transform.DetachFromParentRaw();
    }

    private void TearDown(GameObject go)
    {
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].GameObject);
        foreach (var c in go._components)
        {
            if (c is Behaviour b) EndBehaviour(b);
            Guard(c, "removal", static x => x.OnComponentRemoved());
            c.IsRemoved = true;
        }
        go.IsRemoved = true;
    }

    /// <summary>A behaviour being removed: its routines and delayed calls go, it is disabled if still live, and
    /// it gets its removal callback if it ever woke.</summary>
    private void EndBehaviour(Behaviour b)
    {
        Routines.StopAll(b);
        DelayedCalls.Cancel(b, null);
        if (b._activeEnabled) DisableBehaviour(b);
        if (b._awoken) Guard(b, nameof(Behaviour.OnDestroy), static x => ((Behaviour)x).OnDestroy());
        // A class-wide instance goes with its object (the slot's reader checks too; this lets the object go).
        var slots = Context.Instances;
        if (slots.Count > 0 && slots.TryGetValue(b.GetType(), out var held) && ReferenceEquals(held, b)) slots.Remove(b.GetType());
    }

    // ---- scene loading ----

    internal void BeginLoading() { _loadingDepth++; }

    /// <summary>Wakes and activates everything the scene builder made, in the order it was made; starts follow
    /// on the next frame, so every wake and activation of the scene runs before any start.</summary>
    internal void EndLoading()
    {
        if (--_loadingDepth > 0) return;
        // Every root, not only the new ones: the builder may have hung new objects under a kept one.
        _loadedRoots.Clear();
        _loadedRoots.AddRange(_roots);
        for (int i = 0; i < _loadedRoots.Count; i++)
        {
            var go = _loadedRoots[i];
            if (!go.IsRemoved && go.World == this) SyncActivation(go);
        }
        _loadedRoots.Clear();
    }

    /// <summary>Removes every object not marked to survive, with its routines and delayed calls.</summary>
    internal void UnloadScene()
    {
        var doomed = new List<GameObject>();
        foreach (var root in _roots) if (!root.SurvivesSceneLoads) doomed.Add(root);
        foreach (var root in doomed) RemoveObject(root);
        _pendingRemovals.RemoveAll(static o => o.IsRemoved);
        _delayedRemovals.RemoveAll(static e => e.Target.IsRemoved);
        CompactLive();
    }

    /// <summary>Runs the quit callbacks of every live behaviour.</summary>
    internal void RunQuit() => RunPass(Callbacks.OnApplicationQuit);

    // ---- templates ----

    internal GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool inactive = false)
    {
        if (template is null || template.IsRemoved) throw new ArgumentNullException(nameof(template), "cannot copy a removed or missing template");
        var copy = CopyPlan.For(template).Copy();
        if (inactive) copy.ActiveSelfRaw = false;
        if (parent != null) copy.Transform.SetParentRaw(parent);
        SetWorld(copy, parent != null ? parent.GameObject.World : this);
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (copy.World != null)
        {
            if (parent == null) copy.World._roots.Add(copy);
            if (!copy.World.IsLoading) copy.World.SyncActivation(copy);
        }
        return copy;
    }

    // ---- finding ----

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in _roots)
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var t = root.Transform.Find(parts[1]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindByName(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveSelf) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform._children)
        {
            var f = FindByName(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    // Active objects are in the tag index. While a scene is being built its objects are not active yet (their
    // activation waits for the whole scene), so a look-up made then walks the tree as it stands; so does one for
    // untagged objects, which the index does not keep.
    private bool WalkForTag(string tag) => IsLoading || tag == GameObject.Untagged;

    internal GameObject? FindWithTag(string tag)
    {
        if (!WalkForTag(tag)) return _tags.First(tag);
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindByTag(_roots[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindByTag(GameObject go, string tag)
    {
        if (!go.ActiveSelf) return null;
        if (go.CompareTag(tag)) return go;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindByTag(children[i].GameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The active objects with that tag, as the index holds them (a live list: copy it before
    /// activating, deactivating or removing objects while going through it).</summary>
    public IReadOnlyList<GameObject> Tagged(string tag) => _tags.Of(tag);

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    internal int FindAllWithTag(string tag, List<GameObject> into)
    {
        int before = into.Count;
        if (WalkForTag(tag))
            for (int i = 0; i < _roots.Count; i++) CollectByTag(_roots[i], tag, into);
        else
            into.AddRange(_tags.Of(tag));
        return into.Count - before;
    }

    private static void CollectByTag(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.ActiveSelf) return;
        if (go.CompareTag(tag)) into.Add(go);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) CollectByTag(children[i].GameObject, tag, into);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Visits every object (active ones only unless asked), parents before children.</summary>
    public void Walk(Action<GameObject> visit, bool includeInactive)
    {
        for (int i = 0; i < _roots.Count; i++) Walk(_roots[i], visit, includeInactive);
    }

    private static void Walk(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveSelf) return;
        visit(go);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, visit, includeInactive);
    }
}
