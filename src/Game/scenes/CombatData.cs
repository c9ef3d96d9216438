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
/// but for a mode's extra enemy (night sends one more gunship, snow one more robot).</summary>
public static class CombatData
{
    public static readonly MissionFight[] Levels =
    {
        //    patrol hunt robot bikes  single  heliHP robotHP bikeHP dmg  interval spread bikeDmg
        new(4, 0, 0, 0f, true, 520, 450, 120, 4, 1.6f, 5f, 3),
        new(4, 1, 1, 0f, true, 480, 480, 130, 4, 1.55f, 4.8f, 3),
        new(5, 1, 2, 0f, true, 470, 500, 140, 4, 1.5f, 4.6f, 3),
        new(5, 2, 2, 16f, true, 460, 520, 150, 4, 1.45f, 4.4f, 3),
        new(6, 1, 2, 14f, true, 480, 540, 150, 4, 1.4f, 4.2f, 3),
        new(5, 2, 3, 14f, true, 490, 560, 160, 4, 1.4f, 4f, 3),
        new(6, 2, 3, 12f, true, 500, 580, 160, 5, 1.35f, 3.8f, 4),
        new(6, 2, 3, 12f, true, 510, 600, 170, 5, 1.3f, 3.6f, 4),
        new(7, 2, 4, 12f, true, 520, 620, 170, 5, 1.3f, 3.5f, 4),
        new(7, 2, 4, 12f, false, 520, 620, 170, 5, 1.3f, 3.4f, 4),
    };

    /// <summary>The fight of a level index in a mode; an index outside the table fights like the last level.</summary>
    public static MissionFight For(int level, int mode)
    {
        var f = Levels[Math.Clamp(level, 0, Levels.Length - 1)];
        if (mode == 1) f = f with { Patrols = f.Patrols + 1 };
        else if (mode == 2) f = f with { Robots = f.Robots + 1 };
        return f;
    }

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
    public const float PatrolSpeed = 9f;

    /// <summary>Where the bike spawner's points lie: along the roads round the plaza.</summary>
    public const float BikeMinDistance = 40f, BikeMaxDistance = 140f;

    /// <summary>Where robots start: this far from the plaza, out along the roads.</summary>
    public const float RobotStartDistance = 110f;
}
