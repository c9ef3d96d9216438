using Ironshift.Engine.Core;
using Ironshift.Game.Platform;
using Ironshift.Game.Platform.Controls;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The machine's form keys: "Transform" (T, pad X) turns the robot into its vehicle or the vehicle back into the
/// robot; "Fly" / "Land" (G, pad Y) takes off from either ground form or lands. Each acts only where it applies:
/// not while a morph plays or is about to start, not in the air for transforming, not for a robot in mid-jump, a
/// dead robot or a frozen game. The on-screen transform, fly and land buttons call the same operations.
/// </summary>
public sealed class MachineKeys : Behaviour
{
    public FlyingHelicopter_Transformation? Transformation;
    public FlyingHelicopter_Controller? Flight;
    public GameObject? Helicopter;

    /// <summary>Seconds the transformation waits after the button before the morph starts.</summary>
    public const float TransformDelay = 0.5f;

    private float _pendingUntil = -1f;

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
        if (OnScreenInput.GetButtonDown(GameBindings.Transform)) TransformPressed();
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
            case MachineState.Air: f.DeactiveFly(); break;
            case MachineState.Vehicle: f.ActiveFly(); break;
            case MachineState.Robot: if (RobotCanAct()) f.ActiveFly(); break;
        }
    }

    private bool RobotCanAct()
    {
        var p = Transformation!;
        if ((uint)p.CurrentId >= (uint)p.Player_Selection.Length) return false;
        var c = p.Player_Selection[p.CurrentId].GetComponent<GroundForm>()?.Robot?.GetComponent<MyThirdPersonCharacter>();
        return c == null || (!c.dead && c.m_IsGrounded);
    }
}

/// <summary>The machine's forms as the form keys see them.</summary>
public enum MachineState { Robot, Morphing, Vehicle, Air }
