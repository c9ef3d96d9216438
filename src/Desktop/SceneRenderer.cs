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

    private Shader _shader;
    private int _locMvp, _locModel, _locNormal, _locSunDir, _locSunColor, _locAmbient, _locViewPos, _locLit,
        _locPointCount, _locPointPos, _locPointColor, _locColDiffuse, _locEmission, _locFogColor, _locFogParams, _locTexture;
    private uint _whiteTexture;
    private Texture2D _particleTexture;
    private GpuResources _gpu = null!;
    private TextureCache _textures = null!;
    private bool _ownsTextures;
    private bool _loaded;

    private DrawItem[] _items = new DrawItem[256];
    private int _itemCount;
    private readonly List<ECamera> _cameras = new();
    private readonly Vector4[] _pointPos = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly float[] _pointScore = new float[LitShader.MaxPointLights];
    private readonly Plane[] _frustum = new Plane[6];

    /// <summary>Objects drawn in the last frame (after culling), and the draw calls it took.</summary>
    public int LastDrawnObjects { get; private set; }
    public int LastDrawCalls { get; private set; }

    private struct DrawItem
    {
        public ulong Key;
        public Renderer Renderer;
        public Material Material;
        public GpuMesh Mesh;
        public Matrix4x4 World;   // already mirrored
    }

    private struct KeyOrder : IComparer<DrawItem>
    {
        public readonly int Compare(DrawItem a, DrawItem b) => a.Key.CompareTo(b.Key);
    }

    /// <summary>After the window exists. <paramref name="textures"/> is the window's shared texture cache; without
    /// one the renderer keeps (and frees) its own.</summary>
    public void Load(Ironshift.Engine.Diagnostics.EngineLog? log, TextureCache? textures = null)
    {
        if (_loaded) return;
        _gpu = new GpuResources(log);
        _ownsTextures = textures == null;
        _textures = textures ?? new TextureCache(log);
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) log?.Error("the lit shader failed to compile; drawing with the default shader");
        _locMvp = Loc("mvp"); _locModel = Loc("matModel"); _locNormal = Loc("matNormal");
        _locSunDir = Loc("sunDir"); _locSunColor = Loc("sunColor"); _locAmbient = Loc("ambient"); _locViewPos = Loc("viewPos");
        _locLit = Loc("lit"); _locPointCount = Loc("pointCount"); _locPointPos = Loc("pointPos"); _locPointColor = Loc("pointColor");
        _locColDiffuse = Loc("colDiffuse"); _locEmission = Loc("emission"); _locFogColor = Loc("fogColor"); _locFogParams = Loc("fogParams");
        _locTexture = Loc("texture0");
        _whiteTexture = Rlgl.GetTextureIdDefault();
        _particleTexture = MakeParticleTexture();
        _loaded = true;
    }

    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    public void Unload()
    {
        if (!_loaded) return;
        _gpu.Unload();
        if (_ownsTextures) _textures.Unload();
        Raylib.UnloadTexture(_particleTexture);
        Raylib.UnloadShader(_shader);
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

    /// <summary>Draws the scene of <paramref name="ctx"/> into the current frame (inside BeginDrawing/EndDrawing).</summary>
    public void Draw(EngineContext ctx)
    {
        DrawScene(ctx);
        if (_ownsTextures) _textures.EndFrame();
    }

    private void DrawScene(EngineContext ctx)
    {
        int width = Math.Max(1, ctx.Screen.Width), height = Math.Max(1, ctx.Screen.Height);
        var world = ctx.GetService<RenderWorld>();
        var settings = ctx.GetService<RenderSettingsState>();
        LastDrawnObjects = 0;
        LastDrawCalls = 0;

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

        if (_cameras.Count == 0)
        {
            var view = new ViewSetup(new Vector3(0, 6, -12), Rotations.LookRotation(new Vector3(0, -6, 12), Vector3.UnitY), 60f, 0.3f, 1000f, -1);
            DrawView(ctx, world, settings, view, CameraClearFlags.Skybox, new EColor(0.19f, 0.3f, 0.47f), width, height);
            return;
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var t = cam.Transform;
            var view = new ViewSetup(t.Position, t.Rotation, cam.FieldOfView, cam.NearClip, cam.FarClip, cam.CullingMask);
            DrawView(ctx, world, settings, view, cam.ClearFlags, cam.BackgroundColor, width, height);
        }
    }

    private readonly record struct ViewSetup(Vector3 Position, Quaternion Rotation, float Fov, float Near, float Far, int CullingMask);

    private void DrawView(EngineContext ctx, RenderWorld world, RenderSettingsState settings, in ViewSetup view,
        CameraClearFlags clear, EColor background, int width, int height)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var sky = settings.Skybox;
        if (clear == CameraClearFlags.Skybox && sky != null)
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
        ExtractFrustum(viewProj);

        CollectItems(world, view);
        if (_itemCount > 0 && Raylib.IsShaderValid(_shader)) DrawItems(world, settings, view, viewProj);
        DrawParticles(world, settings, view, forward, up);

        Raylib.EndMode3D();
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static void DrawSky(Material sky, Vector3 forward, Vector3 up, float fov, int width, int height)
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
        Raylib.ClearBackground(zenith);
        Raylib.DrawRectangleGradientV(0, hy - height, width, height - haze, zenith, horizon);
        Raylib.DrawRectangle(0, hy - haze, width, haze, horizon);
        Raylib.DrawRectangleGradientV(0, hy, width, height / 2, horizon, ground);
        Raylib.DrawRectangle(0, hy + height / 2, width, height * 2, ground);
    }

    private void ExtractFrustum(in Matrix4x4 m)
    {
        // clip-space planes of a row-vector view-projection matrix (OpenGL depth -w..w)
        _frustum[0] = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        _frustum[1] = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        _frustum[2] = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        _frustum[3] = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        _frustum[4] = Plane.Normalize(new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43));
        _frustum[5] = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    private bool Visible(Vector3 centreGl, float radius)
    {
        for (int i = 0; i < 6; i++)
            if (Plane.DotCoordinate(_frustum[i], centreGl) < -radius) return false;
        return true;
    }

    private void CollectItems(RenderWorld world, in ViewSetup view)
    {
        _itemCount = 0;
        var renderers = world.Renderers;
        var camGl = Mirror(view.Position);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled) continue;
            var mesh = r.DrawnMesh;
            var mats = r.SharedMaterials;
            if (mesh == null || mats.Count == 0 || mesh.VertexCount == 0) continue;
            if (view.CullingMask != -1 && (view.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var worldM = r.Transform.LocalToWorldMatrix * MirrorZ;
            var b = mesh.Bounds;
            var centre = Vector3.Transform(b.Center, worldM);
            float scale = MathF.Max(new Vector3(worldM.M11, worldM.M12, worldM.M13).Length(),
                MathF.Max(new Vector3(worldM.M21, worldM.M22, worldM.M23).Length(), new Vector3(worldM.M31, worldM.M32, worldM.M33).Length()));
            float radius = b.Extents.Length() * scale;
            if (!Visible(centre, radius)) continue;
            var gpu = _gpu.Get(mesh);
            if (!gpu.Valid) continue;
            float dist = Vector3.Distance(centre, camGl);
            for (int m = 0; m < mats.Count; m++)
            {
                var mat = mats[m];
                if (mat == null) continue;
                if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                ulong queue = (ulong)Math.Clamp(mat.EffectiveRenderQueue, 0, 0xFFFF) << 48;
                ulong secondary = mat.EffectiveRenderQueue >= 2500
                    ? (ulong)(0xFFFFFF - Math.Clamp((int)(dist * 64f), 0, 0xFFFFFF)) << 24
                    : ((ulong)(uint)(mat.RenderId & 0xFFFFFF) << 24) | (uint)(mesh.RenderId & 0xFFFFFF);
                ref var item = ref _items[_itemCount++];
                item.Key = queue | secondary;
                item.Renderer = r;
                item.Material = mat;
                item.Mesh = gpu;
                item.World = worldM;
            }
        }
        _items.AsSpan(0, _itemCount).Sort(new KeyOrder());
    }

    private void DrawItems(RenderWorld world, RenderSettingsState settings, in ViewSetup view, in Matrix4x4 viewProj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        SetFrameUniforms(world, settings, view);

        Material? current = null;
        int currentVersion = -1;
        bool blending = false;
        uint boundVao = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            var mat = item.Material;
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
                SetMaterialUniforms(mat);
            }
            var mvp = item.World * viewProj;
            Matrix4x4.Invert(item.World, out var inverse);
            Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(mvp));
            Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(item.World));
            // the normal matrix of a column-vector model matrix is the row-vector inverse, as stored
            Rlgl.SetUniformMatrix(_locNormal, inverse);
            var gpu = item.Mesh;
            if (gpu.Native.VaoId != boundVao)
            {
                boundVao = gpu.Native.VaoId;
                Rlgl.EnableVertexArray(boundVao);
            }
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
            LastDrawCalls++;
        }
        LastDrawnObjects += _itemCount;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    private void SetMaterialUniforms(Material mat)
    {
        var c = mat.Color;
        SetVec4(_locColDiffuse, new Vector4(c.R, c.G, c.B, c.A));
        var e = mat.TryGetColor(Material.EmissionProperty, out var emission) ? emission : EColor.Black;
        SetVec3(_locEmission, new Vector3(e.R, e.G, e.B));
        SetFloat(_locLit, mat.IsLit ? 1f : 0f);
        uint tex = _textures.GetId(mat.MainTexture, _whiteTexture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex);
    }

    private void SetFrameUniforms(RenderWorld world, RenderSettingsState settings, in ViewSetup view)
    {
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
        SetVec3(_locSunDir, Vector3.Normalize(Mirror(sunDir)));
        SetVec3(_locSunColor, new Vector3(sunColor.R, sunColor.G, sunColor.B));
        var amb = settings.AmbientLight * settings.AmbientIntensity;
        SetVec3(_locAmbient, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(_locViewPos, Mirror(view.Position));
        SetInt(_locTexture, 0);

        // the point lights nearest the camera, weighted by reach
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            var p = l.Transform.Position;
            float score = Vector3.Distance(p, view.Position) - l.Range;
            int slot;
            if (count < LitShader.MaxPointLights) slot = count++;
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
        SetInt(_locPointCount, count);
        if (count > 0)
        {
            fixed (Vector4* pp = _pointPos) Rlgl.SetUniform(_locPointPos, pp, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector3* pc = _pointColor) Rlgl.SetUniform(_locPointColor, pc, (int)ShaderUniformDataType.Vec3, count);
        }

        var fog = settings.FogColor;
        SetVec3(_locFogColor, new Vector3(fog.R, fog.G, fog.B));
        float mode = !settings.Fog ? 0f : settings.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        SetVec4(_locFogParams, new Vector4(mode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));
    }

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

    private void DrawParticles(RenderWorld world, RenderSettingsState settings, in ViewSetup view, Vector3 forward, Vector3 up)
    {
        var emitters = world.Emitters;
        bool any = false;
        for (int i = 0; i < emitters.Count; i++) if (emitters[i].ParticleCount > 0) { any = true; break; }
        if (!any) return;

        var right = Vector3.Cross(up, forward); // engine space: right = up x forward
        var rightGl = Mirror(right);
        var upGl = Mirror(up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        bool fog = settings.Fog;
        var fogColor = settings.FogColor;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            int n = emitter.ParticleCount;
            if (n == 0) continue;
            var toWorld = emitter.ParticleToWorld;
            Raylib.BeginBlendMode(emitter.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_particleTexture.Id);
            for (int i = 0; i < n; i++)
            {
                emitter.GetParticle(i, out var local, out float size, out var colour);
                if (colour.A <= 0.004f || size <= 0f) continue;
                var p = Vector3.Transform(local, toWorld);
                if (fog)
                {
                    float f = FogFactor(settings, Vector3.Distance(p, view.Position));
                    colour = new EColor(fogColor.R + (colour.R - fogColor.R) * f, fogColor.G + (colour.G - fogColor.G) * f,
                        fogColor.B + (colour.B - fogColor.B) * f, colour.A);
                }
                var c = Mirror(p);
                var rx = rightGl * (size * 0.5f);
                var uy = upGl * (size * 0.5f);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(colour.R8, colour.G8, colour.B8, colour.A8);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(c.X - rx.X + uy.X, c.Y - rx.Y + uy.Y, c.Z - rx.Z + uy.Z);
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(c.X - rx.X - uy.X, c.Y - rx.Y - uy.Y, c.Z - rx.Z - uy.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(c.X + rx.X - uy.X, c.Y + rx.Y - uy.Y, c.Z + rx.Z - uy.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(c.X + rx.X + uy.X, c.Y + rx.Y + uy.Y, c.Z + rx.Z + uy.Z);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            LastDrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private static float FogFactor(RenderSettingsState s, float dist) => s.FogMode switch
    {
        FogMode.Linear => Math.Clamp((s.FogEndDistance - dist) / MathF.Max(s.FogEndDistance - s.FogStartDistance, 0.001f), 0f, 1f),
        FogMode.Exponential => MathF.Exp(-s.FogDensity * dist),
        _ => MathF.Exp(-(s.FogDensity * dist) * (s.FogDensity * dist)),
    };
}
