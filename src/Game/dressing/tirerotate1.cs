using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Turns a tyre about its own x axis at <see cref="Tirespeed"/> degrees a second of game time.</summary>
[FixedName]
public class tirerotate1 : Behaviour
{
    public float Tirespeed;

    protected override void Update() => Transform.Rotate(Tirespeed * Time.DeltaTime, 0f, 0f, Space.Self);
}
