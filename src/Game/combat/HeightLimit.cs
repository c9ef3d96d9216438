using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>Keeps its object between two heights (a bike on the road, a gunship above the roofs), whatever
/// moved it this frame.</summary>
public class HeightLimit : Behaviour
{
    public float Min = float.NegativeInfinity, Max = float.PositiveInfinity;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        float y = Math.Clamp(p.Y, Min, Max);
        if (y != p.Y) Transform.Position = p with { Y = y };
    }
}
