using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// A launcher's projectile: flies at its velocity on game time and, each frame, sweeps the path it covers
/// against the physics world, so a fast round cannot step through a wall between two frames. On the first
/// solid thing it meets (not its shooter) it delivers its damage record, pushes a loose body, leaves an impact
/// or an explosion, and goes back to the pool; unspent, it goes back after <see cref="Lifetime"/> seconds.
/// </summary>
public class PooledProjectile : Behaviour
{
    /// <summary>Seconds of game time before an unspent projectile goes back.</summary>
    public float Lifetime = 2.5f;
    /// <summary>Radius of the swept sphere; 0 sweeps a ray.</summary>
    public float Radius;
    /// <summary>Metres per second squared pulling it down (0 flies straight).</summary>
    public float Gravity;
    /// <summary>Push given to the body struck, in newton-seconds.</summary>
    public float Push = 20f;
    /// <summary>Spawned where it strikes (may be empty).</summary>
    public GameObject? Impact;
    /// <summary>Spawned where it strikes instead of direct damage: an explosion with area damage (may be empty).</summary>
    public GameObject? Explosion;

    public Vector3 Velocity;
    public int Damage = 10;
    public int HitMask = Physics.DefaultRaycastLayers;
    public GameObject? Owner;

    private float _age;
    private bool _spent;
    private readonly DamageRecord _record = new();
    private readonly List<RaycastHit> _hits = new(8);

    public bool Spent => _spent;

    /// <summary>Sends it on its way from where it stands.</summary>
    public void Launch(GameObject? owner, Vector3 velocity, int damage, int hitMask)
    {
        Owner = owner;
        Velocity = velocity;
        Damage = damage;
        HitMask = hitMask;
        _age = 0f;
        _spent = false;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        _spent = false;
    }

    protected override void Update()
    {
        if (_spent) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _age += dt;
        if (_age >= Lifetime)
        {
            Finish();
            return;
        }
        if (Gravity != 0f) Velocity.Y -= Gravity * dt;
        var from = Transform.Position;
        var step = Velocity * dt;
        float length = step.Length();
        if (length < 1e-6f) return;
        var dir = step / length;
        if (Sweep(from, dir, length, out var hit))
        {
            Strike(hit, dir);
            return;
        }
        Transform.SetPositionAndRotation(from + step, Rotations.LookRotation(dir));
    }

    private bool Sweep(Vector3 from, Vector3 dir, float length, out RaycastHit hit)
    {
        bool any = Radius > 0f
            ? Physics.SphereCast(from, Radius, dir, out hit, length, HitMask, QueryTriggerInteraction.Ignore)
            : Physics.Raycast(from, dir, out hit, length, HitMask, QueryTriggerInteraction.Ignore);
        if (!any) return false;
        var owner = Owner != null ? Owner.Transform : null;
        if (owner == null || !hit.Collider.Transform.IsChildOf(owner)) return true;
        // Leaving the shooter's own parts: look past them.
        return ShotRays.FirstPastOwner(from, dir, length, HitMask, owner, _hits, out hit);
    }

    private void Strike(RaycastHit hit, Vector3 dir)
    {
        Transform.Position = hit.Point;
        if (Explosion != null)
        {
            var blast = WeaponPool.Spawn(Explosion, hit.Point, Quaternion.Identity).GetComponent<Explosion>();
            if (blast != null) blast.Detonate(Owner, -1);
        }
        else
        {
            _record.Set(Damage, Owner, hit.Point, dir);
            DamageDelivery.Deliver(hit.Collider, _record);
        }
        var body = hit.Collider.AttachedRigidbody;
        if (body != null && !body.IsKinematic && Push > 0f) body.AddForceAtPosition(dir * Push, hit.Point, ForceMode.Impulse);
        if (Impact != null) WeaponPool.Spawn(Impact, hit.Point, Rotations.LookRotation(hit.Normal));
        Finish();
    }

    private void Finish()
    {
        _spent = true;
        WeaponPool.Despawn(GameObject);
    }
}
