using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Ironshift.Engine.Physics;

/// <summary>
/// Moves an upright capsule by a displacement, stopping at solid colliders and sliding along them; it climbs
/// ledges up to <see cref="StepOffset"/> and walks slopes up to <see cref="SlopeLimit"/> degrees. It is not a
/// simulated body: dynamic bodies bump into it as into a kinematic one, and triggers it moves into report
/// enter and exit like bodies do. Its capsule ignores the object's rotation.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 2f;
    private float _radius = 0.5f;

    /// <summary>End to end, caps included.</summary>
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }

    public float Radius { get => _radius; set { _radius = MathF.Max(1e-3f, value); ShapeChanged(); } }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge the capsule steps onto while moving sideways.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Touched the ground during the last <see cref="Move"/>.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>How far the last move actually went, per second of the frame it ran in.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    internal override bool AttachesToBodies => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Dimensions(scale, out float radius, out float height, out var center);
        into.Add(CapsuleCollider.Build(radius, height, 1, offset + center, rotation));
    }

    private void Dimensions(Vector3 scale, out float radius, out float height, out Vector3 center)
    {
        var s = Abs(scale);
        radius = _radius * MathF.Max(s.X, s.Z);
        height = MathF.Max(_height * s.Y, 2f * radius);
        center = Center * scale;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), resolving collisions on the way; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = _world;
        var t = Transform;
        var start = t.Position;
        if (world == null || !Enabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            if (world == null || !Enabled) t.Position = start + (float.IsFinite(motion.LengthSquared()) ? motion : Vector3.Zero);
            return CollisionFlags.None;
        }
        world.EnsureStructure();
        Dimensions(t.LossyScale, out float radius, out float height, out var offset);
        float halfLength = MathF.Max(0f, height * 0.5f - radius);
        float skin = MathF.Max(1e-4f, SkinWidth);
        float minWalkY = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * Rotations.Deg2Rad);

        var center = start + offset;
        center += world.Depenetrate(this, center, radius, halfLength);
        var flags = CollisionFlags.None;

        // Climb first, then go sideways, then come down, so ledges and slopes are handled like walking.
        var vertical = new Vector3(0, motion.Y, 0);
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float stepUp = 0f;
        if (horizontal.LengthSquared() > 1e-12f && StepOffset > 0f && motion.Y <= 0f)
        {
            // Rise by the step height, or as far as the ceiling allows.
            stepUp = SweepDistance(world, center, radius, halfLength, Vector3.UnitY, StepOffset, skin, out _, out _);
            center += Vector3.UnitY * stepUp;
        }
        if (motion.Y > 0f) center = Slide(world, center, radius, halfLength, vertical, skin, minWalkY, ref flags);
        center = Slide(world, center, radius, halfLength, horizontal, skin, minWalkY, ref flags);
        var down = new Vector3(0, -stepUp + MathF.Min(0f, motion.Y), 0);
        if (down.Y < 0f)
        {
            var before = center;
            var downFlags = CollisionFlags.None;
            center = Slide(world, center, radius, halfLength, down, skin, minWalkY, ref downFlags);
            // A step down that found no ground within the step height undoes the step climb only.
            if (stepUp > 0f && (downFlags & CollisionFlags.Below) == 0 && motion.Y >= 0f)
                center = before - Vector3.UnitY * stepUp;
            if (motion.Y < 0f || (downFlags & CollisionFlags.Below) != 0) flags |= downFlags;
        }

        var end = center - offset;
        t.Position = end;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    private float SweepDistance(PhysicsWorld world, Vector3 center, float radius, float halfLength, Vector3 dir, float distance, float skin,
        out Vector3 normal, out bool hit)
    {
        hit = world.SweepCapsule(this, center, radius, halfLength, dir, distance + skin, out float lambda, out normal, out _, out _);
        if (!hit) return distance;
        return MathF.Max(0f, MathF.Min(distance, lambda - skin));
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 center, float radius, float halfLength, Vector3 motion, float skin, float minWalkY, ref CollisionFlags flags)
    {
        var remaining = motion;
        bool wasHorizontal = MathF.Abs(motion.Y) < 1e-9f;
        for (int iteration = 0; iteration < 5; iteration++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            float go = SweepDistance(world, center, radius, halfLength, dir, dist, skin, out var normal, out bool hit);
            center += dir * go;
            if (!hit) break;
            if (normal.Y >= minWalkY) flags |= CollisionFlags.Below;
            else if (normal.Y <= -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            remaining = dir * (dist - go);
            var slideNormal = normal;
            // A slope too steep to walk is a wall for sideways motion: do not ride up it.
            if (wasHorizontal && normal.Y < minWalkY)
            {
                slideNormal = new Vector3(normal.X, 0, normal.Z);
                if (slideNormal.LengthSquared() < 1e-8f) break;
                slideNormal = Vector3.Normalize(slideNormal);
            }
            remaining -= slideNormal * Vector3.Dot(remaining, slideNormal);
            if (wasHorizontal) remaining.Y = 0f;
        }
        return center;
    }
}
