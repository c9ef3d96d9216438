using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns a tyre about its own z axis at <see cref="Tirespeed"/> degrees a second of game time.</summary>
[FixedName]
#pragma warning disable CS8981 // a lower-case class name the scenes bind
public class tirerotate : Behaviour
#pragma warning restore CS8981
{
    public float Tirespeed;

    protected override void Update() => Transform.Rotate(0f, 0f, Tirespeed * Time.DeltaTime, Space.Self);
}
