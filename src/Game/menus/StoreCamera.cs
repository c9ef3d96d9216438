using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Menus;

/// <summary>
/// The showroom camera: every frame it glides towards <see cref="target"/>, fast while far and slower as it
/// closes in, and snaps onto it once within 0.01 m and 0.1 degrees. Other code steers it only through
/// <see cref="target"/>.
/// </summary>
[FixedName]
public class StoreCamera : Behaviour
{
    /// <summary>The viewpoint to reach; no movement while empty.</summary>
    public Transform? target;

    /// <summary>Distance to the target measured this frame.</summary>
    public float distance;

    /// <summary>Angle steps are this many times the remaining angle per second.</summary>
    public const float TurnFactor = 40f;

    protected override void Update()
    {
        if (target == null) return;
        var t = Transform;
        distance = Vector3.Distance(t.Position, target.Position);
        float a = Rotations.Angle(t.Rotation, target.Rotation);
        if (distance > 0.01f || a > 0.1f)
        {
            float dt = Time.DeltaTime;
            t.Position = MoveTowards(t.Position, target.Position, distance * dt);
            var from = t.EulerAngles;
            var to = target.EulerAngles;
            float step = a * dt * TurnFactor;
            t.EulerAngles = new Vector3(
                MoveTowardsAngle(from.X, to.X, step),
                MoveTowardsAngle(from.Y, to.Y, step),
                MoveTowardsAngle(from.Z, to.Z, step));
        }
        else
        {
            t.Rotation = target.Rotation;
            t.Position = target.Position;
        }
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= maxStep || length < 1e-7f) return to;
        return from + d / length * maxStep;
    }

    /// <summary>Turns an angle towards another along the shorter arc by at most <paramref name="maxStep"/> degrees.</summary>
    public static float MoveTowardsAngle(float from, float to, float maxStep)
    {
        float delta = Rotations.Wrap180(to - from);
        if (MathF.Abs(delta) <= maxStep) return from + delta;
        return from + MathF.Sign(delta) * maxStep;
    }
}
