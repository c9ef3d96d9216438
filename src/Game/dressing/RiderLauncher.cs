using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Dressing;

/// <summary>Sets riders off from the first waypoint of its chain, one every <see cref="Interval"/> seconds of game
/// time, taking its templates in turn; each rider removes itself at the end of the chain (riders whose template
/// carries the pool marker come from the shared pool and go back there instead).</summary>
public class RiderLauncher : Behaviour
{
    public List<GameObject> Templates = new();
    public float Interval = 9f;
    public float FirstAfter = 1f;

    private int _next;

    protected override void Start() => InvokeRepeating(nameof(Launch), FirstAfter, Interval);

    public void Launch()
    {
        if (Templates.Count == 0 || Transform.ChildCount < 2) return;
        var start = Transform.GetChild(0).Position;
        var ahead = Transform.GetChild(1).Position - start;
        var template = Templates[_next++ % Templates.Count];
        WeaponPool.Spawn(template, start, Engine.Mathematics.Rotations.LookRotation(ahead));
    }
}
