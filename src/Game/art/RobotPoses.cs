using System.Numerics;
using Ironshift.Engine.Animation;
using static Ironshift.Game.Art.RobotBones;

namespace Ironshift.Game.Art;

/// <summary>The poses of the ready-made robot, enemy and morph controllers, over the bones of <see cref="RobotBones"/>.
/// Each call builds a new pose, so callers may change what they get.</summary>
public static class RobotPoses
{
    private static Vector3 P(float x) => new(x, 0f, 0f);     // pitch only
    private static Vector3 R(float z) => new(0f, 0f, z);     // roll only

    public static Pose Idle() => new Pose()
        .Key(Body, 0f, position: Vector3.Zero).Key(Body, 0.5f, position: new Vector3(0f, -0.02f, 0f)).Key(Body, 1f, position: Vector3.Zero)
        .Swing(ArmLeft, R(-4f), R(-7f), R(-4f))
        .Swing(ArmRight, R(4f), R(7f), R(4f));

    /// <summary>A walking step cycle; <paramref name="stride"/> in degrees of leg swing (negative walks backwards).</summary>
    public static Pose Walk(float stride = 28f) => new Pose()
        .Swing(LegLeft, P(-stride), P(stride), P(-stride))
        .Swing(LegRight, P(stride), P(-stride), P(stride))
        .Swing(ShinLeft, P(10f), P(35f), P(10f))
        .Swing(ShinRight, P(35f), P(10f), P(35f))
        .Swing(ArmLeft, P(stride * 0.7f), P(-stride * 0.7f), P(stride * 0.7f))
        .Swing(ArmRight, P(-stride * 0.7f), P(stride * 0.7f), P(-stride * 0.7f))
        .Key(Body, 0f, position: Vector3.Zero).Key(Body, 0.25f, position: new Vector3(0f, 0.05f, 0f))
        .Key(Body, 0.5f, position: Vector3.Zero).Key(Body, 0.75f, position: new Vector3(0f, 0.05f, 0f)).Key(Body, 1f, position: Vector3.Zero);

    /// <summary>Side steps; <paramref name="direction"/> +1 to the right, −1 to the left.</summary>
    public static Pose Strafe(float direction) => new Pose()
        .Swing(LegLeft, R(0f), R(-18f * direction), R(0f))
        .Swing(LegRight, R(18f * direction), R(0f), R(18f * direction))
        .Hold(ArmLeft, rotation: R(-12f))
        .Hold(ArmRight, rotation: R(12f))
        .Hold(Body, rotation: R(-5f * direction));

    public static Pose Jump() => new Pose()
        .Hold(LegLeft, rotation: P(-40f)).Hold(ShinLeft, rotation: P(70f))
        .Hold(LegRight, rotation: P(-20f)).Hold(ShinRight, rotation: P(50f))
        .Hold(ArmLeft, rotation: new Vector3(-30f, 0f, -40f))
        .Hold(ArmRight, rotation: new Vector3(-30f, 0f, 40f));

    public static Pose Crouch() => new Pose()
        .Hold(Body, position: new Vector3(0f, -0.35f, 0f), rotation: P(20f))
        .Hold(LegLeft, rotation: P(-60f)).Hold(ShinLeft, rotation: P(100f))
        .Hold(LegRight, rotation: P(-60f)).Hold(ShinRight, rotation: P(100f))
        .Hold(ArmLeft, rotation: P(-20f)).Hold(ArmRight, rotation: P(-20f));

    /// <summary>A front kick with the right leg: wind up, strike at about 40 %, recover.</summary>
    public static Pose Kick() => new Pose()
        .Key(LegRight, 0f).Key(LegRight, 0.2f, rotation: P(25f)).Key(LegRight, 0.4f, rotation: P(-95f)).Key(LegRight, 0.6f, rotation: P(-80f)).Key(LegRight, 1f)
        .Key(ShinRight, 0f).Key(ShinRight, 0.2f, rotation: P(70f)).Key(ShinRight, 0.4f).Key(ShinRight, 1f)
        .Key(Body, 0f).Key(Body, 0.4f, rotation: P(-12f)).Key(Body, 1f)
        .Key(ArmLeft, 0f).Key(ArmLeft, 0.4f, rotation: new Vector3(-40f, 0f, -25f)).Key(ArmLeft, 1f)
        .Key(ArmRight, 0f).Key(ArmRight, 0.4f, rotation: new Vector3(30f, 0f, 25f)).Key(ArmRight, 1f);

    /// <summary>Both fists raised and slammed into the ground, once a pass.</summary>
    public static Pose GroundAttack() => new Pose()
        .Swing(ArmLeft, P(-170f), P(-60f), P(-170f))
        .Swing(ArmRight, P(-170f), P(-60f), P(-170f))
        .Swing(Body, P(-10f), P(35f), P(-10f))
        .Hold(LegLeft, rotation: P(-25f)).Hold(LegRight, rotation: P(15f));

    /// <summary>Falls over backwards and lies still.</summary>
    public static Pose Die() => new Pose()
        .Key(Body, 0f).Key(Body, 0.6f, position: new Vector3(0f, -0.6f, -0.3f), rotation: P(-85f)).Key(Body, 1f, position: new Vector3(0f, -0.8f, -0.4f), rotation: P(-90f))
        .Key(ArmLeft, 0f).Key(ArmLeft, 1f, rotation: R(-70f))
        .Key(ArmRight, 0f).Key(ArmRight, 1f, rotation: R(70f))
        // The legs hang from the hips, so falling with the body already lays them out along the ground; they only
        // splay a little and bend at the knee.
        .Key(LegLeft, 0f).Key(LegLeft, 1f, rotation: new Vector3(-20f, 0f, -8f))
        .Key(LegRight, 0f).Key(LegRight, 1f, rotation: new Vector3(-8f, 0f, 10f))
        .Key(ShinLeft, 0f).Key(ShinLeft, 1f, rotation: P(25f))
        .Key(ShinRight, 0f).Key(ShinRight, 1f, rotation: P(10f))
        .Key(Head, 0f).Key(Head, 1f, rotation: new Vector3(-20f, 30f, 0f));

    /// <summary>Bends down, grabs with both arms and rises (the grab lands at about 45 %).</summary>
    public static Pose CarPickUp() => new Pose()
        .Key(Body, 0f).Key(Body, 0.45f, position: new Vector3(0f, -0.3f, 0f), rotation: P(45f)).Key(Body, 1f)
        .Key(ArmLeft, 0f).Key(ArmLeft, 0.45f, rotation: P(-80f)).Key(ArmLeft, 1f, rotation: P(-170f))
        .Key(ArmRight, 0f).Key(ArmRight, 0.45f, rotation: P(-80f)).Key(ArmRight, 1f, rotation: P(-170f))
        .Key(LegLeft, 0f).Key(LegLeft, 0.45f, rotation: P(-50f)).Key(LegLeft, 1f)
        .Key(LegRight, 0f).Key(LegRight, 0.45f, rotation: P(-50f)).Key(LegRight, 1f)
        .Key(ShinLeft, 0f).Key(ShinLeft, 0.45f, rotation: P(80f)).Key(ShinLeft, 1f)
        .Key(ShinRight, 0f).Key(ShinRight, 0.45f, rotation: P(80f)).Key(ShinRight, 1f);

    /// <summary>The whole body leans back and hurls forward.</summary>
    public static Pose CarThrow() => new Pose()
        .Key(Body, 0f, rotation: P(-15f)).Key(Body, 0.25f, rotation: P(25f)).Key(Body, 1f)
        .Key(LegLeft, 0f).Key(LegLeft, 0.25f, rotation: P(-30f)).Key(LegLeft, 1f)
        .Key(LegRight, 0f).Key(LegRight, 0.25f, rotation: P(20f)).Key(LegRight, 1f);

    /// <summary>Arms held overhead, carrying (the upper-body layer).</summary>
    public static Pose HoldOverhead() => new Pose()
        .Key(ArmLeft, 0f, rotation: P(-80f)).Key(ArmLeft, 1f, rotation: P(-170f))
        .Key(ArmRight, 0f, rotation: P(-80f)).Key(ArmRight, 1f, rotation: P(-170f))
        .Hold(ForearmLeft, rotation: P(-20f)).Hold(ForearmRight, rotation: P(-20f));

    /// <summary>Arms swing from overhead to straight ahead; the car leaves the hands at about 21 %.</summary>
    public static Pose ThrowArms() => new Pose()
        .Key(ArmLeft, 0f, rotation: P(-175f)).Key(ArmLeft, 0.21f, rotation: P(-100f)).Key(ArmLeft, 0.5f, rotation: P(-70f)).Key(ArmLeft, 1f)
        .Key(ArmRight, 0f, rotation: P(-175f)).Key(ArmRight, 0.21f, rotation: P(-100f)).Key(ArmRight, 0.5f, rotation: P(-70f)).Key(ArmRight, 1f);

    /// <summary>The right arm held out ahead to aim; <paramref name="recoil"/> kicks it up once a pass.</summary>
    public static Pose Aim(bool recoil) => recoil
        ? new Pose().Swing(ArmRight, P(-90f), P(-105f), P(-90f)).Hold(ForearmRight)
        : new Pose().Hold(ArmRight, rotation: P(-90f)).Hold(ForearmRight);

    /// <summary>A flinch backwards.</summary>
    public static Pose Hit() => new Pose()
        .Swing(Body, P(0f), P(-20f), P(0f))
        .Swing(Head, P(0f), P(-25f), P(0f));

    /// <summary>
    /// The morph between the two shapes of the generic model over normalised time: robot shape at 0 (standing, vehicle
    /// parts shrunk away), vehicle shape at 1 (torso laid flat, limbs folded in and shrunk, head retracted, "shell" and
    /// "rotor" grown to full size). <paramref name="toVehicle"/> false plays the same morph backwards.
    /// </summary>
    public static Pose Morph(bool toVehicle)
    {
        var pose = new Pose();
        void K(string bone, float t, Vector3? position = null, Vector3? rotation = null, Vector3? scale = null) =>
            pose.Key(bone, toVehicle ? t : 1f - t, position, rotation, scale);
        var gone = new Vector3(0.001f);
        K(Body, 0f); K(Body, 0.3f); K(Body, 0.8f, position: new Vector3(0f, -0.6f, 0f), rotation: P(90f)); K(Body, 1f, position: new Vector3(0f, -0.7f, 0f), rotation: P(90f));
        K(Head, 0f); K(Head, 0.5f, position: new Vector3(0f, -0.3f, 0f), scale: new Vector3(0.3f)); K(Head, 1f, position: new Vector3(0f, -0.3f, 0f), scale: gone);
        K(ArmLeft, 0f); K(ArmLeft, 0.6f, rotation: R(80f), scale: new Vector3(0.5f)); K(ArmLeft, 1f, rotation: R(85f), scale: new Vector3(0.3f));
        K(ArmRight, 0f); K(ArmRight, 0.6f, rotation: R(-80f), scale: new Vector3(0.5f)); K(ArmRight, 1f, rotation: R(-85f), scale: new Vector3(0.3f));
        K(LegLeft, 0f); K(LegLeft, 0.6f, rotation: P(-90f), scale: new Vector3(0.6f)); K(LegLeft, 1f, rotation: P(-90f), scale: new Vector3(0.3f));
        K(LegRight, 0f); K(LegRight, 0.6f, rotation: P(-90f), scale: new Vector3(0.6f)); K(LegRight, 1f, rotation: P(-90f), scale: new Vector3(0.3f));
        K(Shell, 0f, scale: gone); K(Shell, 0.4f, scale: gone); K(Shell, 1f);
        K(Rotor, 0f, scale: gone); K(Rotor, 0.7f, scale: gone); K(Rotor, 1f);
        return pose;
    }
}
