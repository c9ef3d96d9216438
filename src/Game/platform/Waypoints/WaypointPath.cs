using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Waypoints;

/// <summary>A path laid in the scene: its points are its child objects, in order (or <see cref="Points"/> when
/// set). Followers walk it from the first point to the last, and round again when it is a loop.</summary>
public class WaypointPath : Behaviour
{
    public List<Transform> Points = new();
    public bool Loop = true;

    public int Count => Points.Count > 0 ? Points.Count : ChildCount;

    private int ChildCount => GameObject.Transform.ChildCount;

    public Vector3 this[int index] => Points.Count > 0 ? Points[index].Position : Transform.GetChild(index).Position;

    /// <summary>Adds a point as a child at a world position.</summary>
    public Transform AddPoint(Vector3 world)
    {
        var p = new GameObject("Point" + Count, Transform);
        p.Transform.Position = world;
        return p.Transform;
    }
}
