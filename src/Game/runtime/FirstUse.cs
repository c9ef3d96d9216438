using System.Diagnostics;
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Art;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Runtime;

/// <summary>
/// The moments a player meets for the first time in a run: loading the gameplay scene, the first frame of play,
/// the first kill and the first explosion. <see cref="Warmup"/> plays them once in a throwaway context so their
/// code is compiled before the player gets there; the first-use benchmark times them in a fresh process.
/// </summary>
public static class FirstUse
{
    public const string EnemyTag = EnemyBuilder.EnemyTag;

    /// <summary>Milliseconds of each first moment in <paramref name="ctx"/>, which must be current: the call plus
    /// the logic of the frame after it (-1 where the scene offered no such moment).</summary>
    public readonly record struct Figures(double SceneLoad, double PlayFrame, double Kill, double Explosion);

    public static Figures Play(EngineContext ctx, HeadlessHost host)
    {
        double load = Time(() => ctx.Scenes.LoadNow(GamePlayData.SceneName));
        host.RunSeconds(GameManager.IntroSeconds + 0.1f);            // the scene settles behind the play button

        double play = -1, kill = -1, blast = -1;
        var manager = GameManager.instance;
        if (manager != null) play = TimeWithFrame(ctx, host, manager.StartGame);
        host.Run(3);

        var enemy = GameObject.FindWithTag(EnemyTag);
        if (enemy != null)
        {
            var player = GameObject.FindWithTag(PlayerTag.Name);
            kill = TimeWithFrame(ctx, host, () => DamageDelivery.Deliver(enemy, new DamageRecord(1_000_000, player)));
        }
        host.Run(3);

        var at = (GameObject.FindWithTag(PlayerTag.Name)?.Transform.Position ?? Vector3.Zero) + new Vector3(0f, 0f, 12f);
        var fire = Models.Explosion(new GamePlayPalette());            // a template, as the weapons hold them
        blast = TimeWithFrame(ctx, host, () =>
        {
            var go = new GameObject("Explosion");
            go.Transform.Position = at;
            go.AddComponent<Ironshift.Engine.Audio.AudioSource>();
            var explosion = go.AddComponent<Explosion>();
            explosion.Sound = Sounds.Explosion;
            explosion.Detonate(null, 0);
            EngineObject.Instantiate(fire, at, Quaternion.Identity);
        });
        host.Run(3);
        return new Figures(load, play, kill, blast);
    }

    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double TimeWithFrame(EngineContext ctx, HeadlessHost host, Action a)
    {
        double call = Time(a);
        host.Step();
        return call + ctx.LastFrameTimings.LogicMs;
    }
}

/// <summary>
/// Plays the game's first moments once on a background thread at start-up, in a context of its own (no data
/// folder, no window, no sound device), so that the code they run is compiled, and the pictures they draw are
/// drawn, before the player reaches them: the start-up screen and the menus cover it. Nothing it does reaches the
/// player's context or data; its physics steps on its own thread only (the physics library's worker pool serves
/// one threaded world at a time, and the player's world may step threaded); a fault in it is dropped, since it
/// only ever costs the time it meant to save.
/// </summary>
public static class Warmup
{
    public static Task Start() => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static void Run()
    {
        try
        {
            // The house ads' pictures, drawn once per process: the first showing of each would otherwise draw it.
            foreach (var creative in HouseCreatives.All)
            {
                try { AdArt.CreativeSquare(creative.Id); }
                catch (Exception) { }
            }
            using var ctx = GameRuntime.Create(RunSetup.Throwaway);
            var host = new HeadlessHost(ctx, 1f / 60f);
            FirstUse.Play(ctx, host);
            // Every kind of enemy dies once (each has its own death: wrecks, fireballs, bikes falling over).
            var player = GameObject.FindWithTag(PlayerTag.Name);
            foreach (var enemy in GameObject.FindGameObjectsWithTag(FirstUse.EnemyTag))
            {
                try { DamageDelivery.Deliver(enemy, new DamageRecord(1_000_000, player)); host.Run(2); }
                catch (Exception) { }
            }
            host.Run(10);
            // The mission's ends: the dialogs and the house ads they bring up draw their pictures on first use.
            foreach (var end in new Action<FlyingGameDialogs>[] { d => d.Dia_Paused(), d => d.Dia_Resume(), d => d.Dia_Success(), d => d.Dia_Failed() })
            {
                try
                {
                    if (FlyingGameDialogs.instance is { } dialogs) end(dialogs);
                    host.Run(3);
                }
                catch (Exception) { }
            }
            foreach (var name in ctx.Scenes.Catalog.Names.ToList())
            {
                if (name == GamePlayData.SceneName) continue;
                try { ctx.Scenes.LoadNow(name); host.Run(3); }
                catch (Exception) { }
            }
            ctx.Shutdown();
        }
        catch (Exception) { }
    }
}
