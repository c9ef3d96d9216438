using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The machine's own on-screen buttons, in groups the forms show and hide: the robot's (transform, take off, pick up
/// and throw a car), the driving panel (back to the robot, take off), the flight set (land) and the flight readouts.
/// All of them sit in one ground group, which the flight switch hides in the air, and in one canvas that shows only
/// while the mission runs. Each button calls the same operation as its key.
/// </summary>
public sealed class PlayerMachineUi
{
    public GameObject Canvas = null!;
    public GameObject GroundControls = null!, RobotButtons = null!, DrivingPanel = null!;
    public GameObject FlightButtons = null!, FlyingJoystick = null!, LandButton = null!;
    public GameObject TransformButton = null!, RobotFlyButton = null!, PickButton = null!, ThrowButton = null!;
    public GameObject RobotButton = null!, VehicleFlyButton = null!;
    public Text Altitude = null!;

    private static readonly Vector2 BottomRight = new(1f, 0f), Right = new(1f, 0.5f), TopRight = new(1f, 1f);

    public static PlayerMachineUi Build()
    {
        var ui = new PlayerMachineUi();
        var canvas = UiKit.Canvas("MachineControls", 5).Transform;
        ui.Canvas = canvas.GameObject;
        var ground = UiKit.Group("GroundControls", canvas).GameObject;
        ui.GroundControls = ground;

        var robot = UiKit.Group("RobotButtons", ground.Transform).GameObject;
        ui.RobotButtons = robot;
        ui.TransformButton = Round("TransformButton", robot.Transform, new Vector2(-30f, 190f), "TRANSFORM", new Color(0.55f, 0.3f, 0.85f));
        ui.RobotFlyButton = Round("RobotFlyButton", robot.Transform, new Vector2(-30f, 340f), "FLY", new Color(0.15f, 0.55f, 0.75f));
        ui.PickButton = Round("CarPickButton", robot.Transform, new Vector2(-190f, 190f), "PICK UP", new Color(0.8f, 0.55f, 0.1f));
        ui.ThrowButton = Round("CarThrowButton", robot.Transform, new Vector2(-190f, 190f), "THROW", new Color(0.85f, 0.3f, 0.1f));
        ui.PickButton.SetActive(false);
        ui.ThrowButton.SetActive(false);

        var driving = UiKit.Group("DrivingPanel", ground.Transform).GameObject;
        ui.DrivingPanel = driving;
        ui.RobotButton = Round("RobotButton", driving.Transform, new Vector2(-30f, 190f), "ROBOT", new Color(0.55f, 0.3f, 0.85f));
        ui.VehicleFlyButton = Round("VehicleFlyButton", driving.Transform, new Vector2(-30f, 340f), "FLY", new Color(0.15f, 0.55f, 0.75f));
        driving.SetActive(false);

        var flight = UiKit.Group("FlightReadouts", canvas).GameObject;
        ui.FlightButtons = flight;
        var box = UiKit.Image("AltitudePanel", flight.Transform, TopRight, new Vector2(200f, 44f), new Vector2(-110f, -20f), UiKit.PanelColor);
        ui.Altitude = UiKit.Label("Altitude", box.Transform, new Vector2(0.5f, 0.5f), new Vector2(190f, 40f), Vector2.Zero, "ALT 0 m", 22);
        flight.SetActive(false);

        ui.FlyingJoystick = UiKit.Group("FlyingJoystick", canvas).GameObject;
        UiKit.Label("FlightKeys", ui.FlyingJoystick.Transform, new Vector2(0.5f, 0f), new Vector2(900f, 30f), new Vector2(0f, 56f),
            "W/S/A/D tilt   Q/E turn   Space/I climb   C/K descend", 18);
        ui.FlyingJoystick.SetActive(false);
        ui.LandButton = Round("LandButton", canvas, new Vector2(-30f, 190f), "LAND", new Color(0.2f, 0.6f, 0.3f));
        ui.LandButton.SetActive(false);
        return ui;
    }

    /// <summary>Binds the buttons to the form keys and keeps the robot's buttons with the robot form.</summary>
    public void Bind(MachineKeys keys, FlyingHelicopter_Transformation transformation, GameObject robotForm)
    {
        Click(TransformButton, keys, nameof(MachineKeys.TransformPressed));
        Click(RobotButton, keys, nameof(MachineKeys.TransformPressed));
        Click(RobotFlyButton, keys, nameof(MachineKeys.FlyPressed));
        Click(VehicleFlyButton, keys, nameof(MachineKeys.FlyPressed));
        Click(LandButton, keys, nameof(MachineKeys.FlyPressed));
        Click(PickButton, keys, nameof(MachineKeys.PickUpPressed));
        Click(ThrowButton, keys, nameof(MachineKeys.ThrowPressed));
        var follow = Canvas.AddComponent<VisibleWith>();
        follow.Target = RobotButtons;
        follow.Source = robotForm;
        var altitude = Canvas.AddComponent<AltitudeReadout>();
        altitude.Label = Altitude;
        altitude.Rig = keys.Helicopter;
        _ = transformation;
    }

    private static void Click(GameObject button, Component target, string operation) =>
        button.GetComponent<Button>()!.OnClick.AddBinding(target, operation);

    private static GameObject Round(string name, Transform parent, Vector2 fromBottomRight, string caption, Color color)
    {
        var b = UiKit.Button(name, parent, BottomRight, new Vector2(130f, 130f), new Vector2(fromBottomRight.X - 65f, fromBottomRight.Y), caption, null, null, color, fontSize: 20);
        b.GetComponent<Image>()!.Sprite = Pictures.Disc;
        return b.GameObject;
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
