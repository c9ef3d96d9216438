namespace Ironshift.Game.Scenes;

/// <summary>One gun of the shop: its name, price, the four figures of its stats panel (0 to 100) and
/// how its firing sound is made (shots in a burst, the gap between them, and the pitch).</summary>
public readonly record struct GunStats(string Name, int Price, int Damage, int FireRate, int Range, int Ammo, int Shots, float Gap, float Pitch);

/// <summary>One machine of the showroom: its name, price, a line about it and what it is worth in a fight.</summary>
public readonly record struct MachineInfo(string Name, int Price, string Blurb, MachineStats Stats);

/// <summary>The menus' designer tables: scene names, machines, guns, modes and texts.</summary>
public static class MenuData
{
    public const string MainMenuScene = "MainMenu";
    public const string PlayerSelectionScene = "PlayerSelection";
    public const string LevelSelectionScene = "LevelSelection_New";
    public const string GunShopScene = "GunShop";

    /// <summary>The first scene of the build list until the start-up screen takes its place: it opens the main menu.</summary>
    public const string BootScene = StartupScene.Name;

    /// <summary>
    /// The seven machines, cheapest first. Each dearer machine is tougher, faster and hits harder than the one
    /// before; prices and the guns' prices together come to less than a first win of every mission pays (see
    /// docs/ECONOMY.md).
    /// </summary>
    public static readonly MachineInfo[] Machines =
    {
        new("VANGUARD", 0, "Steady all-rounder. The machine every pilot starts in.", new(600, 1.00f, 1.00f)),
        new("STRIKER", 500, "Light raider: quicker on its feet and wheels.", new(650, 1.10f, 1.05f)),
        new("BLAZE", 600, "Heavy hitter with armour that shrugs off rockets.", new(760, 1.12f, 1.20f)),
        new("VIPER", 700, "Low profile, quick turns and a sharp climb.", new(820, 1.20f, 1.25f)),
        new("FROST", 800, "Cold-weather flyer with a steady gun platform.", new(900, 1.22f, 1.35f)),
        new("HORNET", 900, "The fastest rotor in the fleet. Sting and run.", new(960, 1.32f, 1.40f)),
        new("PHANTOM", 1100, "The best of the fleet: heaviest plating, fastest, hardest hitting.", new(1080, 1.36f, 1.55f)),
    };

    public static readonly GunStats[] Guns =
    {
        new("SCOUT RIFLE", 0, 30, 45, 55, 40, 1, 0f, 1f),
        new("STORM SMG", 350, 22, 85, 35, 60, 4, 0.07f, 1.35f),
        new("BREAKER SHOTGUN", 350, 70, 25, 20, 25, 1, 0f, 0.7f),
        new("LONGSHOT SNIPER", 400, 90, 12, 95, 15, 1, 0f, 0.55f),
        new("VOLT CARBINE", 400, 45, 60, 60, 45, 2, 0.1f, 1.15f),
        new("HAILSTORM MINIGUN", 450, 35, 100, 45, 100, 7, 0.05f, 1.5f),
        new("VIPER BURST", 450, 50, 70, 65, 50, 3, 0.08f, 1.05f),
        new("THUMPER LAUNCHER", 500, 80, 30, 50, 20, 2, 0.25f, 0.45f),
        new("TEMPEST ROCKETS", 550, 95, 20, 80, 12, 4, 0.18f, 0.4f),
        new("ION LANCE", 600, 100, 40, 90, 30, 1, 0f, 1.8f),
    };

    public static readonly string[] ModeNames = { "DAY", "NIGHT", "SNOW" };

    public static readonly string[] ModeBlurbs =
    {
        "Clear skies over the city. Learn the ropes.",
        "Darkness and street lights. Enemies hit harder.",
        "Blizzard over the rooftops. Hardest missions.",
    };

    public const string NightLockText = "WIN 2 DAY MISSIONS";
    public const string SnowLockText = "WIN 5 NIGHT MISSIONS";

    /// <summary>The level-page messages hidden 4 seconds after picking night or snow.</summary>
    public const string NightMessage = "Night mode: street lights are few. Watch the radar.";
    public const string SnowMessage = "Snow mode: the blizzard hides enemies until they are close.";

    /// <summary>Seconds between two level buttons of a slide-in, and before the first.</summary>
    public const float SlideGap = 0.07f, SlideStart = 0.25f;
}
