using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns its object about its own z axis at 500 degrees a second of game time (propellers).</summary>
[FixedName]
public class ObjectRotaion : Behaviour
{
    protected override void Update() => Transform.Rotate(0f, 0f, 500f * Time.DeltaTime, Space.Self);
}
