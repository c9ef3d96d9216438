using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Collects, once when it starts, every waypoint marker on the scene's active objects.</summary>
[FixedName]
public class WaypointManager1 : Behaviour
{
    public Waypoint[] Waypoints = [];

    protected override void Start() => Waypoints = FindObjectsOfType<Waypoint>().ToArray();
}
