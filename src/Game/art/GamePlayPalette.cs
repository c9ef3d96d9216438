/*
 * Creates the fixed materials of the gameplay objects through two static factories, Lit for plain
 * surfaces and Glow for emissive ones. The instance fields run them once per palette, so objects
 * share a material only when they are built from the same palette object. The gun and machine code
 * calls the same factories directly for materials of its own.
 */
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>Materials of the gameplay machines, enemies and set-piece props: the same in every mode, unlike the
/// city's <see cref="CityLooks"/>. The test room's robot line-up uses them too, so it shows the real colours.</summary>
public sealed class GamePlayPalette
{
    /// <summary>
    /// Nothing is cached by name: two calls with the same name give two independent materials.
    /// </summary>
    public static Material Lit(string name, Color c) => new(name, c);

    /// <summary>
    /// Strength scales the emission and leaves the base colour alone: Visor at 1.2 is painted (0.3,
    /// 0.95, 1) and emits (0.36, 1.14, 1.2).
    /// </summary>
    public static Material Glow(string name, Color c, float strength = 1f)
    {
        var m = new Material(name, c);
        m.SetColor(Material.EmissionProperty, c * strength);
        return m;
    }

    public readonly Material RobotBody = Lit("RobotBody", new Color(0.2f, 0.45f, 0.85f));
    public readonly Material RobotTrim = Lit("RobotTrim", new Color(0.85f, 0.85f, 0.9f));
    public readonly Material RobotJoint = Lit("RobotJoint", new Color(0.15f, 0.15f, 0.18f));
    public readonly Material Visor = Glow("Visor", new Color(0.3f, 0.95f, 1f), 1.2f);
    public readonly Material EnemyBody = Lit("EnemyBody", new Color(0.32f, 0.36f, 0.2f));
    public readonly Material EnemyStripe = Lit("EnemyStripe", new Color(0.85f, 0.7f, 0.1f));
    public readonly Material Glass = Lit("Glass", new Color(0.12f, 0.18f, 0.24f));
    public readonly Material Rotor = Lit("Rotor", new Color(0.1f, 0.1f, 0.1f));
    public readonly Material Tyre = Lit("Tyre", new Color(0.07f, 0.07f, 0.07f));
    public readonly Material Steel = Lit("Steel", new Color(0.45f, 0.47f, 0.5f));
    public readonly Material Rust = Lit("Rust", new Color(0.55f, 0.3f, 0.16f));
    /// <summary>
    /// The material's name differs from the field's here, as it does for CheckpointGlow and
    /// ArrowGlow, so a search by name needs the string.
    /// </summary>
    public readonly Material Container1 = Lit("ContainerRed", new Color(0.7f, 0.2f, 0.15f));
    public readonly Material Container2 = Lit("ContainerBlue", new Color(0.15f, 0.35f, 0.65f));
    public readonly Material Container3 = Lit("ContainerGreen", new Color(0.2f, 0.5f, 0.25f));
    public readonly Material Beacon = Glow("Beacon", new Color(1f, 0.25f, 0.15f), 2f);
    public readonly Material CheckpointGlow = Glow("Checkpoint", new Color(0.2f, 1f, 0.4f, 0.6f), 1.5f);
    public readonly Material ArrowGlow = Glow("Arrow", new Color(1f, 0.85f, 0.1f), 1.5f);
    public readonly Material Fire = Glow("Fire", new Color(1f, 0.55f, 0.1f), 2f);

    /// <summary>
    /// Take the range from the array's length when picking a paint, so that adding one needs no
    /// other change.
    /// </summary>
    public readonly Material[] CarPaints =
    {
        Lit("PaintRed", new Color(0.75f, 0.12f, 0.1f)), Lit("PaintWhite", new Color(0.9f, 0.9f, 0.88f)),
        Lit("PaintYellow", new Color(0.9f, 0.7f, 0.1f)), Lit("PaintBlack", new Color(0.1f, 0.1f, 0.12f)),
        Lit("PaintTeal", new Color(0.1f, 0.5f, 0.55f)),
    };
}
