/*
 * Gathers vertices and triangle indices in growing lists, then hands copies of them to
 * Mesh.SetGeometry, which checks that they fit together. Direct vertices go through AddVertex and
 * their triangles through AddTriangle, which picks the winding from a facing direction; whole
 * meshes are appended by AddMesh, which carries over the winding they already have. Primitives
 * uses the same builder to generate the basic shapes, and Mesh's static properties cache and
 * freeze the results. The builder keeps its content after Build, so Clear must come before an
 * unrelated mesh.
 */
using System.Numerics;

namespace Ironshift.Engine.Rendering;

/// <summary>
/// Builds a mesh piece by piece: triangles, quads and whole transformed meshes with a vertex colour each.
/// Procedural models combine their parts into one mesh this way, so a many-part prop costs one draw call.
/// Triangles are given with the normal they should face and are wound to match it.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// These four lists run in parallel: entry k of each describes vertex k, so every path that
    /// adds a vertex must append to all four or Build fails its length checks.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();
    /// <summary>
    /// Set once a vertex colour other than white goes in, and kept until Clear; while false, Build
    /// passes no colour array.
    /// </summary>
    private bool _anyColour;

    public int VertexCount => _v.Count;

    /// <summary>Colour given to vertices added without one.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    /// <summary>
    /// Returns the new vertex's index for use in AddTriangle. Equal positions are not merged, which
    /// lets faces that meet at an edge keep separate normals and texture coordinates.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(CurrentColor);
        if (CurrentColor != Color.White) _anyColour = true;
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound so that it faces along <paramref name="facing"/>
    /// (skipped if it has no area).</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        // The cross product points to the side from which the triangle counts as front, the same
        // convention Mesh uses to compute normals. If it points against the facing, swapping two
        // corners turns the triangle over.
        var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, facing) < 0f) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>Adds a triangle facing the way its smooth vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c) => AddTriangle(a, b, c, _n[a] + _n[b] + _n[c]);

    /// <summary>A flat four-cornered face, corners in order around its edge.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 1));
        int b = AddVertex(p1, normal, new Vector2(1, 1));
        int c = AddVertex(p2, normal, new Vector2(1, 0));
        int d = AddVertex(p3, normal, new Vector2(0, 0));
        // Both triangles share the diagonal p0 to p2, so corners given out of edge order would
        // overlap instead of filling the face.
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
    }

    /// <summary>Adds a whole mesh placed by a row-vector matrix (v * m), tinted by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 placement, Color tint)
    {
        // The source's indices count from zero, so each is shifted by the vertices already here:
        // with 24 present, its index 3 becomes 27.
        int start = _v.Count;
        var verts = mesh.Vertices; var normals = mesh.Normals; var uv = mesh.Uv; var colours = mesh.Colors;
        // Normals need the inverse transpose to stay perpendicular under uneven scale. A placement
        // with a zero scale has no inverse; the result is then NaN, the length test below fails
        // and the normals become straight up.
        Matrix4x4.Invert(placement, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // A negative determinant, such as scale (-1, 1, 1), turns triangles inside out, so their
        // last two indices are swapped below to keep the front outside.
        bool mirrored = placement.GetDeterminant() < 0f;
        for (int i = 0; i < verts.Length; i++)
        {
            _v.Add(Vector3.Transform(verts[i], placement));
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < uv.Length ? uv[i] : default);
            var col = colours != null ? colours[i] * tint : tint;
            _c.Add(col);
            if (col != Color.White) _anyColour = true;
        }
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            _i.Add(start + idx[t]);
            if (mirrored) { _i.Add(start + idx[t + 2]); _i.Add(start + idx[t + 1]); }
            else { _i.Add(start + idx[t + 1]); _i.Add(start + idx[t + 2]); }
        }
    }

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
    /// Another order would skew the mesh or move its position.
    /// </summary>
    public void AddMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color tint) =>
        AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>
    /// The shared box is 1 m wide, so the scale is the full size: size (2, 1, 1) at the origin
    /// spans x from -1 to 1.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Color tint) => AddMesh(Mesh.Box, center, Quaternion.Identity, size, tint);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        // ToArray copies the lists, so adding more or clearing afterwards leaves the finished mesh
        // alone.
        mesh.SetGeometry(_v.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray(), _anyColour ? _c.ToArray() : null);
        return mesh;
    }

    public void Clear()
    {
        // CurrentColor is not reset and still applies to the next vertices.
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear(); _anyColour = false;
    }
}

/// <summary>The primitive shapes, built once.</summary>
internal static class Primitives
{
    public static Mesh Box()
    {
        // Built from quads because AddBox reads Mesh.Box, which calls this method and would
        // recurse without end.
        var b = new MeshBuilder();
        const float h = 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                // u and v are half-edges along the other two axes. For axis 0 and sign 1 the first
                // corner is (0.5, -0.5, -0.5). The corner order ignores the sign, so AddQuad's
                // normal is what turns the opposite face outward.
                var u = Axis((axis + 1) % 3) * h;
                var v = Axis((axis + 2) % 3) * h;
                var c = n * h;
                b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return b.Build("Box");
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    public static Mesh Sphere(int segments, int rings) => Rings("Sphere", segments, rings, 0.5f, 0f);

    /// <summary>
    /// Doubling keeps the ring count even, so a row falls exactly on the equator where the halves
    /// part.
    /// </summary>
    public static Mesh Capsule(int segments, int ringsPerCap) => Rings("Capsule", segments, ringsPerCap * 2, 0.5f, 0.5f);

    /// <summary>A latitude-longitude sphere; with a <paramref name="halfBody"/> the two halves are pulled apart into a capsule.</summary>
    private static Mesh Rings(string name, int segments, int rings, float radius, float halfBody)
    {
        var b = new MeshBuilder();
        var rowStart = new List<int>();
        int half = rings / 2;
        for (int r = 0; r <= rings + (halfBody > 0 ? 1 : 0); r++)
        {
            // With a body the equator ring appears twice, once per half.
            int ring = halfBody > 0 && r > half ? r - 1 : r;
            // For 16 rings, rows 8 and 9 are both ring 8, at y 0.5 and -0.5; the strip between
            // them is the straight wall.
            float offset = halfBody > 0 ? (r <= half ? halfBody : -halfBody) : 0f;
            float theta = MathF.PI * ring / rings;
            float y = MathF.Cos(theta), s = MathF.Sin(theta);
            rowStart.Add(b.VertexCount);
            // The extra vertex at i == segments repeats the first position with u = 1, so the
            // texture does not run backwards across the seam.
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2f * MathF.PI * i / segments;
                var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
                // A capsule maps v by height, so the wall gets its share: its top edge has v 0.25
                // and its bottom edge 0.75.
                float vCoord = halfBody > 0 ? 1f - (n.Y * radius + offset + radius + halfBody) / (2f * (radius + halfBody)) : (float)ring / rings;
                b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)i / segments, vCoord));
            }
        }
        for (int r = 0; r + 1 < rowStart.Count; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = rowStart[r] + i, c = rowStart[r + 1] + i;
                // At each pole a row shrinks to one point, so one triangle of every pair has no
                // area and AddTriangle drops it.
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        }
        return b.Build(name);
    }

    public static Mesh Cylinder(int segments)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, h = 1f;
        int side = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2f * MathF.PI * i / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.AddVertex(n * r + new Vector3(0, h, 0), n, new Vector2((float)i / segments, 0));
            b.AddVertex(n * r - new Vector3(0, h, 0), n, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Side vertices alternate top and bottom, so column i starts at side + 2i and the next
            // column is two further on.
            int t0 = side + i * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            b.AddTriangle(t0, b0, b1);
            b.AddTriangle(t0, b1, t1);
        }
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = new Vector3(0, cap, 0);
            // Caps get their own vertices, since the side's normals point outward and would shade
            // the rim as rounded.
            int centre = b.AddVertex(new Vector3(0, cap * h, 0), n, new Vector2(0.5f, 0.5f));
            int ring = b.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2f * MathF.PI * i / segments;
                float x = MathF.Cos(phi), z = MathF.Sin(phi);
                b.AddVertex(new Vector3(x * r, cap * h, z * r), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int i = 0; i < segments; i++) b.AddTriangle(centre, ring + i, ring + i + 1, n);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Plane(int cells)
    {
        var b = new MeshBuilder();
        const float size = 10f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.AddVertex(new Vector3(size * x / cells - size / 2, 0, size * z / cells - size / 2), Vector3.UnitY,
                    new Vector2((float)x / cells, 1f - (float)z / cells));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Vertices lie row by row along x: with 10 cells a row holds 11, so cell x 3, z 2
                // starts at 25 and its far corner is 37.
                int a = z * row + x;
                b.AddTriangle(a, a + 1, a + row + 1, Vector3.UnitY);
                b.AddTriangle(a, a + row + 1, a + row, Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }
}
