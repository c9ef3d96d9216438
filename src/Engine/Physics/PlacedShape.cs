using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironshift.Engine.Physics;

/// <summary>
/// A shape moved and turned inside its body (a collider's centre, a child collider of a compound body, the
/// ground's slab below its top face). Ray casts go to the inner shape's own exact test in its frame instead of
/// the generic support-map ray test, which is many times slower (boxes have a slab test, spheres a closed form;
/// other shapes keep the generic test). Only rigid placements (a rotation and an offset) are made here.
/// </summary>
internal sealed class PlacedShape : TransformedShape
{
    /// <summary>Where the inner shape's centre sits in the body's frame.</summary>
    public readonly JVector Offset;

    /// <summary>The inner shape's axes in the body's frame (a rotation).</summary>
    public readonly JMatrix Rotation;

    /// <summary>The inner shape's own axes in the body's frame (the columns of <see cref="Rotation"/>).</summary>
    public readonly Vector3 AxisX, AxisY, AxisZ;

    public PlacedShape(RigidBodyShape inner, in JVector offset, in JMatrix rotation) : base(inner, offset, rotation)
    {
        Offset = offset;
        Rotation = rotation;
        AxisX = new Vector3(rotation.M11, rotation.M21, rotation.M31);
        AxisY = new Vector3(rotation.M12, rotation.M22, rotation.M32);
        AxisZ = new Vector3(rotation.M13, rotation.M23, rotation.M33);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JVector local = origin - Offset;
        JVector.TransposedTransform(local, Rotation, out var innerOrigin);
        JVector.TransposedTransform(direction, Rotation, out var innerDirection);
        if (!OriginalShape.LocalRayCast(innerOrigin, innerDirection, out var innerNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        JVector.Transform(innerNormal, Rotation, out normal);
        return true;
    }
}
