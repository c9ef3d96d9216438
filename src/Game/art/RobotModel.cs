using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Dressing;

namespace Ironshift.Game.Art;

/// <summary>
/// The robot built from primitives over the bones the animators drive: every bone is an empty object placed at its
/// joint (hips, neck, shoulders, elbows, hip joints, knees) and the visible parts hang under it, so a bone's rotation
/// swings its limb about the joint. Sizes are in model units, hips one unit above the ground and the head's top at
/// about 2.15; the root's scale sets the real size (the gameplay robot stands about 3.4 m tall at 1.6).
/// </summary>
public static class RobotModel
{
    /// <summary>Height of the hip joint above the model's feet, in model units.</summary>
    public const float HipHeight = 1f;

    /// <summary>Overall height in model units.</summary>
    public const float Height = 2.15f;

    /// <summary>
    /// Builds the robot under <paramref name="parent"/> (or at the scene's top when null). With
    /// <paramref name="vehicleParts"/> it also gets the "shell" and "rotor" of the vehicle shape, shrunk to nothing
    /// until a morph grows them; the rotor's blades turn on their own.
    /// </summary>
    public static GameObject Build(string name, Transform? parent, GamePlayPalette p, float scale = 1f, bool vehicleParts = false) =>
        Build(name, parent, RobotLook.Of(p), p, scale, vehicleParts);

    /// <summary>Builds the robot dressed in <paramref name="look"/> (its armour, trim, joints and visor); the
    /// palette gives the metal, glass and rubber of the vehicle parts.</summary>
    public static GameObject Build(string name, Transform? parent, RobotLook look, GamePlayPalette p, float scale = 1f, bool vehicleParts = false)
    {
        var root = Prims.Group(name, parent, Vector3.Zero);
        root.Transform.LocalScale = new Vector3(scale);
        var t = root.Transform;

        var body = Bone(RobotBones.Body, t, new Vector3(0f, HipHeight, 0f));
        Prims.Box("Pelvis", body, new Vector3(0f, 0.02f, 0f), new Vector3(0.66f, 0.24f, 0.38f), look.Joint);
        Prims.Box("Torso", body, new Vector3(0f, 0.5f, 0f), new Vector3(0.88f, 0.66f, 0.5f), look.Body);
        Prims.Box("Chest", body, new Vector3(0f, 0.58f, 0.26f), new Vector3(0.56f, 0.3f, 0.06f), look.Trim);
        Prims.Box("Backpack", body, new Vector3(0f, 0.55f, -0.3f), new Vector3(0.5f, 0.45f, 0.14f), look.Joint);

        var head = Bone(RobotBones.Head, body, new Vector3(0f, 0.86f, 0f));
        Prims.Cylinder("Neck", head, new Vector3(0f, 0.03f, 0f), new Vector3(0.16f, 0.05f, 0.16f), look.Joint);
        Prims.Box("Helmet", head, new Vector3(0f, 0.2f, 0f), new Vector3(0.38f, 0.28f, 0.36f), look.Trim);
        Prims.Box("Visor", head, new Vector3(0f, 0.22f, 0.18f), new Vector3(0.28f, 0.08f, 0.03f), look.Visor);

        Arm(body, -1f, look, p);
        Arm(body, 1f, look, p);
        Leg(body, -1f, look);
        Leg(body, 1f, look);

        if (vehicleParts) VehicleParts(t, look, p);
        return root;
    }

    private static Transform Bone(string name, Transform parent, Vector3 joint) => Prims.Group(name, parent, joint).Transform;

    /// <summary>An arm hanging from the shoulder; <paramref name="side"/> −1 left, +1 right (the right one carries the cannon).</summary>
    private static void Arm(Transform body, float side, RobotLook look, GamePlayPalette p)
    {
        bool right = side > 0f;
        var arm = Bone(right ? RobotBones.ArmRight : RobotBones.ArmLeft, body, new Vector3(0.57f * side, 0.74f, 0f));
        Prims.Box("Shoulder", arm, new Vector3(0.02f * side, 0.03f, 0f), new Vector3(0.3f, 0.26f, 0.4f), look.Body);
        Prims.Box("UpperArm", arm, new Vector3(0f, -0.24f, 0f), new Vector3(0.18f, 0.4f, 0.22f), look.Joint);
        var forearm = Bone(right ? RobotBones.ForearmRight : RobotBones.ForearmLeft, arm, new Vector3(0f, -0.46f, 0f));
        Prims.Box("Forearm", forearm, new Vector3(0f, -0.2f, 0f), new Vector3(0.2f, 0.38f, 0.24f), look.Body);
        Prims.Box("Fist", forearm, new Vector3(0f, -0.44f, 0f), new Vector3(0.2f, 0.14f, 0.22f), look.Trim);
        if (right) Prims.Cylinder("Cannon", forearm, new Vector3(0.15f, -0.3f, 0f), new Vector3(0.11f, 0.22f, 0.11f), p.Steel);
    }

    /// <summary>A leg hanging from the hip joint, under the body so it follows the hips down when the robot crouches or falls.</summary>
    private static void Leg(Transform body, float side, RobotLook look)
    {
        bool right = side > 0f;
        var leg = Bone(right ? RobotBones.LegRight : RobotBones.LegLeft, body, new Vector3(0.2f * side, -0.05f, 0f));
        Prims.Box("Thigh", leg, new Vector3(0f, -0.22f, 0f), new Vector3(0.25f, 0.44f, 0.29f), look.Body);
        var shin = Bone(right ? RobotBones.ShinRight : RobotBones.ShinLeft, leg, new Vector3(0f, -0.46f, 0f));
        Prims.Box("Knee", shin, new Vector3(0f, 0f, 0.06f), new Vector3(0.2f, 0.12f, 0.2f), look.Trim);
        Prims.Box("Shin", shin, new Vector3(0f, -0.21f, 0f), new Vector3(0.21f, 0.38f, 0.25f), look.Joint);
        Prims.Box("Foot", shin, new Vector3(0f, -0.445f, 0.07f), new Vector3(0.27f, 0.09f, 0.42f), look.Trim);
    }

    /// <summary>The vehicle shape's hull round the laid-flat torso, and a rotor over it.</summary>
    private static void VehicleParts(Transform root, RobotLook look, GamePlayPalette p)
    {
        var shell = Bone(RobotBones.Shell, root, new Vector3(0f, 0.35f, 0.45f));
        Prims.Box("Hull", shell, new Vector3(0f, 0.02f, 0f), new Vector3(1.15f, 0.5f, 1.9f), look.Body);
        Prims.Box("Canopy", shell, new Vector3(0f, 0.32f, 0.35f), new Vector3(0.7f, 0.22f, 0.7f), p.Glass);
        Prims.Box("Stripe", shell, new Vector3(0f, 0.05f, 0.96f), new Vector3(0.9f, 0.12f, 0.04f), look.Visor);
        Prims.Cylinder("WheelsFront", shell, new Vector3(0f, -0.18f, 0.6f), new Vector3(0.36f, 0.64f, 0.36f), p.Tyre, new Vector3(0f, 0f, 90f));
        Prims.Cylinder("WheelsBack", shell, new Vector3(0f, -0.18f, -0.6f), new Vector3(0.36f, 0.64f, 0.36f), p.Tyre, new Vector3(0f, 0f, 90f));

        var rotor = Bone(RobotBones.Rotor, root, new Vector3(0f, 0.85f, 0.45f));
        Prims.Cylinder("Mast", rotor, new Vector3(0f, -0.06f, 0f), new Vector3(0.1f, 0.08f, 0.1f), p.Steel);
        var blades = Prims.Group("Blades", rotor, Vector3.Zero);
        Prims.Box("BladeA", blades.Transform, Vector3.Zero, new Vector3(2.1f, 0.03f, 0.16f), p.Rotor);
        Prims.Box("BladeB", blades.Transform, Vector3.Zero, new Vector3(0.16f, 0.03f, 2.1f), p.Rotor);
        blades.AddComponent<Spinner>().DegreesPerSecond = 540f;
    }
}

/// <summary>The four materials a robot's armour is dressed in: armour plates, trim, joints and the glowing visor.</summary>
public sealed record RobotLook(Material Body, Material Trim, Material Joint, Material Visor)
{
    public static RobotLook Of(GamePlayPalette p) => new(p.RobotBody, p.RobotTrim, p.RobotJoint, p.Visor);
}
