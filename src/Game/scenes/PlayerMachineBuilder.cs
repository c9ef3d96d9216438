using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Platform;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Builds the player's machine in the gameplay scene: all seven machines in their three forms (only the selected one
/// is ever shown), the morph model, the camera work of each form, the flight switch and the keys that drive them.
/// <list type="bullet">
/// <item>Robot form: a capsule body on the "Player" layer moved by its animator's root motion; the robot bodies sit
/// under one "RobotForm" object, the transformation's robot-form set, so hiding it puts the robot away.</item>
/// <item>Each machine's ground form is a <see cref="GroundForm"/> handle that follows the robot or the vehicle, so
/// take-off and landing keep whichever form the machine is in.</item>
/// <item>Vehicle form: the car controller on a box body, with its own follow camera (the camera behaviour the
/// transformation switches on is that camera).</item>
/// <item>Air: one flying rig with the helicopter flight model; the machines' flying models ride on it.</item>
/// <item>Cameras: the ground views (free-look rig and vehicle cameras) under one object the flight switch hides in
/// the air; the transformation camera; the flight camera rig. Every rig sweeps a sphere so it never ends inside a
/// building.</item>
/// </list>
/// </summary>
public static class PlayerMachineBuilder
{
    /// <summary>The physics layer of the player's machine (the cameras and the robot's probes look past it).</summary>
    public const int PlayerLayer = 9;
    public const string PlayerLayerName = "Player";

    public const float RobotScale = 1.6f;
    public const float RobotHeight = 3.4f, RobotRadius = 0.75f, RobotMass = 400f;
    public const float VehicleMass = 1400f, HelicopterMass = 900f;

    /// <summary>The helicopter's turn: its body's angular drag and the turn command's strength.</summary>
    public const float HeliAngularDrag = 1.5f, HeliTurnForce = 18f;

    /// <summary>Centre of the free-look orbit from the robot's head: above it, and to its right so the aim clears its shoulder.</summary>
    public static readonly Vector3 RobotPivot = new(1.2f, 0.7f, 0f);
    public static readonly Vector3 VehiclePivot = new(0f, 2.2f, 0f);

    public static int PlayerMask => 1 << PlayerLayer;

    /// <summary>What the camera sweeps and the robot's ground probe collide with: the world, not the machine, the cars or the enemies.</summary>
    public static int WorldMask => Physics.DefaultRaycastLayers & ~PlayerMask & ~GameLayers.CarMask & ~GameLayers.EnemyMask;

    public static void RegisterLayer() => LayerMask.SetLayerName(PlayerLayer, PlayerLayerName);

    public static PlayerMachine Build(GamePlayPalette palette, Vector3 spawn, float heading, IReadOnlyList<GameObject> cars, GameObject? introCamera)
    {
        RegisterLayer();
        GameLayers.Register();
        var m = new PlayerMachine();
        int a = MachineKit.Valid(Prefs.GetInt(ProgressKeys.SelectedHorse));
        m.Selected = a;
        var kit = new MachineKit(palette);
        // The shared bodies every helicopter and vehicle paints itself with; the skin changer recolours them.
        var heliBody = GamePlayPalette.Lit("MainHeliBody", kit[0].HeliBody.Color);
        var carBody = GamePlayPalette.Lit("MainCarbody", kit[0].CarBody.Color);
        kit.SharedHeliBody = heliBody;
        kit.SharedCarBody = carBody;

        var root = new GameObject("PlayerMachine");
        // The cameras stand apart from the machine, so they keep showing the scene when the machine is put away.
        var cameras = new GameObject("PlayerCameras");
        var ui = PlayerMachineUi.Build();
        m.RobotButtons = ui.RobotButtons;
        m.DrivingPanel = ui.DrivingPanel;
        m.FlightButtons = ui.FlightButtons;
        m.GroundControls = ui.GroundControls;

        // ---- cameras ----
        var groundCameras = new GameObject("GroundCameras", cameras.Transform);
        m.GroundCameras = groundCameras;
        var pivots = new GameObject("CameraPivots", cameras.Transform);
        var cameraPivot = new GameObject("CameraPivot", pivots.Transform);
        var pivotForBot = new GameObject("pivotforbot", pivots.Transform);
        pivotForBot.Transform.LocalPosition = RobotPivot;
        var pivotForCar = new GameObject("pivotforcar", pivots.Transform);
        pivotForCar.Transform.LocalPosition = VehiclePivot;
        cameraPivot.Transform.LocalPosition = RobotPivot;

        var rigGo = new GameObject("FreeLookRig", groundCameras.Transform);
        var rig = rigGo.AddComponent<FreeLookCam>();
        rig.Pivot = cameraPivot.Transform;
        rig.Distance = 8.5f;
        rig.TiltMin = -62f;     // far enough up to aim at helicopters overhead
        rig.TiltMax = 70f;
        rig.TiltAngle = 12f;
        rig.TurnSpeed = 130f;
        rig.MouseSensitivity = 0.18f;
        rig.MoveSpeed = 12f;
        rig.CollisionRadius = 0.45f;
        rig.CollisionMask = WorldMask;
        rig.LookAngle = heading;
        m.RoboCam = rig;
        var robotView = View("RobotView", rigGo.Transform, 0f, root.Transform, rig.Distance);
        var robotViewAfter = View("RobotViewBack", rigGo.Transform, 0f, root.Transform, rig.Distance);
        robotViewAfter.SetActive(false);
        var views = rigGo.AddComponent<FreeLookViews>();
        views.Rig = rig;
        views.Views.Add(robotView.GetComponent<Camera>()!);
        views.Views.Add(robotViewAfter.GetComponent<Camera>()!);
        rigGo.Transform.SetPositionAndRotation(spawn + Rotations.Euler(rig.TiltAngle, heading, 0f).Rotate(new Vector3(0f, 0f, -rig.Distance)) + RobotPivot,
            Rotations.Euler(rig.TiltAngle, heading, 0f));

        // The transformation camera is also the vehicle's: it glides after the morph model's hull while the machine
        // transforms, then follows the vehicle (the transformation points it there and switches its follow on).
        const float vehicleDistance = 8.5f;
        var carCam = View("VehicleCamera", groundCameras.Transform, 2f, root.Transform, vehicleDistance);
        var carFollow = carCam.AddComponent<SmoothFollow>();
        carFollow.Distance = vehicleDistance;
        carFollow.Height = 3.4f;
        carFollow.HeightDamping = 3f;
        carFollow.RotationDamping = 3f;
        carFollow.CollisionRadius = 0.45f;
        carFollow.CollisionMask = WorldMask;
        carFollow.CollisionFocusHeight = 1.5f;
        carFollow.RiseWhenBlocked = 8f;   // round a corner it looks over the wall rather than into it
        carFollow.Enabled = false;
        carCam.SetActive(false);
        m.VehicleCamera = carCam;
        views.OverriddenBy = carCam;

        var flyRig = new GameObject("FlyRig", cameras.Transform);
        var flyFollow = flyRig.AddComponent<SmoothFollow>();
        flyFollow.Distance = 20f;
        flyFollow.Height = 7f;
        flyFollow.HeightDamping = 2.5f;
        flyFollow.RotationDamping = 2.5f;
        flyFollow.CollisionRadius = 0.6f;
        flyFollow.CollisionMask = WorldMask;
        flyFollow.CollisionFocusHeight = 2f;
        flyFollow.RiseWhenBlocked = 18f;   // over the roofs rather than up against a wall
        var flightCamera = View("FlightCamera", flyRig.Transform, 1f, root.Transform, flyFollow.Distance);
        flyRig.SetActive(false);
        m.FlightCamera = flightCamera;

        // ---- the morph model ----
        var morph = MachineModels.Morph(a, root.Transform, kit, RobotScale);
        var morphAnim = morph.AddComponent<Animator>();
        morphAnim.ApplyRootMotion = false;
        morphAnim.Controller = StandardControllers.Morph();
        morph.Transform.SetPositionAndRotation(spawn, Rotations.Euler(0f, heading, 0f));
        var genericHead = MachineModels.Find(morph.Transform, RobotBones.Head)!;
        // What the transformation camera follows: a mark over the hull turned 40 degrees off the model's heading, so the
        // camera watches the morph from behind one shoulder and sees the limbs fold and the hull grow.
        var genericShell = new GameObject("TransformCameraMark", morph.Transform).Transform;
        genericShell.LocalPosition = new Vector3(0f, 1.1f / RobotScale, 0.3f);
        genericShell.LocalRotation = Rotations.Euler(0f, 40f, 0f);
        Sound.MachineSounds.Morph(morph);
        morph.SetActive(false);

        // ---- the forms of every machine ----
        var robotForm = new GameObject("RobotForm", root.Transform);
        var robots = new GameObject[MachineKit.Count];
        var handles = new GameObject[MachineKit.Count];
        var vehicles = new GameObject[MachineKit.Count];
        var flying = new GameObject[MachineKit.Count];
        var transformed = new Transformed[MachineKit.Count];

        var heli = new GameObject("HelicopterRig", root.Transform) { Tag = "Player", Layer = PlayerLayer };
        Transform? mainRotor = null, tailRotor = null;

        for (int i = 0; i < MachineKit.Count; i++)
        {
            robots[i] = Robot(i, robotForm.Transform, kit, rig.Transform, out var head);
            robots[i].Transform.SetPositionAndRotation(spawn, Rotations.Euler(0f, heading, 0f));
            if (i == a) m.Aim = robots[i];

            vehicles[i] = Vehicle(i, root.Transform, kit, out var vehiclePivot);
            transformed[i] = new Transformed { Controls = ui.DrivingPanel, Cam = carFollow, TransformedObj = vehicles[i], Pivot = vehiclePivot };

            flying[i] = MachineModels.Build(i, MachineForm.Helicopter, heli.Transform, kit, out var heliParts);
            flying[i].SetActive(false);
            var main = heliParts.MainRotor!.GameObject.AddComponent<HeliRotorController>();
            main.RotateAxis = HeliRotorController.Axis.Y;
            var tail = heliParts.TailRotor!.GameObject.AddComponent<HeliRotorController>();
            tail.RotateAxis = HeliRotorController.Axis.X;
            if (i == a) { mainRotor = heliParts.MainRotor; tailRotor = heliParts.TailRotor; }

            var handle = new GameObject("GroundForm" + i, root.Transform);
            handle.Transform.SetPositionAndRotation(spawn, Rotations.Euler(0f, heading, 0f));
            var ground = handle.AddComponent<GroundForm>();
            ground.Robot = robots[i];
            ground.Vehicle = transformed[i];
            ground.Morph = morph;
            handle.SetActive(false);
            handles[i] = handle;
        }
        m.Robots = robots;
        m.Vehicles = vehicles;
        m.Flying = flying;

        // ---- the flying rig ----
        var heliBodyPhysics = heli.AddComponent<Rigidbody>();
        heliBodyPhysics.Mass = HelicopterMass;
        heliBodyPhysics.Drag = 0.6f;
        // Light angular drag and a strong turn command: Q / E swing it round at about 100 degrees a second and it
        // stops turning within half a second of letting go.
        heliBodyPhysics.AngularDrag = HeliAngularDrag;
        // Dynamic from the start: shown on the ground it lifts off and hovers just above it until the player climbs.
        var heliBox = heli.AddComponent<BoxCollider>();
        heliBox.Center = new Vector3(0f, 1.3f, -0.8f);
        heliBox.Size = new Vector3(2.6f, 2.4f, 8.5f);
        var panel = heli.AddComponent<ControlPanel>();
        var flightModel = heli.AddComponent<HelicopterController>();
        flightModel.ControlPanel = panel;
        flightModel.HelicopterModel = heliBodyPhysics;
        flightModel.MainRotorController = mainRotor.OrNull()?.GetComponent<HeliRotorController>();
        flightModel.SubRotorController = tailRotor.OrNull()?.GetComponent<HeliRotorController>();
        flightModel.jStick = ui.FlyingJoystick;
        flightModel.turnForcePercent = HeliTurnForce;
        flightModel.HoldHeightAtRest = true;
        flightModel.ClimbPush = 3f;
        flightModel.WallPushOff = 3f;
        for (int i = 0; i < MachineKit.Count; i++)
            foreach (var rotor in flying[i].GetComponentsInChildren<HeliRotorController>(includeInactive: true))
            {
                rotor.Engine = flightModel;
                rotor.EngineSpin = rotor.RotateAxis == HeliRotorController.Axis.Y ? 80f : 40f;
            }
        // Each form carries its own weapon list; the fight mounts the gun chosen in the shop on each.
        heli.AddComponent<WeaponController>();
        Sound.MachineSounds.Helicopter(heli);
        heli.SetActive(false);
        m.Helicopter = heli;
        flyFollow.target = heli.Transform;

        // ---- the transformation ----
        var switcher = new GameObject("Transformation", root.Transform);
        var tr = switcher.AddComponent<FlyingHelicopter_Transformation>();
        tr.CameraPivot = cameraPivot.Transform;
        tr.RoboCam = rig;
        tr.GenericObj = morph;
        tr.GenericAnim = morphAnim;
        tr.GenericHead = genericHead;
        tr.GenericHead1 = genericShell;
        tr.RobotHead = Head(robots[a]);
        tr.TransformedList = transformed;
        tr.Player_Selection = handles;
        tr.Flyingplayer = flying;
        tr.carCam = carCam;
        tr.Robocam = robotView;
        tr.Controls = robotForm;
        tr.Cammmmm = robotViewAfter;
        tr.pivotforbot = pivotForBot;
        tr.pivotforcar = pivotForCar;
        rig.SetTarget(tr.RobotHead);
        m.Transformation = tr;

        // Skins: the shared bodies take the selected machine's colours.
        var skins = switcher.AddComponent<MaterialChanger>();
        skins.MainHeliBody = heliBody;
        skins.MainCarbody = carBody;
        (skins.HelibodyYellow, skins.HelibodyGreen, skins.HelibodyRed, skins.HelibodyBlue, skins.HelibodyLightblue, skins.HelibodyPurple, skins.HelibodyPink) =
            (kit.Looks[0].HeliBody, kit.Looks[1].HeliBody, kit.Looks[2].HeliBody, kit.Looks[3].HeliBody, kit.Looks[4].HeliBody, kit.Looks[5].HeliBody, kit.Looks[6].HeliBody);
        (skins.CarbodyYellow, skins.CarbodyGreen, skins.CarbodyRed, skins.CarbodyBlue, skins.CarbodyLightblue, skins.CarbodyPurple, skins.CarbodyPink) =
            (kit.Looks[0].CarBody, kit.Looks[1].CarBody, kit.Looks[2].CarBody, kit.Looks[3].CarBody, kit.Looks[4].CarBody, kit.Looks[5].CarBody, kit.Looks[6].CarBody);

        // ---- the flight switch ----
        var flight = switcher.AddComponent<FlyingHelicopter_Controller>();
        flight.DrivingCanvas = ui.GroundControls;
        flight.FlyingJS = ui.FlyingJoystick;
        flight.groundbtn = ui.LandButton;
        flight.helicopter = heli;
        flight.Cameraa = groundCameras;
        flight.MainCamera = flightCamera;
        flight.FlyRig = flyRig;
        flight.Canv2 = ui.FlightButtons;
        // The switch hides this camera on every change. It must not be one of the robot's own views: those are the
        // transformation's to show and hide, and a robot that took off and landed would come back with no view.
        var spare = View("SpareCamera", groundCameras.Transform, 0f, root.Transform, rig.Distance);
        spare.SetActive(false);
        flight.cammm = spare;
        flight.Cars.AddRange(cars);
        m.Flight = flight;

        var keys = switcher.AddComponent<MachineKeys>();
        keys.Transformation = tr;
        keys.Flight = flight;
        keys.Helicopter = heli;
        keys.GroundMask = WorldMask;
        m.Keys = keys;
        ui.Bind(robotForm, heli);
        m.Ui = ui;
        m.RobotForm = robotForm;
        m.FlightModel = flightModel;

        // The machine's death (its hit points run out, see the fight's damage handler) is the robot's death in robot form.
        var death = root.AddComponent<MachineDeath>();
        death.Keys = keys;
        var stats = root.AddComponent<PlayerStatsLine>();
        stats.Machine = death;
        stats.GroundMask = WorldMask;

        var shoulder = rigGo.AddComponent<ShoulderAim>();
        shoulder.Rig = rig;
        shoulder.Keys = keys;
        shoulder.Pivot = cameraPivot.Transform;
        shoulder.Home = pivotForBot.Transform;
        shoulder.HomeDistance = rig.Distance;

        var look = cameras.AddComponent<MouseLook>();   // beside the rigs, so it keeps running while the ground views are put away
        look.Rig = rig;
        look.IntroCamera = introCamera;
        look.Flight = heli;
        var bounds = heli.AddComponent<FlightBounds>();
        bounds.Body = heliBodyPhysics;
        bounds.Limit = GamePlayData.GroundHalf - 20f;
        var flightLook = heli.AddComponent<FlightLook>();
        flightLook.Flight = flightModel;
        flightLook.Mouse = look;
        flightLook.MouseSensitivity = rig.MouseSensitivity;
        m.MouseLook = look;

        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) c.GameObject.Layer = PlayerLayer;
        return m;
    }

    /// <summary>Metres round the line of view that enemies, wrecks and thrown cars are kept out of the picture within.</summary>
    private const float KeepClearRadius = 2.5f;

    /// <summary>A player camera <paramref name="followDistance"/> metres from <paramref name="machine"/>: what comes
    /// between them in the nearer half is not drawn (the machine itself always is), so nothing parks on the lens.</summary>
    private static GameObject View(string name, Transform parent, float depth, Transform machine, float followDistance)
    {
        var go = new GameObject(name, parent) { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FarClip = 600f;
        cam.FieldOfView = 60f;
        cam.Depth = depth;
        cam.Subject = machine;
        cam.KeepClearRadius = KeepClearRadius;
        cam.KeepClearReach = followDistance * 0.5f;
        return go;
    }

    public static Transform Head(GameObject robot) => MachineModels.Find(robot.Transform, RobotBones.Head)!;

    /// <summary>One machine's robot: the body and its physics, the animator and the on-foot control, the skin, the gun,
    /// the kick volume and the hand.</summary>
    private static GameObject Robot(int i, Transform parent, MachineKit kit, Transform rig, out Transform head)
    {
        var go = new GameObject(MachineModels.Names[i] + "Robot", parent) { Tag = "Player", Layer = PlayerLayer };
        var model = MachineModels.Build(i, MachineForm.Robot, go.Transform, kit, out var parts, RobotScale);
        head = parts.Head!;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = RobotMass;
        body.Drag = 0f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Height = RobotHeight;
        capsule.Radius = RobotRadius;
        capsule.Center = new Vector3(0f, RobotHeight / 2f, 0f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = StandardControllers.Robot();

        var character = go.AddComponent<MyThirdPersonCharacter>();
        character.Camera_ = rig;
        character.GroundLayer = WorldMask | GameLayers.CarMask;
        character.HeadLayer = WorldMask;
        character.m_GroundCheckDistance = 0.35f;
        // The clips are made for a robot one unit tall at the hips; this one is 1.6 times that.
        character.m_MoveSpeedMultiplier = RobotScale;
        character.m_AnimSpeedMultiplier = 1.25f;
        var input = go.AddComponent<MyThirdPersonUserControl>();
        Sound.MachineSounds.Robot(go);

        // The gun turns to look along the camera's view; its launcher shoots where the player aims.
        var mount = new GameObject("GunMount", parts.Gun);
        mount.Transform.LocalPosition = new Vector3(0.15f, -0.3f, 0.05f);
        Prims.Cylinder("Barrel", mount.Transform, new Vector3(0f, 0f, 0.35f), new Vector3(0.09f, 0.35f, 0.09f), kit.Palette.Steel, new Vector3(90f, 0f, 0f));
        character.Gun = mount.Transform;
        input.WC = go.AddComponent<WeaponController>();

        // The kick volume at the right foot and the hand volume at the right hand, each an object of its own that the
        // robot carries (so each is the root of its hierarchy and faces the way the robot does). The kick volume is
        // armed when a kick starts and switches itself off after a hit; the hand grabs the traffic car it touches
        // during the pick-up and holds it at HeldCarPlace until the throw lets it go.
        var volumes = go.AddComponent<RobotVolumes>();
        var shinR = MachineModels.Find(model.Transform, RobotBones.ShinRight)!;
        var footMark = new GameObject("KickPoint", shinR);
        footMark.Transform.LocalPosition = new Vector3(0f, -0.42f, 0.15f);
        var kickGo = new GameObject(go.Name + "KickVolume") { Layer = PlayerLayer };
        var kick = kickGo.AddComponent<BoxCollider>();
        kick.Size = new Vector3(1.2f, 1.2f, 1.6f);
        kick.IsTrigger = true;
        kick.Enabled = false;
        kickGo.AddComponent<KickImact>();
        Sound.MachineSounds.Kick(kickGo);
        character.kickCollider = kick;
        volumes.Add(kickGo, footMark.Transform);

        var handGo = new GameObject(go.Name + "Hand") { Layer = PlayerLayer };
        var handBox = handGo.AddComponent<BoxCollider>();
        handBox.Size = new Vector3(2.5f, 2.5f, 2.5f);
        handBox.IsTrigger = true;
        handBox.Enabled = false;
        character.HandCollider = handBox;
        var pick = handGo.AddComponent<HandPickUp>();
        pick.ParentAnim = animator;
        var holdAt = new GameObject("HeldCarPlace", handGo.Transform);
        holdAt.Transform.LocalPosition = new Vector3(0f, 0.8f, -0.6f);
        holdAt.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        pick.Ref = holdAt.Transform;
        volumes.Add(handGo, parts.Hand!);
        kickGo.SetActive(false);
        handGo.SetActive(false);

        // Skin: the body's material sets by index; the robots with vehicle parts on their frame recolour those too.
        var skin = parts.Body!;
        if (MachineModels.HasRigidParts(i))
        {
            var s = go.AddComponent<RobotMaterial1>();
            s.head1 = skin;
            (s.blue, s.Yellow, s.Red, s.Green, s.Sky, s.yellow) = (Slots(kit, 0), Slots(kit, 1), Slots(kit, 2), Slots(kit, 3), Slots(kit, 4), Slots(kit, 5));
            (s.CarB, s.CarY, s.CarR, s.CarG, s.CarS, s.carY) = (Part(kit, 0, true), Part(kit, 1, true), Part(kit, 2, true), Part(kit, 3, true), Part(kit, 4, true), Part(kit, 5, true));
            (s.CarB2, s.CarY2, s.CarR2, s.CarG2, s.CarS2, s.carY2) = (Part(kit, 0, false), Part(kit, 1, false), Part(kit, 2, false), Part(kit, 3, false), Part(kit, 4, false), Part(kit, 5, false));
            (s.CarB3, s.CarY3, s.CarR3, s.CarG3, s.CarS3, s.carY3) = (Part(kit, 0, false), Part(kit, 1, false), Part(kit, 2, false), Part(kit, 3, false), Part(kit, 4, false), Part(kit, 5, false));
            (s.car1, s.car2, s.car3, s.car4) = (parts.RigidParts[0], parts.RigidParts[1], parts.RigidParts[2], parts.RigidParts[3]);
        }
        else
        {
            var s = go.AddComponent<RobotMaterial>();
            s.head1 = skin;
            (s.blue, s.Yellow, s.Red, s.Green, s.Sky, s.yellow) = (Slots(kit, 0), Slots(kit, 1), Slots(kit, 2), Slots(kit, 3), Slots(kit, 4), Slots(kit, 5));
        }

        go.SetActive(false);
        return go;
    }

    private static List<Material> Slots(MachineKit kit, int i) => kit.Looks[i].RobotSlots();

    private static List<Material> Part(MachineKit kit, int i, bool wheel) => new() { wheel ? kit.Looks[i].PartTrim : kit.Looks[i].PartPaint };

    /// <summary>One machine's vehicle form on the car controller.</summary>
    private static GameObject Vehicle(int i, Transform parent, MachineKit kit, out Transform pivot)
    {
        var go = new GameObject(MachineModels.Names[i] + "Vehicle", parent) { Tag = "Player", Layer = PlayerLayer };
        var controller = go.AddComponent<CarController>();
        MachineModels.Build(i, MachineForm.Vehicle, go.Transform, kit, out var parts);
        controller.Wheels.AddRange(parts.Wheels);
        controller.SteerPivots.AddRange(parts.SteerPivots);
        controller.WheelRadius = parts.WheelRadius;
        controller.WheelBase = parts.Length * 0.64f;
        controller.MaxSpeed = 30f;
        controller.Acceleration = 11f;
        controller.UsePlayerInput = true;
        Sound.MachineSounds.Vehicle(go);
        var box = go.AddComponent<BoxCollider>();
        // The box rides just above the wheels' contact, so the wheels, not the box, meet the road.
        box.Size = new Vector3(parts.Width, parts.Height * 0.8f, parts.Length);
        box.Center = new Vector3(0f, 0.06f + box.Size.Y / 2f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = VehicleMass;
        body.AngularDrag = 0.5f;
        var p = new GameObject("Pivot", go.Transform);
        p.Transform.LocalPosition = VehiclePivot;
        pivot = p.Transform;
        go.AddComponent<WeaponController>();
        go.SetActive(false);
        return go;
    }
}
