using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// Shakes the camera it sits on: shots and blasts add "trauma" (0 to 1), felt less with distance, and the camera
/// is jolted by trauma squared, easing off over about a second. The jolt is put on after the camera rig has
/// placed the camera (late in the frame) and taken off again before the rig runs next, so the rig never
/// follows it.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The largest jolt, in metres and degrees.</summary>
    public float MaxOffset = 0.45f, MaxAngle = 2.5f;
    /// <summary>Trauma lost per second.</summary>
    public float Decay = 1.4f;
    /// <summary>Metres at which a shake is felt at half strength.</summary>
    public float HalfDistance = 25f;

    private float _trauma;
    private Vector3 _appliedOffset;
    private Quaternion _appliedTurn = Quaternion.Identity;
    private float _phase;

    public float Trauma => _trauma;

    [LiveOrNull]
    public static CameraShake? Current => InstanceSlot<CameraShake>.Value;

    protected override void Awake()
    {
        InstanceSlot<CameraShake>.Value = this;
    }

    /// <summary>Adds trauma, felt by the current camera as strongly as its distance to <paramref name="at"/> allows.</summary>
    public static void AddAt(float amount, Vector3 at)
    {
        var shake = Current;
        if (shake == null) return;
        float d = Vector3.Distance(shake.Transform.Position, at);
        float h = MathF.Max(1f, shake.HalfDistance);
        shake.Add(amount * h / (h + d));
    }

    public void Add(float amount) => _trauma = Math.Clamp(_trauma + amount, 0f, 1f);

    protected override void Update() => TakeOff();

    protected override void OnDisable() => TakeOff();

    protected override void LateUpdate()
    {
        TakeOff();
        float dt = Time.DeltaTime;
        if (_trauma <= 0f || dt <= 0f) return;
        _trauma = MathF.Max(0f, _trauma - Decay * dt);
        _phase += dt * 31f;
        float s = _trauma * _trauma;
        var offset = new Vector3(Wave(_phase, 0.3f), Wave(_phase, 1.7f), Wave(_phase, 2.9f) * 0.4f) * (MaxOffset * s);
        var turn = Quaternion.CreateFromYawPitchRoll(0f, Wave(_phase, 4.1f) * MaxAngle * s * (MathF.PI / 180f), Wave(_phase, 5.3f) * MaxAngle * s * (MathF.PI / 180f));
        var t = Transform;
        var local = Vector3.Transform(offset, t.Rotation);
        t.SetPositionAndRotation(t.Position + local, t.Rotation * turn);
        _appliedOffset = local;
        _appliedTurn = turn;
    }

    private void TakeOff()
    {
        if (_appliedOffset == Vector3.Zero && _appliedTurn == Quaternion.Identity) return;
        var t = Transform;
        t.SetPositionAndRotation(t.Position - _appliedOffset, t.Rotation * Quaternion.Inverse(_appliedTurn));
        _appliedOffset = Vector3.Zero;
        _appliedTurn = Quaternion.Identity;
    }

    private static float Wave(float t, float seed) => MathF.Sin(t * (1f + seed * 0.37f) + seed * 12.9898f) * 0.7f + MathF.Sin(t * 2.3f + seed * 4.1f) * 0.3f;
}
