/*
 * Turns the object towards Target in LateUpdate, easing over several frames or snapping when
 * smooth is off.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Flow;

/// <summary>Keeps turning this object towards its target, after the frame's movement has happened.</summary>
[FixedName]
public class LookAtTargetController : Behaviour
{
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var toTarget = Target.Position - Transform.Position;
        // Closer than 0.0001 units there is no usable direction, so the rotation stays.
        if (toTarget.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(toTarget);
        // Damping 6 and a 0.02 s frame turn 0.12 of the remaining way; the clamp keeps long frames
        // from overshooting.
        if (smooth)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(Time.DeltaTime * damping, 0f, 1f));
        else
            Transform.Rotation = look;
    }
}
