using System.Numerics;

namespace Ironshift.Engine.Rendering;

/// <summary>
/// Triangles as data: positions, normals, texture coordinates, optional vertex colours and indices.
/// Triangles are wound clockwise when seen from their front (the engine's left-handed convention);
/// the window reverses them as it mirrors Z for OpenGL. The primitives are shared, read-only instances
/// with the familiar sizes: a 1 m box, a sphere of 0.5 m radius, a cylinder and a capsule 2 m tall and
/// 0.5 m in radius, a 10 m plane and a 1 m quad facing -Z.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _indices = [];

    private static int _nextId;

    public Mesh(string name = "Mesh") { Name = name; }

    /// <summary>A number unique to this mesh in the process (the window sorts and caches by it).</summary>
    public int RenderId { get; } = Interlocked.Increment(ref _nextId);

    public string Name { get; set; }

    /// <summary>Shared primitives cannot be changed; <see cref="Clone"/> one to edit it.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Rises whenever the geometry changes, so the window re-uploads it.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    public Vector3[] Vertices { get => _vertices; set { Writable(); _vertices = value ?? []; Changed(); } }
    public Vector3[] Normals { get => _normals; set { Writable(); _normals = value ?? []; Changed(); } }
    public Vector2[] Uv { get => _uv; set { Writable(); _uv = value ?? []; Changed(); } }
    /// <summary>Per-vertex colours multiplied with the material colour; null for plain white.</summary>
    public Color[]? Colors { get => _colors; set { Writable(); _colors = value; Changed(); } }
    public int[] Indices { get => _indices; set { Writable(); _indices = value ?? []; Changed(); } }

    /// <summary>Sets the whole geometry at once after checking it fits together.</summary>
    public void SetGeometry(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        Writable();
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh \"{Name}\": {indices.Length} indices do not make whole triangles");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh \"{Name}\": index {indices[i]} at {i} is outside the {vertices.Length} vertices");
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException($"mesh \"{Name}\": {normals.Length} normals for {vertices.Length} vertices");
        if (uv != null && uv.Length != vertices.Length) throw new ArgumentException($"mesh \"{Name}\": {uv.Length} texture coordinates for {vertices.Length} vertices");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"mesh \"{Name}\": {colors.Length} colours for {vertices.Length} vertices");
        _vertices = vertices;
        _indices = indices;
        _uv = uv ?? new Vector2[vertices.Length];
        _colors = colors;
        if (normals != null) _normals = normals; else { _normals = new Vector3[vertices.Length]; ComputeNormals(); }
        Changed();
    }

    /// <summary>Normals from the faces (smooth across shared vertices).</summary>
    public void RecalculateNormals()
    {
        Writable();
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        ComputeNormals();
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { min = Vector3.Min(min, _vertices[i]); max = Vector3.Max(max, _vertices[i]); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>An editable copy.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.SetGeometry((Vector3[])_vertices.Clone(), (int[])_indices.Clone(), (Vector3[])_normals.Clone(),
            _uv.Length == _vertices.Length ? (Vector2[])_uv.Clone() : null, (Color[]?)_colors?.Clone());
        return m;
    }

    private void ComputeNormals()
    {
        Array.Clear(_normals);
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n; _normals[b] += n; _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = _normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(_normals[i]) : Vector3.UnitY;
    }

    private void Writable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"mesh \"{Name}\" is a shared primitive: Clone() it before changing it");
    }

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    internal Mesh Freeze() { IsReadOnly = true; return this; }

    /// <summary>The same shape with a quarter of the triangles, drawn in its place where every copy is seen small
    /// (see <see cref="DrawList"/>); null for meshes that have none.</summary>
    public Mesh? Coarse { get; private set; }

    private static Mesh WithCoarse(Mesh fine, Mesh coarse)
    {
        coarse.Name = fine.Name + " (coarse)";
        fine.Coarse = coarse.Freeze();
        return fine.Freeze();
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    // ---- shared primitives ----

    private static Mesh? _box, _sphere, _cylinder, _capsule, _plane, _quad;
    private static readonly object Gate = new();

    public static Mesh Box { get { lock (Gate) return _box ??= Primitives.Box().Freeze(); } }
    public static Mesh Sphere { get { lock (Gate) return _sphere ??= WithCoarse(Primitives.Sphere(24, 16), Primitives.Sphere(12, 8)); } }
    public static Mesh Cylinder { get { lock (Gate) return _cylinder ??= WithCoarse(Primitives.Cylinder(24), Primitives.Cylinder(12)); } }
    public static Mesh Capsule { get { lock (Gate) return _capsule ??= WithCoarse(Primitives.Capsule(24, 8), Primitives.Capsule(12, 4)); } }
    public static Mesh Plane { get { lock (Gate) return _plane ??= Primitives.Plane(10).Freeze(); } }
    public static Mesh Quad { get { lock (Gate) return _quad ??= Primitives.Quad().Freeze(); } }

    public static Mesh GetPrimitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}

public enum PrimitiveType { Box, Sphere, Cylinder, Capsule, Plane, Quad }
