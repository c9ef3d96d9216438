using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Engine.Cameras;

/// <summary>
/// An orbit camera the player turns: its object (the camera) circles a pivot that glides after the target, turned by
/// the "H1"/"V1" axes (the right stick) and by dragging the mouse. Runs in the late per-frame pass on game time, so it
/// holds still while the game is paused.
/// </summary>
public sealed class FreeLookCam : Behaviour
{
    public const string HorizontalAxis = "H1";
    public const string VerticalAxis = "V1";

    private Transform? _target;
    private Vector3 _pivot;
    private bool _hasPivot;

    /// <summary>Degrees per second at full stick.</summary>
    public float TurnSpeed = 150f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float MouseSensitivity = 0.25f;

    /// <summary>The mouse button that must be held to turn with the mouse; -1 turns with every movement, -2 never.</summary>
    public int MouseButton = 1;

    /// <summary>Pitch limits in degrees (positive looks down on the target).</summary>
    public float TiltMin = -45f;
    public float TiltMax = 75f;

    /// <summary>How quickly the pivot catches up with the target (per second); 0 or less snaps to it.</summary>
    public float MoveSpeed = 8f;

    /// <summary>Metres from the pivot to the camera.</summary>
    public float Distance = 6f;

    /// <summary>Offset of the pivot from the target, in the camera's heading frame (x right, y up, z forward).</summary>
    public Vector3 PivotOffset = new(0f, 0.5f, 0f);

    /// <summary>When set, its local position replaces <see cref="PivotOffset"/>, so a scene can move the orbit's centre
    /// by moving this transform (up to a robot's head, down to a car's roof).</summary>
    public Transform? Pivot;

    /// <summary>Radius of the sphere that keeps the camera out of walls (0 lets it pass through everything).</summary>
    public float CollisionRadius;

    /// <summary>What the camera cannot pass through.</summary>
    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Heading in degrees.</summary>
    public float LookAngle;

    /// <summary>Pitch in degrees, kept within <see cref="TiltMin"/> and <see cref="TiltMax"/>.</summary>
    public float TiltAngle = 15f;

    public Transform? Target => _target;

    /// <summary>Where the camera circles; it glides there from where it was.</summary>
    public Vector3 PivotPosition => _pivot;

    /// <summary>Follows another target; the pivot glides over to it.</summary>
    public void SetTarget(Transform? newTarget) => _target = newTarget;

    protected internal override void Awake()
    {
        LookAngle = Rotations.ToEuler(Transform.Rotation).Y;
    }

    protected internal override void LateUpdate()
    {
        var t = _target;
        if (t == null || t.IsRemoved) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;

        var input = EngineContext.Require.Input;
        float yawInput = Keyboard.GetAxis(HorizontalAxis) * TurnSpeed * dt;
        float tiltInput = -Keyboard.GetAxis(VerticalAxis) * TurnSpeed * dt;
        if (!input.GameInputBlocked && (MouseButton == -1 || (MouseButton >= 0 && input.GetMouseButton(MouseButton))))
        {
            yawInput += input.MouseDelta.X * MouseSensitivity;
            tiltInput += input.MouseDelta.Y * MouseSensitivity;
        }
        if (float.IsFinite(yawInput)) LookAngle = Rotations.Wrap360(LookAngle + yawInput);
        float lo = MathF.Min(TiltMin, TiltMax), hi = MathF.Max(TiltMin, TiltMax);
        if (float.IsFinite(tiltInput)) TiltAngle = Math.Clamp(TiltAngle + tiltInput, lo, hi);

        var heading = Rotations.Euler(0f, LookAngle, 0f);
        var offset = Pivot != null && !Pivot.IsRemoved ? Pivot.LocalPosition : PivotOffset;
        var wanted = t.Position + Vector3.Transform(offset, heading);
        if (!_hasPivot || MoveSpeed <= 0f) { _pivot = wanted; _hasPivot = true; }
        else _pivot = Vector3.Lerp(_pivot, wanted, 1f - MathF.Exp(-MoveSpeed * dt));

        var rotation = Rotations.Euler(TiltAngle, LookAngle, 0f);
        var at = CameraCollision.Resolve(_pivot, _pivot - rotation.Forward() * Distance, CollisionRadius, CollisionMask);
        Transform.SetPositionAndRotation(at, rotation);
    }
}
