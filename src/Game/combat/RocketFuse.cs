using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>Sets a turret rocket off on the first thing in its path this frame (a ray as long as its step, so it
/// cannot skip through a wall): direct damage by "ApplyDamage", then the blast's area damage; the rocket then
/// goes back to the weapon pool (or is removed, when it was not taken from one).</summary>
public class RocketFuse : Behaviour
{
    public GameObject? Owner;
    public GameObject? Blast;
    public int Damage = 45;
    public int HitMask = Physics.DefaultRaycastLayers;

    private readonly List<RaycastHit> _hits = new(8);
    private readonly DamageRecord _record = new();
    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_body == null || dt <= 0f) return;
        var v = _body.Velocity;
        float len = v.Length() * dt;
        if (len < 1e-4f) return;
        var from = Transform.Position;
        var dir = v / v.Length();
        var owner = Owner != null ? Owner.Transform : Transform;
        if (!ShotRays.FirstPastOwner(from, dir, len, HitMask, owner, _hits, out var hit)) return;
        if (hit.Collider != null && hit.Collider.GameObject == GameObject) return;
        _record.Set(Damage, Owner, hit.Point, dir);
        DamageDelivery.Deliver(hit.Collider, _record);
        if (Blast != null)
        {
            var blast = WeaponPool.Spawn(Blast, hit.Point, Quaternion.Identity).GetComponent<Explosion>();
            if (blast != null) blast.Detonate(Owner, -1);
        }
        WeaponPool.Despawn(GameObject);
    }
}
