using System.Numerics;
using Ironshift.Engine.Animation;
using C = Ironshift.Engine.Animation.AnimatorConditionMode;

namespace Ironshift.Game.Art;

/// <summary>Ready-made state machines for the game's machines, over the bones of <see cref="RobotBones"/>.
/// Each call builds a new controller.</summary>
public static class StandardControllers
{
    /// <summary>Walking speed of the robot's root motion at full stick, metres per second.</summary>
    public const float RobotWalkSpeed = 3f;
    /// <summary>Move input (damped) below which the robot counts as standing: firing then takes the ground-attack stance.</summary>
    public const float StillInput = 0.15f;
    public const float RobotStrafeSpeed = 2.4f;

    /// <summary>The animation event of the robot's walk at each footfall.</summary>
    public const string FootStepEvent = "FootStep";
    /// <summary>Called as the kicking leg swings through.</summary>
    public const string KickSwingEvent = "KickSwing";

    // Every machine looks about with its torso and head.
    private static AnimatorController Rigged(string name) =>
        new(name) { LookAtBodyBone = RobotBones.Body, LookAtHeadBone = RobotBones.Head };

    /// <summary>
    /// The player's robot. Parameters: ints "CharacterMode", "Armed"; floats "Forward", "Turn", "Forward Input",
    /// "Horizontal Input", "Yaw", "Jump", "JumpLeg"; bools "Fire", "kick", "GroundAttack", "Crouch", "OnGround"
    /// (default true); triggers "CarPick", "CarThrow", "Dead". The walking states call "FootStep" at each footfall.
    /// Layer 0 "Base" (look callbacks on): "Grounded" (adventure locomotion over "Forward"), "Movement" (combat
    /// locomotion: walk and strafe over "Horizontal Input" × "Forward Input", with root motion), "Airborne",
    /// "Crouching", "KB_p_MidKickFront_R", "KB_GroundAttack", "CarPickUp" (played by the pick-up button; its event at
    /// 45 % calls PickTheCar), "CarThrow", "Dead".
    /// Layer 1 "Arms": "Unarmed", "Aim" ("Armed" above 0), "Shoot" ("Fire" set).
    /// Layer 2 "Hands": "Empty", "car pick" (after "CarPick", arms overhead), "car throw" (after "CarThrow").
    /// </summary>
    public static AnimatorController Robot()
    {
        var c = Rigged("Robot")
            .AddInt("CharacterMode").AddInt("Armed")
            .AddFloat("Forward").AddFloat("Turn").AddFloat("Forward Input").AddFloat("Horizontal Input")
            .AddFloat("Yaw").AddFloat("Jump").AddFloat("JumpLeg")
            .AddBool("Fire").AddBool("kick").AddBool("GroundAttack").AddBool("Crouch").AddBool("OnGround", true)
            .AddTrigger("CarPick").AddTrigger("CarThrow").AddTrigger("Dead");

        var b = c.AddLayer("Base");
        b.IKPass = true;
        var idle = new Motion { Pose = RobotPoses.Idle() };
        // Each foot meets the ground at the bottom of the body's bob: at the start and the middle of a stride.
        b.AddState("Grounded", 1.1f).AddEvent(0.02f, FootStepEvent).AddEvent(0.52f, FootStepEvent).Blend = new BlendSpace("Forward")
            .Add(0f, idle)
            .Add(1f, new Motion { Pose = RobotPoses.Walk(), Velocity = new Vector3(0f, 0f, RobotWalkSpeed) });
        b.AddState("Movement", 1.1f).AddEvent(0.02f, FootStepEvent).AddEvent(0.52f, FootStepEvent).Blend = new BlendSpace("Horizontal Input", "Forward Input")
            .Add(Vector2.Zero, new Motion { Pose = RobotPoses.Idle() })
            .Add(new Vector2(0f, 1f), new Motion { Pose = RobotPoses.Walk(), Velocity = new Vector3(0f, 0f, RobotWalkSpeed) })
            .Add(new Vector2(0f, -1f), new Motion { Pose = RobotPoses.Walk(-20f), Velocity = new Vector3(0f, 0f, -RobotWalkSpeed * 0.6f) })
            .Add(new Vector2(1f, 0f), new Motion { Pose = RobotPoses.Strafe(1f), Velocity = new Vector3(RobotStrafeSpeed, 0f, 0f) })
            .Add(new Vector2(-1f, 0f), new Motion { Pose = RobotPoses.Strafe(-1f), Velocity = new Vector3(-RobotStrafeSpeed, 0f, 0f) });
        b.AddState("Airborne", 1f, pose: RobotPoses.Jump());
        b.AddState("Crouching", 1.2f).AddEvent(0.02f, FootStepEvent).AddEvent(0.52f, FootStepEvent).Blend = new BlendSpace("Forward Input")
            .Add(0f, new Motion { Pose = RobotPoses.Crouch() })
            .Add(1f, new Motion { Pose = RobotPoses.Crouch(), Velocity = new Vector3(0f, 0f, RobotWalkSpeed * 0.4f) });
        b.AddState("KB_p_MidKickFront_R", 0.7f, loop: false, pose: RobotPoses.Kick()).AddEvent(0.12f, KickSwingEvent);
        b.AddState("KB_GroundAttack", 0.9f, pose: RobotPoses.GroundAttack());
        b.AddState("CarPickUp", 1.3f, loop: false, pose: RobotPoses.CarPickUp()).AddEvent(0.45f, "PickTheCar");
        b.AddState("CarThrow", 1f, loop: false, pose: RobotPoses.CarThrow());
        b.AddState("Dead", 1.4f, loop: false, pose: RobotPoses.Die());
        b.DefaultState = "Grounded";

        b.AddAnyStateTransition("Dead").When("Dead", C.If).Over(0.15f);
        foreach (var ground in new[] { "Grounded", "Movement" })
        {
            b.AddTransition(ground, "Airborne").When("OnGround", C.IfNot).Over(0.15f);
            b.AddTransition(ground, "Crouching").When("Crouch", C.If).Over(0.2f);
            b.AddTransition(ground, "KB_p_MidKickFront_R").When("kick", C.If).Over(0.08f);
            b.AddTransition(ground, "CarThrow").When("CarThrow", C.If).Over(0.1f);
        }
        b.AddTransition("Grounded", "Movement").When("CharacterMode", C.Equals, 1).Over(0.2f);
        b.AddTransition("Movement", "Grounded").When("CharacterMode", C.Equals, 0).Over(0.2f);
        // The ground attack is the stance of a robot firing on the spot; firing on the move keeps the walk (the
        // arms take the shooting pose), so a robot under fire can dodge and shoot at once.
        b.AddTransition("Movement", "KB_GroundAttack").When("GroundAttack", C.If)
            .When("Forward Input", C.Less, StillInput).When("Forward Input", C.Greater, -StillInput)
            .When("Horizontal Input", C.Less, StillInput).When("Horizontal Input", C.Greater, -StillInput).Over(0.1f);
        b.AddTransition("KB_GroundAttack", "Movement").When("GroundAttack", C.IfNot).Over(0.15f);
        b.AddTransition("KB_GroundAttack", "Movement").When("Forward Input", C.Greater, StillInput).Over(0.1f);
        b.AddTransition("KB_GroundAttack", "Movement").When("Forward Input", C.Less, -StillInput).Over(0.1f);
        b.AddTransition("KB_GroundAttack", "Movement").When("Horizontal Input", C.Greater, StillInput).Over(0.1f);
        b.AddTransition("KB_GroundAttack", "Movement").When("Horizontal Input", C.Less, -StillInput).Over(0.1f);
        b.AddTransition("KB_GroundAttack", "Airborne").When("OnGround", C.IfNot).Over(0.15f);
        b.AddTransition("Airborne", "Movement").When("OnGround", C.If).When("CharacterMode", C.Equals, 1).Over(0.1f);
        b.AddTransition("Airborne", "Grounded").When("OnGround", C.If).When("CharacterMode", C.Equals, 0).Over(0.1f);
        b.AddTransition("Crouching", "Movement").When("Crouch", C.IfNot).Over(0.2f);
        b.AddTransition("KB_p_MidKickFront_R", "Movement").WithExitTime(1f).Over(0.15f);
        b.AddTransition("CarPickUp", "Movement").WithExitTime(1f).Over(0.2f);
        b.AddTransition("CarThrow", "Movement").WithExitTime(1f).Over(0.2f);

        var arms = c.AddLayer("Arms");
        arms.AddState("Unarmed");
        arms.AddState("Aim", 1f, pose: RobotPoses.Aim(false));
        arms.AddState("Shoot", 0.25f, pose: RobotPoses.Aim(true));
        arms.AddTransition("Unarmed", "Aim").When("Armed", C.Greater, 0).Over(0.2f);
        arms.AddTransition("Aim", "Unarmed").When("Armed", C.Less, 1).Over(0.2f);
        arms.AddTransition("Aim", "Shoot").When("Fire", C.If).Over(0.05f);
        arms.AddTransition("Shoot", "Aim").When("Fire", C.IfNot).Over(0.1f);
        arms.AddAnyStateTransition("Unarmed").When("Dead", C.If).Over(0.1f);

        var hands = c.AddLayer("Hands");
        hands.AddState("Empty");
        hands.AddState("car pick", 0.8f, loop: false, pose: RobotPoses.HoldOverhead());
        hands.AddState("car throw", 0.9f, loop: false, pose: RobotPoses.ThrowArms());
        hands.AddTransition("Empty", "car pick").When("CarPick", C.If).Over(0.1f);
        hands.AddTransition("car pick", "car throw").When("CarThrow", C.If).Over(0.05f);
        hands.AddTransition("car throw", "Empty").WithExitTime(1f).Over(0.2f);
        hands.AddAnyStateTransition("Empty").When("Dead", C.If).Over(0.1f);
        return c;
    }

    /// <summary>
    /// The generic morph model. Int "transform": 0 plays "RobotToVehicle", 1 plays "VehicleToRobot" (each 2 seconds,
    /// not looping, so layer 0's normalised time reaches 1 when the morph is done). The model starts in "Start" each
    /// time it is shown and picks the direction on its first frame.
    /// </summary>
    public static AnimatorController Morph(float seconds = 2f)
    {
        var c = Rigged("Morph").AddInt("transform");
        var l = c.AddLayer("Base");
        l.AddState("Start", 1f, loop: false, pose: RobotPoses.Morph(true));   // robot shape until the direction is read
        l.AddState("RobotToVehicle", seconds, loop: false, pose: RobotPoses.Morph(true));
        l.AddState("VehicleToRobot", seconds, loop: false, pose: RobotPoses.Morph(false));
        l.AddTransition("Start", "RobotToVehicle").When("transform", C.Equals, 0).Over(0f);
        l.AddTransition("Start", "VehicleToRobot").When("transform", C.Equals, 1).Over(0f);
        return c;
    }

    /// <summary>
    /// Enemy robots and soldiers. Float "Speed" (walking when above 0.1); triggers "Shoot", "Hit", "Dead".
    /// States "Idle", "Walk", "Shoot", "Hit", "Dead" on layer 0.
    /// </summary>
    public static AnimatorController Enemy()
    {
        var c = Rigged("Enemy").AddFloat("Speed").AddTrigger("Shoot").AddTrigger("Hit").AddTrigger("Dead");
        var l = c.AddLayer("Base");
        l.AddState("Idle", 1.2f, pose: RobotPoses.Idle());
        l.AddState("Walk", 1.1f, pose: RobotPoses.Walk());
        var shoot = RobotPoses.Aim(true);
        l.AddState("Shoot", 0.5f, loop: false, pose: shoot);
        l.AddState("Hit", 0.4f, loop: false, pose: RobotPoses.Hit());
        l.AddState("Dead", 1.4f, loop: false, pose: RobotPoses.Die());
        l.AddAnyStateTransition("Dead").When("Dead", C.If).Over(0.1f);
        foreach (var alive in new[] { "Idle", "Walk", "Shoot" }) l.AddTransition(alive, "Hit").When("Hit", C.If).Over(0.05f);
        l.AddTransition("Idle", "Shoot").When("Shoot", C.If).Over(0.1f);
        l.AddTransition("Walk", "Shoot").When("Shoot", C.If).Over(0.1f);
        l.AddTransition("Idle", "Walk").When("Speed", C.Greater, 0.1f).Over(0.2f);
        l.AddTransition("Walk", "Idle").When("Speed", C.Less, 0.1f).Over(0.2f);
        l.AddTransition("Shoot", "Idle").WithExitTime(1f).Over(0.1f);
        l.AddTransition("Hit", "Idle").WithExitTime(1f).Over(0.1f);
        return c;
    }
}
