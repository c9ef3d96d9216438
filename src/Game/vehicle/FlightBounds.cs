using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Keeps the flying rig over the city: past <see cref="Limit"/> metres from the centre along either ground axis
/// its way outward is taken away and it is sent back in, so it never flies off the edge of the ground (where a
/// landing would drop the machine into nothing).
/// </summary>
public sealed class FlightBounds : Behaviour
{
    public Rigidbody? Body;

    /// <summary>Metres from the centre, along X and along Z, the rig may go.</summary>
    public float Limit = 200f;

    /// <summary>Metres a second it is sent back in with.</summary>
    public float PushBack = 3f;

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body == null) return;
        var p = body.Position;
        var v = body.Velocity;
        var change = Vector3.Zero;
        if (MathF.Abs(p.X) > Limit && p.X * v.X > -PushBack * MathF.Abs(p.X)) change.X = -MathF.Sign(p.X) * PushBack - v.X;
        if (MathF.Abs(p.Z) > Limit && p.Z * v.Z > -PushBack * MathF.Abs(p.Z)) change.Z = -MathF.Sign(p.Z) * PushBack - v.Z;
        if (change != Vector3.Zero) body.AddForce(change, ForceMode.VelocityChange);
    }
}
