using System.Collections;
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Switches the player's machine between its robot and its transformed vehicle. Each switch is played on the
/// shared morph model: it is shown in place of the form being left, plays its animation (direction by the animator
/// integer "transform": 0 robot to vehicle, 1 back), and on the first frame its layer 0 has run to normalised time 1
/// the morph model is hidden and the target form comes up with its own controls and camera. The scene binds
/// <see cref="TransformIt_C"/> (started as a timed routine) and <see cref="TransFormBack"/> to its buttons.
/// </summary>
[FixedName]
public class FlyingHelicopter_Transformation : Behaviour
{
    [LiveOrNull]
    public static FlyingHelicopter_Transformation? instance
    {
        get => InstanceSlot<FlyingHelicopter_Transformation>.Value;
        set => InstanceSlot<FlyingHelicopter_Transformation>.Value = value;
    }

    public Transform? CameraPivot;
    public FreeLookCam? RoboCam;
    public GameObject? Robot;
    public GameObject? carcam_pos;
    public GameObject? GenericObj;
    public Animator? GenericAnim;
    public Transform? GenericHead;
    public Transform? GenericHead1;
    public Transform? RobotHead;
    public GameObject? Anim1, Anim2;
    public Transformed[] TransformedList = Array.Empty<Transformed>();
    public GameObject[] Player_Selection = Array.Empty<GameObject>();
    public GameObject[] Flyingplayer = Array.Empty<GameObject>();
    public GameObject? carCam;
    public GameObject? Robocam;
    public GameObject? Controls;
    public GameObject? Cammmmm;
    public Behaviour? AISpawner;
    private bool TransformingBack;
    private int currentId;
    public GameObject? pivotforbot;
    public GameObject? pivotforcar;

    public const string TransformParameter = "transform";

    /// <summary>The direction of the transformation in progress (true: back to the robot).</summary>
    public bool IsTransformingBack => TransformingBack;

    /// <summary>The machine shown, read from the store when the component started.</summary>
    public int CurrentId => currentId;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        int a = SelectedMachine.Read(Player_Selection.Length);
        Player_Selection[a].SetActive(true);
        currentId = a;
        var follow = TransformedList[a].Cam!.GameObject.GetComponent<SmoothFollow>();
        follow!.target = TransformedList[currentId].TransformedObj!.Transform;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Waits half a second, then transforms to the vehicle.</summary>
    public IEnumerator TransformIt_C()
    {
        yield return new WaitForSeconds(0.5f);
        TransformIt();
    }

    private void TransformIt()
    {
        carCam!.SetActive(true);
        TransformingBack = false;
        if (Controls != null) Controls.SetActive(false);
        Robocam!.SetActive(false);
        GenericObj!.SetActive(true);
        carCam.Transform.Position = RoboCam!.Transform.Position;
        var follow = carCam.GetComponent<SmoothFollow>()!;
        follow.target = GenericHead1;
        follow.Enabled = true;
        GenericAnim!.SetInteger(TransformParameter, 0);
        CameraPivot!.Position = GenericHead!.Position;
        RoboCam.SetTarget(RobotHead);
    }

    public void TransFormBack()
    {
        var t = TransformedList[currentId];
        var vehicle = t.TransformedObj!.Transform;
        GenericObj!.Transform.SetPositionAndRotation(vehicle.Position, vehicle.Rotation);
        carCam!.SetActive(false);
        RoboCam!.Enabled = true;
        RoboCam.SetTarget(t.Pivot);
        CameraPivot!.LocalPosition = pivotforbot!.Transform.LocalPosition;
        TransformingBack = true;
        GenericObj.SetActive(true);
        GenericAnim!.SetInteger(TransformParameter, 1);
        t.Controls!.SetActive(false);
        t.TransformedObj.SetActive(false);
        t.Cam!.Enabled = false;
        Cammmmm!.SetActive(true);
    }

    /// <summary>Kept for the scene's bindings; it does nothing.</summary>
    public void TransformRobot(int id) { }

    protected override void Update()
    {
        var morph = GenericObj;
        if (morph == null || !morph.ActiveInHierarchy) return;
        if (GenericAnim!.GetCurrentStateInfo(0).NormalizedTime < 1f) return;
        if (TransformingBack)
        {
            carCam!.SetActive(false);
            morph.SetActive(false);
            RoboCam!.SetTarget(RobotHead);
            if (Controls != null) Controls.SetActive(true);
        }
        else
        {
            var t = TransformedList[currentId];
            morph.SetActive(false);
            t.Controls!.SetActive(true);
            t.TransformedObj!.SetActive(true);
            t.Cam!.Enabled = true;
            t.Cam.GameObject.GetComponent<SmoothFollow>()!.target = t.TransformedObj.Transform;
            CameraPivot!.LocalPosition = pivotforcar!.Transform.LocalPosition;
            var m = morph.Transform;
            t.TransformedObj.Transform.SetPositionAndRotation(m.Position + Vector3.UnitY, m.Rotation);
            RoboCam!.Enabled = false;
        }
    }
}
