using System.Collections;
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Scheduling;
using Ironshift.Game.Platform;
using Ironshift.Game.Platform.Controls;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The helicopter's flight on its physics body, every physics step: an engine force that lifts the body less the
/// higher it flies (nothing at <see cref="EffectiveHeight"/>), a yaw torque and a forward push from the smoothed
/// command state <see cref="hMove"/>, and the model's tilt from the same state. The commands arrive from
/// <see cref="ControlPanel"/>'s <c>KeyPressed</c>; the rotors spin with the engine force.
/// </summary>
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
        if (w == 0f && v == 0f) _engineForce = 10f;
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
        t.LocalRotation = Rotations.Euler(hTilt.Y, t.LocalEulerAngles.Y, -hTilt.X);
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
                    EngineForce += 0.1f;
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

    protected override void OnCollisionEnter(Collision collision) => IsOnGround = true;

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
