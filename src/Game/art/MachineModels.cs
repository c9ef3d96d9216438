using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>The three forms of a machine.</summary>
public enum MachineForm { Robot, Vehicle, Helicopter }

/// <summary>What a built machine exposes to the scene that drives it.</summary>
public sealed class MachineParts
{
    public GameObject Root = null!;

    /// <summary>Robot: the object carrying the body's skinned renderer (the root).</summary>
    public GameObject? Body;

    /// <summary>Robot: the head bone, where the free-look camera aims.</summary>
    public Transform? Head;

    /// <summary>Robot: the right forearm, where the gun sits; the right hand, where a picked-up car is held.</summary>
    public Transform? Gun, Hand;

    /// <summary>Robot of machines 1, 3 and 5: the four rigid vehicle parts on its frame, in order (left shoulder
    /// wheel, bonnet, spoiler, right shoulder wheel); empty for the others.</summary>
    public GameObject[] RigidParts = Array.Empty<GameObject>();

    /// <summary>Vehicle: the four wheels (front left, front right, rear left, rear right), each turning about its own X.</summary>
    public Transform[] Wheels = Array.Empty<Transform>();

    /// <summary>Vehicle: the front wheels' steering pivots (turn about their Y); the wheels' radius; the body's length,
    /// width and height over the ground, metres.</summary>
    public Transform[] SteerPivots = Array.Empty<Transform>();
    public float WheelRadius, Length, Width, Height;

    /// <summary>Helicopter: the main rotor (turns about its Y) and the tail rotor (turns about its X).</summary>
    public Transform? MainRotor, TailRotor;
}

/// <summary>
/// The seven player machines, made from primitives, each in its three forms: a jointed robot (the bones of
/// <see cref="RobotModel"/> with the machine's own crest, shoulders and back), a ground vehicle and a helicopter.
/// Every form of machine i wears machine i's <see cref="MachineLook"/> and has its own silhouette, so the machines
/// tell apart at a glance in every form. Sizes are in metres; the robot's height follows <c>scale</c> (1.6 stands
/// about 3.4 m), the vehicle is about 4.5 m long with its wheels on the ground at the origin, the helicopter about
/// 10 m long with its skids at the origin. +Z is forward.
/// </summary>
public static class MachineModels
{
    public const int Count = MachineKit.Count;

    /// <summary>The machines' names, by index.</summary>
    public static readonly string[] Names = { "VANGUARD", "STRIKER", "BLAZE", "VIPER", "FROST", "HORNET", "PHANTOM" };

    /// <summary>Machines whose robot carries the four rigid parts of its vehicle form.</summary>
    public static bool HasRigidParts(int index) => index is 1 or 3 or 5;

    /// <summary>Builds machine <paramref name="index"/> (0..6; anything else builds 0) in <paramref name="form"/> under
    /// <paramref name="parent"/> (or at the scene's top).</summary>
    public static GameObject Build(int index, MachineForm form, Transform? parent, MachineKit kit, float robotScale = 1.6f) =>
        Build(index, form, parent, kit, out _, robotScale);

    public static GameObject Build(int index, MachineForm form, Transform? parent, MachineKit kit, out MachineParts parts, float robotScale = 1.6f)
    {
        index = MachineKit.Valid(index);
        parts = form switch
        {
            MachineForm.Robot => Robot(index, parent, kit, robotScale),
            MachineForm.Vehicle => Vehicle(index, parent, kit),
            _ => Helicopter(index, parent, kit),
        };
        return parts.Root;
    }

    /// <summary>The generic morph model: the robot frame with the vehicle shape's hull and rotor folded away, dressed
    /// in machine <paramref name="index"/>'s look, its hull painted with the shared vehicle body when the kit has one.</summary>
    public static GameObject Morph(int index, Transform? parent, MachineKit kit, float scale)
    {
        var look = kit[index];
        var robotLook = look.Robot with { Body = kit.SharedCarBody ?? look.Robot.Body };
        var morph = RobotModel.Build("GenericMorph", parent, robotLook, kit.Palette, scale, vehicleParts: true);
        // The shell that grows round the folding robot is the machine's own car, in its own paint and shape, sized
        // and placed where that car stands when the morph hands over (one metre up), so the swap reads as one object.
        var shell = Find(morph.Transform, RobotBones.Shell);
        if (shell != null)
        {
            for (int i = 0; i < shell.ChildCount; i++) shell.GetChild(i).GameObject.SetActive(false);
            var own = Vehicle(index, shell, kit).Root.Transform;
            own.GameObject.Name = "MorphCar";
            own.LocalPosition = new Vector3(0f, 1f / scale, 0f) - shell.LocalPosition;
            own.LocalScale = new Vector3(1f / scale);
        }
        return morph;
    }

    // ---- robot ----

    private static MachineParts Robot(int i, Transform? parent, MachineKit kit, float scale)
    {
        var look = kit[i];
        var p = kit.Palette;
        var root = RobotModel.Build(Names[i] + " Robot", parent, look.Robot, p, scale);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterials = look.RobotSlots();
        root.AddComponent<RobotSkin>();

        var t = root.Transform;
        var body = Find(t, RobotBones.Body)!;
        var head = Find(t, RobotBones.Head)!;
        var armL = Find(t, RobotBones.ArmLeft)!;
        var armR = Find(t, RobotBones.ArmRight)!;
        var foreR = Find(t, RobotBones.ForearmRight)!;
        var parts = new MachineParts { Root = root, Body = root, Head = head, Gun = foreR };
        var hand = Prims.Group("Hand", foreR, new Vector3(0f, -0.55f, 0.1f));
        parts.Hand = hand.Transform;
        var a = look.Accent;

        switch (i)
        {
            case 0: // twin antennae and shoulder rocket pods
                Prims.Cylinder("AntennaL", head, new Vector3(-0.14f, 0.5f, -0.08f), new Vector3(0.03f, 0.2f, 0.03f), p.Steel);
                Prims.Cylinder("AntennaR", head, new Vector3(0.14f, 0.5f, -0.08f), new Vector3(0.03f, 0.2f, 0.03f), p.Steel);
                Prims.Box("PodL", armL, new Vector3(-0.05f, 0.25f, 0f), new Vector3(0.22f, 0.18f, 0.44f), a);
                Prims.Box("PodR", armR, new Vector3(0.05f, 0.25f, 0f), new Vector3(0.22f, 0.18f, 0.44f), a);
                break;
            case 2: // a tall crest and flame spikes on the shoulders
                Prims.Box("Crest", head, new Vector3(0f, 0.42f, -0.02f), new Vector3(0.07f, 0.22f, 0.4f), a);
                Prims.Box("SpikeL", armL, new Vector3(-0.08f, 0.26f, 0f), new Vector3(0.1f, 0.3f, 0.1f), a, new Vector3(0f, 0f, 25f));
                Prims.Box("SpikeR", armR, new Vector3(0.08f, 0.26f, 0f), new Vector3(0.1f, 0.3f, 0.1f), a, new Vector3(0f, 0f, -25f));
                break;
            case 4: // an ice crown and broad pauldrons
                for (int k = 0; k < 3; k++)
                    Prims.Box("Crown" + k, head, new Vector3((k - 1) * 0.13f, 0.42f, 0f), new Vector3(0.06f, 0.18f + (k == 1 ? 0.08f : 0f), 0.06f), a);
                Prims.Box("PauldronL", armL, new Vector3(-0.08f, 0.14f, 0f), new Vector3(0.42f, 0.14f, 0.5f), look.Robot.Trim);
                Prims.Box("PauldronR", armR, new Vector3(0.08f, 0.14f, 0f), new Vector3(0.42f, 0.14f, 0.5f), look.Robot.Trim);
                break;
            case 6: // horns and swept-back wings
                Prims.Box("HornL", head, new Vector3(-0.16f, 0.4f, 0.02f), new Vector3(0.05f, 0.22f, 0.05f), a, new Vector3(0f, 0f, 20f));
                Prims.Box("HornR", head, new Vector3(0.16f, 0.4f, 0.02f), new Vector3(0.05f, 0.22f, 0.05f), a, new Vector3(0f, 0f, -20f));
                Prims.Box("WingL", body, new Vector3(-0.45f, 0.85f, -0.4f), new Vector3(0.7f, 0.06f, 0.3f), a, new Vector3(0f, 20f, 30f));
                Prims.Box("WingR", body, new Vector3(0.45f, 0.85f, -0.4f), new Vector3(0.7f, 0.06f, 0.3f), a, new Vector3(0f, -20f, -30f));
                break;
            default: // 1, 3, 5: the vehicle form's wheels, bonnet and spoiler worn on the frame
                parts.RigidParts = RigidParts(i, body, armL, armR, look, head);
                break;
        }
        return parts;
    }

    /// <summary>The four rigid vehicle parts, each one primitive with its own renderer: wheel, bonnet, spoiler, wheel.</summary>
    private static GameObject[] RigidParts(int i, Transform body, Transform armL, Transform armR, MachineLook look, Transform head)
    {
        var wheelL = Prims.Cylinder("ShoulderWheelL", armL, new Vector3(-0.2f, 0.05f, 0f), new Vector3(0.42f, 0.1f, 0.42f), look.PartTrim, new Vector3(0f, 0f, 90f));
        var bonnet = Prims.Box("Bonnet", body, new Vector3(0f, 0.52f, 0.31f), new Vector3(0.78f, 0.5f, 0.08f), look.PartPaint, new Vector3(-8f, 0f, 0f));
        var spoiler = Prims.Box("Spoiler", body, new Vector3(0f, 0.98f, -0.42f), new Vector3(i == 3 ? 1.3f : 1.05f, 0.06f, 0.28f), look.PartPaint);
        var wheelR = Prims.Cylinder("ShoulderWheelR", armR, new Vector3(0.2f, 0.05f, 0f), new Vector3(0.42f, 0.1f, 0.42f), look.PartTrim, new Vector3(0f, 0f, 90f));
        switch (i)
        {
            case 1: Prims.Box("Visor Peak", head, new Vector3(0f, 0.36f, 0.12f), new Vector3(0.42f, 0.05f, 0.2f), look.Accent); break;
            case 3: Prims.Box("Hood", head, new Vector3(0f, 0.32f, -0.05f), new Vector3(0.56f, 0.06f, 0.44f), look.Accent); break;
            case 5:
                Prims.Cylinder("StingerL", head, new Vector3(-0.1f, 0.45f, 0.08f), new Vector3(0.03f, 0.16f, 0.03f), look.Accent, new Vector3(20f, 0f, 15f));
                Prims.Cylinder("StingerR", head, new Vector3(0.1f, 0.45f, 0.08f), new Vector3(0.03f, 0.16f, 0.03f), look.Accent, new Vector3(20f, 0f, -15f));
                break;
        }
        return new[] { wheelL, bonnet, spoiler, wheelR };
    }

    // ---- vehicle ----

    /// <summary>Body length, width, height; cabin length, height, offset; wheel radius.</summary>
    private readonly record struct CarShape(float Length, float Width, float Height, float CabinLength, float CabinHeight, float CabinOffset, float Wheel);

    private static readonly CarShape[] CarShapes =
    {
        new(4.4f, 2.0f, 0.62f, 2.0f, 0.55f, -0.3f, 0.42f),   // coupe
        new(4.7f, 2.1f, 0.75f, 1.9f, 0.6f, -0.5f, 0.46f),    // muscle car
        new(5.0f, 2.2f, 0.9f, 1.6f, 0.8f, 0.8f, 0.52f),      // pickup
        new(4.2f, 2.2f, 0.7f, 1.6f, 0.7f, -0.2f, 0.6f),      // armoured buggy
        new(4.8f, 2.2f, 1.2f, 2.4f, 0.5f, 0.4f, 0.48f),      // snow van
        new(4.5f, 1.95f, 0.5f, 1.5f, 0.45f, -0.6f, 0.4f),    // racer
        new(4.6f, 2.05f, 0.55f, 2.2f, 0.4f, -0.2f, 0.44f),   // stealth
    };

    private static MachineParts Vehicle(int i, Transform? parent, MachineKit kit)
    {
        var look = kit[i];
        var p = kit.Palette;
        var s = CarShapes[i];
        var paint = kit.CarBodyOf(i);
        var root = Prims.Group(Names[i] + " Vehicle", parent, Vector3.Zero);
        var t = root.Transform;
        float floor = s.Wheel * 0.9f;
        Prims.Box("Body", t, new Vector3(0f, floor + s.Height * 0.5f, 0f), new Vector3(s.Width, s.Height, s.Length), paint);
        Prims.Box("Cabin", t, new Vector3(0f, floor + s.Height + s.CabinHeight * 0.5f, s.CabinOffset), new Vector3(s.Width * 0.86f, s.CabinHeight, s.CabinLength), p.Glass);
        Prims.Box("Roof", t, new Vector3(0f, floor + s.Height + s.CabinHeight + 0.03f, s.CabinOffset), new Vector3(s.Width * 0.8f, 0.06f, s.CabinLength * 0.9f), paint);
        Prims.Box("Stripe", t, new Vector3(0f, floor + s.Height + 0.01f, s.Length * 0.3f), new Vector3(0.35f, 0.03f, s.Length * 0.35f), look.Accent);
        Prims.Box("Bumper", t, new Vector3(0f, floor + 0.12f, s.Length * 0.5f + 0.06f), new Vector3(s.Width * 0.95f, 0.22f, 0.14f), look.Robot.Trim);
        Prims.Box("Lights", t, new Vector3(0f, floor + s.Height * 0.6f, s.Length * 0.5f + 0.01f), new Vector3(s.Width * 0.8f, 0.1f, 0.03f), look.Robot.Visor);
        switch (i)
        {
            case 1: Prims.Box("Scoop", t, new Vector3(0f, floor + s.Height + 0.12f, s.Length * 0.25f), new Vector3(0.6f, 0.24f, 0.8f), look.Accent); break;
            case 2: Prims.Box("Bed", t, new Vector3(0f, floor + s.Height + 0.2f, -s.Length * 0.3f), new Vector3(s.Width * 0.9f, 0.4f, s.Length * 0.32f), look.Robot.Joint); break;
            case 3:
                Prims.Box("RollBar", t, new Vector3(0f, floor + s.Height + s.CabinHeight + 0.2f, s.CabinOffset - 0.5f), new Vector3(s.Width * 0.9f, 0.12f, 0.12f), p.Steel);
                Prims.Cylinder("Gun", t, new Vector3(0f, floor + s.Height + s.CabinHeight + 0.35f, s.CabinOffset + 0.4f), new Vector3(0.14f, 0.6f, 0.14f), p.Steel, new Vector3(90f, 0f, 0f));
                break;
            case 4: Prims.Box("SkiRack", t, new Vector3(0f, floor + s.Height + s.CabinHeight + 0.12f, s.CabinOffset), new Vector3(s.Width * 0.7f, 0.1f, s.CabinLength * 1.1f), look.Accent); break;
            case 5:
            case 0:
                Prims.Box("Wing", t, new Vector3(0f, floor + s.Height + 0.35f, -s.Length * 0.46f), new Vector3(s.Width * 0.95f, 0.06f, 0.4f), look.Accent);
                Prims.Box("WingPostL", t, new Vector3(-s.Width * 0.3f, floor + s.Height + 0.17f, -s.Length * 0.46f), new Vector3(0.06f, 0.34f, 0.1f), p.Steel);
                Prims.Box("WingPostR", t, new Vector3(s.Width * 0.3f, floor + s.Height + 0.17f, -s.Length * 0.46f), new Vector3(0.06f, 0.34f, 0.1f), p.Steel);
                break;
            case 6: Prims.Box("Fin", t, new Vector3(0f, floor + s.Height + s.CabinHeight * 0.5f, -s.Length * 0.4f), new Vector3(0.06f, s.CabinHeight + 0.3f, 0.7f), look.Accent); break;
        }
        var wheels = new Transform[4];
        var steer = new Transform[2];
        float wx = s.Width * 0.5f + 0.02f, wz = s.Length * 0.32f;
        for (int k = 0; k < 4; k++)
        {
            float x = k % 2 == 0 ? -wx : wx, z = k < 2 ? wz : -wz;
            string name = k < 2 ? (k == 0 ? "WheelFL" : "WheelFR") : (k == 2 ? "WheelRL" : "WheelRR");
            // Front wheels hang from a pivot that steers about Y, so the wheel itself only ever rolls about X.
            var mount = t;
            var at = new Vector3(x, s.Wheel, z);
            if (k < 2)
            {
                var pivot = Prims.Group("Steer" + name.Substring(5), t, at);
                steer[k] = pivot.Transform;
                mount = pivot.Transform;
                at = Vector3.Zero;
            }
            var hub = Prims.Group(name, mount, at);
            Prims.Cylinder("Tyre", hub.Transform, Vector3.Zero, new Vector3(s.Wheel * 2f, 0.34f, s.Wheel * 2f), p.Tyre, new Vector3(0f, 0f, 90f));
            Prims.Box("Rim", hub.Transform, Vector3.Zero, new Vector3(0.36f, s.Wheel * 1.1f, s.Wheel * 0.4f), look.Robot.Trim);
            wheels[k] = hub.Transform;
        }
        return new MachineParts { Root = root, Wheels = wheels, SteerPivots = steer, WheelRadius = s.Wheel, Length = s.Length, Width = s.Width, Height = floor + s.Height + s.CabinHeight };
    }

    // ---- helicopter ----

    /// <summary>Fuselage length and girth, tail length, wing span (0 for none), rotor blades, rotor span.</summary>
    private readonly record struct HeliShape(float Length, float Girth, float Tail, float Wings, int Blades, float Span);

    private static readonly HeliShape[] HeliShapes =
    {
        new(4.2f, 1.9f, 4.4f, 3.6f, 4, 10f),   // gunship with stub wings and pods
        new(3.6f, 1.8f, 3.8f, 0f, 2, 9f),      // light scout
        new(4.8f, 2.2f, 4.6f, 4.2f, 4, 11f),   // heavy attack
        new(3.8f, 1.6f, 4.8f, 2.8f, 3, 9.5f),  // long-tailed hunter
        new(4.6f, 2.4f, 4.0f, 0f, 5, 11f),     // snow transport
        new(3.4f, 1.7f, 3.6f, 3.0f, 3, 8.5f),  // hornet-nosed interceptor
        new(4.4f, 1.7f, 4.4f, 3.4f, 4, 10f),   // stealth, angular
    };

    public const float SkidHeight = 1.2f;

    private static MachineParts Helicopter(int i, Transform? parent, MachineKit kit)
    {
        var look = kit[i];
        var p = kit.Palette;
        var s = HeliShapes[i];
        var paint = kit.HeliBodyOf(i);
        var root = Prims.Group(Names[i] + " Helicopter", parent, Vector3.Zero);
        var hull = Prims.Group("Hull", root.Transform, new Vector3(0f, SkidHeight, 0f)).Transform;
        if (i == 6)
            Prims.Box("Fuselage", hull, new Vector3(0f, 0f, 0.3f), new Vector3(s.Girth, s.Girth * 0.8f, s.Length), paint, new Vector3(0f, 0f, 0f));
        else
            Prims.Capsule("Fuselage", hull, new Vector3(0f, 0f, 0.3f), new Vector3(s.Girth, s.Length * 0.5f, s.Girth), paint, new Vector3(90f, 0f, 0f));
        Prims.Sphere("Canopy", hull, new Vector3(0f, s.Girth * 0.22f, s.Length * 0.38f), new Vector3(s.Girth * 0.65f, s.Girth * 0.5f, s.Length * 0.35f), p.Glass);
        Prims.Box("Tail", hull, new Vector3(0f, 0.2f, -s.Length * 0.4f - s.Tail * 0.5f), new Vector3(0.38f, 0.42f, s.Tail), paint);
        Prims.Box("Fin", hull, new Vector3(0f, 0.8f, -s.Length * 0.4f - s.Tail + 0.2f), new Vector3(0.12f, 1.3f, 0.7f), look.Accent);
        Prims.Box("Stripe", hull, new Vector3(0f, 0.05f, 0.3f), new Vector3(s.Girth * 1.03f, 0.22f, s.Length * 0.35f), look.Accent);
        if (s.Wings > 0f)
        {
            Prims.Box("Wings", hull, new Vector3(0f, -0.25f, 0.1f), new Vector3(s.Wings, 0.1f, 0.7f), paint);
            Prims.Cylinder("PodL", hull, new Vector3(-s.Wings * 0.45f, -0.45f, 0.2f), new Vector3(0.3f, 0.6f, 0.3f), p.Steel, new Vector3(90f, 0f, 0f));
            Prims.Cylinder("PodR", hull, new Vector3(s.Wings * 0.45f, -0.45f, 0.2f), new Vector3(0.3f, 0.6f, 0.3f), p.Steel, new Vector3(90f, 0f, 0f));
        }
        if (i == 5) Prims.Cylinder("Stinger", hull, new Vector3(0f, -0.3f, s.Length * 0.55f), new Vector3(0.12f, 0.5f, 0.12f), look.Accent, new Vector3(90f, 0f, 0f));
        if (i == 4) Prims.Box("Door", hull, new Vector3(s.Girth * 0.5f, 0f, 0f), new Vector3(0.04f, s.Girth * 0.5f, 1.2f), look.Accent);
        Prims.Box("SkidL", root.Transform, new Vector3(-0.75f, 0.05f, 0.3f), new Vector3(0.1f, 0.1f, s.Length * 0.7f), p.Steel);
        Prims.Box("SkidR", root.Transform, new Vector3(0.75f, 0.05f, 0.3f), new Vector3(0.1f, 0.1f, s.Length * 0.7f), p.Steel);
        Prims.Box("StrutL", root.Transform, new Vector3(-0.7f, 0.45f, 0.3f), new Vector3(0.08f, 0.8f, 0.08f), p.Steel, new Vector3(0f, 0f, -10f));
        Prims.Box("StrutR", root.Transform, new Vector3(0.7f, 0.45f, 0.3f), new Vector3(0.08f, 0.8f, 0.08f), p.Steel, new Vector3(0f, 0f, 10f));
        Prims.Cylinder("Mast", hull, new Vector3(0f, s.Girth * 0.5f + 0.1f, 0.3f), new Vector3(0.2f, 0.2f, 0.2f), p.Steel);

        var rotor = Prims.Group("MainRotor", hull, new Vector3(0f, s.Girth * 0.5f + 0.32f, 0.3f));
        for (int b = 0; b < s.Blades; b++)
        {
            var blade = Prims.Box("Blade" + b, rotor.Transform, Vector3.Zero, new Vector3(s.Span * 0.5f, 0.05f, 0.32f), p.Rotor);
            float yaw = b * 360f / s.Blades;
            blade.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            blade.Transform.LocalPosition = Rotations.Euler(0f, yaw, 0f).Right() * (s.Span * 0.25f);
        }
        var tail = Prims.Group("TailRotor", hull, new Vector3(0.28f, 0.8f, -s.Length * 0.4f - s.Tail + 0.2f));
        Prims.Box("TailBladeA", tail.Transform, Vector3.Zero, new Vector3(0.05f, 1.6f, 0.18f), p.Rotor);
        Prims.Box("TailBladeB", tail.Transform, Vector3.Zero, new Vector3(0.05f, 0.18f, 1.6f), p.Rotor);
        return new MachineParts { Root = root, MainRotor = rotor.Transform, TailRotor = tail.Transform };
    }

    /// <summary>The first descendant named <paramref name="name"/>, depth first.</summary>
    public static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var deeper = Find(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
