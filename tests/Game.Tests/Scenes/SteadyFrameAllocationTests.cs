using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Ads;
using Ironshift.Game.Combat;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Scenes;

/// <summary>
/// A steady frame of the mission allocates nothing: the gameplay scene played headless in each of the machine's
/// forms (walking and firing, driving, flying and firing) with the enemies fighting back and the traffic awake,
/// and, after a warm-up, the bytes allocated on this thread around each frame summed over a window of frames.
/// One-off events may allocate (a kill, a spawn, a dialog): windows holding a kill are passed over, and the two
/// spawners whose spawns are events (the bike spawner, the birds' launcher) are switched off, as is the timed
/// commercial break (a dialog). The figures per
/// scene and form are in docs/BENCHMARKS.md (bench --steady).
/// </summary>
public class SteadyFrameAllocationTests
{
    private const int Window = 240;

    /// <param name="enemyFireInterval">The seconds between the enemies' shots, robots firing slower by their
    /// factor as in the mission (null: as the mission has them). The helicopter's case at 2.8 s is a fight whose
    /// rockets in the air keep reaching new peaks: every window met a pooled copy's first take (its physics body,
    /// shapes and lists made there), the first climb to a new height (a readout text) or a copied list's first growth.</param>
    [Theory]
    [InlineData(MachineState.Robot, null)]
    [InlineData(MachineState.Vehicle, null)]
    [InlineData(MachineState.Air, null)]
    [InlineData(MachineState.Air, 2.8f)]
    public void A_steady_mission_frame_allocates_nothing_in_each_form(MachineState form, float? enemyFireInterval)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        using var _ = ctx;
        ctx.Prefs.SetInt("level_number", 9);   // the most enemies and no countdown
        ctx.Scenes.LoadNow(GamePlayData.SceneName);
        var host = new HeadlessHost(ctx, 1f / 60f);
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        if (enemyFireInterval is { } interval)
        {
            var enemies = EngineObject.FindObjectOfType<MissionEnemies>(true)!;
            foreach (var enemy in enemies.Standing)
            {
                float factor = enemy.Name.StartsWith("EnemyRobot", StringComparison.Ordinal) ? CombatData.RobotFireIntervalFactor : 1f;
                foreach (var launcher in enemy.GetComponentsInChildren<WeaponLauncher>(true)) launcher.FireInterval = interval * factor;
            }
        }
        foreach (var b in EngineObject.FindObjectsOfType<AISpawner>(true)) b.Enabled = false;
        foreach (var b in EngineObject.FindObjectsOfType<RiderLauncher>(true)) b.CancelInvoke();
        foreach (var b in EngineObject.FindObjectsOfType<CommercialBreaks>(true)) b.Enabled = false;
        var health = EngineObject.FindObjectOfType<PlayerCombat>(true)!.Health!;
        var keys = EngineObject.FindObjectOfType<MachineKeys>(true)!;

        void Frame()
        {
            // What a player does between frames: closes an ad; the armour is topped up so the fight goes on.
            var ads = EngineObject.FindObjectOfType<HouseAdsLayer>(true);
            if (ads != null && ads.CloseOffered) ads.CloseFull();
            if (health.HP < health.StartHP / 2) health.HP = health.StartHP;
            host.Step();
        }
        void Run(int frames) { for (int i = 0; i < frames; i++) Frame(); }
        void Tap(KeyCode key)
        {
            void Press(EngineContext c) => c.Input.TapKey(key);
            ctx.FrameStarted += Press;
            Frame();
            ctx.FrameStarted -= Press;
        }

        Run(120);
        if (form != MachineState.Robot)
        {
            Tap(KeyCode.T);
            for (int i = 0; i < 600 && keys.State != MachineState.Vehicle; i++) Frame();
        }
        if (form == MachineState.Air)
        {
            Tap(KeyCode.G);
            for (int i = 0; i < 600 && keys.State != MachineState.Air; i++) Frame();
        }
        Assert.Equal(form, keys.State);
        ctx.Input.SetKey(KeyCode.W, true);
        // The robot and the helicopter fire all the while (the helicopter's rocket pods and chin gun, whose rockets
        // and smoke puffs come from the weapon pool).
        if (form != MachineState.Vehicle) ctx.Input.SetKey(KeyCode.Mouse0, true);
        ctx.Input.SetAxis(form == MachineState.Robot ? GameBindings.H1 : GameBindings.Horizontal, 0.3f);
        Run(900);   // warm-up: pools, caches and lists at their steady size

        // A window of frames with no kill in it, and 0 B in all. Anything that allocates on every frame (or every
        // few) makes every window allocate; what allocates now and then (a pool or list growing to the fight's
        // new peak, a first shot of an enemy the machine has just met) is an event, like a kill.
        long? clean = null;
        var seen = new List<long>();
        for (int w = 0; w < 10 && clean != 0; w++)
        {
            int kills = FlyingGameDialogs.instance!.count;
            long bytes = 0;
            for (int i = 0; i < Window; i++)
            {
                var ads = EngineObject.FindObjectOfType<HouseAdsLayer>(true);
                if (ads != null && ads.CloseOffered) ads.CloseFull();
                if (health.HP < health.StartHP / 2) health.HP = health.StartHP;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            seen.Add(bytes);
            if (FlyingGameDialogs.instance!.count == kills) clean = bytes;
        }
        Assert.True(ctx.Time.TimeScale > 0f, "the mission stopped while measuring");
        Assert.Equal(form, keys.State);
        Assert.True(clean == 0, "bytes allocated in each window of " + Window + " frames: " + string.Join(", ", seen));
    }
}
