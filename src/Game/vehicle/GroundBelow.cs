using System.Numerics;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Vehicle;

/// <summary>Height above the ground (the road, a roof, a bridge deck) straight under a point.</summary>
public static class GroundBelow
{
    /// <summary>The longest drop looked for; anything deeper reads as this.</summary>
    public const float Reach = 500f;

    /// <summary>Metres from <paramref name="point"/> down to the first solid thing of <paramref name="mask"/> under
    /// it (0 when the point is at or below it).</summary>
    public static float Height(Vector3 point, int mask)
    {
        var from = point + new Vector3(0f, 0.5f, 0f);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, Reach, mask, QueryTriggerInteraction.Ignore)) return Reach;
        return MathF.Max(0f, hit.Distance - 0.5f);
    }
}
