using System.Numerics;
using System.Runtime.InteropServices;
using Ironshift.Engine.Rendering;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// The particles of one emitter as one vertex buffer a frame: a camera-facing quad per live particle, written on
/// the CPU into a reused array and sent in one upload, then drawn by the particle shader (fog per pixel) in one
/// call, or a few when an emitter holds more quads than 16-bit indices reach.
/// </summary>
internal sealed unsafe class ParticleBuffer
{
    /// <summary>Most quads one draw call can index with 16-bit indices.</summary>
    public const int MaxQuadsPerDraw = 16383;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Colour;   // RGBA8 in memory order
    }

    private Vertex[] _vertices = new Vertex[4 * 256];
    private uint _vao, _vbo, _ebo;
    private int _vboQuads;
    private int _locMvp, _locViewPos, _locFogColor, _locFogParams, _locTexture;

    public bool Loaded { get; private set; }

    public void Load(Shader shader)
    {
        _locMvp = Raylib.GetShaderLocation(shader, "mvp");
        _locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(shader, "fogParams");
        _locTexture = Raylib.GetShaderLocation(shader, "texture0");
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0) return;
        Rlgl.EnableVertexArray(_vao);
        // indices for the most quads one draw can take: two triangles a quad, wound for the mirrored view
        var indices = new ushort[MaxQuadsPerDraw * 6];
        for (int q = 0; q < MaxQuadsPerDraw; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Allocate(256);
        Rlgl.DisableVertexArray();
        Loaded = _vbo != 0 && _ebo != 0;
    }

    /// <summary>(Re)makes the vertex buffer for <paramref name="quads"/> quads and points the attributes at it.</summary>
    private void Allocate(int quads)
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * sizeof(Vertex), true);
        _vboQuads = quads;
        const int Float = 0x1406, UnsignedByte = 0x1401;
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, Float, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Float, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
    }

    public void SetFrame(in Matrix4x4 viewProj, Vector3 viewPositionGl, RenderSettingsState settings)
    {
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(viewProj));
        SetVec3(_locViewPos, viewPositionGl);
        var fog = settings.FogColor;
        SetVec3(_locFogColor, new Vector3(fog.R, fog.G, fog.B));
        float mode = !settings.Fog ? 0f : settings.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        var p = new Vector4(mode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance);
        if (_locFogParams >= 0) Rlgl.SetUniform(_locFogParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        if (_locTexture >= 0) Rlgl.SetUniform(_locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }

    /// <summary>Writes the emitter's visible particles as quads (GL axes); returns how many.</summary>
    public int Fill(ParticleEmitter emitter, Vector3 rightGl, Vector3 upGl)
    {
        int n = emitter.ParticleCount;
        if (_vertices.Length < n * 4) _vertices = new Vertex[Math.Max(n * 4, _vertices.Length * 2)];
        var toWorld = emitter.ParticleToWorld;
        int quads = 0;
        for (int i = 0; i < n; i++)
        {
            emitter.GetParticle(i, out var local, out float size, out var colour);
            if (colour.A <= 0.004f || size <= 0f) continue;
            var p = Vector3.Transform(local, toWorld);
            var c = new Vector3(p.X, p.Y, -p.Z);
            var rx = rightGl * (size * 0.5f);
            var uy = upGl * (size * 0.5f);
            uint rgba = (uint)colour.R8 | ((uint)colour.G8 << 8) | ((uint)colour.B8 << 16) | ((uint)colour.A8 << 24);
            int v = quads * 4;
            _vertices[v] = new Vertex { Position = c - rx + uy, Uv = new Vector2(0f, 0f), Colour = rgba };
            _vertices[v + 1] = new Vertex { Position = c - rx - uy, Uv = new Vector2(0f, 1f), Colour = rgba };
            _vertices[v + 2] = new Vertex { Position = c + rx - uy, Uv = new Vector2(1f, 1f), Colour = rgba };
            _vertices[v + 3] = new Vertex { Position = c + rx + uy, Uv = new Vector2(1f, 0f), Colour = rgba };
            quads++;
        }
        return quads;
    }

    /// <summary>Uploads the quads written by <see cref="Fill"/> and draws them; returns the draw calls made.</summary>
    public int Draw(int quads)
    {
        Rlgl.EnableVertexArray(_vao);
        if (quads > _vboQuads) Allocate(Math.Max(quads, _vboQuads * 2));
        Rlgl.EnableVertexBuffer(_vbo);
        fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, quads * 4 * sizeof(Vertex), 0);
        int calls = 0;
        for (int start = 0; start < quads; start += MaxQuadsPerDraw)
        {
            int count = Math.Min(MaxQuadsPerDraw, quads - start);
            if (start > 0)
            {
                // later runs start further into the same buffer
                const int Float = 0x1406, UnsignedByte = 0x1401;
                int stride = sizeof(Vertex), offset = start * 4 * stride;
                Rlgl.SetVertexAttribute(0, 3, Float, false, stride, offset);
                Rlgl.SetVertexAttribute(1, 2, Float, false, stride, offset + 12);
                Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, stride, offset + 20);
            }
            Rlgl.DrawVertexArrayElements(0, count * 6, null);
            calls++;
        }
        if (quads > MaxQuadsPerDraw)
        {
            const int Float = 0x1406, UnsignedByte = 0x1401;
            int stride = sizeof(Vertex);
            Rlgl.SetVertexAttribute(0, 3, Float, false, stride, 0);
            Rlgl.SetVertexAttribute(1, 2, Float, false, stride, 12);
            Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, stride, 20);
        }
        return calls;
    }

    public void Unload()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
        Loaded = false;
    }
}
