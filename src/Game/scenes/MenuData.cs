namespace Ironshift.Game.Scenes;

/// <summary>One gun of the shop: its name, price, the four figures of its stats panel (0 to 100) and
/// how its firing sound is made (shots in a burst, the gap between them, and the pitch).</summary>
public readonly record struct GunStats(string Name, int Price, int Damage, int FireRate, int Range, int Ammo, int Shots, float Gap, float Pitch);

/// <summary>One machine of the showroom: its name, price and a line about it.</summary>
public readonly record struct MachineInfo(string Name, int Price, string Blurb);

/// <summary>The menus' designer tables: scene names, machines, guns, modes and texts.</summary>
public static class MenuData
{
    public const string MainMenuScene = "MainMenu";
    public const string PlayerSelectionScene = "PlayerSelection";
    public const string LevelSelectionScene = "LevelSelection_New";
    public const string GunShopScene = "GunShop";

    /// <summary>The first scene of the build list until the start-up screen takes its place: it opens the main menu.</summary>
    public const string BootScene = StartupScene.Name;

    public static readonly MachineInfo[] Machines =
    {
        new("VANGUARD", 0, "Steady all-rounder. Tough plating, easy to fly."),
        new("STRIKER", 1500, "Light raider built for speed on the ground."),
        new("BLAZE", 3000, "Heavy hitter with armour that shrugs off rockets."),
        new("VIPER", 4500, "Low profile, quick turns and a sharp climb."),
        new("FROST", 6000, "Cold-weather flyer with a steady gun platform."),
        new("HORNET", 8000, "The fastest rotor in the fleet. Sting and run."),
        new("PHANTOM", 10000, "Dark hull and a quiet rotor for night raids."),
    };

    public static readonly GunStats[] Guns =
    {
        new("SCOUT RIFLE", 0, 30, 45, 55, 40, 1, 0f, 1f),
        new("STORM SMG", 500, 22, 85, 35, 60, 4, 0.07f, 1.35f),
        new("BREAKER SHOTGUN", 900, 70, 25, 20, 25, 1, 0f, 0.7f),
        new("LONGSHOT SNIPER", 1400, 90, 12, 95, 15, 1, 0f, 0.55f),
        new("VOLT CARBINE", 2000, 45, 60, 60, 45, 2, 0.1f, 1.15f),
        new("HAILSTORM MINIGUN", 2700, 35, 100, 45, 100, 7, 0.05f, 1.5f),
        new("VIPER BURST", 3500, 50, 70, 65, 50, 3, 0.08f, 1.05f),
        new("THUMPER LAUNCHER", 4400, 80, 30, 50, 20, 2, 0.25f, 0.45f),
        new("TEMPEST ROCKETS", 5400, 95, 20, 80, 12, 4, 0.18f, 0.4f),
        new("ION LANCE", 6500, 100, 40, 90, 30, 1, 0f, 1.8f),
    };

    /// <summary>The store's developer page opened by the gun shop's more-games button.</summary>
    public const string DeveloperPage = "https://ironshift.example.com/more-games";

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

    /// <summary>How many levels of each mode the level page's unlock button opens (indices 0 to this).</summary>
    public const int UnlockDayUpTo = 9, UnlockOthersUpTo = 9;

    /// <summary>Seconds between two level buttons of a slide-in, and before the first.</summary>
    public const float SlideGap = 0.07f, SlideStart = 0.25f;
}
