using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns wings or rotor blades about their own up axis at <see cref="speed"/> degrees a second of game time.</summary>
[FixedName]
public class Movewings : Behaviour
{
    public float speed;

    protected override void Update() => Transform.Rotate(0f, speed * Time.DeltaTime, 0f, Space.Self);
}
