using System.Collections;
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Scheduling;
using Ironshift.Game.Platform.Controls;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The helicopter's flight on its physics body, every physics step: an engine force that lifts the body less the
/// higher it flies (nothing at <see cref="EffectiveHeight"/>), a yaw torque and a forward push from the smoothed
/// command state <see cref="hMove"/>, and the model's tilt from the same state. The commands arrive from
/// <see cref="ControlPanel"/>'s <c>KeyPressed</c>; the rotors spin with the engine force.
/// <para>Three handling aids, each off at its default and switched on by the scene: with the sticks at rest the
/// engine holds the height where they came to rest (<see cref="HoldHeightAtRest"/>) instead of settling to the
/// fixed hover force; a climb starts at once from the hover force (<see cref="ClimbPush"/>); and a wall the
/// machine flies into pushes it back off (<see cref="WallPushOff"/>). <see cref="LookYaw"/> turns it directly
/// (the mouse and the look stick).</para>
/// </summary>
[FixedName]
public class HelicopterController : Behaviour
{
    public GameObject? jStick;
    public AudioSource? HelicopterSound;
    public ControlPanel? ControlPanel;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;

    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public int count;
    public bool check = true;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public List<GameObject> fans = new();

    private float _engineForce;

    public Vector2 hMove = Vector2.Zero;
    public Vector2 hTilt = Vector2.Zero;
    public float hTurn;
    public bool IsOnGround = true;

    /// <summary>The flat downward push while the climb stick is pulled down, in newtons (not scaled by mass).</summary>
    public const float DiveForce = -500f;

    /// <summary>The engine force with the sticks at rest when the height is not held.</summary>
    public const float RestForce = 10f;

    /// <summary>With the sticks at rest, hold the height where they came to rest (else the engine force is
    /// <see cref="RestForce"/>, which settles the machine just above the ground).</summary>
    public bool HoldHeightAtRest;

    /// <summary>How hard the height hold pulls back to its height (per second squared) and damps the climb or
    /// sink (per second).</summary>
    public float HoldStiffness = 1.5f, HoldDamping = 2.5f;

    /// <summary>The highest engine force the height hold asks for.</summary>
    public float MaxHoldForce = 30f;

    /// <summary>A climb command starts at least this much above the force that hovers at the current height (0:
    /// the command only adds its 0.1 a step).</summary>
    public float ClimbPush;

    /// <summary>Metres a second the machine is sent back off a wall it flies into (0: it is not).</summary>
    public float WallPushOff;

    /// <summary>Degrees to turn about the vertical at the next physics step (the mouse and the look stick add to it).</summary>
    public float LookYaw;

    private bool _holding, _holdSet;
    private float _holdHeight;

    private Action<PressedKeyCode[]>? _onKeys;
    private ControlPanel? _subscribed;

    /// <summary>Writing it sets the main rotor to 80 times and the tail rotor to 40 times the value first.</summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (MainRotorController != null) MainRotorController.RotarSpeed = value * 80f;
            if (SubRotorController != null) SubRotorController.RotarSpeed = value * 40f;
            _engineForce = value;
        }
    }

    protected override void Start()
    {
        _onKeys ??= OnKeyPressed;
        if (ControlPanel != null)
        {
            ControlPanel.KeyPressed += _onKeys;
            _subscribed = ControlPanel;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null && _onKeys != null) _subscribed.KeyPressed -= _onKeys;
        _subscribed = null;
    }

    protected override void OnEnable()
    {
        // Shown for a take-off: the engine runs at the hover force from the first step, so a climb answers at once.
        _holding = false;
        LookYaw = 0f;
        if (_engineForce < RestForce) _engineForce = RestForce;
    }

    protected override void Update()
    {
        if (_engineForce > 10f && check)
        {
            if (jStick != null) jStick.SetActive(true);
            check = false;
        }
    }

    protected override void FixedUpdate()
    {
        float w = OnScreenInput.GetAxis(GameBindings.V1);
        float v = OnScreenInput.GetAxis(GameBindings.Vertical);
        bool rest = w == 0f && v == 0f;
        if (!rest) _holding = false;
        if (rest) _engineForce = HoldHeightAtRest ? HoldForce() : RestForce;
        else if (OnScreenInput.GetAxis(GameBindings.V1) == 0f && OnScreenInput.GetAxis(GameBindings.Vertical) > 0f && !IsOnGround) _engineForce = 20f;
        else if (_engineForce > 0f && count == 0)
        {
            var own = GetComponent<Rigidbody>();
            if (own != null) own.IsKinematic = false;
            count = 1;
        }
        LiftProcess();
        MoveProcess();
        TiltProcess();
    }

    /// <summary>The lift fraction at the body's height: 1 at the ground, 0 at <see cref="EffectiveHeight"/>.</summary>
    private float LiftShare()
    {
        var body = HelicopterModel;
        return body == null ? 1f : 1f - Math.Clamp(body.Transform.Position.Y / EffectiveHeight, 0f, 1f);
    }

    /// <summary>The engine force whose lift balances gravity at the current height.</summary>
    public float HoverForce() => Gravity() / MathF.Max(0.05f, LiftShare());

    private static float Gravity() => -Physics.Gravity.Y;

    /// <summary>The engine force that holds the height where the sticks came to rest: the hover force, plus a pull
    /// back to that height, less the climb or sink under way.</summary>
    private float HoldForce()
    {
        var body = HelicopterModel;
        if (body == null) return RestForce;
        float y = body.Transform.Position.Y;
        // The height held is where the climb or sink left over at the release has died away.
        if (!_holding) { _holding = true; _holdSet = false; }
        if (!_holdSet) { _holdHeight = y; _holdSet = MathF.Abs(body.Velocity.Y) < 0.3f; }
        float wanted = Gravity() + HoldStiffness * (_holdHeight - y) - HoldDamping * body.Velocity.Y;
        return Math.Clamp(wanted / MathF.Max(0.05f, LiftShare()), 0f, MaxHoldForce);
    }

    /// <summary>The upward force of this step in the body's axes: the engine force scaled by mass, fading to 0
    /// at <see cref="EffectiveHeight"/>; a flat <see cref="DiveForce"/> while the climb stick is pulled down.</summary>
    public float Lift()
    {
        var body = HelicopterModel;
        if (body == null) return 0f;
        float h = Math.Clamp(body.Transform.Position.Y / EffectiveHeight, 0f, 1f);
        float lift = Lerp(0f, _engineForce, 1f - h) * body.Mass;
        if ((double)OnScreenInput.GetAxis(GameBindings.V1) < -0.2) lift = DiveForce;
        return lift;
    }

    private void LiftProcess()
    {
        if (HelicopterModel == null) return;
        HelicopterModel.AddRelativeForce(new Vector3(0f, Lift(), 0f), ForceMode.Force);
    }

    private void MoveProcess()
    {
        IsOnGround = false;
        var body = HelicopterModel;
        float turn = TurnForce * Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        hTurn = Lerp(hTurn, turn, Time.FixedDeltaTime * TurnForce);
        if (body == null) return;
        body.AddRelativeTorque(new Vector3(0f, hTurn * body.Mass, 0f), ForceMode.Force);
        if (OnScreenInput.GetAxis(GameBindings.Vertical) > 0f)
            body.AddRelativeForce(new Vector3(0f, 0f, MathF.Max(0f, hMove.Y * ForwardForce * body.Mass)), ForceMode.Force);
        else
            body.AddRelativeForce(new Vector3(0f, 0f, -MathF.Max(0f, -hMove.Y * ForwardForce * body.Mass)), ForceMode.Force);
    }

    private void TiltProcess()
    {
        float step = Time.FixedDeltaTime;
        hTilt.X = Lerp(hTilt.X, hMove.X * TurnTiltForce, step);
        hTilt.Y = Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, step);
        if (HelicopterModel == null) return;
        var t = HelicopterModel.Transform;
        float yaw = t.LocalEulerAngles.Y + LookYaw;
        LookYaw = 0f;
        t.LocalRotation = Rotations.Euler(hTilt.Y, yaw, -hTilt.X);
    }

    private void OnKeyPressed(PressedKeyCode[] obj)
    {
        float d = Time.FixedDeltaTime;
        float dy = hMove.Y > 0f ? -d : hMove.Y < 0f ? d : 0f;
        float dx = hMove.X > 0f ? -d : hMove.X < 0f ? d : 0f;
        var body = HelicopterModel;
        for (int i = 0; i < obj.Length; i++)
        {
            switch (obj[i])
            {
                case PressedKeyCode.SpeedUpPressed:
                    EngineForce = MathF.Max(EngineForce + 0.1f, ClimbPush > 0f ? HoverForce() + ClimbPush : 0f);
                    break;
                case PressedKeyCode.SpeedDownPressed:
                    EngineForce -= 0.12f;
                    if (EngineForce < 0f) EngineForce = 0f;
                    break;
                case PressedKeyCode.ForwardPressed:
                    if (IsOnGround) break;
                    dy = d;
                    break;
                case PressedKeyCode.BackPressed:
                    if (IsOnGround) break;
                    dy = -d;
                    break;
                case PressedKeyCode.LeftPressed:
                    if (IsOnGround) break;
                    dx = -d;
                    break;
                case PressedKeyCode.RightPressed:
                    if (IsOnGround) break;
                    dx = d;
                    break;
                case PressedKeyCode.TurnLeftPressed:
                    if (IsOnGround || body == null) break;
                    body.AddRelativeTorque(new Vector3(0f, -(turnForcePercent - MathF.Abs(hMove.Y)) * body.Mass, 0f), ForceMode.Force);
                    break;
                case PressedKeyCode.TurnRightPressed:
                    if (IsOnGround || body == null) break;
                    body.AddRelativeTorque(new Vector3(0f, (turnForcePercent - MathF.Abs(hMove.Y)) * body.Mass, 0f), ForceMode.Force);
                    break;
            }
        }
        hMove.X = Math.Clamp(hMove.X + dx, -1f, 1f);
        hMove.Y = Math.Clamp(hMove.Y + dy, -1f, 1f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        IsOnGround = true;
        PushOffWalls(collision);
    }

    protected override void OnCollisionStay(Collision collision) => PushOffWalls(collision);

    /// <summary>A wall (a contact whose normal lies near the horizontal) sends the machine back the way it came
    /// and takes the forward command away, so flying into a building bounces off it instead of pinning to it.</summary>
    private void PushOffWalls(Collision collision)
    {
        var body = HelicopterModel;
        if (!(WallPushOff > 0f) || body == null || collision.ContactCount == 0) return;
        var centre = body.Transform.Position;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var c = collision.GetContact(i);
            var away = centre - c.Point;
            away.Y = 0f;
            if (away.LengthSquared() < 1e-6f || MathF.Abs(c.Normal.Y) > 0.5f) continue;
            away = Vector3.Normalize(away);
            float into = -Vector3.Dot(body.Velocity, away);
            body.AddForce(away * (MathF.Max(0f, into) + WallPushOff), ForceMode.VelocityChange);
            hMove.Y = 0f;
            return;
        }
    }

    protected override void OnCollisionExit(Collision collision) => IsOnGround = false;

    /// <summary>Waits that many seconds of game time, then makes the body on this object kinematic.</summary>
    private IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var own = GetComponent<Rigidbody>();
        if (own != null) own.IsKinematic = true;
    }

    /// <summary>Reloads the running scene.</summary>
    public void Restart() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    private static float Lerp(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }
}
