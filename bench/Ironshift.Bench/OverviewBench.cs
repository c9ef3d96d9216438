using System.Diagnostics;
using System.Globalization;
using Ironshift.Desktop;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Raylib_cs;

namespace Ironshift.Bench;

/// <summary>
/// The "GamePlay_New" mission overview drawn at the window's size with batching on and off in one process: the
/// two are timed in alternating rounds on the same scene, then one engine frame is drawn both ways and the two
/// pictures are compared pixel by pixel (saved as PNGs beside each other).
/// Usage: --overview [seconds per round, default 3] [rounds, default 3] [folder for the pictures, default the temp folder] [WIDTHxHEIGHT, default 1280x720]
/// IRONSHIFT_BENCH_PHASES=1 first prints where a frame goes each way (tick, scene, interface, swap).
/// Exit code 3 when the pictures differ by more than edge noise.
/// </summary>
public static unsafe class OverviewBench
{
    /// <summary>Pixels may differ where a triangle edge falls on a pixel centre: the merged chunks hold the same
    /// triangles in world coordinates, computed once on the CPU instead of in the shader.</summary>
    public const double MaxDifferingShare = 0.001;

    public static int Run(string[] args)
    {
        int width = 1280, height = 720;
        if (args.Length > 3)
        {
            var parts = args[3].Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height)) { Console.Error.WriteLine($"bad size \"{args[3]}\": use WIDTHxHEIGHT"); return 2; }
        }
        float seconds = args.Length > 0 && float.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 3f;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        string folder = args.Length > 2 ? args[2] : Path.GetTempPath();
        if (!GameLauncher.HasDisplay()) { Console.Error.WriteLine(GameLauncher.NoDisplayMessage); return 1; }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Ironshift overview bench");
        Raylib.SetTargetFPS(0);
        var ctx = GameRuntime.Create(RunSetup.Bare with { Scenes = null, RethrowCallbackExceptions = false, ScreenWidth = width, ScreenHeight = height });
        var textures = new TextureCache(ctx.Log);
        var renderer = new SceneRenderer();
        var ui = new UiRenderer();
        try
        {
            renderer.Load(ctx.Log, textures);
            ui.Load(ctx.Log, textures);
            // IRONSHIFT_BENCH_PLAY=1 presses Play first and times the follow camera in the street instead
            bool play = Environment.GetEnvironmentVariable("IRONSHIFT_BENCH_PLAY") == "1";
            if (play) new Ironshift.Engine.Scripting.InputScriptRunner(Ironshift.Engine.Scripting.InputScriptParser.Parse(["1.0 click PlayButton"])).Attach(ctx);
            ctx.Scenes.LoadNow("GamePlay_New");
            // IRONSHIFT_CHUNK_SIZE=metres tries another square for the merged chunks
            if (float.TryParse(Environment.GetEnvironmentVariable("IRONSHIFT_CHUNK_SIZE"), CultureInfo.InvariantCulture, out var chunk) && chunk > 0f)
                ctx.GetService<RenderWorld>().StaticBatches.ChunkSize = chunk;
            var loadWatch = Stopwatch.StartNew();
            Image captured = default;
            // what the engine frame and what the drawing allocate, apart: the fight's own growth (a first blast, the
            // enemies' delayed shots, a pool growing) comes in the engine frame whichever way the scene is drawn
            long tickBytes = 0, drawBytes = 0;
            void Frame(bool tick, bool capture = false)
            {
                ctx.Screen.Width = Raylib.GetScreenWidth();
                ctx.Screen.Height = Raylib.GetScreenHeight();
                long start = GC.GetAllocatedBytesForCurrentThread();
                if (tick) ctx.Tick(1f / 60f);
                long ticked = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                renderer.Draw(ctx);
                ui.Draw(ctx);
                if (capture)
                {
                    Rlgl.DrawRenderBatchActive();
                    captured = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
                textures.EndFrame();
                tickBytes += ticked - start;
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - ticked;
            }
            for (int i = 0; i < (play ? 240 : 60); i++) Frame(true);   // the view settles; meshes, chunks and textures are uploaded
            if (Environment.GetEnvironmentVariable("IRONSHIFT_BENCH_PHASES") == "1") Phases(ctx, renderer, ui, textures, seconds);

            // on: everything; off: the renderer as it was; cameras only: hidden cameras left out, no merging or instancing
            var configs = new (string Name, bool Batching, bool SkipCameras)[] { ("batching on ", true, true), ("batching off", false, false), ("cameras only", false, true) };
            var times = new List<double>[configs.Length];
            var cpu = new List<double>[configs.Length];
            var process = Process.GetCurrentProcess();
            var calls = new int[configs.Length];
            var tris = new int[configs.Length];
            var bytes = new long[configs.Length];
            var tickAllocs = new long[configs.Length];
            var mainCpu = new List<double>[configs.Length];
            for (int c = 0; c < configs.Length; c++) { times[c] = new List<double>(); cpu[c] = new List<double>(); mainCpu[c] = new List<double>(); }
            for (int round = 0; round < rounds; round++)
            {
                for (int c = 0; c < configs.Length; c++)
                {
                    renderer.Batching = configs[c].Batching;
                    renderer.SkipHiddenCameras = configs[c].SkipCameras;
                    for (int i = 0; i < 10; i++) Frame(true);
                    process.Refresh();
                    var cpuStart = process.TotalProcessorTime;
                    double mainStart = ThreadCpuMs();
                    var sw = Stopwatch.StartNew();
                    int frames = 0;
                    while (sw.Elapsed.TotalSeconds < seconds) { Frame(true); frames++; }
                    times[c].Add(sw.Elapsed.TotalMilliseconds / frames);
                    mainCpu[c].Add((ThreadCpuMs() - mainStart) / frames);
                    tickBytes = drawBytes = 0;
                    for (int i = 0; i < 20; i++) Frame(true);
                    bytes[c] = drawBytes / 20;
                    tickAllocs[c] = tickBytes / 20;
                    process.Refresh();
                    cpu[c].Add((process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames);
                    calls[c] = renderer.LastDrawCalls;
                    tris[c] = renderer.LastTriangles;
                }
            }
            var on = times[0];
            var off = times[1];

            // the same engine frame drawn both ways
            Directory.CreateDirectory(folder);
            string pathOn = Path.Combine(folder, "overview-batching-on.png"), pathOff = Path.Combine(folder, "overview-batching-off.png");
            renderer.Batching = renderer.SkipHiddenCameras = true;
            Frame(false, capture: true);
            var imageOn = captured;
            Raylib.ExportImage(imageOn, pathOn);
            renderer.Batching = renderer.SkipHiddenCameras = false;
            Frame(false, capture: true);
            var imageOff = captured;
            Raylib.ExportImage(imageOff, pathOff);
            var diff = Compare(imageOn, imageOff);
            Raylib.UnloadImage(imageOn);
            Raylib.UnloadImage(imageOff);

            double bestOn = on.Min(), bestOff = off.Min(), meanOn = on.Average(), meanOff = off.Average();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"\"GamePlay_New\" mission overview, {width}x{height}, {Environment.ProcessorCount} cores, {rounds} rounds of {seconds:0.#} s each way"));
            for (int c = 0; c < configs.Length; c++)
                Console.WriteLine(string.Create(inv, $"{configs[c].Name} : {times[c].Average(),6:0.00} ms/frame (best round {times[c].Min():0.00}; CPU of all threads {cpu[c].Average():0.00} ms, of this thread {mainCpu[c].Average():0.00} ms), {calls[c]} draw calls, {tris[c]} triangles, drawing allocates {bytes[c]} B a frame (the engine frame {tickAllocs[c]} B)"));
            Console.WriteLine(string.Create(inv, $"on / off     : {meanOn / meanOff:0.00} (best rounds {bestOn / bestOff:0.00}; CPU time {cpu[0].Average() / cpu[1].Average():0.00}, of this thread {mainCpu[0].Average() / mainCpu[1].Average():0.00})"));
            Console.WriteLine(string.Create(inv, $"load average : {LoadAverage()}"));
            Console.WriteLine(string.Create(inv, $"pictures     : {diff.Differing} of {diff.Total} pixels differ ({100.0 * diff.Differing / diff.Total:0.000} %), {diff.Over16} by more than 16 of 255, largest {diff.Max}; {pathOn} / {pathOff}"));
            return (double)diff.Differing / diff.Total <= MaxDifferingShare ? 0 : 3;
        }
        finally
        {
            ctx.Shutdown();
            ui.Unload();
            renderer.Unload();
            textures.Unload();
            ctx.Dispose();
            Raylib.CloseWindow();
        }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread (where software GL shades vertices and sets up triangles), or 0
    /// where the system does not tell it.</summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID
        try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0; }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>Where a frame goes, each way: the engine tick, the scene, the interface and the swap, with the GL
    /// pipeline drained after each (so the scene's time includes its rasterising). The sum is more than a frame
    /// without the waits, which let the GL threads run beside the next phase.</summary>
    private static void Phases(EngineContext ctx, SceneRenderer renderer, UiRenderer ui, TextureCache textures, float seconds)
    {
        foreach (bool batching in new[] { true, false, true, false })
        {
            renderer.Batching = renderer.SkipHiddenCameras = batching;
            double tick = 0, scene = 0, iface = 0, swap = 0;
            int frames = 0;
            var total = Stopwatch.StartNew();
            while (total.Elapsed.TotalSeconds < seconds)
            {
                long t0 = Stopwatch.GetTimestamp();
                ctx.Tick(1f / 60f);
                long t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                renderer.Draw(ctx);
                Rlgl.DrawRenderBatchActive();
                glFinish();
                long t2 = Stopwatch.GetTimestamp();
                ui.Draw(ctx);
                Rlgl.DrawRenderBatchActive();
                glFinish();
                long t3 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                textures.EndFrame();
                long t4 = Stopwatch.GetTimestamp();
                tick += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                scene += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                iface += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                swap += Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
                frames++;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"phases, batching {(batching ? "on " : "off")}: tick {tick / frames:0.00} ms, scene {scene / frames:0.00} ms, interface {iface / frames:0.00} ms, swap {swap / frames:0.00} ms ({frames} frames)"));
        }
    }

    /// <summary>The machine's one-minute load average, where the system tells it: other work skews the timings.</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    public readonly record struct PixelDiff(int Total, int Differing, int Over16, int Max);

    public static PixelDiff Compare(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return new PixelDiff(1, 1, 1, 255);
        var ca = Raylib.LoadImageColors(a);
        var cb = Raylib.LoadImageColors(b);
        int total = a.Width * a.Height, differing = 0, over = 0, max = 0;
        for (int i = 0; i < total; i++)
        {
            var x = ca[i]; var y = cb[i];
            int d = Math.Max(Math.Abs(x.R - y.R), Math.Max(Math.Abs(x.G - y.G), Math.Abs(x.B - y.B)));
            if (d == 0) continue;
            differing++;
            if (d > 16) over++;
            if (d > max) max = d;
        }
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        return new PixelDiff(total, differing, over, max);
    }
}
