using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns its object about its own up axis on game time, so it stands still while the game is paused
/// (rotor blades, the test room's turntable and showpieces).</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 360f;

    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f, Space.Self);
}
