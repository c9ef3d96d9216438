using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Raylib_cs;
using EColor = Ironshift.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using ECamera = Ironshift.Engine.Rendering.Camera;
using Material = Ironshift.Engine.Rendering.Material;
using Light = Ironshift.Engine.Rendering.Light;

namespace Ironshift.Desktop;

/// <summary>
/// Draws the active scene through the cameras: sky gradient, lit and fogged meshes sorted by material and mesh
/// (transparent ones after, far to near), then particles as camera-facing quads. World matrices are mirrored in
/// Z for OpenGL. The per-frame path allocates nothing: lists are reused and grow only when the scene does.
/// </summary>
public sealed unsafe class SceneRenderer
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    // the lit shader's variants: one by one or instanced, textured or not; the general set (every fog formula
    // behind a branch, as the renderer drew before) and, made on first use, one set per fog mode
    private sealed class LitSet
    {
        public LitProgram Plain = new(), PlainUntextured = new(), Instanced = new(), InstancedUntextured = new();

        public static LitSet Load(string fragment, string fragmentUntextured) => new()
        {
            Plain = LitProgram.Load(LitShader.Vertex, fragment),
            PlainUntextured = LitProgram.Load(LitShader.Vertex, fragmentUntextured),
            Instanced = LitProgram.Load(LitShader.VertexInstanced, fragment),
            InstancedUntextured = LitProgram.Load(LitShader.VertexInstanced, fragmentUntextured),
        };

        public void Unload() { Plain.Unload(); PlainUntextured.Unload(); Instanced.Unload(); InstancedUntextured.Unload(); }
    }

    private LitSet _general = new();
    private readonly LitSet?[] _fogSets = new LitSet?[4];
    private LitProgram _plain = new(), _plainUntextured = new(), _instanced = new(), _instancedUntextured = new();
    private int _viewStamp;
    private uint _whiteTexture;
    private Texture2D _particleTexture;
    private GpuResources _gpu = null!;
    private TextureCache _textures = null!;
    private bool _ownsTextures;
    private bool _loaded;

    private Shader _particleShader;
    private readonly FlatShader _flat = new();

    /// <summary>One instance as the instanced shader reads it: the model matrix (its rows are the GL columns) and
    /// the columns of the normal matrix.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector3 Normal0, Normal1, Normal2;
    }

    private Instance[] _instances = new Instance[256];
    private uint _instanceVbo;
    private int _instanceVboBytes;
    private Matrix4x4[] _glMatrices = new Matrix4x4[256];
    private readonly DrawList _drawList = new();
    private readonly ParticleBuffer _particles = new();
    private readonly MergedBatches _merged = new();
    private MergedBatches.Run[] _runs = new MergedBatches.Run[64];
    private int[] _runStart = new int[256], _runCount = new int[256];
    // the triangles of each merged chunk that face the view, in one index buffer a view
    private ushort[] _facing = new ushort[16384];
    private int _facingCount;
    private uint _facingEbo, _facingVao;
    private int _facingEboCapacity;
    private int[] _facingFirst = new int[256], _facingLength = new int[256];
    // what the buffer was last written for: the eye and each batch's chunk
    private StaticChunk?[] _facingChunks = new StaticChunk?[256];
    private int _facingBatchCount = -1;
    private Vector3 _facingEye;
    private readonly List<ECamera> _cameras = new();
    private readonly Vector4[] _pointPos = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly float[] _pointScore = new float[LitShader.MaxPointLights];
    private readonly Plane[] _frustum = new Plane[6];

    /// <summary>Objects drawn in the last frame (after culling), the draw calls and the triangles it took.</summary>
    public int LastDrawnObjects { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }

    /// <summary>
    /// Static objects from their merged chunks and repeated meshes as instanced draws (on by default). Off draws
    /// every renderer slot on its own, as the game drew before; IRONSHIFT_BATCHING=0 starts with it off. The two
    /// must look the same (the bench compares them pixel by pixel).
    /// </summary>
    public bool Batching { get; set; } = Environment.GetEnvironmentVariable("IRONSHIFT_BATCHING") != "0";

    /// <summary>The batched path's parts, each on unless IRONSHIFT_PATHS names it with a minus ("-instancing",
    /// "-merged-copies", comma-separated): the benches time each part on and off in one run. (Handing the GL the
    /// mesh pass in six parts, so its threads colour one while this thread sends the next, cost more than it saved:
    /// each hand-over wakes every GL thread.)</summary>
    internal static class Paths
    {
        private static readonly string Off = Environment.GetEnvironmentVariable("IRONSHIFT_PATHS") ?? "";
        public static readonly bool Instancing = !Off.Contains("-instancing", StringComparison.Ordinal);
        public static readonly bool MergedCopies = !Off.Contains("-merged-copies", StringComparison.Ordinal);
    }

    /// <summary>Leaves out cameras whose picture a later camera clears away (on by default; the same switch turns it
    /// off with batching, so "off" is the renderer as it was).</summary>
    public bool SkipHiddenCameras { get; set; } = Environment.GetEnvironmentVariable("IRONSHIFT_BATCHING") != "0";

    /// <summary>After the window exists. <paramref name="textures"/> is the window's shared texture cache; without
    /// one the renderer keeps (and frees) its own.</summary>
    public void Load(Ironshift.Engine.Diagnostics.EngineLog? log, TextureCache? textures = null)
    {
        if (_loaded) return;
        _gpu = new GpuResources(log);
        _ownsTextures = textures == null;
        _textures = textures ?? new TextureCache(log);
        _general = LitSet.Load(LitShader.Fragment, LitShader.FragmentUntextured);
        UseSet(_general);
        if (!_plain.Valid) log?.Error("the lit shader failed to compile; drawing with the default shader");
        if (!_instanced.Instanced || !_instancedUntextured.Instanced)
            log?.Warning("the instanced shader did not compile with its instance attributes; repeated meshes are drawn one by one");
        _particleShader = Raylib.LoadShaderFromMemory(LitShader.ParticleVertex, LitShader.ParticleFragment);
        if (!Raylib.IsShaderValid(_particleShader)) log?.Warning("the particle shader failed to compile; particles are not drawn");
        else _particles.Load(_particleShader);
        _merged.Load();
        _flat.Load();
        _whiteTexture = Rlgl.GetTextureIdDefault();
        _particleTexture = MakeParticleTexture();
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _gpu.Unload();
        if (_ownsTextures) _textures.Unload();
        Raylib.UnloadTexture(_particleTexture);
        _general.Unload();
        for (int i = 0; i < _fogSets.Length; i++)
        {
            if (_fogSets[i] is { } set && !ReferenceEquals(set, _general)) set.Unload();
            _fogSets[i] = null;
        }
        if (Raylib.IsShaderValid(_particleShader)) Raylib.UnloadShader(_particleShader);
        _particles.Unload();
        _merged.Unload();
        _flat.Unload();
        if (_target.Id != 0) { Raylib.UnloadRenderTexture(_target); _target = default; }
        if (_instanceVbo != 0) { Rlgl.UnloadVertexBuffer(_instanceVbo); _instanceVbo = 0; _instanceVboBytes = 0; }
        if (_facingEbo != 0) { Rlgl.UnloadVertexBuffer(_facingEbo); _facingEbo = 0; _facingEboCapacity = 0; }
        if (_facingVao != 0) { Rlgl.UnloadVertexArray(_facingVao); _facingVao = 0; }
        Array.Clear(_facingChunks);
        _facingBatchCount = -1;
        _loaded = false;
    }

    /// <summary>A soft round dot: particles look like puffs and sparks rather than squares.</summary>
    private static Texture2D MakeParticleTexture()
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>The scale the last frame's 3D pass was drawn at (1 for the window's own size).</summary>
    public float LastScale { get; private set; } = 1f;

    /// <summary>Overrides the player's render scale (percent) for a bench run: IRONSHIFT_RENDER_SCALE=50..100.</summary>
    private static readonly int? ScaleOverride =
        int.TryParse(Environment.GetEnvironmentVariable("IRONSHIFT_RENDER_SCALE"), out int percent) && percent is >= GraphicsQuality.MinScalePercent and <= GraphicsQuality.MaxScalePercent ? percent : null;

    private RenderTexture2D _target;

    /// <summary>Draws the scene of <paramref name="ctx"/> into the current frame (inside BeginDrawing/EndDrawing).
    /// At a render scale under 100 % the 3D pass is drawn into a smaller picture, which then covers the window.</summary>
    public void Draw(EngineContext ctx)
    {
        int width = Math.Max(1, ctx.Screen.Width), height = Math.Max(1, ctx.Screen.Height);
        var quality = ctx.GetService<GraphicsQuality>();
        _pointLights = quality.PointLights;
        float scale = GraphicsQuality.ScaleFor(ScaleOverride ?? quality.RenderScalePercent, width, height);
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (w >= width && h >= height || !EnsureTarget(w, h))
        {
            LastScale = 1f;
            DrawScene(ctx, width, height);
        }
        else
        {
            LastScale = scale;
            Raylib.BeginTextureMode(_target);
            DrawScene(ctx, w, h);
            Raylib.EndTextureMode();
            ShowTarget(w, h, width, height);
        }
        _gpu.EndFrame();
        if (_ownsTextures) _textures.EndFrame();
    }

    /// <summary>The smaller picture, made again when the window's size or the scale changes.</summary>
    private bool EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        if (_target.Id == 0 || !Raylib.IsRenderTextureValid(_target))
        {
            _target = default;
            return false;
        }
        Raylib.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    /// <summary>The 3D picture stretched over the window, filtered, with blending off (its alpha is not the
    /// window's), by the shader that only samples.</summary>
    private void ShowTarget(int w, int h, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        // a render texture's rows run bottom to top
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawScene(EngineContext ctx, int width, int height)
    {
        var world = ctx.GetService<RenderWorld>();
        var settings = ctx.GetService<RenderSettingsState>();
        LastDrawnObjects = 0;
        LastDrawCalls = 0;
        LastTriangles = 0;

        _cameras.Clear();
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++) _cameras.Add(cams[i]);
        // few cameras: insertion sort by depth keeps equal depths in order and allocates nothing
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }

        // a smaller picture keeps what was drawn in it last frame: cleared here unless the first camera drawn clears it
        if (width != ctx.Screen.Width && !FirstDrawnCameraClears()) Raylib.ClearBackground(RColor.Black);
        if (_cameras.Count == 0)
        {
            var view = new ViewSetup(new Vector3(0, 6, -12), Rotations.LookRotation(new Vector3(0, -6, 12), Vector3.UnitY), 60f, 0.3f, 1000f, -1);
            DrawView(ctx, world, settings, view, CameraClearFlags.Skybox, new EColor(0.19f, 0.3f, 0.47f), width, height);
            return;
        }
        // a camera that clears to sky or colour wipes colour and depth of the whole window: what the cameras before
        // it drew is never seen, so they are not drawn at all
        int first = 0;
        if (SkipHiddenCameras)
            for (int i = _cameras.Count - 1; i > 0; i--)
                if (_cameras[i].ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) { first = i; break; }
        for (int i = first; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var t = cam.Transform;
            var view = new ViewSetup(t.Position, t.Rotation, cam.FieldOfView, cam.NearClip, cam.FarClip, cam.CullingMask, cam);
            DrawView(ctx, world, settings, view, cam.ClearFlags, cam.BackgroundColor, width, height);
        }
    }

    private bool FirstDrawnCameraClears()
    {
        if (_cameras.Count == 0) return true;
        if (SkipHiddenCameras)
            for (int i = _cameras.Count - 1; i >= 0; i--)
                if (_cameras[i].ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) return true;
        return _cameras[0].ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
    }

    private readonly record struct ViewSetup(Vector3 Position, Quaternion Rotation, float Fov, float Near, float Far, int CullingMask, ECamera? Camera = null);

    private void UseSet(LitSet set)
    {
        _plain = set.Plain; _plainUntextured = set.PlainUntextured; _instanced = set.Instanced; _instancedUntextured = set.InstancedUntextured;
    }

    /// <summary>The shaders for the fog the scene uses (the new path only: with batching off the general set draws,
    /// as before); a set that fails to compile gives way to the general one.</summary>
    private LitSet SetFor(RenderSettingsState settings)
    {
        if (!Batching) return _general;
        int mode = FogModeOf(settings);
        if (_fogSets[mode] is { } made) return made;
        var set = LitSet.Load(LitShader.FragmentForFog(mode, true), LitShader.FragmentForFog(mode, false));
        if (!set.Plain.Valid || !set.PlainUntextured.Valid || set.Instanced.Instanced != _general.Instanced.Instanced
            || set.InstancedUntextured.Instanced != _general.InstancedUntextured.Instanced)
        {
            set.Unload();
            set = _general;
        }
        return _fogSets[mode] = set;
    }

    private static int FogModeOf(RenderSettingsState settings) =>
        !settings.Fog ? 0 : settings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };

    private void DrawView(EngineContext ctx, RenderWorld world, RenderSettingsState settings, in ViewSetup view,
        CameraClearFlags clear, EColor background, int width, int height)
    {
        UseSet(SetFor(settings));
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var sky = settings.Skybox;
        // The new path paints the sky after the opaque meshes, only where the depth test finds nothing nearer than
        // the far plane: the same pixels, without shading (and blending) a whole screen that buildings then cover.
        bool skyLater = Batching && clear == CameraClearFlags.Skybox && sky != null;
        if (skyLater)
        {
            Raylib.ClearBackground(SkyZenith(sky!));
        }
        else if (clear == CameraClearFlags.Skybox && sky != null)
        {
            DrawSky(sky, forward, up, view.Fov, width, height);
        }
        else if (clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(ToRl(background));
        }

        float near = MathF.Max(0.01f, view.Near), far = MathF.Max(near + 0.01f, view.Far);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(near, far);
        var camera = new Camera3D
        {
            Position = Mirror(view.Position),
            Target = Mirror(view.Position + forward),
            Up = Mirror(up),
            FovY = view.Fov,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);
        var viewRl = Rlgl.GetMatrixModelview();
        var projRl = Rlgl.GetMatrixProjection();
        // rlgl's matrices hold column vectors; transposed they are System.Numerics row-vector matrices
        var viewProj = Matrix4x4.Transpose(viewRl) * Matrix4x4.Transpose(projRl);
        var frustum = ViewFrustum.Perspective(view.Position, view.Rotation, view.Fov, width / (float)height, near, far);
        // how many of the picture's pixels one radian of the view spans: copies seen small take a coarser mesh
        float pixelsPerRadian = height * 0.5f / MathF.Tan(Math.Clamp(view.Fov, 1f, 179f) * MathF.PI / 360f);
        var clearance = view.Camera is { KeepClearRadius: > 0f } cam
            ? new ViewClearance(view.Position, forward, cam.KeepClearRadius, cam.KeepClearReach, cam.Subject)
            : default;
        _drawList.Build(world, frustum, view.Position, view.CullingMask, Batching, pixelsPerRadian, clearance);
        var batches = _drawList.Batches;
        bool drawMeshes = batches.Length > 0 && _plain.Valid;
        if (drawMeshes) PrepareInstances(view.Position);
        if (skyLater)
        {
            int opaque = 0;
            while (opaque < batches.Length && batches[opaque].Queue < 2500) opaque++;
            if (drawMeshes) DrawItems(world, settings, view, viewProj, 0, opaque);
            Raylib.EndMode3D();
            DrawSkyBehind(sky!, forward, up, view.Fov, width, height);
            Raylib.BeginMode3D(camera);
            if (drawMeshes) DrawItems(world, settings, view, viewProj, opaque, batches.Length);
        }
        else if (drawMeshes) DrawItems(world, settings, view, viewProj, 0, batches.Length);
        DrawParticles(world, settings, view, forward, up, viewProj);

        Raylib.EndMode3D();
    }

    /// <summary>The sky drawn at the far plane with the depth test on: it fills only what no mesh covered, with the
    /// flat shader (the same colours without sampling a white texture at every pixel).</summary>
    private void DrawSkyBehind(Material sky, Vector3 forward, Vector3 up, float fov, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.PushMatrix();
        // every vertex to z = -1: the far end of the 2D view's depth range, where an uncovered pixel's depth still is
        Rlgl.Translatef(0f, 0f, -1f);
        Rlgl.Scalef(1f, 1f, 0f);
        _flat.Use(true);
        DrawSky(sky, forward, up, fov, width, height, clear: false);
        _flat.Use(false);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private static RColor SkyZenith(Material sky) => ToRl(sky.GetColor(Material.SkyTintProperty) * sky.GetFloat(Material.ExposureProperty, 1f));

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static void DrawSky(Material sky, Vector3 forward, Vector3 up, float fov, int width, int height, bool clear = true)
    {
        float exposure = sky.GetFloat(Material.ExposureProperty, 1f);
        var zenith = ToRl(sky.GetColor(Material.SkyTintProperty) * exposure);
        var horizon = ToRl(sky.GetColor(Material.HorizonColorProperty) * exposure);
        var ground = ToRl(sky.GetColor(Material.GroundColorProperty) * exposure);
        // where the horizon crosses the screen centre line, from the camera's pitch
        float tanHalf = MathF.Tan(fov * MathF.PI / 360f);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = forward.Y > 0 ? height * 2f : -height;
        else
        {
            flat = Vector3.Normalize(flat);
            float z = Vector3.Dot(flat, forward), y = Vector3.Dot(flat, up);
            horizonY = z <= 1e-4f ? (forward.Y > 0 ? height * 2f : -height) : (1f - y / z / tanHalf) * 0.5f * height;
        }
        int hy = (int)Math.Clamp(horizonY, -height, height * 2f);
        int haze = Math.Max(1, height / 14);
        // zenith colour fills what the gradients leave; a band of haze sits on the horizon
        if (clear) Raylib.ClearBackground(zenith);
        Raylib.DrawRectangleGradientV(0, hy - height, width, height - haze, zenith, horizon);
        Raylib.DrawRectangle(0, hy - haze, width, haze, horizon);
        Raylib.DrawRectangleGradientV(0, hy, width, height / 2, horizon, ground);
        Raylib.DrawRectangle(0, hy + height / 2, width, height * 2, ground);
    }

    private bool _instancing;

    /// <summary>Once a view: the mirrored matrices, and the instances of the instanced draws in one upload.</summary>
    private void PrepareInstances(Vector3 eye)
    {
        var batches = _drawList.Batches;
        var matrices = _drawList.Matrices;
        if (_glMatrices.Length < matrices.Length) _glMatrices = new Matrix4x4[Math.Max(matrices.Length, _glMatrices.Length * 2)];
        for (int i = 0; i < matrices.Length; i++) _glMatrices[i] = matrices[i] * MirrorZ;
        _instancing = Batching && Paths.Instancing && _instanced.Instanced && _instancedUntextured.Instanced && UploadInstances(batches, matrices.Length);
        LastDrawnObjects += matrices.Length;

        // copies of small meshes: merged on the CPU into runs of one shared buffer
        if (_runStart.Length < batches.Length) { _runStart = new int[batches.Length * 2]; _runCount = new int[batches.Length * 2]; }
        _merged.BeginView();
        int runs = 0;
        bool merging = Batching && Paths.MergedCopies && _merged.Loaded;
        for (int b = 0; b < batches.Length; b++)
        {
            ref readonly var batch = ref batches[b];
            _runStart[b] = runs;
            _runCount[b] = 0;
            if (!merging || !MergedBatches.Takes(batch)) continue;
            var worlds = matrices.Slice(batch.First, batch.Count);
            while (worlds.Length > 0)
            {
                if (runs == _runs.Length) Array.Resize(ref _runs, runs * 2);
                int took = _merged.Add(batch.Mesh, worlds, eye, out _runs[runs++]);
                _runCount[b]++;
                worlds = worlds[took..];
            }
        }
        if (runs > 0) _merged.Upload();
        PrepareFacing(batches, eye);
    }

    private bool SameChunks(ReadOnlySpan<DrawBatch> batches)
    {
        if (batches.Length != _facingBatchCount) return false;
        for (int b = 0; b < batches.Length; b++)
            if (!ReferenceEquals(batches[b].Chunk, _facingChunks[b])) return false;
        return true;
    }

    private void Remember(ReadOnlySpan<DrawBatch> batches, Vector3 eye)
    {
        if (_facingChunks.Length < batches.Length) _facingChunks = new StaticChunk?[batches.Length * 2];
        for (int b = 0; b < batches.Length; b++) _facingChunks[b] = batches[b].Chunk;
        for (int b = batches.Length; b < _facingChunks.Length && _facingChunks[b] != null; b++) _facingChunks[b] = null;
        _facingBatchCount = batches.Length;
        _facingEye = eye;
    }

    /// <summary>The merged chunks' triangles that can face the eye, for every chunk of the view in one upload: the
    /// rest would be culled as back faces after their corners were shaded.</summary>
    private void PrepareFacing(ReadOnlySpan<DrawBatch> batches, Vector3 eye)
    {
        // a camera standing still over the same chunks (menus, the mission overview, a pause) keeps last view's buffer
        if (Batching && eye == _facingEye && SameChunks(batches)) return;
        _facingBatchCount = -1;
        if (_facingFirst.Length < batches.Length) { _facingFirst = new int[batches.Length * 2]; _facingLength = new int[batches.Length * 2]; }
        _facingCount = 0;
        bool any = false;
        for (int b = 0; b < batches.Length; b++)
        {
            _facingLength[b] = -1;
            var chunk = batches[b].Chunk;
            if (chunk == null || !Batching) continue;
            var indices = chunk.Mesh.Indices;
            if (_facing.Length < _facingCount + indices.Length) Array.Resize(ref _facing, Math.Max(_facingCount + indices.Length, _facing.Length * 2));
            int n = FacingFilter.WriteFacing(chunk.FacePlanes, indices, eye, _facing.AsSpan(_facingCount));
            _facingFirst[b] = _facingCount;
            _facingLength[b] = n;
            _facingCount += n;
            any = true;
        }
        if (Batching) Remember(batches, eye);
        if (!any || _facingCount == 0) return;
        if (_facingCount > _facingEboCapacity)
        {
            if (_facingEbo != 0) Rlgl.UnloadVertexBuffer(_facingEbo);
            _facingEboCapacity = Math.Max(_facingCount, _facingEboCapacity * 2);
            // made and filled inside a vertex array of its own, so no mesh's array takes it as its indices
            if (_facingVao == 0) _facingVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_facingVao);
            _facingEbo = Rlgl.LoadVertexBufferElement(null, _facingEboCapacity * 2, true);
        }
        Rlgl.EnableVertexArray(_facingVao);
        fixed (ushort* p = _facing) Rlgl.UpdateVertexBufferElements(_facingEbo, p, _facingCount * 2, 0);
        Rlgl.DisableVertexArray();
    }

    private void DrawItems(RenderWorld world, RenderSettingsState settings, in ViewSetup view, in Matrix4x4 viewProj, int from, int to)
    {
        var batches = _drawList.Batches;
        // the variants belong to the new renderer: with batching off everything goes through the one textured shader
        bool fast = Batching;
        bool instancing = _instancing;
        _viewStamp++;

        Rlgl.DrawRenderBatchActive();
        LitProgram? program = null;
        Material? current = null;
        int currentVersion = -1;
        bool blending = false;
        uint boundVao = 0;
        for (int b = from; b < to; b++)
        {
            ref readonly var batch = ref batches[b];
            var gpu = _gpu.Get(batch.Mesh);
            if (!gpu.Valid) continue;
            var mat = batch.Material;
            bool merged = _runCount[b] > 0;
            bool instanced = instancing && batch.Count > 1 && !merged;
            bool textured = !fast || mat.MainTexture != null;
            var wanted = instanced ? (textured ? _instanced : _instancedUntextured) : (textured || !_plainUntextured.Valid ? _plain : _plainUntextured);
            if (!ReferenceEquals(wanted, program))
            {
                program = wanted;
                Rlgl.EnableShader(program.Shader.Id);
                if (program.FrameStamp != _viewStamp) { SetFrameUniforms(program, world, settings, view); program.FrameStamp = _viewStamp; }
                if (instanced) Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(viewProj));
                current = null;   // uniforms belong to the program: set the material again
            }
            if (!ReferenceEquals(mat, current) || mat.Version != currentVersion)
            {
                current = mat;
                currentVersion = mat.Version;
                bool transparent = mat.IsTransparent;
                if (transparent != blending)
                {
                    blending = transparent;
                    if (blending) { Rlgl.EnableColorBlend(); Rlgl.DisableDepthMask(); }
                    else { Rlgl.EnableDepthMask(); }
                }
                SetMaterialUniforms(program, mat);
            }
            if (merged)
            {
                // vertices already in world coordinates: only the mirror remains
                Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(MirrorZ * viewProj));
                Rlgl.SetUniformMatrix(program.Model, MirrorZ);
                Rlgl.SetUniformMatrix(program.Normal, MirrorZ);
                for (int r = _runStart[b]; r < _runStart[b] + _runCount[b]; r++)
                {
                    if (_runs[r].IndexCount == 0) continue;
                    _merged.Draw(_runs[r]);
                    LastDrawCalls++;
                    LastTriangles += _runs[r].IndexCount / 3;
                }
                boundVao = 0;
                continue;
            }
            if (_facingLength[b] >= 0)
            {
                // a merged chunk: only its triangles that face the view, from the view's index buffer
                int count = _facingLength[b];
                LastTriangles += count / 3;
                if (count == 0) continue;
                boundVao = gpu.Native.VaoId;
                Rlgl.EnableVertexArray(boundVao);
                SetObjectMatrices(program, _glMatrices[batch.First], viewProj);
                Rlgl.EnableVertexBufferElement(_facingEbo);
                Rlgl.DrawVertexArrayElements(_facingFirst[b], count, null);
                LastDrawCalls++;
                continue;
            }
            if (gpu.Native.VaoId != boundVao)
            {
                boundVao = gpu.Native.VaoId;
                Rlgl.EnableVertexArray(boundVao);
            }
            if (instanced)
            {
                PointInstances(program, batch.First);
                Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, batch.Count);
                LastDrawCalls++;
            }
            else
            {
                for (int k = 0; k < batch.Count; k++)
                {
                    SetObjectMatrices(program, _glMatrices[batch.First + k], viewProj);
                    Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
                    LastDrawCalls++;
                }
            }
            LastTriangles += gpu.IndexCount / 3 * batch.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    private static void SetObjectMatrices(LitProgram program, in Matrix4x4 worldM, in Matrix4x4 viewProj)
    {
        var mvp = worldM * viewProj;
        Matrix4x4.Invert(worldM, out var inverse);
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(mvp));
        Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(worldM));
        // the normal matrix of a column-vector model matrix is the row-vector inverse, as stored
        Rlgl.SetUniformMatrix(program.Normal, inverse);
    }

    /// <summary>The instances of every instanced batch of the view in one buffer (indexed like the matrices),
    /// re-made larger when the scene outgrows it.</summary>
    private bool UploadInstances(ReadOnlySpan<DrawBatch> batches, int count)
    {
        if (count == 0) return true;
        if (_instances.Length < count) _instances = new Instance[Math.Max(count, _instances.Length * 2)];
        for (int b = 0; b < batches.Length; b++)
        {
            ref readonly var batch = ref batches[b];
            if (batch.Count < 2 || MergedBatches.Takes(batch)) continue;
            for (int i = batch.First; i < batch.First + batch.Count; i++)
            {
                ref var inst = ref _instances[i];
                inst.Model = _glMatrices[i];
                // as the single draw's normal matrix: the row-vector inverse, read by columns
                Matrix4x4.Invert(inst.Model, out var inv);
                inst.Normal0 = new Vector3(inv.M11, inv.M21, inv.M31);
                inst.Normal1 = new Vector3(inv.M12, inv.M22, inv.M32);
                inst.Normal2 = new Vector3(inv.M13, inv.M23, inv.M33);
            }
        }
        int bytes = count * sizeof(Instance);
        fixed (Instance* p = _instances)
        {
            if (bytes > _instanceVboBytes)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
                int capacity = Math.Max(bytes, _instanceVboBytes * 2);
                _instanceVbo = Rlgl.LoadVertexBuffer(null, capacity, true);
                _instanceVboBytes = _instanceVbo != 0 ? capacity : 0;
                if (_instanceVbo == 0) return false;
            }
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, bytes, 0);
        }
        return true;
    }

    /// <summary>Points the bound vertex array's instance attributes at the batch's instances.</summary>
    private void PointInstances(LitProgram program, int first)
    {
        const int Float = 0x1406;   // GL_FLOAT
        Rlgl.EnableVertexBuffer(_instanceVbo);
        int stride = sizeof(Instance), start = first * stride;
        for (int c = 0; c < 4; c++)
        {
            uint loc = (uint)(program.InstanceModel + c);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, Float, false, stride, start + c * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        for (int c = 0; c < 3; c++)
        {
            uint loc = (uint)(program.InstanceNormal + c);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 3, Float, false, stride, start + 64 + c * 12);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    private void SetMaterialUniforms(LitProgram p, Material mat)
    {
        var c = mat.Color;
        SetVec4(p.ColDiffuse, new Vector4(c.R, c.G, c.B, c.A));
        var e = mat.TryGetColor(Material.EmissionProperty, out var emission) ? emission : EColor.Black;
        SetVec3(p.Emission, new Vector3(e.R, e.G, e.B));
        SetFloat(p.Lit, mat.IsLit ? 1f : 0f);
        uint tex = _textures.GetId(mat.MainTexture, _whiteTexture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex);
    }

    private void SetFrameUniforms(LitProgram prog, RenderWorld world, RenderSettingsState settings, in ViewSetup view)
    {
        int locSunDir = prog.SunDir, locSunColor = prog.SunColor, locAmbient = prog.Ambient, locViewPos = prog.ViewPos, locTexture = prog.Texture,
            locPointCount = prog.PointCount, locPointPos = prog.PointPos, locPointColor = prog.PointColor, locFogColor = prog.FogColor, locFogParams = prog.FogParams;
        // the sun: the brightest enabled directional light
        Light? sun = null;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional && (sun == null || l.Intensity > sun.Intensity)) sun = l;
        }
        Vector3 sunDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var sunColor = sun != null ? sun.Color * sun.Intensity : (lights.Count == 0 ? new EColor(0.9f, 0.88f, 0.82f) : EColor.Black);
        SetVec3(locSunDir, Vector3.Normalize(Mirror(sunDir)));
        SetVec3(locSunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        var amb = settings.AmbientLight * settings.AmbientIntensity;
        SetVec3(locAmbient, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(locViewPos, Mirror(view.Position));
        SetInt(locTexture, 0);

        // the point lights nearest the camera, weighted by reach
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            var p = l.Transform.Position;
            float score = Vector3.Distance(p, view.Position) - l.Range;
            int slot;
            if (count < _pointLights) slot = count++;
            else
            {
                slot = WorstSlot(count);
                if (_pointScore[slot] <= score) continue;
            }
            var c = l.Color * l.Intensity;
            _pointPos[slot] = new Vector4(Mirror(p), l.Range);
            _pointColor[slot] = new Vector3(c.R, c.G, c.B);
            _pointScore[slot] = score;
        }
        SetInt(locPointCount, count);
        if (count > 0)
        {
            fixed (Vector4* pp = _pointPos) Rlgl.SetUniform(locPointPos, pp, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector3* pc = _pointColor) Rlgl.SetUniform(locPointColor, pc, (int)ShaderUniformDataType.Vec3, count);
        }

        var fog = settings.FogColor;
        SetVec3(locFogColor, new Vector3(fog.R, fog.G, fog.B));
        float mode = FogModeOf(settings);
        SetVec4(locFogParams, new Vector4(mode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));
    }

    private int _pointLights = LitShader.MaxPointLights;

    private int WorstSlot(int count)
    {
        int worst = 0;
        for (int i = 1; i < count; i++) if (_pointScore[i] > _pointScore[worst]) worst = i;
        return worst;
    }

    private void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    private void SetInt(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    private void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    private void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

    private void DrawParticles(RenderWorld world, RenderSettingsState settings, in ViewSetup view, Vector3 forward, Vector3 up, in Matrix4x4 viewProj)
    {
        var emitters = world.Emitters;
        bool any = false;
        for (int i = 0; i < emitters.Count; i++) if (emitters[i].ParticleCount > 0) { any = true; break; }
        if (!any || !_particles.Loaded) return;

        var right = Vector3.Cross(up, forward); // engine space: right = up x forward
        var rightGl = Mirror(right);
        var upGl = Mirror(up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(_particleShader.Id);
        _particles.SetFrame(viewProj, Mirror(view.Position), settings);
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.ParticleCount == 0) continue;
            int quads = _particles.Fill(emitter, rightGl, upGl);
            if (quads == 0) continue;
            // a change of blend mode flushes raylib's own batch, which may unbind the shader and texture: bind after it
            Raylib.BeginBlendMode(emitter.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.EnableShader(_particleShader.Id);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_particleTexture.Id);
            LastDrawCalls += _particles.Draw(quads);
            LastTriangles += quads * 2;
            Raylib.EndBlendMode();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }
}
