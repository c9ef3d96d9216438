using System.Numerics;

namespace Ironshift.Engine.Rendering;

/// <summary>
/// Which triangles can face an eye. A triangle's front is the side cross(b - a, c - a) points to (the way
/// <see cref="MeshBuilder"/> winds them); seen from behind it is never drawn, because the window culls back faces.
/// Leaving those triangles out of the index list before the draw therefore changes no pixel, and saves the shading
/// of their corners and their setup, which on a software rasteriser is most of a city's cost. A triangle within
/// <see cref="Margin"/> of edge-on stays in, so float rounding never takes out one the window would have drawn.
/// </summary>
public static class FacingFilter
{
    /// <summary>Metres the eye may lie behind a triangle's plane and the triangle still be kept.</summary>
    public const float Margin = 1e-3f;

    /// <summary>One plane a triangle: xyz the unit front normal, w its offset (normal · corner). A triangle without
    /// area gets a zero plane, which every eye keeps.</summary>
    public static Vector4[] Planes(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var planes = new Vector4[indices.Length / 3];
        for (int t = 0; t < planes.Length; t++)
        {
            var a = vertices[indices[t * 3]];
            var n = Vector3.Cross(vertices[indices[t * 3 + 1]] - a, vertices[indices[t * 3 + 2]] - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue;
            n /= len;
            planes[t] = new Vector4(n, Vector3.Dot(n, a));
        }
        return planes;
    }

    /// <summary>True when the eye is on the front side of the plane (or within <see cref="Margin"/> of it).</summary>
    public static bool Faces(in Vector4 plane, Vector3 eye) =>
        plane.X * eye.X + plane.Y * eye.Y + plane.Z * eye.Z - plane.W >= -Margin;

    /// <summary>Writes the corners of every triangle that can face <paramref name="eye"/> into
    /// <paramref name="output"/> as 16-bit indices, the second and third corners swapped (the window's view is
    /// mirrored, which turns the winding over), and returns how many indices it wrote. The output holds at least
    /// <paramref name="indices"/>.Length; every index is below 65,536.</summary>
    public static int WriteFacing(ReadOnlySpan<Vector4> planes, ReadOnlySpan<int> indices, Vector3 eye, Span<ushort> output)
    {
        int written = 0;
        indices = indices[..(planes.Length * 3)];
        output = output[..indices.Length];
        for (int t = 0, i = 0; t < planes.Length; t++, i += 3)
        {
            // written without a branch and kept by moving on: which triangles face away is close to random
            output[written] = (ushort)indices[i];
            output[written + 1] = (ushort)indices[i + 2];
            output[written + 2] = (ushort)indices[i + 1];
            written += Faces(planes[t], eye) ? 3 : 0;
        }
        return written;
    }

    /// <summary>The same test for one triangle given by its corners, without a stored plane (copies placed on the
    /// fly): kept unless the eye is clearly behind it.</summary>
    public static bool Faces(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var n = Vector3.Cross(b - a, c - a);
        float side = Vector3.Dot(n, eye - a);
        // side / |n| is the eye's distance in front of the plane; compared squared to keep the root out
        return side >= 0f || side * side <= Margin * Margin * n.LengthSquared();
    }
}
