using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.Controls;

namespace Ironshift.Game.Platform.CarPhysics;

/// <summary>
/// Drives a car on its physics body, every physics step: throttle, brake and steering move the body along its
/// facing like a car on four gripping wheels (a bicycle model: the yaw rate follows speed and steering angle over
/// the wheelbase), and the wheel models spin and steer to match. Only while the car stands on its wheels: a car
/// that is airborne, tipped over or kinematic is left to the physics world, so a thrown or kicked car tumbles.
/// Disable the component to let the car roll free. Input comes from code (<see cref="Throttle"/>,
/// <see cref="Brake"/>, <see cref="Steering"/>) or, with <see cref="UsePlayerInput"/>, from the named axes
/// "Vertical" (throttle, brake, reverse) and "Horizontal" (steering) and the button "Brake".
/// </summary>
public class CarController : Behaviour
{
    public const string BrakeButton = GameBindings.Brake;

    /// <summary>Top speed forwards and backwards, metres per second.</summary>
    public float MaxSpeed = 24f;
    public float MaxReverseSpeed = 7f;

    /// <summary>Metres per second gained each second at full throttle.</summary>
    public float Acceleration = 8f;

    /// <summary>Metres per second lost each second at full brake, and when rolling with no throttle.</summary>
    public float BrakeDeceleration = 20f;
    public float RollingDeceleration = 2.5f;

    /// <summary>Front wheels' angle at full steering, degrees; distance between the axles, metres.</summary>
    public float MaxSteerAngle = 34f;
    public float WheelBase = 2.7f;
    public float WheelRadius = 0.38f;

    /// <summary>How far below the body's origin the wheels still find the road, metres.</summary>
    public float GroundReach = 0.5f;

    /// <summary>Steering lock shrinks with speed so that a fast car does not spin: the angle is scaled down to this
    /// fraction at top speed.</summary>
    public float HighSpeedSteerFraction = 0.35f;

    /// <summary>Read the player's named axes instead of the code-set inputs.</summary>
    public bool UsePlayerInput;

    /// <summary>On a kinematic body, drive it along the road by moving it (the traffic's cruising cars): the same
    /// speed and steering rules, the wheels kept on the road under it, and no contact work against the city.
    /// Off, a kinematic car is left alone.</summary>
    public bool DriveKinematic;

    /// <summary>-1 (full reverse) to 1 (full throttle).</summary>
    public float Throttle;
    /// <summary>0 to 1.</summary>
    public float Brake;
    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float Steering;

    /// <summary>Wheel models that spin about their local X axis as the car rolls.</summary>
    public List<Transform> Wheels = new();
    /// <summary>Pivots of the front wheels, turned about their local Y axis by the steering.</summary>
    public List<Transform> SteerPivots = new();

    /// <summary>Which layers count as road.</summary>
    public int GroundMask = GameLayers.CarGroundMask;

    private Rigidbody? _body;
    private float _speed;
    private float _steerAngle;
    private float _wheelAngle;
    private float _looseFor;

    /// <summary>Lets the car fly and roll free of its wheels' grip for that many seconds of game time (a blow that
    /// throws it sideways is not taken back by the grip before it has left the road).</summary>
    public void LetGo(float seconds) => _looseFor = MathF.Max(_looseFor, seconds);

    /// <summary>Signed speed along the car's facing at the last physics step, metres per second.</summary>
    public float Speed => _speed;

    /// <summary>Whether the wheels stood on the road at the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    public float SteerAngle => _steerAngle;

    public Rigidbody? Body => _body = _body.OrNull() ?? GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body == null) { IsGrounded = false; return; }
        float dt = Time.FixedDeltaTime;
        if (body.IsKinematic)
        {
            if (DriveKinematic) MoveKinematic(body, dt);
            else IsGrounded = false;
            return;
        }
        var rotation = body.Rotation;
        var up = rotation.Up();
        var position = body.Position;
        IsGrounded = up.Y > 0.8f && Physics.Raycast(position + up * 0.4f, -up, GroundReach + 0.4f, GroundMask, QueryTriggerInteraction.Ignore);
        var velocity = body.Velocity;
        var forward = rotation.Forward();
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float flatLength = flat.Length();
        if (flatLength < 1e-3f) { IsGrounded = false; return; }
        flat /= flatLength;
        _speed = Vector3.Dot(velocity, flat);
        if (_looseFor > 0f) { _looseFor -= dt; IsGrounded = false; }
        if (!IsGrounded) return;

        ReadInput(out float throttle, out float brake, out float steering);
        _speed = NextSpeed(_speed, throttle, brake, dt);
        float lockFraction = 1f - (1f - HighSpeedSteerFraction) * Math.Clamp(MathF.Abs(_speed) / MathF.Max(1f, MaxSpeed), 0f, 1f);
        _steerAngle = steering * MaxSteerAngle * lockFraction;
        float yawRate = _speed * MathF.Tan(_steerAngle * MathF.PI / 180f) / MathF.Max(0.5f, WheelBase);

        // Full grip: the car goes where it faces; the sideways slide is taken out each step.
        body.Velocity = new Vector3(flat.X * _speed, velocity.Y, flat.Z * _speed);
        body.AngularVelocity = new Vector3(0f, yawRate, 0f);
    }

    private void MoveKinematic(Rigidbody body, float dt)
    {
        var rotation = body.Rotation;
        var position = body.Position;
        var forward = rotation.Forward();
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float flatLength = flat.Length();
        IsGrounded = false;
        if (flatLength < 1e-3f) return;
        if (!Physics.Raycast(position + Vector3.UnitY * 0.6f, -Vector3.UnitY, out var hit, GroundReach + 0.6f, GroundMask, QueryTriggerInteraction.Ignore)) return;
        IsGrounded = true;
        flat /= flatLength;
        ReadInput(out float throttle, out float brake, out float steering);
        _speed = NextSpeed(_speed, throttle, brake, dt);
        float lockFraction = 1f - (1f - HighSpeedSteerFraction) * Math.Clamp(MathF.Abs(_speed) / MathF.Max(1f, MaxSpeed), 0f, 1f);
        _steerAngle = steering * MaxSteerAngle * lockFraction;
        float yawRate = _speed * MathF.Tan(_steerAngle * MathF.PI / 180f) / MathF.Max(0.5f, WheelBase);
        float heading = MathF.Atan2(flat.X, flat.Z) + yawRate * dt;
        var next = position + flat * (_speed * dt);
        next.Y = hit.Point.Y;
        body.MovePosition(next);
        body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
    }

    /// <summary>Hands a car that was moved kinematically over to the physics, rolling on at its speed.</summary>
    public void CarryOnDynamic()
    {
        var body = Body;
        if (body == null) return;
        bool was = body.IsKinematic;
        body.IsKinematic = false;
        if (!was) return;
        var forward = body.Rotation.Forward();
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() > 1e-6f) body.Velocity = Vector3.Normalize(flat) * _speed;
        body.AngularVelocity = Vector3.Zero;
    }

    private void ReadInput(out float throttle, out float brake, out float steering)
    {
        if (!UsePlayerInput)
        {
            throttle = Math.Clamp(Throttle, -1f, 1f);
            brake = Math.Clamp(Brake, 0f, 1f);
            steering = Math.Clamp(Steering, -1f, 1f);
            return;
        }
        throttle = OnScreenInput.GetAxis(GameBindings.Vertical);
        steering = OnScreenInput.GetAxis(GameBindings.Horizontal);
        brake = OnScreenInput.GetButton(BrakeButton) ? 1f : 0f;
    }

    /// <summary>The speed after one step: pressing against the direction of travel brakes first, then reverses.</summary>
    public float NextSpeed(float speed, float throttle, float brake, float dt)
    {
        if (brake > 0f) return Towards(speed, 0f, BrakeDeceleration * brake * dt);
        if (throttle > 0f)
        {
            if (speed < -0.2f) return Towards(speed, 0f, BrakeDeceleration * throttle * dt);
            return speed < MaxSpeed ? MathF.Min(MaxSpeed, speed + Acceleration * throttle * dt) : Towards(speed, MaxSpeed, RollingDeceleration * dt);
        }
        if (throttle < 0f)
        {
            if (speed > 0.2f) return Towards(speed, 0f, BrakeDeceleration * -throttle * dt);
            return speed > -MaxReverseSpeed ? MathF.Max(-MaxReverseSpeed, speed + Acceleration * throttle * dt) : Towards(speed, -MaxReverseSpeed, RollingDeceleration * dt);
        }
        return Towards(speed, 0f, RollingDeceleration * dt);
    }

    private static float Towards(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    protected override void Update()
    {
        if (Wheels.Count == 0 && SteerPivots.Count == 0) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _wheelAngle = Rotations.Wrap360(_wheelAngle + _speed / MathF.Max(0.05f, WheelRadius) * dt * 180f / MathF.PI);
        var spin = Rotations.Euler(_wheelAngle, 0f, 0f);
        for (int i = 0; i < Wheels.Count; i++) Wheels[i].LocalRotation = spin;
        var steer = Rotations.Euler(0f, _steerAngle, 0f);
        for (int i = 0; i < SteerPivots.Count; i++) SteerPivots[i].LocalRotation = steer;
    }

    protected override void OnDisable()
    {
        Throttle = Brake = 0f;
        _steerAngle = 0f;
    }
}
