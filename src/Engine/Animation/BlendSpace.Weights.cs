/*
 * Turns a blend parameter into one weight per entry. Prepare must run first: it sorts entry
 * indices by X when there is no ParameterY, otherwise by direction around an optional centre
 * entry. Weights then clears the caller's array and either blends the two neighbours along X, or
 * the two neighbouring directions, with the centre taking what remains near the origin. The sorted
 * arrays hold indices into Entries, so weights keep the order of Entries.
 */
using System.Numerics;

namespace Ironshift.Engine.Animation;

public sealed partial class BlendSpace
{
    /// <summary>
    /// Index into Entries, or -1 when no entry lies at the origin.
    /// </summary>
    private int _centre = -1;
    private int[] _byAngle = Array.Empty<int>();     // the entries away from the centre, sorted by direction
    private float[] _angles = Array.Empty<float>();
    private int[] _byX = Array.Empty<int>();

    internal void Prepare()
    {
        var order = new List<int>();
        for (int i = 0; i < Entries.Count; i++)
        {
            // With two parameters, the first entry within 1e-4 of the origin becomes the centre;
            // later ones there are dropped and get no weight.
            if (ParameterY != null && Entries[i].Position.LengthSquared() < 1e-8f) { if (_centre < 0) _centre = i; continue; }
            order.Add(i);
        }
        if (ParameterY == null)
        {
            order.Sort((a, b) => Entries[a].Position.X.CompareTo(Entries[b].Position.X));
            _byX = order.ToArray();
            return;
        }
        order.Sort((a, b) => Angle(Entries[a].Position).CompareTo(Angle(Entries[b].Position)));
        _byAngle = order.ToArray();
        _angles = Array.ConvertAll(_byAngle, i => Angle(Entries[i].Position));
    }

    private static float Angle(Vector2 p) => MathF.Atan2(p.Y, p.X);

    /// <summary>Writes the weight of each entry for the point <paramref name="p"/>; they add up to 1.</summary>
    internal void Weights(Vector2 p, float[] weights)
    {
        Array.Clear(weights, 0, Entries.Count);
        if (ParameterY == null) { Weights1D(p.X, weights); return; }
        int n = _byAngle.Length;
        if (n == 0) { weights[_centre] = 1f; return; }
        float r = p.Length();
        if (r < 1e-5f || !float.IsFinite(r)) { Centre(weights, 1f); return; }
        float a = Angle(p);
        int lo, hi;
        float wHi;
        if (n == 1) { lo = hi = 0; wHi = 0f; }
        else
        {
            hi = 0;
            while (hi < n && _angles[hi] < a) hi++;
            lo = hi - 1;
            float aLo, aHi;
            if (hi == n || lo < 0)
            {
                // Between the last and the first direction, across the half-turn.
                lo = n - 1; hi = 0;
                // With directions at -170 and 170 degrees and a point at -175, the point becomes
                // 185 between 170 and 190, so wHi is 0.75.
                aLo = _angles[lo];
                aHi = _angles[hi] + 2f * MathF.PI;
                if (a < aLo) a += 2f * MathF.PI;
            }
            else { aLo = _angles[lo]; aHi = _angles[hi]; }
            float span = aHi - aLo;
            wHi = span > 1e-6f ? Math.Clamp((a - aLo) / span, 0f, 1f) : 0f;
        }
        int eLo = _byAngle[lo], eHi = _byAngle[hi];
        // Neighbour distances 1 and 3 at wHi 0.5 give a reach of 2; a point at distance 1 then
        // leaves half the weight to the centre.
        float reach = (1f - wHi) * Entries[eLo].Position.Length() + wHi * Entries[eHi].Position.Length();
        float s = _centre >= 0 && reach > 1e-6f ? Math.Clamp(r / reach, 0f, 1f) : 1f;
        // Added rather than assigned, because with a single direction both indices name the same
        // entry.
        weights[eLo] += s * (1f - wHi);
        weights[eHi] += s * wHi;
        Centre(weights, 1f - s);
    }

    private void Centre(float[] weights, float w)
    {
        if (w <= 0f) return;
        if (_centre >= 0) { weights[_centre] += w; return; }
        // No centre entry: share out over the nearest direction.
        weights[_byAngle[0]] += w;
    }

    private void Weights1D(float x, float[] weights)
    {
        int n = _byX.Length;
        if (!float.IsFinite(x)) x = 0f;
        if (x <= Entries[_byX[0]].Position.X) { weights[_byX[0]] = 1f; return; }
        if (x >= Entries[_byX[n - 1]].Position.X) { weights[_byX[n - 1]] = 1f; return; }
        // The early returns leave x strictly between the first and last positions, so this search
        // stops inside the array.
        int hi = 1;
        while (Entries[_byX[hi]].Position.X < x) hi++;
        float xa = Entries[_byX[hi - 1]].Position.X, xb = Entries[_byX[hi]].Position.X;
        float u = xb > xa ? (x - xa) / (xb - xa) : 1f;
        weights[_byX[hi - 1]] = 1f - u;
        weights[_byX[hi]] += u;
    }
}
