using Ironshift.Engine.Core;
using Ironshift.Game.Platform;
using Ironshift.Game.Platform.Controls;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The machine's form keys: "Transform" (T, pad X) turns the robot into its vehicle or the vehicle back into the
/// robot; "Fly" / "Land" (G, pad Y) takes off from either ground form or lands. Each acts only where it applies:
/// not while a morph plays or is about to start, not in the air for transforming, not for a robot in mid-jump, a
/// dead robot, a robot picking up, holding or throwing a car, or a frozen game. The on-screen transform, fly and land buttons call the same operations.
/// </summary>
public sealed class MachineKeys : Behaviour
{
    public FlyingHelicopter_Transformation? Transformation;
    public FlyingHelicopter_Controller? Flight;
    public GameObject? Helicopter;

    /// <summary>Seconds the transformation waits after the button before the morph starts.</summary>
    public const float TransformDelay = 0.5f;

    private float _pendingUntil = -1f;

    /// <summary>What counts as the ground under the helicopter when it comes down to land.</summary>
    public int GroundMask = Ironshift.Engine.Physics.Physics.DefaultRaycastLayers;

    /// <summary>Height above the ground at which a descending helicopter lands (metres), and the longest descent (seconds).</summary>
    public float LandHeight = 3f, LongestDescent = 8f;

    private bool _descending;
    private float _descentEnds;

    /// <summary>True while the helicopter comes down to land.</summary>
    public bool Descending => _descending;

    /// <summary>Which form the machine is in now.</summary>
    public MachineState State
    {
        get
        {
            var p = Transformation;
            if (p == null) return MachineState.Robot;
            if (Helicopter != null && Helicopter.ActiveSelf) return MachineState.Air;
            if (p.GenericObj != null && p.GenericObj.ActiveSelf) return MachineState.Morphing;
            if (_pendingUntil >= 0f && Time.GameTime < _pendingUntil) return MachineState.Morphing;
            var t = (uint)p.CurrentId < (uint)p.TransformedList.Length ? p.TransformedList[p.CurrentId].TransformedObj : null;
            if (t != null && t.ActiveSelf) return MachineState.Vehicle;
            return MachineState.Robot;
        }
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        if (_descending) { Descend(); return; }
        if (OnScreenInput.GetButtonDown(GameBindings.Transform)) TransformPressed();
        else if (OnScreenInput.GetButtonDown(GameBindings.CarPick)) PickUpPressed();
        else if (OnScreenInput.GetButtonDown(GameBindings.CarThrow)) ThrowPressed();
        else if (OnScreenInput.GetButtonDown(GameBindings.Fly) || OnScreenInput.GetButtonDown(GameBindings.Land)) FlyPressed();
    }

    /// <summary>Transforms the robot into its vehicle, or the vehicle back into the robot.</summary>
    public void TransformPressed()
    {
        var p = Transformation;
        if (p == null || Time.TimeScale <= 0f) return;
        switch (State)
        {
            case MachineState.Robot:
                if (!RobotCanAct()) return;
                _pendingUntil = Time.GameTime + TransformDelay;
                p.StartCoroutine(nameof(FlyingHelicopter_Transformation.TransformIt_C));
                break;
            case MachineState.Vehicle:
                p.TransFormBack();
                break;
        }
    }

    /// <summary>Takes off from the ground form, or lands.</summary>
    public void FlyPressed()
    {
        var f = Flight;
        if (f == null || Time.TimeScale <= 0f) return;
        switch (State)
        {
            case MachineState.Air:
                // High up, the helicopter first drops to the ground (the descend stick held down), then lands.
                if (HeightAboveGround() > LandHeight) { _descending = true; _descentEnds = Time.GameTime + LongestDescent; }
                else f.DeactiveFly();
                break;
            case MachineState.Vehicle: f.ActiveFly(); break;
            case MachineState.Robot: if (RobotCanAct()) f.ActiveFly(); break;
        }
    }

    /// <summary>The robot of the machine on show.</summary>
    public MyThirdPersonCharacter? Robot
    {
        get
        {
            var p = Transformation;
            if (p == null || (uint)p.CurrentId >= (uint)p.Player_Selection.Length) return null;
            return p.Player_Selection[p.CurrentId].GetComponent<GroundForm>()?.Robot.OrNull()?.GetComponent<MyThirdPersonCharacter>();
        }
    }

    /// <summary>True while the robot holds a car overhead.</summary>
    public bool Holding
    {
        get
        {
            var a = Robot.OrNull()?.m_Animator;
            return a != null && a.GetCurrentStateInfo(2).IsName("car pick");
        }
    }

    /// <summary>Bends down to grab a car: the pick-up move, whose grab moment opens the hand.</summary>
    public void PickUpPressed()
    {
        var c = Robot;
        if (c == null || State != MachineState.Robot || !RobotCanAct() || Holding) return;
        var a = c.m_Animator;
        if (a == null || a.GetCurrentStateInfo(0).IsName("CarPickUp")) return;
        // Only for a car within reach, as the pick-up button shows only then: a grab at nothing would leave the
        // arms up with nothing to throw.
        var panel = c.GetComponent<UIControlsHandler>();
        if (panel != null && panel.EnableCarCheck && panel.IsActiveAndEnabled && !panel.CarInReach) return;
        a.CrossFade("CarPickUp", 0.15f, 0);
    }

    /// <summary>Throws the car held.</summary>
    public void ThrowPressed()
    {
        var c = Robot;
        if (c == null || State != MachineState.Robot || !Holding) return;
        c.ThrowTheCar();
    }

    private float HeightAboveGround()
    {
        if (Helicopter == null) return 0f;
        var from = Helicopter.Transform.Position + new System.Numerics.Vector3(0f, 0.5f, 0f);
        return Ironshift.Engine.Physics.Physics.Raycast(from, -System.Numerics.Vector3.UnitY, out var hit, 500f, GroundMask,
            Ironshift.Engine.Physics.QueryTriggerInteraction.Ignore) ? hit.Distance - 0.5f : 0f;
    }

    private void Descend()
    {
        var input = EngineContext.Require.Input;
        if (State != MachineState.Air) { _descending = false; input.SetAxis(GameBindings.V1, 0f); return; }
        if (HeightAboveGround() > LandHeight && Time.GameTime < _descentEnds)
        {
            input.SetAxis(GameBindings.V1, -1f);
            return;
        }
        _descending = false;
        input.SetAxis(GameBindings.V1, 0f);
        Flight.OrNull()?.DeactiveFly();
    }

    protected override void OnDisable()
    {
        if (!_descending) return;
        _descending = false;
        EngineContext.Current?.Input.SetAxis(GameBindings.V1, 0f);
    }

    private bool RobotCanAct()
    {
        var c = Robot;
        return c == null || (!c.dead && c.m_IsGrounded && !HandBusy(c));
    }

    /// <summary>True from the pick-up move until a car in the hand has been thrown: the form keys wait, as the
    /// panel hides its buttons, so no form change leaves a car stuck to a hand that was put away.</summary>
    public static bool HandBusy(MyThirdPersonCharacter c)
    {
        var hand = c.HandCollider != null ? c.HandCollider.GetComponent<HandPickUp>() : null;
        if (hand != null && hand.Car != null) return true;
        var a = c.m_Animator;
        if (a == null) return false;
        var body = a.GetCurrentStateInfo(0);
        return body.IsName("CarPickUp") || body.IsName("CarThrow");
    }
}

/// <summary>The machine's forms as the form keys see them.</summary>
public enum MachineState { Robot, Morphing, Vehicle, Air }
