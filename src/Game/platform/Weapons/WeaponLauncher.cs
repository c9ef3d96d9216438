using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Platform.Weapons;

public enum LauncherKind
{
    /// <summary>Each shot sends pooled projectiles flying from the muzzle.</summary>
    Projectile,
    /// <summary>Each shot hits at once along a ray (a hitscan gun), drawn as a tracer.</summary>
    Ray,
}

/// <summary>
/// One weapon. <see cref="Shoot"/> may be asked every frame: a shot leaves only when the launcher has
/// ammunition (or unlimited ammunition) and more than <see cref="FireInterval"/> seconds of game time have
/// passed since its last shot; other requests are ignored. A shot spends one unit, fires a volley of
/// <see cref="Volley"/> projectiles or rays spread up to <see cref="Spread"/> degrees around the aim, shakes the
/// camera, flashes the muzzle, throws a casing and plays the shot sound. Hits arrive as "ApplyDamage".
/// </summary>
public class WeaponLauncher : Behaviour
{
    public LauncherKind Kind = LauncherKind.Projectile;

    /// <summary>Seconds of game time that must be exceeded between two shots.</summary>
    public float FireInterval = 0.2f;
    public bool InfiniteAmmo = true;
    /// <summary>Shots left when <see cref="InfiniteAmmo"/> is off.</summary>
    public int Ammo = 100;
    /// <summary>Projectiles or rays per shot.</summary>
    public int Volley = 1;
    /// <summary>Largest angle, in degrees, between a shot and the aim.</summary>
    public float Spread;
    /// <summary>Hit points each projectile or ray takes.</summary>
    public int Damage = 10;

    /// <summary>Where shots leave, along its forward axis; this object when empty.</summary>
    public Transform? Muzzle;
    /// <summary>Shots go from the muzzle towards this object (plus <see cref="AimOffset"/>) when set.</summary>
    public Transform? AimTarget;
    /// <summary>Looked up as the aim target before each shot when set and <see cref="AimTarget"/> is empty.</summary>
    public string? AimTag;
    public Vector3 AimOffset = new(0f, 1.5f, 0f);
    /// <summary>Shots go from the muzzle to the point under the main camera's centre (a third-person aim).</summary>
    public bool AimWithCamera;
    /// <summary>Aim assist: shots bend towards the object with this tag nearest the aim, within
    /// <see cref="AssistAngle"/> degrees of it and within range (empty: no assist).</summary>
    public string? AssistTag;
    public float AssistAngle = 6f;
    /// <summary>How far above or below the aim (degrees) the assist still locks on; the assist's reach in
    /// height, for aiming at a gunship without looking up at it.</summary>
    public float AssistPitch = 6f;

    /// <summary>The projectile template (carries <see cref="PooledProjectile"/>); projectile launchers only.</summary>
    public GameObject? Projectile;
    public float ProjectileSpeed = 120f;

    /// <summary>How far rays reach, and how far ahead the aim is looked for.</summary>
    public float Range = 160f;
    public int HitMask = Physics.DefaultRaycastLayers;

    /// <summary>The object credited with the hits; the root of this object when empty.</summary>
    public GameObject? Owner;

    public MuzzleFlash? Flash;
    public GameObject? Tracer;
    public GameObject? Impact;
    public GameObject? Shell;
    public Transform? ShellPort;
    public AudioClip? ShotSound;
    public float ShotVolume = 0.8f;
    /// <summary>Each shot's pitch varies by up to this fraction either way...</summary>
    public float ShotPitchVariation = 0.04f;
    /// <summary>...and its level drops by up to this fraction (0.15: about 1.4 dB).</summary>
    public float ShotLevelVariation = 0.15f;
    /// <summary>Camera shake per shot, felt fully by a camera within a few metres.</summary>
    public float Shake;
    /// <summary>Push given to a body a ray hits, in newton-seconds.</summary>
    public float RayPush = 40f;

    private float _lastShot = float.NegativeInfinity;
    private uint _rng = 0x2545F491u;
    private uint _soundRng = 0x9E3779B9u; // apart from the aim's, so the sound never changes where shots go
    private AudioSource? _audio;
    private bool _audioLooked;
    private readonly DamageRecord _record = new();
    private readonly List<RaycastHit> _hits = new(8);
    private TaggedObjects? _assistCandidates;

    /// <summary>Shots fired since the launcher was made.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Game time of the last shot (negative infinity before the first).</summary>
    public float LastShotTime => _lastShot;

    /// <summary>Raised after each shot that left.</summary>
    public event Action<WeaponLauncher>? Fired;

    public Transform MuzzleTransform => Muzzle != null ? Muzzle : Transform;

    public GameObject ShotOwner => Owner != null ? Owner : Transform.Root.GameObject;

    private AimedShots? _aimedShots;

    public bool HasAmmo => InfiniteAmmo || Ammo > 0;

    /// <summary>True when a shoot request now would fire.</summary>
    public bool Ready => HasAmmo && Time.TimeScale > 0f && Time.GameTime - _lastShot > FireInterval;

    public int Seed { set => _rng = value == 0 ? 0x2545F491u : (uint)value; }

    /// <summary>Fires one volley if the launcher can; true when a shot left.</summary>
    public bool Shoot()
    {
        if (!Ready) return false;
        _lastShot = Time.GameTime;
        if (!InfiniteAmmo) Ammo--;
        ShotsFired++;

        var muzzle = MuzzleTransform;
        var from = muzzle.Position;
        var aim = AimDirection(from, muzzle.Forward);
        int volley = Math.Max(1, Volley);
        for (int i = 0; i < volley; i++)
        {
            var dir = Scatter(aim, Spread);
            if (Kind == LauncherKind.Ray) FireRay(from, dir);
            else FireProjectile(from, dir);
        }

        if (Shake > 0f) CameraShake.AddAt(Shake, from);
        if (Flash != null) Flash.Play();
        if (Shell != null)
        {
            var port = ShellPort != null ? ShellPort : muzzle;
            var casing = WeaponPool.Spawn(Shell, port.Position, port.Rotation);
            var c = casing.GetComponent<ShellCasing>();
            if (c != null) c.Throw(port.Right * 3f + port.Up * 2.5f);
        }
        PlaySound();
        if (!string.IsNullOrEmpty(AimTag)) (_aimedShots ??= EngineContext.Require.GetService<AimedShots>()).Note(AimTag);
        Fired?.Invoke(this);
        return true;
    }

    /// <summary>The unit direction shots take before spread: towards the aim target, else the muzzle's forward.</summary>
    public Vector3 AimDirection(Vector3 from, Vector3 forward)
    {
        var target = AimTarget;
        if (target == null && !string.IsNullOrEmpty(AimTag))
        {
            var found = GameObject.FindWithTag(AimTag);
            target = found != null ? found.Transform : null;
        }
        if (target == null)
        {
            if (AimWithCamera) forward = CameraAim(from, forward);
            return Assisted(from, forward, out _);
        }
        var to = target.Position + AimOffset - from;
        float len = to.Length();
        return len > 1e-4f ? to / len : forward;
    }

    /// <summary>The object the aim assist would lock on to now, if any.</summary>
    public GameObject? AssistTarget
    {
        get
        {
            var muzzle = MuzzleTransform;
            var from = muzzle.Position;
            var forward = AimWithCamera ? CameraAim(from, muzzle.Forward) : muzzle.Forward;
            Assisted(from, forward, out var locked);
            return locked;
        }
    }

    /// <summary>From the muzzle towards what lies under the camera's centre (past the shooter), or towards the
    /// far end of the range along the camera's view.</summary>
    private Vector3 CameraAim(Vector3 from, Vector3 fallback)
    {
        var cam = Ironshift.Engine.Rendering.Camera.Main;
        if (cam == null) return fallback;
        var ct = cam.Transform;
        var origin = ct.Position;
        var view = ct.Forward;
        // Start the look past the shooter, so the camera's ray does not stop on the machine itself.
        float skip = MathF.Max(0f, Vector3.Dot(from - origin, view));
        var start = origin + view * skip;
        var point = FirstHit(start, view, Range, out var hit) ? hit.Point : start + view * Range;
        var d = point - from;
        float len = d.Length();
        return len > 1e-3f ? d / len : fallback;
    }

    private Vector3 Assisted(Vector3 from, Vector3 forward, out GameObject? locked)
    {
        locked = null;
        if (string.IsNullOrEmpty(AssistTag) || AssistAngle <= 0f) return forward;
        if (_assistCandidates == null || _assistCandidates.Tag != AssistTag) _assistCandidates = new TaggedObjects(AssistTag);
        var found = _assistCandidates.Refresh();
        const float toDegrees = 180f / MathF.PI;
        float aimYaw = MathF.Atan2(forward.X, forward.Z) * toDegrees;
        float aimPitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * toDegrees;
        float bestScore = float.MaxValue;
        var best = forward;
        for (int i = 0; i < found.Count; i++)
        {
            var go = found[i];
            if (go == null) continue;
            var c = go.GetComponent<Collider>();
            var at = c != null ? go.Transform.TransformPoint(c.Center) : go.Transform.Position;
            var to = at - from;
            float d = to.Length();
            if (d < 1e-3f || d > Range) continue;
            var dir = to / d;
            float yaw = MathF.Abs(Rotations.Wrap180(MathF.Atan2(dir.X, dir.Z) * toDegrees - aimYaw));
            float pitch = MathF.Abs(MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * toDegrees - aimPitch);
            if (yaw > AssistAngle || pitch > AssistPitch) continue;
            float score = yaw + pitch * 0.25f;
            if (score >= bestScore) continue;
            bestScore = score;
            best = dir;
            locked = go;
        }
        return best;
    }

    /// <summary>Where the next shot would strike along the muzzle's aim (the first solid thing within range, or
    /// the end of the range), for an aim marker.</summary>
    public Vector3 PredictHit(out bool hitSomething)
    {
        var muzzle = MuzzleTransform;
        var from = muzzle.Position;
        var dir = AimDirection(from, muzzle.Forward);
        float range = Kind == LauncherKind.Ray ? Range : MathF.Min(Range, ProjectileRange());
        if (FirstHit(from, dir, range, out var hit))
        {
            hitSomething = true;
            return hit.Point;
        }
        hitSomething = false;
        return from + dir * range;
    }

    private float ProjectileRange()
    {
        var p = Projectile != null ? Projectile.GetComponent<PooledProjectile>() : null;
        return p != null ? ProjectileSpeed * p.Lifetime : Range;
    }

    private void FireProjectile(Vector3 from, Vector3 dir)
    {
        if (Projectile == null) return;
        var go = WeaponPool.Spawn(Projectile, from, Rotations.LookRotation(dir));
        var p = go.GetComponent<PooledProjectile>();
        if (p != null) p.Launch(ShotOwner, dir * ProjectileSpeed, Damage, HitMask);
    }

    private void FireRay(Vector3 from, Vector3 dir)
    {
        var end = from + dir * Range;
        if (FirstHit(from, dir, Range, out var hit))
        {
            end = hit.Point;
            _record.Set(Damage, ShotOwner, hit.Point, dir);
            DamageDelivery.Deliver(hit.Collider, _record);
            var body = hit.Collider.AttachedRigidbody;
            if (body != null && !body.IsKinematic && RayPush > 0f) body.AddForceAtPosition(dir * RayPush, hit.Point, ForceMode.Impulse);
            if (Impact != null) WeaponPool.Spawn(Impact, hit.Point, Rotations.LookRotation(hit.Normal));
        }
        if (Tracer != null)
        {
            var t = WeaponPool.Spawn(Tracer, from, Quaternion.Identity).GetComponent<Tracer>();
            t.OrNull()?.Show(from, end);
        }
    }

    /// <summary>The nearest solid collider along the ray that is not part of the shooter.</summary>
    private bool FirstHit(Vector3 from, Vector3 dir, float range, out RaycastHit hit)
    {
        var owner = ShotOwner.Transform;
        if (!Physics.Raycast(from, dir, out hit, range, HitMask, QueryTriggerInteraction.Ignore)) return false;
        if (!hit.Collider.Transform.IsChildOf(owner)) return true;
        // The shooter's own parts are in the way: take the first thing beyond them.
        return ShotRays.FirstPastOwner(from, dir, range, HitMask, owner, _hits, out hit);
    }

    private Vector3 Scatter(Vector3 dir, float degrees)
    {
        if (degrees <= 0f) return dir;
        // A random direction inside the cone: an angle off the axis and a turn about it.
        float off = degrees * MathF.Sqrt(Next01()) * (MathF.PI / 180f);
        float turn = Next01() * MathF.Tau;
        var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) : Vector3.UnitX;
        var up = Vector3.Cross(dir, side);
        var d = dir * MathF.Cos(off) + (side * MathF.Cos(turn) + up * MathF.Sin(turn)) * MathF.Sin(off);
        return Vector3.Normalize(d);
    }

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    private float NextSoundJitter()
    {
        _soundRng ^= _soundRng << 13;
        _soundRng ^= _soundRng >> 17;
        _soundRng ^= _soundRng << 5;
        return (_soundRng >> 8) * (1f / 16777216f);
    }

    private void PlaySound()
    {
        if (ShotSound == null) return;
        if (!_audioLooked)
        {
            _audio = GetComponent<AudioSource>();
            _audioLooked = true;
        }
        // Each shot a shade off in pitch and level, so a burst is not one sample played over and over.
        float pitch = 1f + ShotPitchVariation * (2f * NextSoundJitter() - 1f);
        float level = ShotVolume * (1f - ShotLevelVariation * NextSoundJitter());
        _audio.OrNull()?.PlayOneShot(ShotSound, level, pitch);
    }
}
