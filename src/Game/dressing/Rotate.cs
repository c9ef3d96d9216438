using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns its object about the vertical at 200 degrees a second of game time, keeping the tilt it had when
/// it started. It sets the whole rotation every frame, so it overrides any other turn given to the object.</summary>
[FixedName]
public class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += 200f * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
