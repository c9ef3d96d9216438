using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes;

/// <summary>What the rest of the gameplay scene reaches of the player's machine.</summary>
public sealed class PlayerMachine
{
    public FlyingHelicopter_Transformation Transformation = null!;
    public FlyingHelicopter_Controller Flight = null!;
    public MachineKeys Keys = null!;
    /// <summary>The flying rig (shown only in the air).</summary>
    public GameObject Helicopter = null!;
    /// <summary>Each machine's robot, vehicle and flying model, by index.</summary>
    public GameObject[] Robots = null!, Vehicles = null!, Flying = null!;
    /// <summary>The free-look rig of the robot form, and the views of the other forms.</summary>
    public FreeLookCam RoboCam = null!;
    public GameObject GroundCameras = null!, FlightCamera = null!, VehicleCamera = null!;
    public MouseLook MouseLook = null!;
    /// <summary>The machine on show (the store's choice, or 0 when it names no machine).</summary>
    public int Selected;
    /// <summary>Where the fire stand-in aims from: kept on the active form's view.</summary>
    public GameObject Aim = null!;
    /// <summary>Interface groups shown per form: the robot's buttons, the driving panel, the flight set.</summary>
    public GameObject RobotButtons = null!, DrivingPanel = null!, FlightButtons = null!, GroundControls = null!;
    public PlayerMachineUi Ui = null!;
    public GameObject RobotForm = null!;
    public HelicopterController FlightModel = null!;

    /// <summary>Hands the controls panel of the HUD to the machine: the robot's panel follows the robot form, the
    /// driving panel is the vehicle's control set, both sit in the ground group the flight switch hides in the air;
    /// the flying sticks and the land button are the flight switch's.</summary>
    public void Wire(ControlsPanel panel, GameObject? formLabel = null)
    {
        panel.Hint.Keys = Keys;
        var text = formLabel != null ? formLabel.GetComponent<Ironshift.Engine.UI.Text>() : null;
        if (text != null)
        {
            var label = Ui.Canvas.AddComponent<MachineFormLabel>();
            label.Keys = Keys;
            label.Label = text;
        }
        var ground = UiKit.Group("GroundControls", panel.Root.Transform).GameObject;
        panel.Robot.Transform.SetParent(ground.Transform, false);
        panel.DrivingCanvas.Transform.SetParent(ground.Transform, false);
        GroundControls = Ui.GroundControls = ground;
        RobotButtons = Ui.RobotButtons = panel.Robot;
        DrivingPanel = Ui.DrivingPanel = panel.DrivingCanvas;
        Ui.FlyingJoystick = panel.FlyingJS;
        Ui.LandButton = panel.groundbtn;
        var follow = Ui.Canvas.GetComponent<VisibleWith>()!;
        follow.Target = panel.Robot;
        Flight.DrivingCanvas = ground;
        Flight.FlyingJS = panel.FlyingJS;
        Flight.groundbtn = panel.groundbtn;
        FlightModel.jStick = panel.FlyingJS;
        foreach (var t in Transformation.TransformedList) t.Controls = panel.DrivingCanvas;
    }
}
