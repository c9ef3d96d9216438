using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ironshift.Desktop;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Ads;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Raylib_cs;

namespace Ironshift.Bench;

/// <summary>
/// The heaviest mission: level 9 at night (its most enemies: gunships, hunters, robots and the periodic bike
/// spawner), the 30 traffic cars, 100 projectiles kept in flight and three blasts going off in turn (with their
/// wrecks' bodies), with sleeping off so every body stays awake and the physics on one thread. The player stands
/// in the plaza under fire and its armour is put back whenever it runs low, and the blasts deal no damage, so the fight goes on unchanged.
/// </summary>
public static class HeaviestMission
{
    public const int Projectiles = 100;

    public static EngineContext Create(int width = 1280, int height = 720)
    {
        var ctx = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false, ScreenWidth = width, ScreenHeight = height });
        ctx.Prefs.SetInt("selectmode", 1);
        ctx.Prefs.SetInt("level_number", 9);
        ctx.Scenes.LoadNow("GamePlay_New");
        var physics = ctx.GetService<PhysicsWorld>();
        physics.Threading = PhysicsThreading.Off;
        physics.AllowSleeping = false;
        BenchSwitches.ApplyTo(physics);
        for (int i = 0; i < 40; i++) ctx.Tick(1f / 60f);
        GameManager.instance!.StartGame();
        ctx.Tick(1f / 60f);
        CloseAds(ctx);
        var breaks = EngineObject.FindObjectOfType<CommercialBreaks>();
        if (breaks != null) breaks.Enabled = false;   // no commercial break holds the fight while measuring
        var armory = EngineObject.FindObjectOfType<PlayerCombat>()!;
        var player = GameObject.FindWithTag("Player")!;   // the form in play: the robot on foot
        player.Transform.Position = new Vector3(0f, 0f, -20f);
        if (Environment.GetEnvironmentVariable("MISSION_NO_BARRAGE") != "1")
        {
            var barrage = new GameObject("Barrage").AddComponent<Barrage>();
            barrage.Art = armory.Art;
            barrage.Health = armory.Health;
        }
        if (Environment.GetEnvironmentVariable("MISSION_NO_ENEMIES") == "1")
            foreach (var e in GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag)) e.SetActive(false);
        if (Environment.GetEnvironmentVariable("MISSION_NO_TRAFFIC") == "1")
            foreach (var car in GameObject.FindGameObjectsWithTag("TrafficCar")) car.SetActive(false);
        // Let the bikes come, the robots unfold and the pool grow to its steady size; then the spawner stops, so the
        // enemies are the mission's own and their number holds while measuring.
        for (int i = 0; i < 1800; i++) ctx.Tick(1f / 60f);
        var spawner = EngineObject.FindObjectOfType<AISpawner>();
        if (spawner != null) spawner.Enabled = false;
        for (int i = 0; i < 1800; i++) ctx.Tick(1f / 60f);
        CloseAds(ctx);
        return ctx;
    }

    /// <summary>The house ad shown as play starts holds the game; the bench closes it as a player would.</summary>
    private static void CloseAds(EngineContext ctx)
    {
        for (int i = 0; i < 600 && ctx.Time.TimeScale == 0f; i++)
        {
            EngineObject.FindObjectOfType<Ironshift.Game.Ads.House.HouseAdsLayer>(true)?.CloseFull();
            ctx.Tick(1f / 60f);
        }
    }

    /// <summary>Figures for the log: enemies standing, projectiles in flight, bodies awake.</summary>
    public static string Census(EngineContext ctx)
    {
        int enemies = GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag).Length;
        int flying = EngineObject.FindObjectOfType<Barrage>()?.InFlight ?? 0;
        int cars = GameObject.FindGameObjectsWithTag("TrafficCar").Length;
        int bodies = EngineObject.FindObjectsOfType<Rigidbody>().Count(b => !b.IsKinematic && !b.IsSleeping);
        var d = FlyingGameDialogs.instance;
        string state = ctx.Time.TimeScale > 0f ? "playing" : ctx.Log.Contains("Here is succes function") ? "won (frozen)" : "frozen";
        return $"{enemies} enemies, {cars} traffic cars, {flying} projectiles in flight, {bodies} dynamic bodies awake, kills {d?.count}, {state}";
    }

    /// <summary>Headless frame harness: mean and worst time of logic and physics per frame, bytes allocated per frame.
    /// With a display it then draws the scene for a while and reports the draw calls.</summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        var ctx = Create();
        var off = Environment.GetEnvironmentVariable("MISSION_DISABLE");
        if (!string.IsNullOrEmpty(off))
        {
            var names = off.Split(',');
            ctx.World.Walk(go => { foreach (var b in go.GetComponents<Behaviour>()) if (names.Contains(b.GetType().Name)) b.Enabled = false; }, true);
        }
        Console.WriteLine("heaviest mission: " + Census(ctx));
        if (Environment.GetEnvironmentVariable("MISSION_PROBE") == "1")
        {
            var l = EngineObject.FindObjectOfType<PlayerCombat>()!.Mounted.First(m => m.IsActiveAndEnabled);
            var tagged = new Ironshift.Game.Platform.TaggedObjects("Enemy");
            void Probe(string what, Action a) { a(); long b0 = GC.GetAllocatedBytesForCurrentThread(); for (int i = 0; i < 1000; i++) a(); Console.WriteLine($"  probe {what}: {(GC.GetAllocatedBytesForCurrentThread() - b0) / 1000.0:0.0} B a call"); }
            Probe("PredictHit", () => l.PredictHit(out _));
            Probe("AssistTarget", () => _ = l.AssistTarget);
            Probe("TaggedObjects.Refresh", () => tagged.Refresh());
            Probe("Camera.Main", () => _ = Ironshift.Engine.Rendering.Camera.Main);
            Probe("Raycast", () => Physics.Raycast(new Vector3(0, 30, 0), new Vector3(0, -1, 0.2f), out _, 100f));
            var hits = new List<RaycastHit>();
            Probe("RaycastAll", () => Physics.RaycastAll(new Vector3(0, 30, -60), new Vector3(0, -0.3f, 1f), hits, 200f));
            var found = new List<Collider>();
            Probe("OverlapSphere", () => Physics.OverlapSphere(new Vector3(0, 1, 0), 8f, found));
        }
        if (Environment.GetEnvironmentVariable("MISSION_LOG") == "1") foreach (var e in ctx.Log.Entries.TakeLast(40)) Console.WriteLine("  log: " + e.Message);
        var trace = Environment.GetEnvironmentVariable("MISSION_ALLOC_TRACE") == "1" ? new AllocationTrace() : null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        double worst = 0, total = 0;
        var phases = new double[FrameTimings.PhaseCount];
        var sw = new Stopwatch();
        int allocatingFrames = 0;
        long largest = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            ctx.Tick(1f / 60f);
            double ms = sw.Elapsed.TotalMilliseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (a1 > 0) { allocatingFrames++; largest = Math.Max(largest, a1); }
            total += ms;
            if (ms > worst) worst = ms;
            var t = ctx.LastFrameTimings;
            for (int p = 0; p < phases.Length; p++) phases[p] += t[(FramePhase)p];
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"logic + physics per frame: mean {total / frames:0.000} ms, worst {worst:0.000} ms over {frames} frames; {bytes / (double)frames:0.0} B allocated per frame");
        Console.WriteLine($"  frames that allocated: {allocatingFrames} of {frames}, the largest {largest} B");
        for (int p = 0; p < phases.Length; p++) Console.WriteLine($"  {(FramePhase)p}: {phases[p] / frames:0.000} ms");
        if (trace != null)
            lock (trace.Types)
                foreach (var kv in trace.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"  allocated: {kv.Key} x{kv.Value}");
        Console.WriteLine("after: " + Census(ctx));
        if (GameLauncher.HasDisplay()) Draw(ctx);
        ctx.Dispose();
        return 0;
    }

    private static void Draw(EngineContext ctx)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Ironshift heaviest mission");
        Raylib.SetTargetFPS(0);
        var textures = new TextureCache(ctx.Log);
        var renderer = new SceneRenderer();
        var ui = new UiRenderer();
        try
        {
            renderer.Load(ctx.Log, textures);
            ui.Load(ctx.Log, textures);
            int calls = 0, most = 0, n = 0;
            var sw = Stopwatch.StartNew();
            while (n < 300)
            {
                ctx.Tick(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(ctx);
                ui.Draw(ctx);
                Raylib.EndDrawing();
                textures.EndFrame();
                if (n >= 60)
                {
                    calls += renderer.LastDrawCalls;
                    most = Math.Max(most, renderer.LastDrawCalls);
                }
                n++;
            }
            Console.WriteLine($"drawn at 1280x720: {calls / (double)(n - 60):0} draw calls a frame on average, {most} at most; {n / sw.Elapsed.TotalSeconds:0.0} fps with drawing");
        }
        finally { Raylib.CloseWindow(); }
    }
}

/// <summary>Keeps <see cref="HeaviestMission.Projectiles"/> rounds in flight across the plaza and sets off a blast
/// (no damage, full push) with a wreck every quarter second, so three are always going.</summary>
public class Barrage : Behaviour
{
    public CombatArt? Art;
    /// <summary>The player's hit points, put back whenever they run low, so the fight never ends.</summary>
    public DamageManager2? Health;
    private readonly GameObject?[] _rounds = new GameObject?[HeaviestMission.Projectiles];
    private uint _rng = 12345;
    private float _untilBlast;
    private int _blastIndex;
    private readonly GameObject[] _wrecks = new GameObject[3];
    private readonly List<Rigidbody> _parts = new();

    /// <summary>Rounds of the barrage in flight now.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (var r in _rounds) if (r != null && r.ActiveSelf) n++;
            return n;
        }
    }

    private static readonly float[] Roads = { -90f, -30f, 30f, 90f };

    private float Next() { _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5; return (_rng >> 8) * (1f / 16777216f); }

    protected internal override void Update()
    {
        var pool = WeaponPool.Shared;
        if (pool == null || Art == null) return;
        if (Health != null && Health.HP < Health.StartHP / 3) Health.HP = Health.StartHP;
        for (int i = 0; i < _rounds.Length; i++)
        {
            var r = _rounds[i];
            if (r != null && r.ActiveSelf) continue;
            // Down the roads round the plaza, where a round flies its full life unless a car, a lamp or an enemy
            // is in the way.
            float road = Roads[(int)(Next() * Roads.Length) % Roads.Length];
            bool alongZ = Next() < 0.5f;
            float start = Next() * 160f - 80f;
            var from = alongZ ? new Vector3(road + Next() * 6f - 3f, 1.5f + Next() * 14f, start) : new Vector3(start, 1.5f + Next() * 14f, road + Next() * 6f - 3f);
            float sign = Next() < 0.5f ? -1f : 1f;
            var dir = alongZ ? new Vector3(0f, 0f, sign) : new Vector3(sign, 0f, 0f);
            var go = pool.Take(i % 2 == 0 ? Art.EnemyRound : Art.PlayerRound, from, Rotations.LookRotation(dir));
            go.GetComponent<PooledProjectile>()!.Launch(null, dir * 90f, 0, Physics.DefaultRaycastLayers);
            _rounds[i] = go;
        }
        _untilBlast -= Time.DeltaTime;
        if (_untilBlast > 0f) return;
        // Three blasts overlap: one every 0.8 s, each living 2.4 s.
        _untilBlast = 0.8f;
        var at = new Vector3(Next() * 60f - 30f, 0.5f, Next() * 60f - 30f);
        var blast = pool.Take(Art.RocketBlast, at, Quaternion.Identity).GetComponent<Explosion>()!;
        blast.Detonate(null, 0);
        // Three wrecks made once and thrown again with each blast, their parts' bodies awake.
        int k = _blastIndex++ % _wrecks.Length;
        _wrecks[k] ??= Instantiate(k == 1 ? Art.HelicopterWreck : Art.CarWreck, at, Quaternion.Identity);
        var wreck = _wrecks[k];
        wreck.Transform.Position = at + new Vector3(0f, 1f, 0f);
        wreck.GetComponentsInChildren(_parts);
        for (int i = 0; i < _parts.Count; i++)
        {
            var body = _parts[i];
            body.Transform.LocalPosition = new Vector3(0f, i * 0.8f, 0f);
            body.Velocity = new Vector3(Next() * 8f - 4f, 6f + Next() * 4f, Next() * 8f - 4f);
        }
        _parts.Clear();
    }
}

/// <summary>One frame of the heaviest mission (see <see cref="HeaviestMission"/>); 0 B per frame is the goal.</summary>
[MemoryDiagnoser]
public class HeaviestMissionBenchmarks
{
    private EngineContext _context = null!;

    [GlobalSetup]
    public void Setup() => _context = HeaviestMission.Create();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("heaviest mission after the run: " + HeaviestMission.Census(_context));
        _context.Dispose();
    }

    [Benchmark]
    public void HeaviestMissionFrame()
    {
        _context.MakeCurrent();
        _context.Tick(1f / 60f);
    }
}

/// <summary>Prints the types behind the runtime's allocation samples (one about every 100 KB), to find what a
/// frame allocates. On with MISSION_ALLOC_TRACE=1.</summary>
internal sealed class AllocationTrace : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Types = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
