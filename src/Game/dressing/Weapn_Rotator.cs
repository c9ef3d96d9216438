using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns a weapon on display about its own up axis at 90 degrees a second of game time.</summary>
[FixedName]
public class Weapn_Rotator : Behaviour
{
    protected override void Update() => Transform.Rotate(0f, 90f * Time.DeltaTime, 0f, Space.Self);
}
