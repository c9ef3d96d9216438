using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Dressing;

/// <summary>Turns its object about the vertical at <see cref="RotationSpeed"/> degrees a second of game time, its
/// rotation built from <see cref="currentEulers"/> alone (the rotation it was placed with is dropped).</summary>
[FixedName]
public class SciFiCity_RotationScript : Behaviour
{
    public Transform? myTransform;
    public Vector3 currentEulers;
    public float RotationSpeed = 5f;

    protected override void Start() => myTransform = Transform;

    protected override void Update()
    {
        if (myTransform == null) return;
        currentEulers.Y += RotationSpeed * Time.DeltaTime;
        myTransform.Rotation = Rotations.Euler(currentEulers);
    }
}
