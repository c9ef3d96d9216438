/*
 * Eases the camera each frame towards a point set back along the target's forward axis and raised
 * in world Y, then turns it to look ahead of the target; Snap takes the same pose without easing.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Scenes.StandIns;

/// <summary>Keeps the main camera behind and above the player stand-in, after it has moved this frame.</summary>
public class StandInFollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 13f;
    public float Height = 6f;
    public float Smoothing = 5f;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var wanted = Target.Position - Target.Forward * Distance + new Vector3(0f, Height, 0f);
        float dt = Time.UnscaledDeltaTime;
        // Unscaled time keeps the follow rate the same in slow motion, while a zero time scale
        // holds the position. At Smoothing 5, a 0.02 s frame closes a tenth of the gap; the clamp
        // stops frames over 0.2 s overshooting.
        float k = Time.TimeScale > 0f ? Math.Clamp(dt * Smoothing, 0f, 1f) : 0f;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        var look = Target.Position + new Vector3(0f, 2f, 0f) + Target.Forward * 6f - Transform.Position;
        // A near-zero vector has no direction to face, so the last rotation stays.
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = Rotations.LookRotation(look);
    }

    /// <summary>Puts the camera in place at once (scene start).</summary>
    public void Snap()
    {
        if (Target == null) return;
        Transform.Position = Target.Position - Target.Forward * Distance + new Vector3(0f, Height, 0f);
        var look = Target.Position + new Vector3(0f, 2f, 0f) + Target.Forward * 6f - Transform.Position;
        Transform.Rotation = Rotations.LookRotation(look);
    }
}
