using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Waypoints;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Combat;

/// <summary>
/// Puts up the mission's enemies when the gameplay scene starts, from the fight table of the level being played
/// and its mode: gunships on patrol rings round the plaza (each over the roofs), hunters among them, robots
/// driving in from the roads, and the bike spawner's timing. Every enemy gets the level's hit points and fire.
/// </summary>
public class MissionEnemies : Behaviour
{
    public EnemyBuilder.Templates? Templates;
    public AISpawner? Spawner;

    /// <summary>The enemies put up at the start, in order.</summary>
    public List<GameObject> Standing { get; } = new();

    public MissionFight Fight { get; private set; }

    private Action<GameObject>? _onSpawn;

    protected override void Start()
    {
        int level = ProgressKeys.MissionToPlay(Prefs.GetInt(ProgressKeys.LevelNumber));
        Put(level, Prefs.GetInt(ProgressKeys.SelectMode));
    }

    /// <summary>Puts up the enemies of a level and mode (the mission start does this once).</summary>
    public void Put(int level, int mode)
    {
        if (Templates == null) return;
        var f = CombatData.For(level, mode);
        Fight = f;
        int gunships = f.Patrols + f.Hunters;
        for (int i = 0; i < gunships; i++)
        {
            bool hunter = i >= f.Patrols;
            var path = Ring(i, ground: false);
            var at = path[0];
            var e = Instantiate(hunter ? Templates.Hunter : Templates.Gunship, at, Quaternion.Identity);
            e.Name = (hunter ? "EnemyHunter" : "EnemyGunship") + i;
            var follower = e.GetComponent<WaypointFollower>();
            if (follower != null)
            {
                follower.Path = path;
                follower.Speed = CombatData.PatrolSpeed + (i % 3) * 1.5f;
            }
            Tune(e, hunter ? (int)(f.GunshipHP * CombatData.HunterHPFactor) : f.GunshipHP, f);
            Standing.Add(e);
        }
        for (int i = 0; i < f.Robots; i++)
        {
            // Robots drive a loop of the roads round the plaza, each from its own corner, and unfold when the
            // player comes near.
            var path = Ring(i * 3 + 1, ground: true);
            var at = path[0];
            var e = Instantiate(Templates.Robot, at, Quaternion.Identity);
            e.Name = "EnemyRobot" + i;
            var follower = e.GetComponent<WaypointFollower>();
            if (follower != null)
            {
                follower.Path = path;
                follower.KeepHeight = true;
                follower.Speed = 10f;
                follower.TurnSpeed = 120f;
                follower.Reach = 4f;
            }
            Tune(e, f.RobotHP, f with { FireInterval = f.FireInterval * CombatData.RobotFireIntervalFactor });
            Standing.Add(e);
        }
        if (Spawner != null)
        {
            if (f.BikeDelay > 0f)
            {
                Spawner.SpawnDelay = f.BikeDelay;
                Spawner.SpawnSingle = f.BikesOneAtATime;
                _onSpawn ??= bike =>
                {
                    Tune(bike, Fight.BikeHP, Fight with { ShotDamage = Fight.BikeShotDamage });
                    NextPointLast(Spawner, bike.Transform.Position);
                };
                Spawner.Spawned -= _onSpawn;
                Spawner.Spawned += _onSpawn;
                Spawner.Enabled = true;
            }
            else Spawner.Enabled = false;
        }
    }

    /// <summary>The spawner takes the first point in its list that lies in its band; the scene moves the point just
    /// used to the end of the list, so the bikes come in from all round the plaza, one point after another, and
    /// never two on one spot.</summary>
    public static void NextPointLast(AISpawner spawner, Vector3 usedAt)
    {
        var points = spawner.SpawnPoints;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p == null || Vector3.DistanceSquared(p.Position, usedAt) > 0.01f) continue;
            points.RemoveAt(i);
            points.Add(p);
            return;
        }
    }

    /// <summary>Gives an enemy the level's hit points and fire.</summary>
    public static void Tune(GameObject enemy, int hp, MissionFight f)
    {
        var dm = enemy.GetComponent<DamageManager>();
        if (dm != null)
        {
            dm.HP = hp;
            dm.StartHP = hp;
        }
        foreach (var l in enemy.GetComponentsInChildren<WeaponLauncher>(true))
        {
            l.Damage = f.ShotDamage;
            l.FireInterval = f.FireInterval;
            l.Spread = f.Spread;
            l.Seed = enemy.Name.Length * 977 + (int)(enemy.Transform.Position.X * 13f);
        }
    }

    /// <summary>A patrol loop along the roads (clear of every building whatever its height), round one or more
    /// blocks near the plaza, at a height of its own; every other loop runs the other way round.</summary>
    private static WaypointPath Ring(int i, bool ground)
    {
        var loops = ground ? CombatData.RoadLoops : CombatData.Loops;
        var (x0, z0, x1, z1) = loops[i % loops.Length];
        float h = ground ? 0f : CombatData.HeightLow + (i * 7 % 5) / 4f * (CombatData.HeightHigh - CombatData.HeightLow);
        var go = new GameObject((ground ? "RoadPath" : "PatrolPath") + i);
        var path = go.AddComponent<WaypointPath>();
        var corners = new[] { new Vector3(x0, h, z0), new Vector3(x1, h, z0), new Vector3(x1, h, z1), new Vector3(x0, h, z1) };
        bool reverse = i % 2 == 1;
        // Start at a different corner for each, so gunships sharing a loop keep apart.
        int first = (i / loops.Length + i) % 4;
        for (int k = 0; k < 4; k++)
        {
            int c = reverse ? (first - k + 8) % 4 : (first + k) % 4;
            int next = reverse ? (c + 3) % 4 : (c + 1) % 4;
            path.AddPoint(corners[c]);
            path.AddPoint((corners[c] + corners[next]) * 0.5f + new Vector3(0f, ground ? 0f : 2f, 0f));
        }
        return path;
    }
}
