using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    public static bool Faces(in Vector4 plane, Vector3 eye) => Vector4.Dot(plane, new Vector4(eye, -1f)) + Margin >= 0f;

    /// <summary>Writes the corners of every triangle that can face <paramref name="eye"/> into
    /// <paramref name="output"/> as 16-bit indices, the second and third corners swapped (the window's view is
    /// mirrored, which turns the winding over), and returns how many indices it wrote. The output holds at least
    /// <paramref name="indices"/>.Length; every index is below 65,536.</summary>
    public static int WriteFacing(ReadOnlySpan<Vector4> planes, ReadOnlySpan<int> indices, Vector3 eye, Span<ushort> output)
    {
        // the lengths are checked once here, so the loop reads and writes without per-element checks
        if (indices.Length < planes.Length * 3) throw new ArgumentException("fewer indices than three a plane", nameof(indices));
        if (output.Length < planes.Length * 3) throw new ArgumentException("the output holds fewer than three indices a plane", nameof(output));
        ref readonly var plane = ref MemoryMarshal.GetReference(planes);
        ref readonly int index = ref MemoryMarshal.GetReference(indices);
        ref ushort into = ref MemoryMarshal.GetReference(output);
        var eyeAndOne = new Vector4(eye, -1f);
        int written = 0;
        for (int t = 0; t < planes.Length; t++)
        {
            ref readonly int corner = ref Unsafe.Add(ref Unsafe.AsRef(in index), t * 3);
            ref ushort slot = ref Unsafe.Add(ref into, written);
            // written without a branch and kept by moving on: which triangles face away is close to random
            slot = (ushort)corner;
            Unsafe.Add(ref slot, 1) = (ushort)Unsafe.Add(ref Unsafe.AsRef(in corner), 2);
            Unsafe.Add(ref slot, 2) = (ushort)Unsafe.Add(ref Unsafe.AsRef(in corner), 1);
            // all ones when the eye is more than the margin behind the plane (the sign of the distance), else zero
            int behind = BitConverter.SingleToInt32Bits(Vector4.Dot(Unsafe.Add(ref Unsafe.AsRef(in plane), t), eyeAndOne) + Margin) >> 31;
            written += 3 & ~behind;
        }
        return written;
    }

    /// <summary>The same test for one triangle given by its corners, without a stored plane (copies placed on the
    /// fly): kept unless the eye is clearly behind it.</summary>
    public static bool Faces(Vector3 a, Vector3 b, Vector3 c, Vector3 eye) => KeptCorners(a, b, c, eye) != 0;

    /// <summary>3 when the triangle can face the eye, else 0, without a branch: a writer puts the three corners down
    /// and moves on by this (which triangles face away is close to random, so a branch would mostly be guessed
    /// wrong).</summary>
    public static int KeptCorners(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var n = Vector3.Cross(b - a, c - a);
        // the eye's distance in front of the plane times |n|, plus the margin times |n|: negative only behind it
        float side = Vector3.Dot(n, eye - a) + Margin * MathF.Sqrt(n.LengthSquared());
        return 3 & ~(BitConverter.SingleToInt32Bits(side) >> 31);
    }
}
