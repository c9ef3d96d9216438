/*
 * Opens one raylib window and measures two passes in it, one after the other, then prints both
 * frame rates and their ratio. Both passes place the cubes with the same position formula and hand
 * a per-frame delegate to the same timing loop, so they differ in what a frame does and not in how
 * it is timed. Loading meshes and shaders needs the window's graphics context, so the passes run
 * only between opening and closing the window. Each pass does its setup before timing and unloads
 * its renderer or its mesh and shader afterwards.
 */
using System.Diagnostics;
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

namespace Ironshift.Bench;

/// <summary>
/// Frames per second at 1280x720 for 1,000 lit cubes, drawn once by the game's renderer (engine frame included)
/// and once by a bare raylib loop (DrawMesh with the same shader), in one window, vsync off.
/// Usage: --render [seconds per pass, default 5]
/// </summary>
public static unsafe class RenderBench
{
    private const int Side = 10, Layers = 10; // 10 x 10 x 10 cubes

    public static int Run(string[] args)
    {
        // A missing or unparsable first argument falls back to 5 seconds; the invariant culture
        // makes "2.5" parse alike on every machine.
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5f;
        if (!GameLauncher.HasDisplay()) { Console.Error.WriteLine(GameLauncher.NoDisplayMessage); return 1; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Ironshift render bench");
        // Zero turns off raylib's own frame limiter, which would otherwise cap both results.
        Raylib.SetTargetFPS(0);
        // The window is closed even when a pass throws.
        try
        {
            double bare = Bare(seconds);
            double ours = Ours(seconds, out int drawCalls);
            Console.WriteLine($"1000 lit cubes, 1280x720, {Environment.ProcessorCount} cores");
            Console.WriteLine($"bare raylib loop : {bare,7:0.0} fps ({1000.0 / bare:0.00} ms/frame)");
            Console.WriteLine($"game renderer    : {ours,7:0.0} fps ({1000.0 / ours:0.00} ms/frame, {drawCalls} draw calls, engine frame included)");
            Console.WriteLine($"ratio            : {ours / bare:0.00}");
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    /// <summary>
    /// Splits the index into column, row and layer, 2.2 units apart. Cube 237 has column 7, row 3
    /// and layer 2, giving (4.4, 4.4, -4.4). Subtracting 5 puts x and z between -11 and 8.8, while
    /// layers rise from y = 0.
    /// </summary>
    private static Vector3 CubePosition(int i) => new((i % Side - Side / 2) * 2.2f, (i / (Side * Side)) * 2.2f, (i / Side % Side - Side / 2) * 2.2f);

    private static readonly EColor[] Colours = CubeStage.Colours;

    private static double Bare(float seconds)
    {
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Uniform values stay with the shader program, so setting them once before the loop serves
        // every frame.
        SetV3(shader, "sunDir", Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));
        SetV3(shader, "sunColor", new Vector3(0.95f, 0.9f, 0.8f));
        SetV3(shader, "ambient", new Vector3(0.4f, 0.42f, 0.5f));
        SetV3(shader, "viewPos", new Vector3(0, 25, 38));
        SetF(shader, "lit", 1f);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogParams"), new Vector4(2f, 0.01f, 0, 300), ShaderUniformDataType.Vec4);
        SetV3(shader, "fogColor", new Vector3(0.79f, 0.86f, 0.92f));
        var camera = new Camera3D(new Vector3(0, 25, 38), new Vector3(0, 8, 0), Vector3.UnitY, 55f, CameraProjection.Perspective);
        var transforms = new Matrix4x4[Side * Side * Layers];
        // System.Numerics keeps the translation in the fourth row, while raylib expects it in the
        // fourth column, hence the transpose.
        for (int i = 0; i < transforms.Length; i++) transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(CubePosition(i)));
        var colours = new Raylib_cs.Color[Colours.Length];
        for (int i = 0; i < colours.Length; i++) colours[i] = new Raylib_cs.Color(Colours[i].R8, Colours[i].G8, Colours[i].B8, (byte)255);

        double fps = Measure(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(201, 220, 235, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < transforms.Length; i++)
            {
                // Maps is a pointer into the one shared material, so the colour must be written
                // before each draw, which reads it at the call.
                material.Maps[0].Color = colours[i % colours.Length];
                Raylib.DrawMesh(mesh, material, transforms[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        });
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
        return fps;
    }

    private static double Ours(float seconds, out int drawCalls)
    {
        using var ctx = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
        var materials = CubeStage.Build(new Vector3(0, 25, -38));
        for (int i = 0; i < Side * Side * Layers; i++)
        {
            var go = new GameObject("Cube " + i);
            go.Transform.Position = CubePosition(i);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Ironshift.Engine.Rendering.Mesh.Box;
            r.SharedMaterial = materials[i % materials.Length];
        }
        var renderer = new SceneRenderer();
        renderer.Load(ctx.Log);
        double fps = Measure(seconds, () =>
        {
            // The engine gets the window's current size before the tick, so its logic and the
            // drawing that follows work from the same figures.
            ctx.Screen.Width = Raylib.GetScreenWidth();
            ctx.Screen.Height = Raylib.GetScreenHeight();
            ctx.Tick(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            renderer.Draw(ctx);
            Raylib.EndDrawing();
        });
        // The count describes the final frame alone, not a sum over the pass.
        drawCalls = renderer.LastDrawCalls;
        renderer.Unload();
        return fps;
    }

    private static double Measure(float seconds, Action frame)
    {
        for (int i = 0; i < 30; i++) frame(); // warm up: uploads, JIT
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
        // Divides by the time really elapsed, since the last frame overruns the limit: 400 frames
        // ending at 5.01 s give 79.8 fps, not 80.
        return frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Looks the uniform up by name on each call, which is affordable because it is used only in
    /// setup, outside the timed frames.
    /// </summary>
    private static void SetV3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    private static void SetF(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);
}
