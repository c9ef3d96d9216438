using System.Numerics;

namespace Ironshift.Game.Platform.Traffic;

/// <summary>
/// A grid of two-way roads: the same centre lines along X and along Z, crossing at every pair. Cars keep to the
/// right: a lane runs <see cref="LaneOffset"/> to the right of the centre line in the direction of travel.
/// Directions are numbered clockwise seen from above: 0 +Z, 1 +X, 2 -Z, 3 -X, so a right turn adds one.
/// </summary>
public sealed class RoadNetwork
{
    public RoadNetwork(float[] lines, float roadWidth, float laneOffset = 2.5f)
    {
        if (lines.Length < 2) throw new ArgumentException("a road grid needs at least two lines", nameof(lines));
        Lines = (float[])lines.Clone();
        Array.Sort(Lines);
        RoadWidth = roadWidth;
        LaneOffset = laneOffset;
        // Stop lines stand just outside the crossing square.
        EntryDistance = roadWidth / 2f + 1.5f;
    }

    /// <summary>Road centre lines, ascending; node (i, j) stands at (Lines[i], Lines[j]).</summary>
    public float[] Lines { get; }
    public float RoadWidth { get; }
    public float LaneOffset { get; }

    /// <summary>Distance from a crossing's centre to its stop lines, along the road.</summary>
    public float EntryDistance { get; }

    public int Count => Lines.Length;

    public static Vector3 Direction(int d) => (d & 3) switch
    {
        0 => Vector3.UnitZ,
        1 => Vector3.UnitX,
        2 => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    public static Vector3 RightOf(int d) => Direction(d + 1);

    public static float Heading(int d) => (d & 3) * 90f;

    public Vector3 Node(int ix, int iz) => new(Lines[ix], 0f, Lines[iz]);

    public static void Step(int d, ref int ix, ref int iz)
    {
        switch (d & 3)
        {
            case 0: iz++; break;
            case 1: ix++; break;
            case 2: iz--; break;
            default: ix--; break;
        }
    }

    /// <summary>Whether a road leaves node (ix, iz) in direction d towards another node.</summary>
    public bool HasExit(int ix, int iz, int d)
    {
        Step(d, ref ix, ref iz);
        return (uint)ix < (uint)Count && (uint)iz < (uint)Count;
    }

    /// <summary>Where the lane of direction d meets the stop line before node (ix, iz).</summary>
    public Vector3 EntryPoint(int ix, int iz, int d) =>
        Node(ix, iz) - Direction(d) * EntryDistance + RightOf(d) * LaneOffset;

    /// <summary>Where the lane of direction d leaves node (ix, iz).</summary>
    public Vector3 ExitPoint(int ix, int iz, int d) =>
        Node(ix, iz) + Direction(d) * EntryDistance + RightOf(d) * LaneOffset;

    /// <summary>The control point of the path through a crossing from direction d to d2: where the two lanes
    /// meet for a turn, halfway across for straight on.</summary>
    public Vector3 TurnControl(int ix, int iz, int d, int d2)
    {
        if (((d2 - d) & 3) == 0) return Node(ix, iz) + RightOf(d) * LaneOffset;
        return Node(ix, iz) + RightOf(d) * LaneOffset + RightOf(d2) * LaneOffset;
    }

    /// <summary>Length of the lane between the exit of one crossing and the stop line of the next.</summary>
    public float SegmentLength(int ix, int iz, int d)
    {
        int jx = ix, jz = iz;
        Step(d, ref jx, ref jz);
        return Vector3.Distance(Node(ix, iz), Node(jx, jz)) - 2f * EntryDistance;
    }
}
