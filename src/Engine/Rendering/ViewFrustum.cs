using System.Numerics;

namespace Ironshift.Engine.Rendering;

/// <summary>
/// The six planes of a perspective view in world space (engine axes), normals pointing inwards. Used to leave
/// out what a camera cannot see: a box is drawn unless it lies wholly behind one plane.
/// </summary>
public struct ViewFrustum
{
    private Plane _near, _far, _left, _right, _top, _bottom;

    /// <summary>A view from <paramref name="position"/> looking along the rotation's +Z, with a vertical field of
    /// view in degrees and width ÷ height <paramref name="aspect"/>.</summary>
    public static ViewFrustum Perspective(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathF.PI / 360f);
        float tanX = tanY * MathF.Max(aspect, 0.0001f);
        var f = new ViewFrustum
        {
            _near = Through(forward, position + forward * near),
            _far = Through(-forward, position + forward * far),
            _left = Through(right + forward * tanX, position),
            _right = Through(-right + forward * tanX, position),
            _bottom = Through(up + forward * tanY, position),
            _top = Through(-up + forward * tanY, position),
        };
        return f;
    }

    private static Plane Through(Vector3 inward, Vector3 point)
    {
        var n = Vector3.Normalize(inward);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False when the box lies wholly outside the view.</summary>
    public readonly bool Intersects(in Bounds box)
    {
        return Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_top, box) && Inside(_bottom, box);
    }

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public readonly bool Intersects(Vector3 centre, float radius)
    {
        return Plane.DotCoordinate(_near, centre) >= -radius && Plane.DotCoordinate(_far, centre) >= -radius
            && Plane.DotCoordinate(_left, centre) >= -radius && Plane.DotCoordinate(_right, centre) >= -radius
            && Plane.DotCoordinate(_top, centre) >= -radius && Plane.DotCoordinate(_bottom, centre) >= -radius;
    }

    private static bool Inside(in Plane p, in Bounds box)
    {
        // distance of the box corner furthest along the plane's normal
        var n = p.Normal;
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Plane.DotCoordinate(p, box.Center) + reach >= 0f;
    }
}
