using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The machine's interface groups as the flight switch and the transformation see them. The on-screen panels are
/// the controls panel's (<see cref="ControlsPanel"/>): <see cref="Wire"/> hands them over once the HUD is built, and
/// gathers the robot's panel and the driving panel under one ground group, which the flight switch hides in the
/// air and shows again on landing (each keeps its own visibility inside). The flight readout (the helicopter's
/// height) is this class's own.
/// </summary>
public sealed class PlayerMachineUi
{
    public GameObject Canvas = null!;
    public GameObject GroundControls = null!, RobotButtons = null!, DrivingPanel = null!;
    public GameObject FlightButtons = null!, FlyingJoystick = null!, LandButton = null!;
    public Text Altitude = null!;

    private static readonly Vector2 TopRight = new(1f, 1f);

    public static PlayerMachineUi Build()
    {
        var ui = new PlayerMachineUi();
        var canvas = UiKit.Canvas("MachineReadouts", 5).Transform;
        ui.Canvas = canvas.GameObject;
        var flight = UiKit.Group("FlightReadouts", canvas).GameObject;
        ui.FlightButtons = flight;
        var box = UiKit.Image("AltitudePanel", flight.Transform, TopRight, new Vector2(200f, 44f), new Vector2(-240f, -20f), UiKit.PanelColor);
        ui.Altitude = UiKit.Label("Altitude", box.Transform, new Vector2(0.5f, 0.5f), new Vector2(190f, 40f), Vector2.Zero, "ALT 0 m", 22);
        flight.SetActive(false);
        // Until the controls panel is handed over: empty groups, so the switches always have something to show.
        ui.GroundControls = UiKit.Group("GroundControls", canvas).GameObject;
        ui.RobotButtons = UiKit.Group("RobotButtons", ui.GroundControls.Transform).GameObject;
        ui.DrivingPanel = UiKit.Group("DrivingPanel", ui.GroundControls.Transform).GameObject;
        ui.DrivingPanel.SetActive(false);
        ui.FlyingJoystick = UiKit.Group("FlyingJoystick", canvas).GameObject;
        ui.FlyingJoystick.SetActive(false);
        ui.LandButton = UiKit.Group("LandButton", canvas).GameObject;
        ui.LandButton.SetActive(false);
        return ui;
    }

    /// <summary>Keeps the robot's buttons with the robot form and shows the flying rig's height.</summary>
    public void Bind(GameObject robotForm, GameObject helicopter)
    {
        var follow = Canvas.AddComponent<VisibleWith>();
        follow.Target = RobotButtons;
        follow.Source = robotForm;
        var altitude = Canvas.AddComponent<AltitudeReadout>();
        altitude.Label = Altitude;
        altitude.Rig = helicopter;
        altitude.GroundMask = PlayerMachineBuilder.WorldMask;
    }
}
