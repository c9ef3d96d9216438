/*
 * Checks two sources of combat events: a robot's kick volume hitting cars, and a transforming
 * enemy robot dying or changing form. The helpers build small object trees by hand, since only the
 * mission rig comes ready made. In each test the rig is created first, a helper adds the objects,
 * and stepping the rig lets physics and component updates run before the asserts read hit points,
 * log counts and active flags. The rig is disposed at the end of each test, so no object carries
 * over.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Enemies;
using Ironshift.Game.Platform.Weapons;
using Xunit;

namespace Ironshift.Game.Tests.Combat;

public class KickAndRobotTests
{
    /// <summary>
    /// Builds the kicking robot at the origin. The leg is a child placed 1.5 ahead and 1 up, so the
    /// yaw swings it round: at 0 the volume centre is (0, 1, 1.5), at 90 it is (1.5, 1, 0).
    /// </summary>
    private static (KickImact Kick, BoxCollider Volume, GameObject Robot) Kicker(float yaw)
    {
        var robot = new GameObject("Robot");
        robot.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var moving = robot.AddComponent<Rigidbody>();   // the robot's body carries the volume
        moving.IsKinematic = true;
        moving.UseGravity = false;
        var leg = new GameObject("KickVolume", robot.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, 1f, 1.5f);
        var box = leg.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        return (leg.AddComponent<KickImact>(), box, robot);
    }

    /// <summary>
    /// The body and hp switches leave out the Rigidbody or the DamageManager, so a test can take
    /// away one condition of the kick at a time. Gravity is off, so vertical speed can come only
    /// from the blow.
    /// </summary>
    private static GameObject Car(string name, Vector3 at, string tag, bool body, bool hp)
    {
        var car = new GameObject(name) { Tag = tag };
        car.Transform.Position = at;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        if (body) { var rb = car.AddComponent<Rigidbody>(); rb.Mass = 1200f; rb.UseGravity = false; }
        if (hp) car.AddComponent<DamageManager>();
        return car;
    }

    [Fact]
    public void A_kick_hurls_a_traffic_car_along_the_robots_facing_deals_fifty_and_switches_the_volume_off()
    {
        using var rig = new MissionRig();
        rig.Play();
        var (_, volume, _) = Kicker(90f);   // the robot faces +X
        // The car stands to the robot's front-left side: the blow still goes along the robot's facing.
        var car = Car("Car7", new Vector3(1.2f, 1f, 0.6f), "TrafficCar", body: true, hp: true);
        // Three steps keep car and volume together for longer than one frame, so the single log
        // entry also shows that the contact is handled once.
        rig.Step(3);
        Assert.Equal(1, rig.LogCount("colCar7"));
        Assert.Equal(50, car.GetComponent<DamageManager>()!.HP);
        Assert.False(volume.Enabled);
        var v = car.GetComponent<Rigidbody>()!.Velocity;
        // The line from robot to car is (1.2, 0.6), an X to Z ratio of 2. Asking for 10 therefore
        // rules out a push along that line and accepts only the robot's facing.
        Assert.True(v.X > 10f * MathF.Abs(v.Z), $"thrown along the robot's facing: {v}");
        Assert.True(v.Y > 0f);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: a body without the tag, then the tag
    /// without a body. Either way the contact is logged, but the hit points stay at 100 and the
    /// volume stays on.
    /// </summary>
    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("TrafficCar", false)]
    public void Without_the_tag_or_a_body_a_car_is_only_logged(string tag, bool body)
    {
        using var rig = new MissionRig();
        rig.Play();
        var (_, volume, _) = Kicker(0f);
        // The car sits exactly at the volume's centre for yaw 0, so a missing hit cannot be blamed
        // on a missed contact.
        var car = Car("Car1", new Vector3(0f, 1f, 1.5f), tag, body, hp: true);
        rig.Step(3);
        Assert.Equal(1, rig.LogCount("colCar1"));
        Assert.Equal(100, car.GetComponent<DamageManager>()!.HP);
        Assert.True(volume.Enabled);
    }

    /// <summary>
    /// Builds the enemy 200 units down Z, with both forms as children and the wreck as a template.
    /// The short morph of half a second keeps the unfolding test brief.
    /// </summary>
    private static (TransformingRobotAI Ai, DamageManager Hp, GameObject Vehicle, GameObject Body) Robot()
    {
        var root = new GameObject("EnemyRobot");
        root.Transform.Position = new Vector3(0f, 0f, 200f);
        var ai = root.AddComponent<TransformingRobotAI>();
        var hp = root.AddComponent<DamageManager>();
        var vehicle = new GameObject("VehicleForm", root.Transform);
        var body = new GameObject("RobotForm", root.Transform);
        ai.VehicleModel = vehicle;
        ai.RobotBody = body;
        ai.VehicleWreck = GameObject.CreateTemplate("VehicleWreck");
        ai.MorphSeconds = 0.5f;
        return (ai, hp, vehicle, body);
    }

    [Fact]
    public void Shot_down_as_a_vehicle_the_robot_leaves_the_vehicle_wreck_and_counts_once()
    {
        using var rig = new MissionRig();
        rig.Play();
        var (_, hp, _, _) = Robot();
        rig.Step();
        // A record of 150 is more than the 100 hit points a fresh DamageManager starts with, so
        // one message kills. It goes through SendMessage, which reaches the components on the root
        // by method name.
        hp.GameObject.SendMessage("ApplyDamage", new DamageRecord(150, null));
        Assert.True(hp.IsDead);
        Assert.Same(hp.GameObject.GetComponent<TransformingRobotAI>()!.VehicleWreck, hp.Effect);
        Assert.Equal(1, rig.Dialogs.count);
        Assert.Equal(1, rig.LogCount("Dead done"));
    }

    [Fact]
    public void Near_the_player_it_unfolds_and_completes_its_transformation_only_in_robot_form()
    {
        using var rig = new MissionRig();
        var player = new GameObject("Player") { Tag = "Player" };
        rig.Play();
        var (ai, hp, vehicle, body) = Robot();
        var relay = vehicle.AddComponent<TransformableAI>();
        relay.RoboParent = ai;
        rig.Step();
        Assert.True(vehicle.ActiveSelf);
        Assert.False(body.ActiveSelf);
        relay.TransformationComplete();   // still a vehicle: nothing
        Assert.True(vehicle.ActiveSelf);
        // Leaves a gap of 10 units to the robot at Z 200. Before this move the gap was 200 and the
        // robot stayed a vehicle.
        player.Transform.Position = new Vector3(0f, 0f, 190f);
        rig.Step();                       // the player is within reach: it starts to unfold
        Assert.Equal(RobotAIForm.Robot, ai.Form);
        // The form already reads Robot while the models have yet to swap. Running 0.6 s passes the
        // 0.5 s morph, after which the two models trade places.
        rig.RunSeconds(0.6f);
        Assert.False(vehicle.ActiveSelf);
        Assert.True(body.ActiveSelf);
        // A robot now: its hits go to the plain hit points and its death leaves their own effect.
        hp.ApplyDamage(new DamageRecord(150, null));
        Assert.Null(hp.Effect);
    }
}
