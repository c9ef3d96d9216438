using System.Diagnostics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scripting;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Bench;

/// <summary>
/// The steady-frame harness: every scene of the game loaded headless and played as a player would through scripted
/// input (keys, clicks and sticks through the input-script runner), then, after a warm-up, the bytes allocated on
/// this thread around each <see cref="EngineContext.Tick"/> and the logic and physics time of each frame. The menus
/// sit with the pointer moving over them; the gameplay scene, in each mode, is started with its PLAY button, and the
/// player's machine walks and fires in robot form, drives in vehicle form, then flies and fires as a helicopter,
/// with the enemies fighting back and the traffic awake. The player's armour is raised so the fight goes on for the
/// whole measure. Frames in which a one-off event happened (a kill, a dialog) are counted apart.
/// Usage: --steady [measured frames per case, default 600] [warm-up frames, default 300]
/// </summary>
public static class SteadyFrames
{
    public const float Dt = 1f / 60f;

    public sealed record Figures(string Case, int Frames, long Bytes, int FramesAllocating, long WorstFrameBytes, double LogicMs, double PhysicsMs, double WorstMs, int OneOffFrames, long OneOffBytes, int DrawFramesAllocating, long DrawBytes)
    {
        public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;
    }

    public static int Run(string[] args) => Run(args, draw: false);

    /// <summary>The same, drawn in a window (needs a display): the window's input poll feeds the frames, and the
    /// bytes of the drawing (scene, interface, swap, texture cache) are counted apart from the tick's.</summary>
    public static int RunDrawn(string[] args)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "Ironshift steady frames");
        Raylib_cs.Raylib.SetTargetFPS(0);
        try { return Run(args, draw: true); }
        finally { Raylib_cs.Raylib.CloseWindow(); }
    }

    private static void Attach(ScenePlayer play, List<Action> cleanup)
    {
        var textures = new Ironshift.Desktop.TextureCache(play.Ctx.Log);
        var renderer = new Ironshift.Desktop.SceneRenderer();
        var ui = new Ironshift.Desktop.UiRenderer();
        renderer.Load(play.Ctx.Log, textures);
        ui.Load(play.Ctx.Log, textures);
        play.Ctx.InputSource = new Ironshift.Desktop.RaylibInputSource();
        var ctx = play.Ctx;
        var parts = new long[4];
        play.AfterTick = () =>
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Draw(ctx);
            long b = GC.GetAllocatedBytesForCurrentThread();
            ui.Draw(ctx);
            long c = GC.GetAllocatedBytesForCurrentThread();
            Raylib_cs.Raylib.EndDrawing();
            long d = GC.GetAllocatedBytesForCurrentThread();
            textures.EndFrame();
            long e = GC.GetAllocatedBytesForCurrentThread();
            parts[0] += b - a; parts[1] += c - b; parts[2] += d - c; parts[3] += e - d;
        };
        play.DrawParts = parts;
        cleanup.Add(() => { ui.Unload(); renderer.Unload(); textures.Unload(); });
    }

    private static int Run(string[] args, bool draw)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        int warm = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 300;
        var only = Environment.GetEnvironmentVariable("STEADY_ONLY");
        var all = new List<Figures>();
        foreach (var scene in new[] { StartupScene.Name, MenuData.MainMenuScene, MenuData.PlayerSelectionScene, MenuData.GunShopScene, MenuData.LevelSelectionScene })
        {
            if (only != null && !scene.Contains(only)) continue;
            using var play = new ScenePlayer(scene, mode: 0);
            var cleanup = new List<Action>();
            if (draw) Attach(play, cleanup);
            play.Menu(warm);
            all.Add(play.Measure(scene, frames));
            Print(all[^1], play);
            foreach (var c in cleanup) c();
        }
        for (int mode = 0; mode < 3; mode++)
        {
            if (only != null && !"GamePlay_New".Contains(only)) continue;
            using var play = new ScenePlayer(GamePlayData.SceneName, mode);
            var cleanup = new List<Action>();
            if (draw) Attach(play, cleanup);
            play.StartMission();
            foreach (var form in new[] { MachineState.Robot, MachineState.Vehicle, MachineState.Air })
            {
                play.EnterForm(form, warm);
                all.Add(play.Measure($"GamePlay_New {MenuData.ModeNames[mode]} {form}", frames));
                Print(all[^1], play);
            }
            foreach (var c in cleanup) c();
        }
        Console.WriteLine();
        Console.WriteLine("| scene / form | B per steady frame | frames allocating | worst frame | logic ms | physics ms | worst frame ms | one-off frames (B) |" + (draw ? " drawing B per frame |" : ""));
        Console.WriteLine("|---|---|---|---|---|---|---|---|" + (draw ? "---|" : ""));
        foreach (var x in all)
            Console.WriteLine($"| {x.Case} | {x.BytesPerFrame:0.0} | {x.FramesAllocating} of {x.Frames} | {x.WorstFrameBytes} B | {x.LogicMs:0.000} | {x.PhysicsMs:0.000} | {x.WorstMs:0.00} | {x.OneOffFrames} ({x.OneOffBytes} B) |" + (draw ? $" {x.DrawBytes / (double)Math.Max(1, x.Frames + x.OneOffFrames):0.0} ({x.DrawFramesAllocating} frames) |" : ""));
        return 0;
    }

    private static void Print(Figures x, ScenePlayer play)
    {
        Console.WriteLine($"{x.Case}: {x.BytesPerFrame:0.0} B a steady frame ({x.FramesAllocating} of {x.Frames} frames allocate, worst {x.WorstFrameBytes} B); logic {x.LogicMs:0.000} ms, physics {x.PhysicsMs:0.000} ms, worst {x.WorstMs:0.00} ms; one-off frames {x.OneOffFrames} ({x.OneOffBytes} B); drawing: {x.DrawBytes / (double)Math.Max(1, x.Frames + x.OneOffFrames):0.0} B a frame ({x.DrawFramesAllocating} frames allocate); {play.Describe()}");
        if (play.DrawParts is { } p)
        {
            Console.WriteLine($"    drawing bytes since the start, by part: scene {p[0]}, interface {p[1]}, swap {p[2]}, texture cache {p[3]}");
            Array.Clear(p);
        }
        if (play.Trace != null)
            lock (play.Trace.Types)
            {
                foreach (var kv in play.Trace.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"    sampled: {kv.Key} x{kv.Value}");
                play.Trace.Types.Clear();
            }
    }

    /// <summary>One scene in one engine context, played through the input-script runner.</summary>
    public sealed class ScenePlayer : IDisposable
    {
        public readonly EngineContext Ctx;
        private readonly HeadlessHost _host;
        private readonly List<ScriptAction> _actions = new();
        private readonly InputScriptRunner _runner;
        private int _line;
        private float _lastClick = -10f;
        internal readonly AllocationTrace? Trace;
        private MachineKeys? _keys;
        public const int Level = 9;

        public ScenePlayer(string scene, int mode)
        {
            Ctx = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false, ScreenWidth = 1280, ScreenHeight = 720 });
            Ctx.Prefs.SetInt("selectmode", mode);
            // Level 9: the most enemies, and no countdown, so the mission never ends on time-up; its goal is lifted
            // (in this process only) so the mission is not won while measuring.
            Ctx.Prefs.SetInt("level_number", Level);
            HitPointRules.KillGoals[Level] = 1000;
            // Every mode open, so its level selection shows all of it.
            Ctx.Prefs.SetInt("ConsentShown", 1);
            _runner = new InputScriptRunner(_actions);
            _runner.Attach(Ctx);
            Ctx.Scenes.LoadNow(scene);
            _host = new HeadlessHost(Ctx, Dt);
            if (Environment.GetEnvironmentVariable("STEADY_TRACE") == "1") Trace = new AllocationTrace();
        }

        private float Next() => MathF.Floor((Ctx.Time.UnscaledTime + Dt) * 10000f) / 10000f;
        public void Key(KeyCode k, bool down) => _actions.Add(new KeyAction(Next(), ++_line, k, down ? KeyMotion.Down : KeyMotion.Up));
        public void Tap(KeyCode k) => _actions.Add(new KeyAction(Next(), ++_line, k, KeyMotion.Tap));
        public void Axis(string name, float v) => _actions.Add(new AxisAction(Next(), ++_line, name, v));
        public void Click(string name) => _actions.Add(new ClickAction(Next(), ++_line, name));

        public void Step(int n = 1) { for (int i = 0; i < n; i++) { Tend(); TopUp(); _host.Step(); AfterTick?.Invoke(); } }

        /// <summary>Run after every frame's tick (the window's drawing, in the drawn measure).</summary>
        public Action? AfterTick;
        public long[]? DrawParts;

        private bool _aiming;
        private float _h, _v, _lastAim;

        /// <summary>In robot form, the right stick a player pushes to bring the view onto the nearest enemy, ten times a second.</summary>
        private void AimLikeAPlayer()
        {
            if (!_aiming || Ctx.Time.UnscaledTime - _lastAim < 0.1f) return;
            _lastAim = Ctx.Time.UnscaledTime;
            ScriptPlanner.Aim(out float h, out float v);
            if (MathF.Abs(h - _h) > 0.02f) { Axis(GameBindings.H1, h); _h = h; }
            if (MathF.Abs(v - _v) > 0.02f) { Axis("V1", v); _v = v; }
        }

        /// <summary>What a player does about whatever holds the game: closes the ad, the commercial break, the rate prompt.</summary>
        private void Tend()
        {
            AimLikeAPlayer();
            float now = Ctx.Time.UnscaledTime;
            if (now - _lastClick < 0.5f) return;
            var ads = EngineObject.FindObjectOfType<HouseAdsLayer>(true);
            if (ads != null && ads.CloseOffered) { Click("CloseAdButton"); _lastClick = now; }
            else if (GameObject.Find("CommercialPanel") != null && GameObject.Find("CloseButton") != null) { Click("CloseButton"); _lastClick = now; }
            else if (GameObject.Find("RatePanel") != null && GameObject.Find("LaterButton") != null) { Click("LaterButton"); _lastClick = now; }
        }

        /// <summary>A menu: the pointer wanders over it for the warm-up (hover looks, focus), nothing pressed.</summary>
        public void Menu(int warm)
        {
            Axis(GameBindings.Horizontal, 0f);
            Step(warm);
        }

        /// <summary>The intro, then the PLAY button, then past the ads until the mission is under way.</summary>
        public void StartMission()
        {
            for (int i = 0; i < 600 && GameObject.Find("PlayButton") == null; i++) Step();
            Step(30);
            Click("PlayButton");
            for (int i = 0; i < 900 && (Ctx.Time.TimeScale == 0f || GameObject.Find("IntroCamera") != null); i++) Step();
            _keys = EngineObject.FindObjectOfType<MachineKeys>(true) ?? throw new InvalidOperationException("no player's machine in the scene");
            _health = EngineObject.FindObjectOfType<PlayerCombat>(true)?.Health;
        }

        private DamageManager2? _health;

        /// <summary>The player's armour topped up between frames (never inside one), so the player survives the
        /// whole measure under fire; the HUD shows numbers it already knows.</summary>
        private void TopUp()
        {
            if (_health != null && _health.HP < _health.StartHP / 2) _health.HP = _health.StartHP;
        }

        public void EnterForm(MachineState form, int warm)
        {
            if (_keys == null) throw new InvalidOperationException("the mission is not started");
            // Let go of what the last form held.
            Key(KeyCode.W, false); Key(KeyCode.Mouse0, false); Axis(GameBindings.H1, 0f); Axis(GameBindings.Horizontal, 0f);
            Step(20);
            if (form == MachineState.Vehicle && _keys.State == MachineState.Robot)
            {
                Tap(KeyCode.T);
                for (int i = 0; i < 600 && _keys.State != MachineState.Vehicle; i++) Step();
            }
            if (form == MachineState.Air && _keys.State == MachineState.Vehicle)
            {
                Tap(KeyCode.G);
                for (int i = 0; i < 600 && _keys.State != MachineState.Air; i++) Step();
            }
            if (_keys.State != form) throw new InvalidOperationException($"the machine is in {_keys.State}, not {form}");
            // Robot: walk forward, turning the view slowly, fire held. Vehicle: drive in a wide circle.
            // Helicopter: climb a little, fly forward turning, fire held.
            Key(KeyCode.W, true);
            if (form != MachineState.Vehicle) Key(KeyCode.Mouse0, true);
            _aiming = form == MachineState.Robot;
            if (!_aiming) { Axis(GameBindings.H1, 0f); Axis("V1", 0f); Axis(GameBindings.Horizontal, 0.3f); }
            if (form == MachineState.Air) { Key(KeyCode.I, true); Step(60); Key(KeyCode.I, false); }
            Step(warm);
        }

        public int DrawFrames, DrawFramesAllocating;
        public long DrawBytes;

        public Figures Measure(string name, int frames)
        {
            DrawFrames = DrawFramesAllocating = 0;
            DrawBytes = 0;
            long total = 0, worstBytes = 0, oneOffBytes = 0;
            int allocating = 0, oneOff = 0, counted = 0;
            double logic = 0, physics = 0, worst = 0;
            var sw = new Stopwatch();
            var probe = new Dictionary<string, (int n, long b)>();
            bool probing = Environment.GetEnvironmentVariable("STEADY_PROBE") == "1";
            // The probe is a local patch of the engine (bench/alloc-probe.patch): bytes per behaviour callback,
            // service, routine step and delayed call, to find what allocates.
            var probeField = typeof(EngineContext).GetField("AllocProbe");
            if (probing && probeField != null) probeField.SetValue(null, (Action<string, long>)((k, b) => { var v = probe.GetValueOrDefault(k); probe[k] = (v.n + 1, v.b + b); if (Environment.GetEnvironmentVariable("STEADY_BIG") is { } big && b > long.Parse(big)) Console.WriteLine($"      {k} {b} B at frame {Ctx.Time.FrameCount}"); }));
            for (int i = 0; i < frames; i++)
            {
                Tend();
                TopUp();
                int kills = FlyingGameDialogs.instance?.count ?? 0;
                bool dialogs = DialogUp();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                _host.Step();
                double ms = sw.Elapsed.TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                long drawBefore = GC.GetAllocatedBytesForCurrentThread();
                AfterTick?.Invoke();
                long drawn = GC.GetAllocatedBytesForCurrentThread() - drawBefore;
                if (drawn > 0) { DrawFramesAllocating++; DrawBytes += drawn; }
                DrawFrames++;
                if ((FlyingGameDialogs.instance?.count ?? 0) != kills || DialogUp() != dialogs)
                {
                    oneOff++;
                    oneOffBytes += bytes;
                    continue;
                }
                counted++;
                total += bytes;
                if (bytes > 0) allocating++;
                if (bytes > worstBytes) worstBytes = bytes;
                var t = Ctx.LastFrameTimings;
                logic += t.LogicMs;
                physics += t.PhysicsMs;
                if (ms > worst) worst = ms;
            }
            probeField?.SetValue(null, null);
            foreach (var kv in probe.OrderByDescending(k => k.Value.b)) Console.WriteLine($"    probe {kv.Key}: {kv.Value.n} times, {kv.Value.b} B");
            int n = Math.Max(1, counted);
            return new Figures(name, counted, total, allocating, worstBytes, logic / n, physics / n, worst, oneOff, oneOffBytes, DrawFramesAllocating, DrawBytes);
        }

        private static bool DialogUp()
        {
            var d = FlyingGameDialogs.instance;
            return d != null && ((d.successPanel?.ActiveSelf ?? false) || (d.failedPanel?.ActiveSelf ?? false) || (d.pausedPanel?.ActiveSelf ?? false) || (d.commercialpanel?.ActiveSelf ?? false));
        }

        public string Describe()
        {
            var d = FlyingGameDialogs.instance;
            string s = $"time scale {Ctx.Time.TimeScale}";
            if (d != null) s += $", kills {d.count}";
            if (_keys != null) s += $", form {_keys.State}";
            return s;
        }

        public void Dispose() { Trace?.Dispose(); Ctx.Dispose(); }
    }
}
