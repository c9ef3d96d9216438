using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Vehicle;

/// <summary>Spins a rotor model about one of its local axes at <see cref="RotarSpeed"/> degrees per second; with an
/// <see cref="Engine"/> set it turns at least <see cref="EngineSpin"/> times that engine's force, so the rotor is
/// seen spinning whenever the engine runs.</summary>
[FixedName]
public class HeliRotorController : Behaviour
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public const float MaxRotarSpeed = 3000f;

    public Axis RotateAxis;
    private float _rotarSpeed;
    private float rotateDegree;
    public Vector3 OriginalRotate;

    /// <summary>The engine whose force the drawn spin follows (none: only <see cref="RotarSpeed"/>).</summary>
    public HelicopterController? Engine;

    /// <summary>Degrees per second per unit of the engine's force.</summary>
    public float EngineSpin;

    /// <summary>Degrees per second the rotor is drawn turning at.</summary>
    public float DrawnSpeed
    {
        get
        {
            var e = Engine;
            if (e == null || !e.IsActiveAndEnabled) return RotarSpeed;
            return MathF.Max(RotarSpeed, Math.Clamp(EngineSpin * e.EngineForce, 0f, MaxRotarSpeed));
        }
    }

    /// <summary>Degrees per second; writes are held to 0 to 3000.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxRotarSpeed);
    }

    /// <summary>The current angle, 0 to below 360.</summary>
    public float RotateDegree => rotateDegree;

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + DrawnSpeed * Time.DeltaTime) % 360f;
        if (rotateDegree < 0f) rotateDegree += 360f;
        var o = OriginalRotate;
        Transform.LocalRotation = RotateAxis switch
        {
            Axis.X => Rotations.Euler(rotateDegree, o.Y, o.Z),
            Axis.Y => Rotations.Euler(o.X, rotateDegree, o.Z),
            _ => Rotations.Euler(o.X, o.Y, rotateDegree),
        };
    }
}
