/*
 * Times one scene of swaying cubes drawn two ways and prints the frame rates, CPU time and draw
 * calls side by side. Run opens the window, builds a Bare and an Ours, and hands their Frame
 * methods by turns to Measure, which calls them until the pass is over and returns frames per
 * second. Both sides place cube i with the same At formula, Bare inside its draw loop and Ours
 * through the Mover behaviour during the engine tick. They share one window and GL context, so
 * both are built after it opens and disposed before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironshift.Desktop;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Runtime;
using Raylib_cs;
using ECamera = Ironshift.Engine.Rendering.Camera;
using EColor = Ironshift.Engine.Rendering.Color;
using EMaterial = Ironshift.Engine.Rendering.Material;
using Transform = Ironshift.Engine.Core.Transform;

namespace Ironshift.Bench;

/// <summary>
/// Many moving cubes in eight paints at 1280x720, in one window, vsync off: a bare raylib loop that moves them and
/// draws each with one DrawMesh (the lit shader, its colour set per cube), then the game's renderer with batching on
/// (instanced) and off, the cubes moved by a behaviour in the engine frame.
/// The three take turns in rounds so that a busy machine slows them alike.
/// Usage: --cubes [seconds per pass, default 3] [cubes, default 5000] [rounds, default 3]
/// </summary>
public static unsafe class MovingCubesBench
{
    private static readonly EColor[] Colours = CubeStage.Colours;

    /// <summary>
    /// Cubes fill a row of 25 along x, then 20 rows along z, then start a new layer every 500, so
    /// 5000 cubes make 10 layers.
    /// </summary>
    private const int Side = 25, Rows = 20;

    /// <summary>
    /// The integer divisions must come before the scaling, as they pick whole grid cells. Cube 1234
    /// has column 9, layer 2 and row 49 % 20 = 9, which puts it at (-6.6, 4.4, -2.2). With 2.2
    /// between homes and sways of at most 0.4 and 0.5 each way, one-unit cubes do not touch.
    /// </summary>
    private static Vector3 Home(int i) => new((i % Side - Side / 2) * 2.2f, (i / (Side * Rows)) * 2.2f, (i / Side % Rows - Rows / 2) * 2.2f);

    /// <summary>Where cube <paramref name="i"/> is at time <paramref name="t"/>: bobbing and swaying about its home.</summary>
    private static Vector3 At(int i, float t) => Home(i) + new Vector3(MathF.Sin(t * 1.3f + i) * 0.4f, MathF.Sin(t * 2f + i * 0.7f) * 0.5f, 0f);

    /// <summary>
    /// Returns 1 when there is no display and 0 after a finished run.
    /// </summary>
    public static int Run(string[] args)
    {
        // A missing or unreadable argument falls back to its default without a message. The
        // invariant culture makes 2.5 parse even where the system writes 2,5.
        float seconds = args.Length > 0 && float.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 5f;
        int count = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 5000;
        if (!GameLauncher.HasDisplay()) { Console.Error.WriteLine(GameLauncher.NoDisplayMessage); return 1; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Ironshift moving cubes bench");
        // Zero lifts raylib's frame cap; with a cap, the passes would measure the wait instead of
        // the drawing.
        Raylib.SetTargetFPS(0);
        try
        {
            int rounds = args.Length > 2 && int.TryParse(args[2], out var r) ? r : 3;
            var bare = new List<double>();
            var on = new List<double>();
            var off = new List<double>();
            List<double> cpuBare = new(), cpuOn = new(), cpuOff = new();
            int callsOn = 0, callsOff = 0;
            // Declared inside the try so that both are disposed before the finally closes the
            // window: their GPU resources need the GL context to be freed.
            using var ours = new Ours(count);
            using var raw = new Bare(count);
            for (int round = 0; round < rounds; round++)
            {
                bare.Add(Measure(seconds, raw.Frame, cpuBare));
                ours.Renderer.Batching = ours.Renderer.SkipHiddenCameras = true;
                on.Add(Measure(seconds, ours.Frame, cpuOn));
                // Read straight after the pass, because the next pass draws with the same
                // renderer. It is the count of the last frame, and the last round's value is the
                // one printed.
                callsOn = ours.Renderer.LastDrawCalls;
                ours.Renderer.Batching = ours.Renderer.SkipHiddenCameras = false;
                off.Add(Measure(seconds, ours.Frame, cpuOff));
                callsOff = ours.Renderer.LastDrawCalls;
            }
            var inv = CultureInfo.InvariantCulture;
            // The milliseconds are derived from the mean rate, not averaged on their own: 200 fps
            // prints as 5.00 ms.
            string Line(List<double> fps) => string.Create(inv, $"{fps.Average(),7:0.0} fps mean ({1000.0 / fps.Average():0.00} ms/frame), best round {fps.Max():0.0}");
            Console.WriteLine(string.Create(inv, $"{count} moving lit cubes, 1280x720, {Environment.ProcessorCount} cores, {rounds} rounds of {seconds:0.#} s each"));
            string Cpu(List<double> ms) => string.Create(inv, $"CPU of all threads {ms.Average():0.00} ms");
            Console.WriteLine($"bare raylib loop (DrawMesh each) : {Line(bare)}, {Cpu(cpuBare)}, {count} draw calls");
            Console.WriteLine($"game renderer, batching on      : {Line(on)}, {Cpu(cpuOn)}, {callsOn} draw calls, engine frame included");
            Console.WriteLine($"game renderer, batching off     : {Line(off)}, {Cpu(cpuOff)}, {callsOff} draw calls");
            // The CPU ratio is turned over, bare by ours, so that above 1 favours our renderer in
            // both figures: 120 against 60 fps gives 2.00, and so does 4 ms against 8 ms.
            Console.WriteLine(string.Create(inv, $"ours (on) / bare                : {on.Average() / bare.Average():0.00} times the frames (best rounds {on.Max() / bare.Max():0.00}; CPU time a frame {cpuBare.Average() / cpuOn.Average():0.00} times less)"));
            Console.WriteLine($"load average                    : {OverviewBench.LoadAverage()}");
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    private sealed class Bare : IDisposable
    {
        private readonly Shader _shader;
        private readonly Raylib_cs.Mesh _mesh;
        private readonly Raylib_cs.Material _material;
        private readonly Camera3D _camera;
        private readonly Raylib_cs.Color[] _colours = new Raylib_cs.Color[Colours.Length];
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly int _count;

        /// <summary>
        /// Needs an open window, since the shader and mesh go to the GPU here. The uniforms are set
        /// once because a GL program keeps them between frames, which leaves only colour and matrix
        /// to change per cube.
        /// </summary>
        public Bare(int count)
        {
            _count = count;
            _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
            _mesh = Raylib.GenMeshCube(1f, 1f, 1f);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            var shader = _shader;
            void V3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
            V3("sunDir", Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));
            V3("sunColor", new Vector3(0.95f, 0.9f, 0.8f));
            V3("ambient", new Vector3(0.4f, 0.42f, 0.5f));
            V3("viewPos", new Vector3(0, 40, 60));
            V3("fogColor", new Vector3(0.79f, 0.86f, 0.92f));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lit"), 1f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogParams"), new Vector4(2f, 0.01f, 0, 300), ShaderUniformDataType.Vec4);
            _camera = new Camera3D(new Vector3(0, 40, 60), new Vector3(0, 8, 0), Vector3.UnitY, 55f, CameraProjection.Perspective);
            for (int i = 0; i < _colours.Length; i++) _colours[i] = new Raylib_cs.Color(Colours[i].R8, Colours[i].G8, Colours[i].B8, (byte)255);
        }

        public void Frame()
        {
            float t = (float)_clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            // The fogColor uniform in bytes: 0.79, 0.86 and 0.92 of 255 come to about 201, 219 and
            // 235. Change the two together.
            Raylib.ClearBackground(new Raylib_cs.Color(201, 220, 235, 255));
            Raylib.BeginMode3D(_camera);
            for (int i = 0; i < _count; i++)
            {
                // Maps is a pointer to native memory, so this write works although the material
                // field is readonly, and DrawMesh picks up the new colour on the next line.
                _material.Maps[0].Color = _colours[i % _colours.Length];
                // System.Numerics keeps a translation in the fourth row and raylib reads it from
                // the fourth column, hence the transpose.
                Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(At(i, t))));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadMesh(_mesh);
            Raylib.UnloadShader(_shader);
        }
    }

    /// <summary>Moves every cube each frame, as game code moving its objects would.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Empty until Ours assigns it, so an Update before that moves nothing.
        /// </summary>
        public Transform[] Cubes = [];

        protected internal override void Update()
        {
            float t = Time.UnscaledTime;
            for (int i = 0; i < Cubes.Length; i++) Cubes[i].Position = At(i, t);
        }
    }

    private sealed class Ours : IDisposable
    {
        private readonly EngineContext _ctx;
        public readonly SceneRenderer Renderer = new();

        public Ours(int count)
        {
            _ctx = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
            var materials = CubeStage.Build(new Vector3(0, 40, -60));
            var cubes = new Transform[count];
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("Cube " + i);
                go.Transform.Position = Home(i);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = Ironshift.Engine.Rendering.Mesh.Box;
                // Cubes whose numbers differ by a multiple of the material count get the same
                // material object, not a copy each.
                r.SharedMaterial = materials[i % materials.Length];
                cubes[i] = go.Transform;
            }
            new GameObject("Mover").AddComponent<Mover>().Cubes = cubes;
            Renderer.Load(_ctx.Log);
        }

        public void Frame()
        {
            _ctx.MakeCurrent();
            _ctx.Screen.Width = Raylib.GetScreenWidth();
            _ctx.Screen.Height = Raylib.GetScreenHeight();
            // The step is the length of the last finished frame, whichever side drew it. The tick
            // runs inside the timed frame, so moving the cubes counts towards our time.
            _ctx.Tick(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Renderer.Draw(_ctx);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Renderer.Unload();
            _ctx.Dispose();
        }
    }

    /// <summary>Frames per second over the pass; <paramref name="cpuMs"/> gets the CPU time of all the process's
    /// threads a frame (software GL shades on its own threads), which a busy machine skews less than the wall clock.</summary>
    private static double Measure(float seconds, Action frame, List<double> cpuMs)
    {
        for (int i = 0; i < 10; i++) frame(); // warm up: uploads, JIT, the other pass's leftovers
        var process = Process.GetCurrentProcess();
        process.Refresh();
        // Process may hand back cached figures, so each reading of the processor time follows a
        // Refresh.
        var cpuStart = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
        process.Refresh();
        // Summed over threads, this can exceed the wall time: 600 frames in 3 s take 5 ms each,
        // yet 6 s of CPU time gives 10 ms a frame.
        cpuMs.Add((process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames);
        // Divides by the time really elapsed, as the last frame runs past the limit: 600 frames in
        // 3.01 s are 199.3 fps, not 200.
        return frames / sw.Elapsed.TotalSeconds;
    }
}
