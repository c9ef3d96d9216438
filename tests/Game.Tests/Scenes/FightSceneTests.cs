/*
 * Plays the gameplay scene headless at 60 steps a second and checks the outcome of its fights:
 * enemies put up, guns mounted, damage, wrecks, dialogs and stored progress. Most tests begin with
 * Play, which stores level and mode, loads the scene, starts the game and hands back a context
 * that the caller must dispose together with the host that steps it. The others set the stored
 * values themselves, as they test the shop's choice or play through scripted input. Limits given
 * to RunUntil are in frames, so 60 * 60 is one minute of play.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scripting;
using Ironshift.Game.Ads;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Scenes;

/// <summary>The fight as the gameplay scene builds it: enemies put up per level and mode, the player armed and
/// under fire, death into the failure dialog.</summary>
public class FightSceneTests
{
    /// <summary>
    /// Brings a fight to the point where time runs. The level counts from zero and, like the mode,
    /// is stored before the scene loads, because the scene is built from the stored values. Waiting
    /// for PlayButton gives the scene up to 120 frames, or two seconds, to put up its menu before
    /// the game is started.
    /// </summary>
    private static (EngineContext, HeadlessHost) Play(int level, int mode)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        ctx.Prefs.SetInt("level_number", level);
        ctx.Prefs.SetInt("selectmode", mode);
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, 1f / 60f);
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        // The interstitial shown as play starts holds the game until closed.
        for (int i = 0; i < 600 && ctx.Time.TimeScale == 0f; i++)
        {
            EngineObject.FindObjectOfType<Ironshift.Game.Ads.House.HouseAdsLayer>(true)?.CloseFull();
            host.Step();
        }
        // No commercial breaks in these fights.
        var breaks = EngineObject.FindObjectOfType<CommercialBreaks>();
        if (breaks != null) breaks.Enabled = false;
        return (ctx, host);
    }

    /// <summary>
    /// The rows pair the lowest, a middle and the highest level used here with three different
    /// modes. The level is also the index into KillGoals.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(9, 2)]
    public void Each_level_puts_up_more_standing_enemies_than_its_goal_needs(int level, int mode)
    {
        var (ctx, host) = Play(level, mode);
        using var _ = ctx;
        var mission = EngineObject.FindObjectOfType<MissionEnemies>()!;
        int goal = HitPointRules.KillGoals[level];
        Assert.Equal(CombatData.Standing(mission.Fight), mission.Standing.Count);
        // One more than the goal, so the mission can still be won with an enemy left standing.
        Assert.True(mission.Standing.Count >= goal + 1, $"{mission.Standing.Count} enemies for a goal of {goal}");
        Assert.All(mission.Standing, e => Assert.True(e.GetComponent<DamageManager>()!.HP > 0));
        // The traffic counts too.
        Assert.All(GameObject.FindGameObjectsWithTag("TrafficCar"), c => Assert.NotNull(c.GetComponent<DamageManager>()));
    }

    [Fact]
    public void The_player_carries_the_gun_chosen_in_the_shop()
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        using var _ = ctx;
        // The chosen gun is stored as its index plus 2, while the ownership key and the mounted
        // object's name use the index plus 1: index 2 is stored as 4 and goes with "Gun3".
        ctx.Prefs.SetInt("Gun", 2 + 2);   // the shotgun, index 2
        ctx.Prefs.SetInt("Gun3", 1);
        ctx.Scenes.LoadNow("GamePlay_New");
        new HeadlessHost(ctx, 1f / 60f).Run(5);
        var armory = EngineObject.FindObjectOfType<PlayerCombat>()!;
        Assert.NotEmpty(armory.Mounted);
        Assert.All(armory.Mounted, l => Assert.Equal("Gun3", l.GameObject.Name));
        Assert.Equal(7, armory.Mounted[0].Volley);

        // A gun not owned gives the starting rifle.
        var other = GameRuntime.Create(RunSetup.Test);
        // The first run is still open at this point, yet the look-up below has to find the second
        // run's player; the first one's launchers are named Gun3 and would fail the check. The
        // stored 11 stands for index 9, and this run stores no ownership for any gun.
        using var __ = other;
        other.Prefs.SetInt("Gun", 9 + 2);
        other.Scenes.LoadNow("GamePlay_New");
        new HeadlessHost(other, 1f / 60f).Run(5);
        Assert.All(EngineObject.FindObjectOfType<PlayerCombat>()!.Mounted, l => Assert.Equal("Gun1", l.GameObject.Name));
    }

    [Fact]
    public void Standing_under_the_gunships_the_player_is_hit_and_dies_into_the_failure_dialog()
    {
        var (ctx, host) = Play(0, 0);
        using var _ = ctx;
        var armory = EngineObject.FindObjectOfType<PlayerCombat>()!;
        var health = armory.Health!;
        var hud = EngineObject.FindObjectOfType<CombatHud>()!;
        // A set amount, so the time to die does not depend on the level's starting hit points.
        health.HP = 40;
        var machine = health.GameObject;
        var player = GameObject.FindWithTag("Player")!;   // the form in play (the robot on foot)
        var gunship = GameObject.FindGameObjectsWithTag("Enemy").First(e => e.Name.StartsWith("EnemyGunship"));
        bool flashed = false;
        // Runs until the player is dead or a minute has passed; the assertions after it tell
        // which. The flash is sampled on each frame and remembered, as it may be over by the time
        // of death.
        host.RunUntil(() =>
        {
            // Stand still in the street ahead of the gunship; when it has flown on, step ahead of it again.
            if (Vector3.Distance(player.Transform.Position, gunship.Transform.Position) > 40f)
            {
                // Puts the player on the gunship's next waypoint but at height zero, so the
                // gunship flies towards it again and the distance falls back under 40.
                var ahead = gunship.GetComponent<Ironshift.Game.Platform.Waypoints.WaypointFollower>()!;
                var next = ahead.Path![ahead.NextPoint];
                player.Transform.Position = next with { Y = 0f };
            }
            flashed |= hud.HurtShown;
            return health.IsDead;
        }, 60 * 60);
        Assert.True(flashed, "the hit flash showed");
        Assert.True(health.IsDead, $"hp {health.HP} active {machine.ActiveSelf} t {ctx.Time.GameTime} ts {ctx.Time.TimeScale}");
        // The robot's fall is watched, then the rating prompt asks; its answer opens the failure dialog.
        Assert.Null(GameObject.Find("FailedPanel"));
        // Two seconds on, the failure dialog must still be closed: time passing does not open it,
        // only the answer to the prompt.
        host.RunSeconds(2f);
        Assert.Null(GameObject.Find("FailedPanel"));
        GameObject.Find("LaterButton")!.GetComponent<Ironshift.Engine.UI.Button>()!.Click();
        host.Step();
        Assert.NotNull(GameObject.Find("FailedPanel"));
        Assert.Null(GameObject.Find("SuccessPanel"));
        Assert.Equal(0f, ctx.Time.TimeScale);
    }

    [Fact]
    public void A_kill_shows_the_kill_cue_and_its_wreck_and_the_pool_takes_its_shots_back()
    {
        var (ctx, host) = Play(0, 0);
        using var _ = ctx;
        var hud = EngineObject.FindObjectOfType<CombatHud>()!;
        var gunship = GameObject.FindGameObjectsWithTag("Enemy").First(e => e.Name.StartsWith("EnemyGunship"));
        var hp = gunship.GetComponent<DamageManager>()!;
        var at = gunship.Transform.Position;
        // Damage equal to the remaining hit points kills in one blow. The record names no source,
        // and the kill is still expected to count.
        hp.ApplyDamage(new DamageRecord(hp.HP, null));
        host.Step();
        Assert.True(gunship.IsRemoved);
        Assert.True(hud.KillCueShown);
        Assert.Equal(1, FlyingGameDialogs.instance!.count);
        Assert.NotNull(GameObject.Find("HelicopterWreck(Clone)") ?? GameObject.Find("HelicopterWreck"));
        // 200 frames are about 3.3 seconds, after which no wreck may be found under either name.
        host.Run(200);
        Assert.Null(GameObject.Find("HelicopterWreck(Clone)") ?? GameObject.Find("HelicopterWreck"));
    }

    [Fact]
    public void Bikes_come_in_from_point_after_point_and_ride_at_bike_speed_never_two_on_one_spot()
    {
        var (ctx, host) = Play(9, 0);
        using var _ = ctx;
        // Enough hit points to outlast two minutes of fire, so that death does not end the fight
        // before four bikes have come.
        EngineObject.FindObjectOfType<PlayerCombat>(true)!.Health!.HP = 1_000_000;
        var spawner = EngineObject.FindObjectOfType<AISpawner>()!;
        var from = new List<Vector3>();
        // Subscribed after Play has returned, so bikes spawned before that are not in the count.
        spawner.Spawned += b => from.Add(b.Transform.Position);
        float fastest = 0f, closest = float.MaxValue;
        var last = new Dictionary<GameObject, Vector3>();
        host.RunUntil(() =>
        {
            var bikes = GameObject.FindGameObjectsWithTag("Enemy").Where(e => e.Name.StartsWith("EnemyBike")).ToList();
            foreach (var b in bikes)
            {
                // Distance covered in one frame times 60 gives the speed per second: 0.25 m in a
                // frame is 15 m/s. A bike seen for the first time has no earlier position and is
                // only recorded.
                if (last.TryGetValue(b, out var was)) fastest = MathF.Max(fastest, Vector3.Distance(was, b.Transform.Position) * 60f);
                last[b] = b.Transform.Position;
            }
            // Starting j at i + 1 measures each pair once and never a bike against itself. With
            // fewer than two bikes out, closest keeps its start value.
            for (int i = 0; i < bikes.Count; i++)
            for (int j = i + 1; j < bikes.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(bikes[i].Transform.Position, bikes[j].Transform.Position));
            // A bike that has come in close is shot down, so the spawner sends the next.
            var player = GameObject.FindWithTag("Player")!.Transform.Position;
            foreach (var b in bikes)
                if (Vector3.Distance(b.Transform.Position, player) < 12f && b.GetComponent<DamageManager>() is { IsDead: false } hp)
                    hp.ApplyDamage(new DamageRecord(hp.HP, null));
            return from.Count >= 4;
        }, 60 * 120);

        Assert.True(from.Count >= 4, $"{from.Count} bikes in 120 s");
        Assert.Equal(from.Count, from.Distinct().Count());
        Assert.True(closest >= 3f, $"two bikes {closest:0.00} m apart");
        // Tests the highest speed seen, not an average: at least one bike must get to nine tenths
        // of BikeSpeed, and none may pass 1.6 times it.
        Assert.InRange(fastest, CombatData.BikeSpeed * 0.9f, CombatData.BikeSpeed * 1.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_robot_walks_and_strafes_as_far_with_the_fire_key_held_as_without(bool firing)
    {
        // Played as a player does: PLAY clicked, then the move keys (and the fire key) held.
        var ctx = GameRuntime.Create(RunSetup.Test);
        using var _ = ctx;
        // The first number is the time in seconds: the click comes at 1 s and the keys go down at
        // 2 s without being released, so they stay held to the end.
        var keys = new List<ScriptAction> { new ClickAction(1f, 1, "PlayButton") };
        keys.Add(new KeyAction(2f, 2, KeyCode.W, KeyMotion.Down));
        keys.Add(new KeyAction(2f, 3, KeyCode.D, KeyMotion.Down));
        if (firing) keys.Add(new KeyAction(2f, 4, KeyCode.Mouse0, KeyMotion.Down));
        new InputScriptRunner(keys).Attach(ctx);
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, 1f / 60f);
        // Runs up to the moment the keys go down, so the start position is taken before the robot
        // has walked any real distance.
        host.RunSeconds(2f);
        var robot = GameObject.FindWithTag("Player")!;
        var start = robot.Transform.Position;
        host.RunSeconds(3f);
        // A time scale of 1 shows that no dialog or advertisement is holding the game, which would
        // otherwise look like a robot that cannot walk.
        Assert.Equal(1f, ctx.Time.TimeScale);
        // Heights are zeroed, so a fall or a step up does not count as walking. Both rows must
        // beat the same 4 m in 3 s, about 1.3 m/s; the two runs are not compared with each other.
        float moved = Vector3.Distance(start with { Y = 0 }, robot.Transform.Position with { Y = 0 });
        Assert.True(moved > 4f, $"moved {moved:0.00} m in 3 s{(firing ? " firing" : "")}");
    }

    [Fact]
    public void A_robot_shot_down_before_it_unfolds_leaves_one_wreck_its_vehicle()
    {
        var (ctx, host) = Play(2, 0);
        using var _ = ctx;
        var robot = GameObject.FindGameObjectsWithTag("Enemy").First(e => e.Name.StartsWith("EnemyRobot"));
        // The premise of the test: once unfolded, the robot would not be the case meant here.
        Assert.True(robot.GetComponent<Ironshift.Game.Platform.Enemies.TransformingRobotAI>()!.InVehicleForm);
        var hp = robot.GetComponent<DamageManager>()!;
        robot.SendMessage("ApplyDamage", new DamageRecord(hp.HP, null));
        host.Step();

        // Counts by the start of the name, so a "(Clone)" ending makes no difference, and takes
        // parentless objects only, so a part inside another object is not counted as a second
        // wreck.
        int Copies(string name)
        {
            int n = 0;
            ctx.World.Walk(go => { if (go.Name.StartsWith(name, StringComparison.Ordinal) && go.Transform.Parent == null) n++; }, false);
            return n;
        }
        Assert.True(robot.IsRemoved);
        Assert.Equal(1, Copies("EnemyVehicleWreck"));
        Assert.Equal(0, Copies("RobotWreck"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Restart_on_the_success_dialog_plays_what_the_stored_level_holds_and_pays_nothing_more(int level)
    {
        var (ctx, host) = Play(level, 0);
        using var _ = ctx;
        var dialogs = FlyingGameDialogs.instance!;
        // Strikes again on each frame, because enemies that arrive after the first round must fall
        // too before the goal is reached. It ends when the success panel opens, or after 30
        // seconds.
        host.RunUntil(() =>
        {
            foreach (var e in GameObject.FindGameObjectsWithTag("Enemy"))
            {
                var hp = e.GetComponent<DamageManager>();
                if (hp != null && !hp.IsDead) hp.ApplyDamage(new DamageRecord(hp.HP, null));
            }
            return dialogs.successPanel!.ActiveSelf;
        }, 60 * 30);
        Assert.Equal(level + 1, ctx.Prefs.GetInt("level_number"));
        // Read after the win, so its pay is already included and a second payment by the restart
        // would show as a difference.
        int coins = ctx.Prefs.GetInt("Coins");

        GameObject.Find("SuccessRestartButton")!.GetComponent<Ironshift.Engine.Scripting.IClickable>()!.Click();
        // PlayButton alone could still belong to the old scene; a different dialogs instance
        // proves that the scene has been loaded anew.
        host.RunUntil(() => GameObject.Find("PlayButton") != null && FlyingGameDialogs.instance != dialogs, 300);
        // The win moved the stored level on, and a restart plays what it holds: the next mission, or the last one
        // again once the mode is through.
        Assert.Equal(level + 1, ctx.Prefs.GetInt("level_number"));
        // After level 0 the stored value is 1 and level 1 is played. After level 9 it is 10, which
        // is past the last level, so 9 is played again.
        Assert.Equal(Math.Min(level + 1, 9), FlyingGameDialogs.instance!.Num);
        Assert.Equal(coins, ctx.Prefs.GetInt("Coins"));
    }
    [Fact]
    public void The_flying_form_fires_its_rocket_pods_in_turn_and_its_chin_gun_flashes_at_its_cadence()
    {
        var (ctx, host) = Play(0, 0);
        using var _ = ctx;
        // G is held for one step and let go, a single press that brings on the flying form; the
        // half second after it gives the change time to finish before the weapons are looked up.
        ctx.Input.SetKey(Ironshift.Engine.Input.KeyCode.G, true);
        host.Step();
        ctx.Input.SetKey(Ironshift.Engine.Input.KeyCode.G, false);
        host.RunSeconds(0.5f);
        var turret = EngineObject.FindObjectOfType<TurretController>()!;
        var gun = EngineObject.FindObjectOfType<GunController>()!;
        Assert.NotNull(turret);
        Assert.NotNull(gun);
        Assert.True(turret.GameObject.ActiveInHierarchy, "the pods fly with the helicopter");
        Assert.Equal(TurretController.MuzzleCount, turret.rocketSpawn.Count);

        ctx.Input.SetKey(Ironshift.Engine.Input.KeyCode.Mouse0, true);
        int flashFrames = 0, rocketsSeen = 0;
        float farthestAhead = float.MinValue;
        var heli = turret.Transform.Parent!.Parent!;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (gun.FireParticle!.ActiveSelf) flashFrames++;
            // Finds one rocket at a time, so rocketsSeen counts the frames with a rocket in flight
            // and not the rockets fired; RocketIndex serves for that.
            var r = GameObject.Find("HeliRocket(Clone)") ?? GameObject.Find("HeliRocket");
            if (r != null && r.GetComponent<Projectile>() != null)
            {
                rocketsSeen++;
                // The dot product with the helicopter's forward direction gives how far the rocket
                // is ahead of it, and is negative for one behind.
                farthestAhead = MathF.Max(farthestAhead, Vector3.Dot(r.Transform.Position - heli.Position, heli.Forward));
            }
        }
        ctx.Input.SetKey(Ironshift.Engine.Input.KeyCode.Mouse0, false);
        // Two seconds held at one rocket per 0.4 s: four or five rockets, from the muzzles in turn.
        Assert.InRange(turret.RocketIndex, 4, 5);
        Assert.True(rocketsSeen > 0, "rockets in flight");
        Assert.True(farthestAhead > 1f, $"rockets head off ahead of the helicopter ({farthestAhead} m)");
        // The chin gun: a shot every 0.12 s (one in about eight frames), its flash on for the first fifth of that.
        Assert.InRange(flashFrames, 12, 40);
        Assert.False(gun.FireParticle!.ActiveSelf && gun.fireTime > gun.delay * gun.effectsDisplayTime);
        // Its shots leave smoke puffs that creep forward and are gone once two seconds of real time have passed.
        var puff = GameObject.Find("GunSmoke(Clone)") ?? GameObject.Find("GunSmoke");
        Assert.NotNull(puff);
        Assert.NotNull(puff!.GetComponent<Bullet>());
        // A little over the two seconds a puff lasts, with the fire key already released so that
        // no new ones are made.
        host.RunSeconds(2.2f);
        Assert.Null(GameObject.Find("GunSmoke(Clone)") ?? GameObject.Find("GunSmoke"));
    }
    [Fact]
    public void A_parked_car_shot_up_goes_in_a_fireball_and_counts_no_kill()
    {
        var (ctx, host) = Play(0, 0);
        using var _ = ctx;
        var car = GameObject.Find("ParkedCar0")!;
        var hp = car.GetComponent<DamageManager1>()!;
        Assert.Equal(CombatData.ParkedCarHP, hp.HP);
        var player = GameObject.FindWithTag("Player")!;
        // Two rounds of the player's: the first leaves it standing, the second finishes it.
        DamageDelivery.Deliver(car, new DamageRecord(CombatData.ParkedCarHP - 1, player));
        host.Step();
        Assert.True(car.ActiveSelf);
        DamageDelivery.Deliver(car, new DamageRecord(5, player));
        host.Step();
        Assert.False(car.ActiveSelf);
        Assert.True(hp.IsDead);
        // The player is recorded as the one who hit it last, and yet the kill count below stays at
        // zero, because a parked car is no part of the mission's goal.
        Assert.Equal(player, hp.LatestHit);
        Assert.Equal(0, FlyingGameDialogs.instance!.count);
    }
}
