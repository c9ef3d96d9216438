using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// The shared object pool of the weapons: projectiles, effects, tracers and casings are taken from it at a
/// position and rotation and handed back instead of being created and removed on every shot. One per scene
/// (<see cref="Shared"/>); it hands out only templates that carry the pool marker <see cref="PoolObject"/>.
/// Without a pool, <see cref="Spawn"/> and <see cref="Despawn"/> fall back to plain copies and removal.
/// </summary>
public sealed class WeaponPool : Behaviour
{
    /// <summary>The pool of the current scene, or null when the scene has none.</summary>
    [LiveOrNull]
    public static WeaponPool? Shared => InstanceSlot<WeaponPool>.Value;

    private readonly Dictionary<GameObject, ObjectPool> _pools = new();
    private int _taken;

    /// <summary>Instances handed out and not yet returned.</summary>
    public int InUse => _taken;

    protected override void Awake()
    {
        InstanceSlot<WeaponPool>.Value = this;
    }

    /// <summary>Makes <paramref name="count"/> hidden instances of the template ready, so the first shots of a
    /// fight copy nothing.</summary>
    public void Prewarm(GameObject template, int count)
    {
        if (template == null || template.GetComponent<PoolObject>() == null) return;
        PoolFor(template).Prewarm(count);
    }

    /// <summary>An active instance of <paramref name="template"/> at the position and rotation: a returned one
    /// when there is one, else a new copy. The template must carry <see cref="PoolObject"/>.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        var pool = PoolFor(template);
        var go = pool.Take(position, rotation);
        var marker = go.GetComponent<PoolObject>();
        if (marker != null)
        {
            marker.Template = template;
            marker.Owner = this;
        }
        _taken++;
        return go;
    }

    /// <summary>Hides an instance and keeps it for the next take. Returning one twice has no further effect.</summary>
    public void Return(GameObject instance)
    {
        if (instance == null) return;
        var marker = instance.GetComponent<PoolObject>();
        if (marker == null || marker.Template == null || !_pools.TryGetValue(marker.Template, out var pool) || !pool.IsOut(instance)) return;
        pool.Return(instance);
        _taken--;
    }

    /// <summary>From the shared pool when there is one and the template carries the pool marker; else a plain copy.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        var pool = Shared;
        if (pool != null && template.GetComponent<PoolObject>() != null) return pool.Take(template, position, rotation);
        return Instantiate(template, position, rotation);
    }

    /// <summary>Back to its pool when it came from one, else removed.</summary>
    public static void Despawn(GameObject instance)
    {
        if (instance == null) return;
        var marker = instance.GetComponent<PoolObject>();
        if (marker != null) marker.Release();
        else Destroy(instance);
    }

    private ObjectPool PoolFor(GameObject template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new ObjectPool(template);
        return pool;
    }
}
