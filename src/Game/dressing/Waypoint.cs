using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Dressing;

/// <summary>A waypoint marker: visible while a scene is laid out, invisible in play (its renderer is switched off
/// when it starts); it keeps its place and its other components.</summary>
[FixedName]
public class Waypoint : Behaviour
{
    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
    }
}
