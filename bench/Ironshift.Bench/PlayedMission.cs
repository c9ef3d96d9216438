using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Ironshift.Desktop;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scripting;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;
using Raylib_cs;

namespace Ironshift.Bench;

/// <summary>
/// The heaviest mission played and drawn: level 9 at night from its mission overview, played by the script
/// planner's input (the robot walks out, holds fire, turns onto the nearest gunship, closes the ads and the
/// commercial break when they come), at the script's fixed frame time, in a window of the size asked, drawn as
/// the game's window draws it (the engine frame, the 3D pass, the interface, the swap). Every frame is timed
/// whole and the draw calls the GL receives are counted by a shim on the window library's GL table (the same
/// count for any build of the game, so an older build can be measured with this file beside it).
/// Usage: --played WIDTHxHEIGHT [frames, default 3600] [script, default: planned now]
/// Prints median, p99 and max frame time, the GL's draw calls (median, p99, max, frames over 150), the triangles
/// sent and the fight (kills, dialogs seen). IRONSHIFT_RENDER_SCALE (percent) picks the 3D pass's scale where the
/// build has one; IRONSHIFT_FINISH_EACH_PART=1 makes the GL finish the 3D pass and the interface before the next
/// part starts, so each phase shows its whole cost (the frame is then longer than the parts run side by side).
/// </summary>
public static unsafe class PlayedMission
{
    public const float Dt = ScriptPlanner.Dt;

    public static int Run(string[] args)
    {
        if (args.Length < 1 || args[0].Split('x') is not [var ws, var hs] || !int.TryParse(ws, out int width) || !int.TryParse(hs, out int height))
        {
            Console.Error.WriteLine("usage: --played WIDTHxHEIGHT [frames] [script]");
            return 2;
        }
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 3600;
        string script = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "ironshift-played-level9-night.txt");
        if (!File.Exists(script) && ScriptPlanner.Run(["1", script, "9"]) != 0) return 1;
        if (!GameLauncher.HasDisplay()) { Console.Error.WriteLine("no display"); return 1; }

        string data = Path.Combine(Path.GetTempPath(), "ironshift-played-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Ironshift played mission");
        Raylib.SetTargetFPS(0);
        bool counted = GlCounter.Install();
        // the player's run as the game makes it (settings, overlays), with its stores in a folder of its own
        var ctx = Ironshift.Game.Runtime.GameRuntime.Create(Ironshift.Game.Runtime.RunSetup.Player(data) with { LogToConsole = false, ScreenWidth = width, ScreenHeight = height });
        var textures = new TextureCache(ctx.Log);
        var renderer = new SceneRenderer();
        var ui = new UiRenderer();
        var times = new double[frames];
        var calls = new int[frames];
        var triangles = new int[frames];
        // where a frame goes: the engine frame, the 3D pass handed to the GL, the interface, the swap (the GL finishing the picture)
        var phases = new double[4, frames];
        try
        {
            renderer.Load(ctx.Log, textures);
            ui.Load(ctx.Log, textures);
            ctx.Prefs.SetInt("selectmode", 1);
            ctx.Prefs.SetInt("level_number", 9);
            new InputScriptRunner(InputScriptParser.ParseFile(script)).Attach(ctx);
            ctx.Scenes.LoadNow("GamePlay_New");
            var sw = new Stopwatch();
            var process = Process.GetCurrentProcess();
            TimeSpan cpuAtSkip = default;
            var wallAtSkip = Stopwatch.StartNew();
            int skipAt = Math.Min(60, frames / 4);
            // IRONSHIFT_FINISH_EACH_PART=1: the GL finishes each part before the next, so each phase is its whole cost
            bool finishEachPart = Environment.GetEnvironmentVariable("IRONSHIFT_FINISH_EACH_PART") == "1";
            for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                if (i == skipAt) { process.Refresh(); cpuAtSkip = process.TotalProcessorTime; wallAtSkip.Restart(); }
                sw.Restart();
                long before = GlCounter.Calls;
                ctx.Screen.Width = Raylib.GetScreenWidth();
                ctx.Screen.Height = Raylib.GetScreenHeight();
                ctx.Tick(Dt);
                double t0 = sw.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                renderer.Draw(ctx);
                if (finishEachPart) GlFinish();
                double t1 = sw.Elapsed.TotalMilliseconds;
                ui.Draw(ctx);
                if (finishEachPart) GlFinish();
                double t2 = sw.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                double t3 = sw.Elapsed.TotalMilliseconds;
                phases[0, i] = t0; phases[1, i] = t1 - t0; phases[2, i] = t2 - t1; phases[3, i] = t3 - t2;
                textures.EndFrame();
                times[i] = sw.Elapsed.TotalMilliseconds;
                triangles[i] = renderer.LastTriangles;
                calls[i] = counted ? (int)(GlCounter.Calls - before) : renderer.LastDrawCalls;
            }
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpuAtSkip).TotalMilliseconds, wallMs = wallAtSkip.Elapsed.TotalMilliseconds;
            // the first second is the mission overview's first frames; the fight is timed from there
            int skip = skipAt;
            var t = times.AsSpan(skip).ToArray();
            var c = calls.AsSpan(skip).ToArray();
            Array.Sort(t);
            Array.Sort(c);
            var inv = CultureInfo.InvariantCulture;
            int over = c.Count(x => x > 150);
            Console.WriteLine(string.Create(inv,
                $"played {width}x{height}, {t.Length} frames: median {t[t.Length / 2]:0.00} ms, p99 {t[(int)(t.Length * 0.99)]:0.00} ms, max {t[^1]:0.00} ms; GL draw calls{(counted ? "" : " (renderer's own count)")} median {c[c.Length / 2]}, p99 {c[(int)(c.Length * 0.99)]}, max {c[^1]}, {over} frames over 150"));
            var tri = triangles.AsSpan(skip).ToArray();
            Array.Sort(tri);
            Console.WriteLine(string.Create(inv, $"  triangles sent median {tri[tri.Length / 2]}, max {tri[^1]}"));
            Console.WriteLine(string.Create(inv, $"  CPU time of all threads {cpuMs / t.Length:0.0} ms a frame ({cpuMs / wallMs:0.0} cores busy on average)"));
            double Median(int p) { var v = new double[t.Length]; for (int k = 0; k < v.Length; k++) v[k] = phases[p, skip + k]; Array.Sort(v); return v[v.Length / 2]; }
            Console.WriteLine(string.Create(inv, $"  medians: engine frame {Median(0):0.00} ms, 3D pass sent {Median(1):0.00} ms, interface sent {Median(2):0.00} ms, swap {Median(3):0.00} ms"));
            int kills = FlyingGameDialogs.instance?.count ?? 0;
            string state = ctx.Time.TimeScale > 0f ? "playing" : "frozen (a dialog or an ad)";
            Console.WriteLine($"  the fight: {kills} kills, {state} at the end; {Ironshift.Engine.Core.GameObject.FindGameObjectsWithTag("Enemy").Length} enemies standing");
            // what the game itself reported on the way: ads and dialogs shown, levels started, rewards
            var events = ctx.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Analytics: ", StringComparison.Ordinal))
                .Select(m => m["Analytics: ".Length..].Split(' ')[0]).GroupBy(n => n).Select(g => $"{g.Key} x{g.Count()}");
            Console.WriteLine("  the game's events: " + string.Join(", ", events));
            return 0;
        }
        finally
        {
            ui.Unload();
            renderer.Unload();
            textures.Unload();
            ctx.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static readonly delegate* unmanaged<void> FinishFn =
        NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var fn) ? (delegate* unmanaged<void>)fn : null;

    private static void GlFinish() { if (FinishFn != null) FinishFn(); }

    /// <summary>Counts the draw calls reaching the GL: the window library's GL table entries for drawing are
    /// pointed at counters that call on to the GL.</summary>
    private static class GlCounter
    {
        private static delegate* unmanaged<uint, int, int, void> _arrays;
        private static delegate* unmanaged<uint, int, uint, void*, void> _elements;
        private static delegate* unmanaged<uint, int, int, int, void> _arraysInstanced;
        private static delegate* unmanaged<uint, int, uint, void*, int, void> _elementsInstanced;
        public static long Calls;

        public static bool Install()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
            nint* Entry(string name) => NativeLibrary.TryGetExport(lib, name, out var a) ? (nint*)a : null;
            nint* a = Entry("glad_glDrawArrays"), e = Entry("glad_glDrawElements"), ai = Entry("glad_glDrawArraysInstanced"), ei = Entry("glad_glDrawElementsInstanced");
            if (a == null || e == null || ai == null || ei == null || *a == 0 || *e == 0) return false;
            _arrays = (delegate* unmanaged<uint, int, int, void>)*a; *a = (nint)(delegate* unmanaged<uint, int, int, void>)&Arrays;
            _elements = (delegate* unmanaged<uint, int, uint, void*, void>)*e; *e = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&Elements;
            _arraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*ai; *ai = (nint)(delegate* unmanaged<uint, int, int, int, void>)&ArraysInstanced;
            _elementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*ei; *ei = (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&ElementsInstanced;
            return true;
        }

        [UnmanagedCallersOnly] private static void Arrays(uint m, int f, int n) { Calls++; _arrays(m, f, n); }
        [UnmanagedCallersOnly] private static void Elements(uint m, int n, uint t, void* i) { Calls++; _elements(m, n, t, i); }
        [UnmanagedCallersOnly] private static void ArraysInstanced(uint m, int f, int n, int k) { Calls++; _arraysInstanced(m, f, n, k); }
        [UnmanagedCallersOnly] private static void ElementsInstanced(uint m, int n, uint t, void* i, int k) { Calls++; _elementsInstanced(m, n, t, i, k); }
    }
}
