using System.Numerics;
using Ironshift.Engine.Rendering;
using Raylib_cs;
using EMesh = Ironshift.Engine.Rendering.Mesh;

namespace Ironshift.Desktop;

/// <summary>
/// Copies of a small mesh merged on the CPU each frame into one dynamic buffer (vertices placed in world
/// coordinates, like a static chunk's) and drawn in one call per run. Software GL runs its whole vertex pipeline
/// once per instance of an instanced draw, which for a mesh of a few dozen vertices costs as much as a draw call of
/// its own; one long run of pre-placed vertices goes through it once. All runs of a view share one upload.
/// </summary>
internal sealed unsafe class MergedBatches
{
    /// <summary>Meshes up to this many vertices are merged on the CPU; larger ones are drawn instanced.</summary>
    public const int MaxMeshVertices = 256;

    private Vector3[] _positions = new Vector3[4096], _normals = new Vector3[4096];
    private Vector2[] _uv = new Vector2[4096];
    private uint[] _colours = new uint[4096];
    private ushort[] _indices = new ushort[8192];
    private int _vertexCount, _indexCount;
    private uint _vao, _vboPos, _vboUv, _vboNormal, _vboColour, _ebo;
    private int _vertexCapacity, _indexCapacity;

    /// <summary>One run: where its vertices and indices start in the shared buffers.</summary>
    public struct Run
    {
        public int FirstVertex, FirstIndex, IndexCount, Instances;
    }

    public bool Loaded => _vao != 0;

    public void Load()
    {
        _vao = Rlgl.LoadVertexArray();
    }

    public void BeginView()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>True when this batch is drawn merged: several copies of a small mesh.</summary>
    public static bool Takes(in DrawBatch batch) => batch.Count > 1 && batch.Mesh.VertexCount <= MaxMeshVertices && batch.Mesh.VertexCount > 0;

    /// <summary>Writes the first copies of the batch that fit one run (16-bit indices) and returns how many it took.
    /// Triangles the eye sees from behind are left out of the run (the window would cull them after shading their
    /// corners).</summary>
    public int Add(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds, Vector3 eye, out Run run)
    {
        int vc = mesh.VertexCount;
        int take = Math.Min(worlds.Length, ushort.MaxValue / vc);
        var src = mesh.Indices;
        Grow(_vertexCount + take * vc, _indexCount + take * src.Length);
        run = new Run { FirstVertex = _vertexCount, FirstIndex = _indexCount, Instances = take };
        int firstIndex = _indexCount;
        var mv = mesh.Vertices; var mn = mesh.Normals; var mu = mesh.Uv; var mc = mesh.Colors;
        int local = 0;
        for (int k = 0; k < take; k++)
        {
            var world = worlds[k];
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int v0 = _vertexCount;
            var positions = _positions.AsSpan(v0, vc);
            var normals = _normals.AsSpan(v0, vc);
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] = Vector3.Transform(mv[i], world);
                var n = Vector3.TransformNormal(i < mn.Length ? mn[i] : Vector3.UnitY, normalMatrix);
                normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            // texture coordinates and colours are the same for every copy: block copies
            var uv = _uv.AsSpan(v0, vc);
            if (mu.Length >= vc) mu.AsSpan(0, vc).CopyTo(uv);
            else for (int i = 0; i < vc; i++) uv[i] = i < mu.Length ? mu[i] : default;
            var colours = _colours.AsSpan(v0, vc);
            if (mc == null) colours.Fill(uint.MaxValue);   // white
            else
                for (int i = 0; i < vc; i++)
                {
                    var c = mc[i];
                    colours[i] = (uint)c.R8 | ((uint)c.G8 << 8) | ((uint)c.B8 << 16) | ((uint)c.A8 << 24);
                }
            // the view mirrors Z, which flips the winding: swap two corners as mesh uploads do
            int w = _indexCount;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                int a = src[t], b = src[t + 1], c = src[t + 2];
                _indices[w] = (ushort)(a + local);
                _indices[w + 1] = (ushort)(c + local);
                _indices[w + 2] = (ushort)(b + local);
                w += FacingFilter.KeptCorners(_positions[v0 + a], _positions[v0 + b], _positions[v0 + c], eye);
            }
            _vertexCount += vc;
            _indexCount = w;
            local += vc;
        }
        run.IndexCount = _indexCount - firstIndex;
        return take;
    }

    private void Grow(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            int n = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, n); Array.Resize(ref _normals, n); Array.Resize(ref _uv, n); Array.Resize(ref _colours, n);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    /// <summary>Sends everything written this view in one upload per attribute.</summary>
    public void Upload()
    {
        if (_vertexCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        if (_vertexCount > _vertexCapacity)
        {
            if (_vboPos != 0) { Rlgl.UnloadVertexBuffer(_vboPos); Rlgl.UnloadVertexBuffer(_vboUv); Rlgl.UnloadVertexBuffer(_vboNormal); Rlgl.UnloadVertexBuffer(_vboColour); }
            _vertexCapacity = Math.Max(_vertexCount, _vertexCapacity * 2);
            _vboPos = Rlgl.LoadVertexBuffer(null, _vertexCapacity * 12, true);
            _vboUv = Rlgl.LoadVertexBuffer(null, _vertexCapacity * 8, true);
            _vboNormal = Rlgl.LoadVertexBuffer(null, _vertexCapacity * 12, true);
            _vboColour = Rlgl.LoadVertexBuffer(null, _vertexCapacity * 4, true);
        }
        if (_indexCount > _indexCapacity)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _indexCapacity = Math.Max(_indexCount, _indexCapacity * 2);
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * 2, true);
        }
        fixed (Vector3* p = _positions) Rlgl.UpdateVertexBuffer(_vboPos, p, _vertexCount * 12, 0);
        fixed (Vector2* p = _uv) Rlgl.UpdateVertexBuffer(_vboUv, p, _vertexCount * 8, 0);
        fixed (Vector3* p = _normals) Rlgl.UpdateVertexBuffer(_vboNormal, p, _vertexCount * 12, 0);
        fixed (uint* p = _colours) Rlgl.UpdateVertexBuffer(_vboColour, p, _vertexCount * 4, 0);
        Rlgl.EnableVertexBufferElement(_ebo);
        fixed (ushort* p = _indices) Rlgl.UpdateVertexBufferElements(_ebo, p, _indexCount * 2, 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Binds the merged vertex array with its attributes at the run's first vertex and draws the run.</summary>
    public void Draw(in Run run)
    {
        const int Float = 0x1406, UnsignedByte = 0x1401;
        Rlgl.EnableVertexArray(_vao);
        int v = run.FirstVertex;
        Rlgl.EnableVertexBuffer(_vboPos);
        Rlgl.SetVertexAttribute(0, 3, Float, false, 0, v * 12);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexBuffer(_vboUv);
        Rlgl.SetVertexAttribute(1, 2, Float, false, 0, v * 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexBuffer(_vboNormal);
        Rlgl.SetVertexAttribute(2, 3, Float, false, 0, v * 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.EnableVertexBuffer(_vboColour);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, 0, v * 4);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.EnableVertexBufferElement(_ebo);
        Rlgl.DrawVertexArrayElements(run.FirstIndex, run.IndexCount, null);
    }

    public void Unload()
    {
        if (_vboPos != 0) { Rlgl.UnloadVertexBuffer(_vboPos); Rlgl.UnloadVertexBuffer(_vboUv); Rlgl.UnloadVertexBuffer(_vboNormal); Rlgl.UnloadVertexBuffer(_vboColour); }
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vboPos = _vboUv = _vboNormal = _vboColour = _ebo = _vao = 0;
        _vertexCapacity = _indexCapacity = 0;
    }
}
