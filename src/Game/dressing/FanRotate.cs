using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns a fan about one of its own axes by <see cref="speed"/> degrees every frame: not scaled by the
/// frame time, so its speed follows the frame rate and it keeps turning while the game is paused.</summary>
[FixedName]
public class FanRotate : Behaviour
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public float speed;
    public Axis RotateAxis = Axis.X;

    protected override void Update()
    {
        switch (RotateAxis)
        {
            case Axis.X: Transform.Rotate(speed, 0f, 0f, Space.Self); break;
            case Axis.Y: Transform.Rotate(0f, speed, 0f, Space.Self); break;
            default: Transform.Rotate(0f, 0f, speed, Space.Self); break;
        }
    }
}
