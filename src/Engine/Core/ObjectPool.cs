using System.Numerics;

namespace Ironshift.Engine.Core;

/// <summary>
/// Copies of one template kept for reuse, so things made and dropped many times a second (projectiles, effects,
/// enemies) cost no copying and no garbage once the pool has grown. <see cref="Take"/> places a parked copy (or a
/// new one) and activates it, so its behaviours get <c>OnEnable</c> there and then (the first take of a copy also
/// wakes it, and it starts on the next frame, as any new object); <see cref="Return"/> deactivates it, so they get
/// <c>OnDisable</c>, its routines stop, and it waits for the next take. A copy removed meanwhile (for instance by a
/// scene load) is dropped from the pool quietly. The pool holds no per-frame state: keep it where its user lives.
/// </summary>
public sealed class ObjectPool
{
    private readonly GameObject _template;
    private readonly Transform? _parent;
    private readonly Stack<GameObject> _parked = new();
    private int _made;

    /// <param name="template">What to copy: a template or any object.</param>
    /// <param name="prewarm">Copies to make now, parked inactive (none of their callbacks run until taken).</param>
    /// <param name="parent">Where copies hang while parked and when taken; null keeps them at the root.</param>
    public ObjectPool(GameObject template, int prewarm = 0, Transform? parent = null)
    {
        if (template is null || template.IsRemoved) throw new ArgumentNullException(nameof(template), "a pool needs a template that exists");
        _template = template;
        _parent = parent;
        Prewarm(prewarm);
    }

    public GameObject Template => _template;

    /// <summary>Copies waiting to be taken.</summary>
    public int CountParked
    {
        get
        {
            int n = 0;
            foreach (var go in _parked) if (!go.IsRemoved) n++;
            return n;
        }
    }

    /// <summary>Copies this pool has made in all.</summary>
    public int CountMade => _made;

    /// <summary>Makes copies until at least <paramref name="count"/> are parked.</summary>
    public void Prewarm(int count)
    {
        for (int have = CountParked; have < count; have++) _parked.Push(Make());
    }

    /// <summary>A copy at that position and rotation, active: parked if one is waiting, else new.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        GameObject? go = null;
        while (go == null && _parked.Count > 0)
        {
            var next = _parked.Pop();
            if (!next.IsRemoved) go = next;   // copies removed since (a scene load, game code) are dropped
        }
        go ??= Make();
        go._inPool = false;
        var parent = _parent != null && !_parent.IsRemoved ? _parent : null;
        if (!ReferenceEquals(go.Transform.Parent, parent)) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        return go;
    }

    /// <summary>Parks a copy taken from this pool: it deactivates now. Returning a parked copy again does
    /// nothing; returning an object from elsewhere is refused with a clear error.</summary>
    public void Return(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsRemoved || go._inPool) return;
        if (!ReferenceEquals(go._pool, this))
            throw new ArgumentException($"\"{go.Name}\" was not taken from the pool of \"{_template.Name}\"", nameof(go));
        go._inPool = true;
        go.SetActive(false);
        _parked.Push(go);
    }

    /// <summary>True for a copy this pool made that is out (taken, not returned, not removed).</summary>
    public bool IsOut(GameObject go) => go is not null && !go.IsRemoved && ReferenceEquals(go._pool, this) && !go._inPool;

    private GameObject Make()
    {
        var parent = _parent != null && !_parent.IsRemoved ? _parent : null;
        var t = _template.Transform;
        var go = EngineContext.Require.World.Instantiate(_template, t.Position, t.Rotation, parent, inactive: true);
        go._pool = this;
        go._inPool = true;
        // Its physics made now, while the pool is filled, rather than on its first take in the fight.
        EngineContext.Require.TryGetService<Physics.PhysicsWorld>()?.PrepareParked(go);
        _made++;
        return go;
    }
}
