using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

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
    }
}

/// <summary>Shows <see cref="Target"/> exactly while <see cref="Source"/> is shown in the scene.</summary>
public sealed class VisibleWith : Behaviour
{
    public GameObject? Target, Source;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        bool on = Source != null && Source.ActiveInHierarchy;
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}

/// <summary>The flying rig's height above the ground in whole metres, rewritten only when it changes.</summary>
public sealed class AltitudeReadout : Behaviour
{
    public Text? Label;
    public GameObject? Rig;
    private int _shown = int.MinValue;
    private readonly string[] _texts = new string[401];

    protected override void LateUpdate()
    {
        if (Label == null || Rig == null || !Rig.ActiveInHierarchy) return;
        int metres = Math.Clamp((int)MathF.Round(Rig.Transform.Position.Y), 0, _texts.Length - 1);
        if (metres == _shown) return;
        _shown = metres;
        Label.Value = _texts[metres] ??= "ALT " + metres + " m";
    }
}

/// <summary>Names the form the machine is in on the HUD's form label, rewritten only when the form changes.</summary>
public sealed class MachineFormLabel : Behaviour
{
    public Ironshift.Game.Vehicle.MachineKeys? Keys;
    public Text? Label;

    public const string Robot = "ROBOT  ON FOOT", Morphing = "TRANSFORMING", Vehicle = "VEHICLE", Air = "HELICOPTER";

    private Ironshift.Game.Vehicle.MachineState _shown = (Ironshift.Game.Vehicle.MachineState)(-1);

    protected override void LateUpdate()
    {
        if (Keys == null || Label == null) return;
        var state = Keys.State;
        if (state == _shown) return;
        _shown = state;
        Label.Value = state switch
        {
            Ironshift.Game.Vehicle.MachineState.Morphing => Morphing,
            Ironshift.Game.Vehicle.MachineState.Vehicle => Vehicle,
            Ironshift.Game.Vehicle.MachineState.Air => Air,
            _ => Robot,
        };
    }
}
