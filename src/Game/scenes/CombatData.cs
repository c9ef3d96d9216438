namespace Ironshift.Game.Scenes;

/// <summary>One mission's fight: what is put up against the player and how hard it hits.</summary>
/// <param name="Patrols">Gunships circling on patrol paths, firing from afar (never leaving their path).</param>
/// <param name="Hunters">Gunships that leave their path to close in when the player comes near.</param>
/// <param name="Robots">Transforming robots: they drive in as vehicles and unfold to fight on foot.</param>
/// <param name="BikeDelay">Seconds between the spawner's bikes; 0 sends none.</param>
/// <param name="BikesOneAtATime">One bike at a time (the next after the last is gone), else one every period.</param>
/// <param name="BikeShotDamage">Damage of a bike's shot (bikes come close and keep coming, so they hit softer).</param>
public readonly record struct MissionFight(
    int Patrols, int Hunters, int Robots, float BikeDelay, bool BikesOneAtATime,
    int GunshipHP, int RobotHP, int BikeHP, int ShotDamage, float FireInterval, float Spread, int BikeShotDamage);

/// <summary>The designer tables of the fight in "GamePlay_New": one row per level index, the same in every mode
/// but for what a mode adds (see <see cref="For"/>).</summary>
public static class CombatData
{
    public static readonly MissionFight[] Levels =
    {
        //    patrol hunt robot bikes  single  heliHP robotHP bikeHP dmg  interval spread bikeDmg
        new(4, 0, 0, 0f, true, 385, 360, 110, 4, 1.8f, 5.0f, 2),
        new(4, 1, 1, 0f, true, 340, 330, 100, 3, 2.0f, 5.0f, 2),
        new(5, 1, 2, 0f, true, 325, 325, 100, 3, 2.1f, 5.0f, 2),
        new(5, 2, 2, 18f, true, 340, 355, 100, 3, 2.2f, 5.0f, 2),
        new(6, 1, 2, 16f, true, 390, 410, 115, 3, 2.2f, 4.8f, 2),
        new(5, 2, 3, 16f, true, 730, 620, 170, 2, 2.3f, 4.8f, 2),
        new(6, 2, 3, 14f, true, 660, 700, 185, 2, 2.0f, 4.4f, 2),
        new(6, 2, 3, 14f, true, 650, 680, 185, 2, 2.0f, 4.2f, 2),
        new(4, 4, 3, 8f, true, 560, 640, 175, 2, 2.2f, 4.3f, 2),
        new(7, 2, 4, 9f, true, 760, 760, 215, 2, 2.85f, 4.3f, 2),
    };

    /// <summary>The fight of a level index in a mode; an index outside the table fights like the last level.</summary>
    public static MissionFight For(int level, int mode)
    {
        var f = Levels[Math.Clamp(level, 0, Levels.Length - 1)];
        // Night: one more gunship, tougher and quicker on the trigger; snow: one more robot, and every enemy tougher.
        if (mode == 1) f = f with { Patrols = f.Patrols + 1, GunshipHP = Tougher(f.GunshipHP, 15), RobotHP = Tougher(f.RobotHP, 15), BikeHP = Tougher(f.BikeHP, 15), FireInterval = f.FireInterval * 0.85f };
        else if (mode == 2) f = f with { Robots = f.Robots + 1, GunshipHP = Tougher(f.GunshipHP, 20), RobotHP = Tougher(f.RobotHP, 20), BikeHP = Tougher(f.BikeHP, 20) };
        return f;
    }

    private static int Tougher(int hp, int percent) => hp + hp * percent / 100;

    /// <summary>Enemies standing when the mission starts (bikes come later).</summary>
    public static int Standing(MissionFight f) => f.Patrols + f.Hunters + f.Robots;

    public const int PlayerHP = 600;
    public const int TrafficCarHP = 150;
    /// <summary>Hit points of a car parked at the kerb: a plain destructible, no kill.</summary>
    public const int ParkedCarHP = 120;

    /// <summary>Gunships patrol loops along the road centre lines (x0, z0, x1, z1: corners at crossings round
    /// one or more blocks near the plaza), between these heights: above the overpasses, below the tall roofs.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1)[] Loops =
    {
        (-30f, -30f, 30f, 30f), (30f, -30f, 90f, 30f), (-90f, -30f, -30f, 30f), (-30f, 30f, 30f, 90f),
        (-30f, -90f, 30f, -30f), (30f, 30f, 90f, 90f), (-90f, 30f, -30f, 90f), (-90f, -90f, 90f, 90f),
        (30f, -90f, 90f, -30f), (-90f, -90f, -30f, -30f),
    };

    /// <summary>The loops robots drive: the ones clear of the overpasses' piers.</summary>
    public static readonly (float X0, float Z0, float X1, float Z1)[] RoadLoops =
    {
        (-30f, -30f, 30f, 30f), (30f, -30f, 90f, 30f), (-30f, -90f, 30f, -30f), (30f, -90f, 90f, -30f),
    };

    public const float HeightLow = 16f, HeightHigh = 24f;

    /// <summary>How fast the enemies that come after the player move (metres a second), and how near a hunter
    /// lets the player come (flat metres) before it leaves its patrol to hunt.</summary>
    public const float HunterSpeed = 13f, RobotWalkSpeed = 4.5f, BikeSpeed = 13f;
    public const float HunterEngageDistance = 70f;

    /// <summary>A hunter has this share of a patrolling gunship's hit points (it comes close and is harder to
    /// keep in the sights).</summary>
    public const float HunterHPFactor = 0.6f;

    /// <summary>An unfolded robot fires this much slower than the level's fire interval (it fights up close).</summary>
    public const float RobotFireIntervalFactor = 1.3f;
    public const float PatrolSpeed = 9f;

    /// <summary>Where the bike spawner's points lie: along the roads round the plaza.</summary>
    public const float BikeMinDistance = 40f, BikeMaxDistance = 140f;

    /// <summary>Where robots start: this far from the plaza, out along the roads.</summary>
    public const float RobotStartDistance = 110f;
}
