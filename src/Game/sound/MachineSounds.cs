using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Art;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Sound;

/// <summary>
/// How the player's machine sounds in each form, put on the forms as they are built: every sound follows what the
/// form is doing (its animation, its grounding, its rotor or its wheels), never the values that tune it, and plays
/// from where the machine is.
/// </summary>
public static class MachineSounds
{
    /// <summary>The robot: a step on each footfall of its walk, a push-off on a jump, a thump on landing, the swing of a kick.</summary>
    public static RobotSounds Robot(GameObject robot)
    {
        var source = World(robot.AddComponent<AudioSource>(), 10f);
        source.PlayOnAwake = false;
        var sounds = robot.AddComponent<RobotSounds>();
        sounds.Source = source;
        return sounds;
    }

    /// <summary>The kick volume: the impact when it strikes a car.</summary>
    public static void Kick(GameObject kickVolume)
    {
        var source = World(kickVolume.AddComponent<AudioSource>(), 12f);
        source.PlayOnAwake = false;
        source.Clip = Sounds.KickImpact;
        source.Volume = 0.9f;
    }

    /// <summary>The morph model: the transformation plays each time it is shown (either way) and stops with it.</summary>
    public static void Morph(GameObject morph)
    {
        var source = World(morph.AddComponent<AudioSource>(), 12f);
        source.Clip = Sounds.Transformation;
        source.PlayOnAwake = true;
        source.Volume = 0.8f;
    }

    /// <summary>The vehicle form: its engine, while the form is out, following speed and throttle.</summary>
    public static void Vehicle(GameObject vehicle)
    {
        var source = World(vehicle.AddComponent<AudioSource>(), 10f);
        source.Clip = Sounds.Engine;
        source.Loop = true;
        source.PlayOnAwake = true;
        vehicle.AddComponent<EngineSound>().Source = source;
    }

    /// <summary>The helicopter: the rotor, while it is out, following the main rotor's speed.</summary>
    public static void Helicopter(GameObject helicopter)
    {
        var source = World(helicopter.AddComponent<AudioSource>(), 14f);
        source.Clip = Sounds.Rotor;
        source.Loop = true;
        source.PlayOnAwake = true;
        helicopter.AddComponent<RotorSound>().Source = source;
    }

    /// <summary>A source placed in the world, at full level within <paramref name="near"/> metres.</summary>
    public static AudioSource World(AudioSource source, float near, float far = 260f)
    {
        source.SpatialBlend = 1f;
        source.MinDistance = near;
        source.MaxDistance = far;
        return source;
    }
}

/// <summary>The robot's own noises: footfalls from its walk's animation events ("FootStep", twice a stride), a
/// push-off when it leaves the ground, a landing thump as heavy as the fall was fast, and the whoosh of each kick
/// from the kick's own animation event ("KickSwing"), whether or not it meets a car.</summary>
public class RobotSounds : Behaviour
{
    public AudioSource? Source;
    public float StepVolume = 0.55f;
    public float SwingVolume = 0.6f;

    private MyThirdPersonCharacter? _character;
    private Rigidbody? _body;
    private bool _wasGrounded = true;
    private float _airborne, _fallSpeed;
    private int _foot;

    protected override void Start()
    {
        _character = GetComponent<MyThirdPersonCharacter>();
        _body = GetComponent<Rigidbody>();
        if (_character != null) _wasGrounded = _character.m_IsGrounded;
    }

    /// <summary>An animation event at each foot's contact with the ground.</summary>
    [FixedName]
    public void FootStep()
    {
        if (Source == null || _character is { m_IsGrounded: false }) return;
        // A robot without a body of its own walks on the spot (a showcase): every footfall counts.
        float speed = _character == null ? 3f : HorizontalSpeed();
        if (speed < 0.4f) return;
        _foot ^= 1;
        float level = StepVolume * Math.Clamp(0.45f + speed / 6f, 0.45f, 1f) * (_character is { m_Crouching: true } ? 0.5f : 1f);
        Source.PlayOneShot(_foot == 0 ? Sounds.FootstepLeft : Sounds.FootstepRight, level, 0.94f + 0.1f * Jitter());
    }

    /// <summary>An animation event as the kicking leg swings through.</summary>
    [FixedName]
    public void KickSwing()
    {
        if (Source == null) return;
        Source.PlayOneShot(Sounds.KickSwing, SwingVolume, 0.95f + 0.1f * Jitter());
    }

    protected override void FixedUpdate()
    {
        if (_character == null || Source == null) return;
        bool grounded = _character.m_IsGrounded;
        float vy = _body != null ? _body.Velocity.Y : 0f;
        if (!grounded)
        {
            if (_wasGrounded && vy > 2f) Source.PlayOneShot(Sounds.FootstepLeft, 0.7f, 0.72f);
            _airborne += Time.FixedDeltaTime;
            _fallSpeed = Math.Max(_fallSpeed, -vy);
        }
        else if (!_wasGrounded)
        {
            // A hop off a kerb is a step; a real fall lands with its weight.
            if (_airborne > 0.3f || _fallSpeed > 4f)
                Source.PlayOneShot(Sounds.Land, Math.Clamp(0.45f + _fallSpeed / 25f, 0.45f, 1f), 0.95f + 0.08f * Jitter());
            _airborne = 0f;
            _fallSpeed = 0f;
        }
        _wasGrounded = grounded;
    }

    private float HorizontalSpeed()
    {
        if (_body == null) return _character != null ? Math.Abs(_character.m_ForwardAmount) * 3f : 0f;
        var v = _body.Velocity;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    private uint _rng = 0x6A09E667u;

    private float Jitter()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }
}

/// <summary>The vehicle's engine: pitch and level rise with speed and throttle, from idle to a high whine.</summary>
public class EngineSound : Behaviour
{
    public AudioSource? Source;
    public float IdlePitch = 0.55f, TopPitch = 1.7f;
    public float IdleVolume = 0.3f, FullVolume = 0.75f;

    private CarController? _car;
    private float _rev;

    protected override void Awake() => _car = GetComponent<CarController>();

    protected override void Update()
    {
        if (Source == null || _car == null) return;
        float speed = _car.MaxSpeed > 0f ? Math.Clamp(Math.Abs(_car.Speed) / _car.MaxSpeed, 0f, 1f) : 0f;
        float throttle = Math.Clamp(Math.Abs(_car.Throttle), 0f, 1f);
        // The revs lead the wheels: the throttle lifts them at once, the speed holds them up.
        float want = Math.Max(speed, 0.35f * throttle + 0.65f * speed);
        _rev += (want - _rev) * Math.Min(1f, Time.DeltaTime * 6f);
        Source.Pitch = IdlePitch + (TopPitch - IdlePitch) * _rev;
        Source.Volume = IdleVolume + (FullVolume - IdleVolume) * Math.Max(_rev, throttle * 0.8f);
    }
}

/// <summary>The helicopter's rotor: the blade beat speeds up and grows louder with the main rotor's speed, and falls
/// silent when the rotor stops.</summary>
public class RotorSound : Behaviour
{
    public AudioSource? Source;
    public float SlowPitch = 0.45f, FastPitch = 1.15f;
    public float FullVolume = 0.7f;

    private HelicopterController? _flight;

    protected override void Awake() => _flight = GetComponent<HelicopterController>();

    protected override void Update()
    {
        if (Source == null) return;
        var rotor = _flight.OrNull()?.MainRotorController;
        float spin = rotor != null ? Math.Clamp(rotor.RotarSpeed / HeliRotorController.MaxRotarSpeed, 0f, 1f) : 1f;
        Source.Pitch = SlowPitch + (FastPitch - SlowPitch) * spin;
        Source.Volume = FullVolume * MathF.Sqrt(spin);
    }
}
