using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Cameras;

/// <summary>
/// Keeps its object (a camera) behind and above a target: it swings round to the target's heading and rises to the
/// target's height plus <see cref="Height"/> with damping, stays <see cref="Distance"/> behind on the ground plane and
/// looks at the target. Runs after the animators, in the late per-frame pass, on game time.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    /// <summary>What the camera follows; nothing moves while it is unset.</summary>
    public Transform? target;

    public Transform? Target { get => target; set => target = value; }

    /// <summary>Metres behind the target on the ground plane.</summary>
    public float Distance = 10f;

    /// <summary>Metres above the target.</summary>
    public float Height = 5f;

    /// <summary>How quickly the height catches up (per second; 0 freezes it).</summary>
    public float HeightDamping = 2f;

    /// <summary>How quickly the heading catches up (per second; 0 freezes it).</summary>
    public float RotationDamping = 3f;

    /// <summary>Radius of the sphere that keeps the camera out of walls (0 lets it pass through everything).</summary>
    public float CollisionRadius;

    /// <summary>What the camera cannot pass through.</summary>
    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Metres above the target the collision sweep starts from (the roof of a car rather than its floor).</summary>
    public float CollisionFocusHeight = 1f;

    /// <summary>Metres the camera may climb above its height while a wall stands between it and where it wants to
    /// be (0: it only pulls in). Rising over the obstacle keeps it from looking at the target past a wall.</summary>
    public float RiseWhenBlocked;

    /// <summary>Metres a second the camera climbs while blocked, and sinks back once the way below is clear.</summary>
    public float RiseSpeed = 8f;

    private float _rise;
    private float _height;
    private bool _pulled;
    private Vector3 _placed;

    /// <summary>Turn to face the target after moving.</summary>
    public bool LookAtTarget = true;

    protected internal override void LateUpdate()
    {
        var t = target;
        if (t == null || t.IsRemoved) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        var me = Transform;
        var targetPos = t.Position;
        float wantedYaw = Heading(t.Forward, me.EulerAngles.Y);
        float wantedHeight = targetPos.Y + Height;
        float yaw = Heading(me.Forward, wantedYaw);
        // After a pull-in the damped height carries on from where it was, unless something else moved the camera since.
        float height = _pulled && me.Position == _placed ? _height : me.Position.Y;

        yaw += Rotations.Wrap180(wantedYaw - yaw) * Math.Clamp(RotationDamping * dt, 0f, 1f);
        height += (wantedHeight - height) * Math.Clamp(HeightDamping * dt, 0f, 1f);

        var behind = Rotations.Euler(0f, yaw, 0f).Forward() * Distance;
        _height = height;
        var wanted = new Vector3(targetPos.X - behind.X, height, targetPos.Z - behind.Z);
        // The damped height is kept free of the pull-in, so the camera springs back out once the way is clear.
        var focus = targetPos + new Vector3(0f, CollisionFocusHeight, 0f);
        var at = wanted;
        if (CollisionRadius > 0f)
        {
            var risen = wanted + new Vector3(0f, _rise, 0f);
            at = CameraCollision.Resolve(focus, risen, CollisionRadius, CollisionMask);
            if (RiseWhenBlocked > 0f)
            {
                float step = RiseSpeed * dt;
                if (at != risen) _rise = MathF.Min(RiseWhenBlocked, _rise + step);
                else if (_rise > 0f)
                {
                    // Sink back only while the lower place is clear too.
                    var lower = risen - new Vector3(0f, MathF.Min(step, _rise), 0f);
                    if (CameraCollision.Resolve(focus, lower, CollisionRadius, CollisionMask) == lower) { _rise -= MathF.Min(step, _rise); at = lower; }
                }
            }
        }
        me.Position = at;
        _pulled = at != wanted;
        _placed = me.Position;
        if (LookAtTarget && (targetPos - me.Position).LengthSquared() > 1e-8f) me.LookAt(targetPos);
    }

    /// <summary>Compass heading of a direction in degrees; <paramref name="fallback"/> when it points straight up or down.</summary>
    private static float Heading(Vector3 forward, float fallback) =>
        forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? fallback : MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
}
