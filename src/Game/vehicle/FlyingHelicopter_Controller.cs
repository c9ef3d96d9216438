using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform.CarPhysics;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Takes the player's machine into the air and back by swapping whole sets of scene objects: on the ground the
/// machine's ground form with the driving controls and the ground camera; in the air the flying rig (which flies by
/// its helicopter flight model) carrying the machine's flying model, with the flying joystick, the flight camera and
/// the land button. The rig is put exactly where the ground form stood, and on landing the ground form exactly
/// where the rig is. While the player flies, the scene's ground cars are hidden and frozen. The scene binds
/// <see cref="ActiveFly"/>, <see cref="DeactiveFly"/>, <see cref="ShowBtn"/> and <see cref="ClearBtn"/> to buttons.
/// </summary>
[FixedName]
public class FlyingHelicopter_Controller : Behaviour
{
    public GameObject? DrivingCanvas;
    public GameObject? FlyingJS;
    public GameObject? MobileControls;
    public GameObject? groundbtn;
    public GameObject? helicopter;
    public GameObject? Cameraa;
    public GameObject? MainCamera;
    public GameObject? FlyRig;
    public GameObject? MiniMap;
    public GameObject? Canv2;
    public List<GameObject> Cars = new();
    public Text? Timer;
    [FixedName]
#pragma warning disable CS0169 // a field of the controller's fixed face, which nothing reads
    private float Clock;
#pragma warning restore CS0169
    public GameObject? cammm;

    protected override void Start()
    {
        Cameraa!.SetActive(true);
        FlyingJS!.SetActive(false);
    }

    public void ActiveFly()
    {
        var p = FlyingHelicopter_Transformation.instance!;
        int a = SelectedMachine.Read(p.Player_Selection.Length);
        Canv2!.SetActive(true);
        helicopter!.SetActive(true);
        var ground = p.Player_Selection[a];
        ground.SetActive(false);
        p.Flyingplayer[a].SetActive(true);
        helicopter.Transform.SetPositionAndRotation(ground.Transform.Position, ground.Transform.Rotation);
        MainCamera!.SetActive(true);
        Cameraa!.SetActive(false);
        FlyRig!.SetActive(true);
        cammm!.SetActive(false);
        for (int i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            car.SetActive(false);
            car.GetComponent<CarController>()!.Enabled = false;
            var body = car.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        ShowBtn();
    }

    public void DeactiveFly()
    {
        var p = FlyingHelicopter_Transformation.instance!;
        int a = SelectedMachine.Read(p.Player_Selection.Length);
        ClearBtn();
        var ground = p.Player_Selection[a];
        ground.Transform.SetPositionAndRotation(helicopter!.Transform.Position, helicopter.Transform.Rotation);
        ground.SetActive(true);
        p.Flyingplayer[a].SetActive(false);
        helicopter.SetActive(false);
        MainCamera!.SetActive(false);
        Cameraa!.SetActive(true);
        FlyRig!.SetActive(false);
        cammm!.SetActive(false);
        FlyingJS!.SetActive(false);
        for (int i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            car.Transform.Rotation = System.Numerics.Quaternion.Identity;
            car.GetComponent<CarController>()!.Enabled = true;
            var body = car.GetComponent<Rigidbody>()!;
            body.UseGravity = true;
            body.IsKinematic = false;
        }
    }

    public void ShowBtn()
    {
        groundbtn!.SetActive(true);
        FlyingJS!.SetActive(true);
        DrivingCanvas!.SetActive(false);
    }

    public void ClearBtn()
    {
        DrivingCanvas!.SetActive(true);
        groundbtn!.SetActive(false);
        FlyingJS!.SetActive(false);
        Canv2!.SetActive(false);
    }
}
