using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>One machine's colours: the robot's armour set, the paint of its vehicle and helicopter bodies, and the
/// accent its details wear. Every machine has its own instances, so recolouring one never touches another.</summary>
public sealed class MachineLook
{
    public MachineLook(string name, Color body, Color trim, Color joint, Color visor, Color accent)
    {
        Name = name;
        Robot = new RobotLook(GamePlayPalette.Lit(name + "Body", body), GamePlayPalette.Lit(name + "Trim", trim),
            GamePlayPalette.Lit(name + "Joint", joint), GamePlayPalette.Glow(name + "Visor", visor, 1.2f));
        Accent = GamePlayPalette.Lit(name + "Accent", accent);
        HeliBody = GamePlayPalette.Lit(name + "HeliBody", body);
        CarBody = GamePlayPalette.Lit(name + "CarBody", body);
        PartPaint = GamePlayPalette.Lit(name + "PartPaint", body);
        PartTrim = GamePlayPalette.Lit(name + "PartTrim", trim);
    }

    /// <summary>The machine's name as the showroom shows it.</summary>
    public string Name { get; }

    /// <summary>The robot's armour, trim, joints and visor (the four slots of its body renderer).</summary>
    public RobotLook Robot { get; }

    /// <summary>Details: crests, fins, stripes.</summary>
    public Material Accent { get; }

    /// <summary>Paint of the helicopter form's body.</summary>
    public Material HeliBody { get; }

    /// <summary>Paint of the vehicle form's body.</summary>
    public Material CarBody { get; }

    /// <summary>Paint and trim of the vehicle parts a robot carries on its frame (wheels on the shoulders, the
    /// bonnet on the chest, the spoiler on the back).</summary>
    public Material PartPaint { get; }
    public Material PartTrim { get; }

    /// <summary>The robot body's material list, in slot order.</summary>
    public List<Material> RobotSlots() => new() { Robot.Body, Robot.Trim, Robot.Joint, Robot.Visor };
}

/// <summary>
/// The materials the seven machines are built from: one <see cref="MachineLook"/> each, the shared metal, glass and
/// rubber of the palette, and optionally the two shared body materials that every helicopter and vehicle model of
/// the gameplay scene paints itself with (so that recolouring those reaches all of them at once).
/// </summary>
public sealed class MachineKit
{
    public const int Count = 7;

    public MachineKit(GamePlayPalette palette)
    {
        Palette = palette;
        Looks = new[]
        {
            new MachineLook("VANGUARD", new Color(0.16f, 0.4f, 0.86f), new Color(0.86f, 0.87f, 0.92f), new Color(0.14f, 0.15f, 0.18f), new Color(0.3f, 0.95f, 1f), new Color(0.95f, 0.75f, 0.15f)),
            new MachineLook("STRIKER", new Color(0.95f, 0.74f, 0.08f), new Color(0.16f, 0.16f, 0.18f), new Color(0.28f, 0.28f, 0.3f), new Color(1f, 0.35f, 0.1f), new Color(0.1f, 0.1f, 0.1f)),
            new MachineLook("BLAZE", new Color(0.8f, 0.12f, 0.1f), new Color(0.95f, 0.62f, 0.12f), new Color(0.2f, 0.14f, 0.12f), new Color(1f, 0.9f, 0.3f), new Color(1f, 0.45f, 0.05f)),
            new MachineLook("VIPER", new Color(0.2f, 0.6f, 0.22f), new Color(0.12f, 0.16f, 0.12f), new Color(0.35f, 0.38f, 0.3f), new Color(0.8f, 1f, 0.2f), new Color(0.9f, 0.9f, 0.2f)),
            new MachineLook("FROST", new Color(0.45f, 0.8f, 0.95f), new Color(0.95f, 0.97f, 1f), new Color(0.2f, 0.3f, 0.42f), new Color(0.6f, 0.85f, 1f), new Color(0.15f, 0.35f, 0.7f)),
            new MachineLook("HORNET", new Color(0.98f, 0.55f, 0.05f), new Color(0.08f, 0.08f, 0.08f), new Color(0.22f, 0.2f, 0.18f), new Color(1f, 0.95f, 0.4f), new Color(0.08f, 0.08f, 0.08f)),
            new MachineLook("PHANTOM", new Color(0.12f, 0.12f, 0.15f), new Color(0.75f, 0.08f, 0.12f), new Color(0.3f, 0.3f, 0.34f), new Color(1f, 0.1f, 0.15f), new Color(0.75f, 0.08f, 0.12f)),
        };
    }

    public GamePlayPalette Palette { get; }

    /// <summary>Machine i's colours, for i from 0 to 6.</summary>
    public MachineLook[] Looks { get; }

    /// <summary>When set, every helicopter model paints its body with this one material instead of its own look's.</summary>
    public Material? SharedHeliBody { get; set; }

    /// <summary>When set, every vehicle model (and the morph model's hull) paints its body with this one material.</summary>
    public Material? SharedCarBody { get; set; }

    /// <summary>A machine index clamped into the list: anything outside 0..6 builds machine 0.</summary>
    public static int Valid(int index) => (uint)index < Count ? index : 0;

    public MachineLook this[int index] => Looks[Valid(index)];

    public Material HeliBodyOf(int index) => SharedHeliBody ?? this[index].HeliBody;
    public Material CarBodyOf(int index) => SharedCarBody ?? this[index].CarBody;
}
