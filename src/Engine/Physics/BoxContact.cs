using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Engine.Physics;

/// <summary>An oriented box in world space: centre, its three unit axes and its half extents along them.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 X, Y, Z;
    public Vector3 Half;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float HalfAlong(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half the box's extent along a unit direction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Reach(Vector3 direction) =>
        Half.X * MathF.Abs(Vector3.Dot(X, direction)) + Half.Y * MathF.Abs(Vector3.Dot(Y, direction)) + Half.Z * MathF.Abs(Vector3.Dot(Z, direction));

    /// <summary>True for a plain box shape or a box placed inside its body.</summary>
    public static bool IsBox(RigidBodyShape shape) => shape is BoxShape || (shape is PlacedShape p && p.OriginalShape is BoxShape);

    /// <summary>The box of a box shape (see <see cref="IsBox"/>) on its body as it stands now.</summary>
    public static void Of(RigidBodyShape shape, in RigidBodyData body, out OrientedBox box)
    {
        Quaternion q = body.Orientation;
        Vector3 position = body.Position;
        if (shape is PlacedShape placed)
        {
            var inner = (BoxShape)placed.OriginalShape;
            box.Half = (Vector3)inner.Size * 0.5f;
            box.Center = position + Vector3.Transform((Vector3)placed.Offset, q);
            box.X = Vector3.Transform(placed.AxisX, q);
            box.Y = Vector3.Transform(placed.AxisY, q);
            box.Z = Vector3.Transform(placed.AxisZ, q);
        }
        else
        {
            box.Half = (Vector3)((BoxShape)shape).Size * 0.5f;
            box.Center = position;
            box.X = Vector3.Transform(Vector3.UnitX, q);
            box.Y = Vector3.Transform(Vector3.UnitY, q);
            box.Z = Vector3.Transform(Vector3.UnitZ, q);
        }
    }
}

/// <summary>Up to four contact point pairs between two boxes, one normal from the first box towards the second.</summary>
internal struct BoxManifold
{
    public const int Capacity = 4;

    [InlineArray(Capacity)]
    public struct Points { private Vector3 _e; }

    public Vector3 Normal;     // from A towards B: moving B along it separates them
    public int Count;
    public Points OnA, OnB;    // OnA[i] lies on (in) A, OnB[i] on B; (OnA - OnB)·Normal is that point's depth
    public int Deepest;
    public float Depth;        // depth at the deepest point
}

/// <summary>
/// Contact between two boxes by the separating-axis test over the 15 candidate axes (three face normals of each
/// box, nine edge-pair directions). On a face axis the incident face of the other box is clipped against the
/// reference face's side planes, which gives the full face manifold (reduced to four points spanning the largest
/// area); on an edge axis the closest points of the two edges make one point. Allocation-free, safe to run on
/// several threads at once.
/// </summary>
internal static class BoxContact
{
    public enum Result { Separated, Touching, Undecided }

    // A face of B (or an edge pair) must be clearly better than a face of A before it is chosen, so the
    // reference face does not flip between steps while boxes rest on each other.
    private const float RelativeTolerance = 0.95f;
    private const float AbsoluteTolerance = 0.0005f;
    private const float EdgeTolerance = 0.002f;
    private const float ParallelEpsilon = 1e-5f;

    public static Result Collide(in OrientedBox a, in OrientedBox b, out BoxManifold m)
    {
        Unsafe.SkipInit(out m);
        m.Count = 0;
        Vector3 d = b.Center - a.Center;
        Vector3 ha = a.Half, hb = b.Half;

        // B's axes in A's frame (r[i, j] = a_i·b_j) and the centre offset in both frames.
        Rotation3 r, abs;
        Unsafe.SkipInit(out r); Unsafe.SkipInit(out abs);
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            float r0 = Vector3.Dot(ai, b.X), r1 = Vector3.Dot(ai, b.Y), r2 = Vector3.Dot(ai, b.Z);
            r[i * 3] = r0; r[i * 3 + 1] = r1; r[i * 3 + 2] = r2;
            abs[i * 3] = MathF.Abs(r0) + 1e-6f; abs[i * 3 + 1] = MathF.Abs(r1) + 1e-6f; abs[i * 3 + 2] = MathF.Abs(r2) + 1e-6f;
        }
        var t = new Vector3(Vector3.Dot(d, a.X), Vector3.Dot(d, a.Y), Vector3.Dot(d, a.Z));

        // A's faces.
        float bestA = float.MinValue; int axisA = 0;
        for (int i = 0; i < 3; i++)
        {
            float s = MathF.Abs(t[i]) - ha[i] - (hb.X * abs[i * 3] + hb.Y * abs[i * 3 + 1] + hb.Z * abs[i * 3 + 2]);
            if (s > 0f) return Result.Separated;
            if (s > bestA) { bestA = s; axisA = i; }
        }
        // B's faces.
        float bestB = float.MinValue; int axisB = 0;
        for (int j = 0; j < 3; j++)
        {
            float tb = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            float s = MathF.Abs(tb) - (ha.X * abs[j] + ha.Y * abs[3 + j] + ha.Z * abs[6 + j]) - hb[j];
            if (s > 0f) return Result.Separated;
            if (s > bestB) { bestB = s; axisB = j; }
        }
        // Edge pairs: the axis a_i × b_j, worked out in A's frame; its length is sqrt(1 - r[i, j]²).
        float bestEdge = float.MinValue; int edgeA = -1, edgeB = -1;
        for (int i = 0; i < 3; i++)
        {
            int i1 = i == 0 ? 1 : 0, i2 = i == 2 ? 1 : 2;
            for (int j = 0; j < 3; j++)
            {
                float rij = r[i * 3 + j];
                float len2 = 1f - rij * rij;
                if (len2 < ParallelEpsilon) continue;
                int j1 = j == 0 ? 1 : 0, j2 = j == 2 ? 1 : 2;
                float distance = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                float reachA = ha[i1] * abs[i2 * 3 + j] + ha[i2] * abs[i1 * 3 + j];
                float reachB = hb[j1] * abs[i * 3 + j2] + hb[j2] * abs[i * 3 + j1];
                float s = (MathF.Abs(distance) - reachA - reachB) / MathF.Sqrt(len2);
                if (s > 0f) return Result.Separated;
                if (s > bestEdge) { bestEdge = s; edgeA = i; edgeB = j; }
            }
        }

        bool referenceIsB = bestB > RelativeTolerance * bestA + AbsoluteTolerance;
        float bestFace = referenceIsB ? bestB : bestA;
        if (edgeA >= 0 && bestEdge > RelativeTolerance * bestFace + EdgeTolerance)
        {
            var axis = Vector3.Normalize(Vector3.Cross(a.Axis(edgeA), b.Axis(edgeB)));
            return EdgeContact(a, b, d, edgeA, edgeB, axis, ref m);
        }
        return referenceIsB ? FaceContact(b, a, -d, axisB, true, ref m) : FaceContact(a, b, d, axisA, false, ref m);
    }

    [InlineArray(9)]
    private struct Rotation3 { private float _e; }

    /// <summary>Clips the incident box's face against the reference box's face <paramref name="axis"/>;
    /// <paramref name="toIncident"/> runs from the reference box's centre to the incident one's. The clipping runs
    /// in the reference face's own 2D frame, each corner carrying its depth below that face (depth is linear over
    /// the flat incident face, so cut points interpolate it exactly).</summary>
    private static Result FaceContact(in OrientedBox reference, in OrientedBox incident, Vector3 toIncident, int axis, bool referenceIsB, ref BoxManifold m)
    {
        var n = reference.Axis(axis);
        if (Vector3.Dot(toIncident, n) < 0f) n = -n;

        // The incident face: the one of the other box that faces most against n.
        int k = 0; float best = -1f; float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float dot = Vector3.Dot(incident.Axis(i), n);
            if (MathF.Abs(dot) > best) { best = MathF.Abs(dot); k = i; sign = dot > 0f ? -1f : 1f; }
        }
        int k1 = k == 0 ? 1 : 0, k2 = k == 2 ? 1 : 2;
        var faceCenter = incident.Center + incident.Axis(k) * (sign * incident.HalfAlong(k));
        var u = incident.Axis(k1) * incident.HalfAlong(k1);
        var v = incident.Axis(k2) * incident.HalfAlong(k2);

        // The reference face's frame: its centre, two side axes and their half lengths.
        int s1 = axis == 0 ? 1 : 0, s2 = axis == 2 ? 1 : 2;
        var side1 = reference.Axis(s1); float h1 = reference.HalfAlong(s1);
        var side2 = reference.Axis(s2); float h2 = reference.HalfAlong(s2);
        var refCenter = reference.Center + n * reference.HalfAlong(axis);

        // Corners as (along side 1, along side 2, depth below the reference face).
        var rel = faceCenter - refCenter;
        var c = new Vector3(Vector3.Dot(rel, side1), Vector3.Dot(rel, side2), -Vector3.Dot(rel, n));
        var pu = new Vector3(Vector3.Dot(u, side1), Vector3.Dot(u, side2), -Vector3.Dot(u, n));
        var pv = new Vector3(Vector3.Dot(v, side1), Vector3.Dot(v, side2), -Vector3.Dot(v, n));
        Polygon polygon, scratch;
        Unsafe.SkipInit(out polygon); Unsafe.SkipInit(out scratch);
        polygon[0] = c + pu + pv;
        polygon[1] = c - pu + pv;
        polygon[2] = c - pu - pv;
        polygon[3] = c + pu - pv;
        int count = ClipAlong(ref polygon, 4, ref scratch, 0, 1f, h1);
        count = ClipAlong(ref scratch, count, ref polygon, 0, -1f, h1);
        count = ClipAlong(ref polygon, count, ref scratch, 1, 1f, h2);
        count = ClipAlong(ref scratch, count, ref polygon, 1, -1f, h2);
        if (count == 0) return Result.Undecided;

        // Keep the corners below the reference face.
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (polygon[i].Z >= 0f) scratch[kept++] = polygon[i];
        if (kept == 0) return Result.Undecided;

        Chosen chosen;
        Unsafe.SkipInit(out chosen);
        int picked = Reduce(ref scratch, kept, ref chosen);
        m.Normal = referenceIsB ? -n : n;
        m.Count = picked;
        m.Depth = -1f;
        for (int i = 0; i < picked; i++)
        {
            var p = scratch[chosen[i]];
            var onReference = refCenter + side1 * p.X + side2 * p.Y;
            var onIncident = onReference - n * p.Z;
            if (referenceIsB) { m.OnA[i] = onIncident; m.OnB[i] = onReference; }
            else { m.OnA[i] = onReference; m.OnB[i] = onIncident; }
            if (p.Z > m.Depth) { m.Depth = p.Z; m.Deepest = i; }
        }
        return Result.Touching;
    }

    // A quad clipped by four lines has at most eight corners.
    [InlineArray(8)]
    private struct Polygon { private Vector3 _e; }

    [InlineArray(4)]
    private struct Chosen { private int _e; }

    /// <summary>Keeps the part of a polygon with sign·p[coordinate] ≤ limit.</summary>
    private static int ClipAlong(ref Polygon input, int count, ref Polygon output, int coordinate, float sign, float limit)
    {
        if (count == 0) return 0;
        int written = 0;
        var prev = input[count - 1];
        float prevDistance = sign * (coordinate == 0 ? prev.X : prev.Y) - limit;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float distance = sign * (coordinate == 0 ? cur.X : cur.Y) - limit;
            if ((prevDistance <= 0f) != (distance <= 0f) && written < 8)
                output[written++] = prev + (cur - prev) * (prevDistance / (prevDistance - distance));
            if (distance <= 0f && written < 8) output[written++] = cur;
            prev = cur;
            prevDistance = distance;
        }
        return written;
    }

    /// <summary>Picks at most four of the corners: the deepest, the one farthest from it, then the two that span
    /// the largest area on either side of that pair (areas in the reference face's plane).</summary>
    private static int Reduce(ref Polygon p, int count, ref Chosen chosen)
    {
        if (count <= 4)
        {
            for (int i = 0; i < count; i++) chosen[i] = i;
            return count;
        }
        int i0 = 0;
        for (int i = 1; i < count; i++) if (p[i].Z > p[i0].Z) i0 = i;
        int i1 = -1; float far = -1f;
        var p0 = new Vector2(p[i0].X, p[i0].Y);
        for (int i = 0; i < count; i++)
        {
            if (i == i0) continue;
            float d2 = Vector2.DistanceSquared(new Vector2(p[i].X, p[i].Y), p0);
            if (d2 > far) { far = d2; i1 = i; }
        }
        var edge = new Vector2(p[i1].X, p[i1].Y) - p0;
        int i2 = -1, i3 = -1; float most = 0f, least = 0f;
        for (int i = 0; i < count; i++)
        {
            if (i == i0 || i == i1) continue;
            var r = new Vector2(p[i].X, p[i].Y) - p0;
            float area = edge.X * r.Y - edge.Y * r.X;
            if (area > most) { most = area; i2 = i; }
            if (area < least) { least = area; i3 = i; }
        }
        int n = 0;
        chosen[n++] = i0;
        chosen[n++] = i1;
        if (i2 >= 0) chosen[n++] = i2;
        if (i3 >= 0) chosen[n++] = i3;
        return n;
    }

    private static Result EdgeContact(in OrientedBox a, in OrientedBox b, Vector3 d, int i, int j, Vector3 axis, ref BoxManifold m)
    {
        if (Vector3.Dot(axis, d) < 0f) axis = -axis;
        // The edge of A furthest along the axis and the edge of B furthest against it.
        var onA = a.Center; var onB = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != i)
            {
                var ak = a.Axis(k);
                onA += ak * (Vector3.Dot(ak, axis) > 0f ? a.HalfAlong(k) : -a.HalfAlong(k));
            }
            if (k != j)
            {
                var bk = b.Axis(k);
                onB += bk * (Vector3.Dot(bk, axis) > 0f ? -b.HalfAlong(k) : b.HalfAlong(k));
            }
        }
        var da = a.Axis(i); var db = b.Axis(j);
        float cos = Vector3.Dot(da, db);
        float denominator = 1f - cos * cos;
        if (denominator < 1e-6f) return Result.Undecided;
        var r = onA - onB;
        float c = Vector3.Dot(da, r), f = Vector3.Dot(db, r);
        float s = Math.Clamp((cos * f - c) / denominator, -a.HalfAlong(i), a.HalfAlong(i));
        float t = Math.Clamp(cos * s + f, -b.HalfAlong(j), b.HalfAlong(j));
        var pointA = onA + da * s;
        var pointB = onB + db * t;
        float depth = Vector3.Dot(pointA - pointB, axis);
        if (depth < 0f) return Result.Undecided;
        m.Normal = axis;
        m.Count = 1;
        m.OnA[0] = pointA;
        m.OnB[0] = pointB;
        m.Deepest = 0;
        m.Depth = depth;
        return Result.Touching;
    }
}

/// <summary>
/// Hands a box manifold to Jitter2 in one registration (one pass through its locks) on threaded steps. Jitter2's
/// <see cref="CollisionManifold"/> is filled only by its own builder; the offset of its point count is found once
/// from its layout and checked against a manifold Jitter2 builds itself. Should that check ever fail (another
/// Jitter2 build), <see cref="Available"/> is false and callers register point by point instead.
/// </summary>
internal static class JitterManifold
{
    private static readonly int CountOffset = FindCountOffset();

    public static bool Available => CountOffset >= 0;

    public static void Fill(ref CollisionManifold target, in BoxManifold source)
    {
        ref byte start = ref Unsafe.As<CollisionManifold, byte>(ref target);
        Unsafe.As<byte, int>(ref Unsafe.AddByteOffset(ref start, (nint)CountOffset)) = source.Count;
        var onA = target.ManifoldA;
        var onB = target.ManifoldB;
        for (int i = 0; i < source.Count; i++)
        {
            onA[i] = source.OnA[i];
            onB[i] = source.OnB[i];
        }
    }

    private static int FindCountOffset()
    {
        try
        {
            int offset = (int)System.Runtime.InteropServices.Marshal.OffsetOf<CollisionManifold>("manifoldCount");
            if (offset < 0 || offset + sizeof(int) > Unsafe.SizeOf<CollisionManifold>()) return -1;
            // Two unit boxes, one sunk 1 cm into the other: Jitter2's own manifold has four points.
            var a = new BoxShape(1f); var b = new BoxShape(1f);
            JQuaternion identity = JQuaternion.Identity;
            JVector at = JVector.Zero, above = new JVector(0.1f, 0.99f, 0f);
            if (!Jitter2.Collision.NarrowPhase.MprEpa(a, b, identity, identity, at, above, out var pA, out var pB, out var normal, out _)) return -1;
            var built = new CollisionManifold();
            built.BuildManifold(a, b, identity, identity, at, above, pA, pB, normal);
            ref byte start = ref Unsafe.As<CollisionManifold, byte>(ref built);
            ref int count = ref Unsafe.As<byte, int>(ref Unsafe.AddByteOffset(ref start, (nint)offset));
            if (built.Count < 2 || count != built.Count) return -1;
            count = 1;
            return built.Count == 1 && built.ManifoldA.Length == 1 ? offset : -1;
        }
        catch (Exception)
        {
            return -1;
        }
    }
}
