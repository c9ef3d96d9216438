using Ironshift.Engine.Core;
using Ironshift.Game.Platform;
using Ironshift.Game.Platform.Controls;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Turns the flying machine as the robot's view turns on foot: the mouse (while the window holds the pointer, at
/// the same sensitivity as the robot's view, the player's sensitivity and inversion already applied) and the look
/// axis "H1" (J / L, the pad's right stick) swing its heading directly.
/// </summary>
public sealed class FlightLook : Behaviour
{
    public HelicopterController? Flight;
    public MouseLook? Mouse;

    /// <summary>Degrees of turn per unit of mouse movement.</summary>
    public float MouseSensitivity = 0.18f;

    /// <summary>Degrees a second at full look axis.</summary>
    public float StickTurnRate = 110f;

    protected override void Update()
    {
        var f = Flight;
        float dt = Time.DeltaTime;
        if (f == null || !(dt > 0f)) return;
        float turn = OnScreenInput.GetAxis(GameBindings.H1) * StickTurnRate * dt;
        if (Mouse != null && Mouse.Captured) turn += EngineContext.Require.Input.MouseDelta.X * MouseSensitivity;
        f.LookYaw += turn;
    }
}
