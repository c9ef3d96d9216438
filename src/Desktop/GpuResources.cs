using System.Numerics;
using Ironshift.Engine.Diagnostics;
using Raylib_cs;
using EMesh = Ironshift.Engine.Rendering.Mesh;

namespace Ironshift.Desktop;

/// <summary>An engine mesh on the graphics card: its vertex array and index count, re-uploaded when the mesh changes.</summary>
internal sealed class GpuMesh
{
    public Mesh Native;
    public int Version = -1;
    public int IndexCount;
    public bool Valid;
    public int LastUsedFrame;
}

/// <summary>The graphics-card copies of engine meshes, made on first use; one undrawn for <see cref="UnusedFrames"/>
/// frames is freed (merged static chunks are rebuilt when a scene loads or a static object changes), looked for
/// every <see cref="SweepEvery"/> frames. Textures live in <see cref="TextureCache"/>.</summary>
internal sealed unsafe class GpuResources
{
    public const int UnusedFrames = 1800, SweepEvery = 600;

    private readonly Dictionary<EMesh, GpuMesh> _meshes = new();
    private readonly List<EMesh> _stale = new();
    private int _frame;
    private readonly HashSet<string> _reported = new();
    private readonly EngineLog? _log;

    public GpuResources(EngineLog? log) { _log = log; }

    public GpuMesh Get(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        if (gpu.Version != mesh.Version) Upload(mesh, gpu);
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>Meshes on the card now.</summary>
    public int Count => _meshes.Count;

    /// <summary>Once a frame: frees the copies of meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0) return;
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > UnusedFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            var gpu = _meshes[mesh];
            if (gpu.Valid) Raylib.UnloadMesh(gpu.Native);
            _meshes.Remove(mesh);
        }
        _stale.Clear();
    }

    private void Upload(EMesh mesh, GpuMesh gpu)
    {
        if (gpu.Valid) { Raylib.UnloadMesh(gpu.Native); gpu.Valid = false; }
        gpu.Version = mesh.Version;
        int n = mesh.VertexCount;
        var idx = mesh.Indices;
        if (n == 0 || idx.Length == 0) return;
        if (n > ushort.MaxValue)
        {
            Report($"mesh \"{mesh.Name}\" has {n} vertices; the window draws meshes of up to 65535, so it is left out");
            return;
        }
        var m = new Mesh { VertexCount = n, TriangleCount = idx.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
        var v = mesh.Vertices; var nr = mesh.Normals; var uv = mesh.Uv; var col = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            var nn = i < nr.Length ? nr[i] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var t = i < uv.Length ? uv[i] : default;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            var c = col != null ? col[i] : Ironshift.Engine.Rendering.Color.White;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        // Mirroring Z for OpenGL turns clockwise triangles anticlockwise on screen: swap two corners to keep fronts in front.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            m.Indices[t] = (ushort)idx[t];
            m.Indices[t + 1] = (ushort)idx[t + 2];
            m.Indices[t + 2] = (ushort)idx[t + 1];
        }
        Raylib.UploadMesh(ref m, false);
        gpu.Native = m;
        gpu.IndexCount = idx.Length;
        gpu.Valid = m.VaoId != 0;
        if (!gpu.Valid) Report($"mesh \"{mesh.Name}\" could not be uploaded");
    }

    private void Report(string message)
    {
        if (_reported.Add(message)) _log?.Warning(message);
    }

    public void Unload()
    {
        foreach (var g in _meshes.Values) if (g.Valid) Raylib.UnloadMesh(g.Native);
        _meshes.Clear();
    }
}
