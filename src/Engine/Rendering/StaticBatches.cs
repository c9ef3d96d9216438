using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

/// <summary>One merged mesh of static objects: every opaque part of one material and layer in one square of the
/// ground, in world coordinates. Drawn with an identity transform; left out when <see cref="Bounds"/> is out of view.</summary>
public sealed class StaticChunk
{
    internal StaticChunk(Material material, int layer, Mesh mesh, int members)
    {
        Material = material;
        Layer = layer;
        Mesh = mesh;
        MemberCount = members;
        FacePlanes = FacingFilter.Planes(mesh.Vertices, mesh.Indices);
    }

    public Material Material { get; }
    public int Layer { get; }
    /// <summary>The merged triangles, already in world coordinates.</summary>
    public Mesh Mesh { get; }
    public Bounds Bounds => Mesh.Bounds;
    /// <summary>How many renderer slots went into this mesh.</summary>
    public int MemberCount { get; }
    /// <summary>The plane of each triangle of <see cref="Mesh"/>, so a view can leave out the ones it sees from
    /// behind (<see cref="FacingFilter"/>).</summary>
    public Vector4[] FacePlanes { get; }
}

/// <summary>
/// The meshes of static objects (<see cref="GameObject.IsStatic"/>) merged per material into chunks, one per square
/// of <see cref="ChunkSize"/> metres on the ground (several when a square holds more than 65,535 vertices), so a
/// city costs a few draw calls and culling still leaves out the squares the camera does not see. Renderers join
/// when their object activates and are merged on the next <see cref="Update"/>; one that is switched off, moved,
/// removed, given another mesh or material, or turned transparent leaves its chunk, which is rebuilt (after
/// <see cref="MaxLeaves"/> times it is drawn like a moving object instead). Only opaque
/// materials are merged: transparent ones must be sorted far to near one object at a time.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Most vertices in one merged mesh (the window draws with 16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>After leaving its chunks this many times (moved, switched off, re-skinned...) a renderer is no
    /// longer merged, so an object marked static that moves anyway costs no rebuild each frame.</summary>
    public const int MaxLeaves = 4;

    /// <summary>The default square: two city blocks across. Smaller squares cull little more in the arena (the
    /// overview sees most of the city) and cost more draw calls; the bench has the figures.</summary>
    public const float DefaultChunkSize = 120f;

    private readonly Dictionary<ChunkKey, Group> _groups = new();
    private readonly List<Group> _groupList = new();
    private readonly List<Renderer> _pending = new();
    private readonly List<StaticChunk> _chunks = new();
    private bool _chunksDirty;

    /// <summary>Edge of the ground squares in metres; changing it merges everything again.</summary>
    public float ChunkSize
    {
        get => field;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a chunk is more than 0 m across");
            if (field == value) return;
            field = value;
            foreach (var g in _groupList)
                foreach (var m in g.Members)
                {
                    if (m.Generation != m.Renderer._staticGeneration) continue;
                    m.Renderer._staticGeneration++;
                    m.Renderer.IsStaticBatched = false;
                    Enqueue(m.Renderer);
                }
            _groups.Clear();
            _groupList.Clear();
            _chunksDirty = true;
        }
    } = DefaultChunkSize;

    /// <summary>The merged meshes as of the last <see cref="Update"/>.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    /// <summary>Renderers waiting to be merged (switched off, or joined since the last update).</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Times a chunk's mesh was built since the context started (a test and the log read it).</summary>
    public int Rebuilds { get; private set; }

    internal void Enqueue(Renderer r)
    {
        if (r._staticPending) return;
        r._staticPending = true;
        _pending.Add(r);
    }

    /// <summary>Brings the chunks up to date: drops members that changed, merges waiting renderers, rebuilds the
    /// chunks that changed. Costs a walk over the members each frame; nothing is allocated unless a chunk changes.</summary>
    public void Update()
    {
        for (int g = 0; g < _groupList.Count; g++)
        {
            var group = _groupList[g];
            var members = group.Members;
            for (int i = members.Count - 1; i >= 0; i--)
            {
                var m = members[i];
                if (m.StillHolds(group.Key)) continue;
                members[i] = members[^1];
                members.RemoveAt(members.Count - 1);
                group.Dirty = true;
                var r = m.Renderer;
                if (m.Generation != r._staticGeneration) continue;   // a slot of a renderer that has left already
                // the renderer leaves every chunk it was in: its other slots fail the generation check
                r._staticGeneration++;
                r.IsStaticBatched = false;
                // one that keeps changing is not static in practice: it is drawn like a moving one from now on
                if (++r._staticLeaves < MaxLeaves && r._registryIndex >= 0) Enqueue(r);
            }
        }
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var r = _pending[i];
            if (r._registryIndex < 0 || !r.GameObject.IsStatic)
            {
                Drop(i);
                continue;
            }
            if (!Mergeable(r)) continue;   // waits (switched off, no mesh yet); an unregistered one is dropped above
            Drop(i);
            Merge(r);
        }
        for (int g = _groupList.Count - 1; g >= 0; g--)
        {
            var group = _groupList[g];
            if (!group.Dirty) continue;
            group.Dirty = false;
            group.Rebuild();
            Rebuilds++;
            _chunksDirty = true;
            if (group.Members.Count == 0)
            {
                _groups.Remove(group.Key);
                _groupList[g] = _groupList[^1];
                _groupList.RemoveAt(_groupList.Count - 1);
            }
        }
        if (_chunksDirty)
        {
            _chunksDirty = false;
            _chunks.Clear();
            foreach (var group in _groupList) _chunks.AddRange(group.Parts);
        }
    }

    private void Drop(int pendingIndex)
    {
        _pending[pendingIndex]._staticPending = false;
        _pending[pendingIndex] = _pending[^1];
        _pending.RemoveAt(_pending.Count - 1);
    }

    /// <summary>Switched on, with a mesh, and every slot an opaque material.</summary>
    private static bool Mergeable(Renderer r)
    {
        if (!r.Enabled) return false;
        var mesh = r.DrawnMesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices) return false;
        var mats = r.Slots;
        if (mats.Count == 0) return false;
        for (int i = 0; i < mats.Count; i++)
            if (mats[i] == null || mats[i].EffectiveRenderQueue >= 2500) return false;
        return true;
    }

    private void Merge(Renderer r)
    {
        var world = r.Transform.LocalToWorldMatrix;
        var centre = r.Bounds.Center;
        int cx = (int)MathF.Floor(centre.X / ChunkSize + 0.5f), cz = (int)MathF.Floor(centre.Z / ChunkSize + 0.5f);
        var mats = r.Slots;
        for (int slot = 0; slot < mats.Count; slot++)
        {
            var key = new ChunkKey(cx, cz, mats[slot], r.GameObject.Layer);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new Group(key);
                _groups[key] = group;
                _groupList.Add(group);
            }
            group.Members.Add(new Member(r, slot, r.DrawnMesh!, world, r.Transform.ChangeVersion, r._staticGeneration));
            group.Dirty = true;
        }
        r.IsStaticBatched = true;
    }

    /// <summary>Forgets every chunk (scene unload): the renderers are gone with their scene.</summary>
    internal void Clear()
    {
        foreach (var g in _groupList)
            foreach (var m in g.Members) { m.Renderer.IsStaticBatched = false; m.Renderer._staticGeneration++; }
        foreach (var r in _pending) r._staticPending = false;
        _groups.Clear();
        _groupList.Clear();
        _pending.Clear();
        _chunks.Clear();
    }

    private readonly record struct ChunkKey(int X, int Z, Material Material, int Layer)
    {
        public bool Equals(ChunkKey other) => X == other.X && Z == other.Z && Layer == other.Layer && ReferenceEquals(Material, other.Material);
        public override int GetHashCode() => HashCode.Combine(X, Z, Layer, Material.RenderId);
    }

    private readonly record struct Member(Renderer Renderer, int Slot, Mesh Mesh, Matrix4x4 World, int TransformVersion, int Generation)
    {
        public readonly int MeshVersion = Mesh.Version;

        /// <summary>Still registered, switched on, unmoved, the same mesh and the same opaque material in its slot.</summary>
        public bool StillHolds(in ChunkKey key)
        {
            var r = Renderer;
            if (r._staticGeneration != Generation || r._registryIndex < 0 || !r.Enabled || !r.GameObject.IsStatic || r.GameObject.Layer != key.Layer) return false;
            if (!ReferenceEquals(r.DrawnMesh, Mesh) || Mesh.Version != MeshVersion) return false;
            if (r.Transform.ChangeVersion != TransformVersion) return false;
            var mats = r.Slots;
            return Slot < mats.Count && ReferenceEquals(mats[Slot], key.Material) && key.Material.EffectiveRenderQueue < 2500;
        }
    }

    private sealed class Group(ChunkKey key)
    {
        public readonly ChunkKey Key = key;
        public readonly List<Member> Members = new();
        public readonly List<StaticChunk> Parts = new();
        public bool Dirty;

        public void Rebuild()
        {
            Parts.Clear();
            int start = 0;
            while (start < Members.Count)
            {
                int vertices = 0, indices = 0, end = start;
                bool colours = false;
                while (end < Members.Count && vertices + Members[end].Mesh.VertexCount <= MaxVertices)
                {
                    vertices += Members[end].Mesh.VertexCount;
                    indices += Members[end].Mesh.Indices.Length;
                    colours |= Members[end].Mesh.Colors != null;
                    end++;
                }
                Parts.Add(Build(start, end, vertices, indices, colours));
                start = end;
            }
        }

        private StaticChunk Build(int from, int to, int vertexCount, int indexCount, bool withColours)
        {
            var v = new Vector3[vertexCount];
            var n = new Vector3[vertexCount];
            var uv = new Vector2[vertexCount];
            var c = withColours ? new Color[vertexCount] : null;
            var idx = new int[indexCount];
            int vo = 0, io = 0;
            for (int i = from; i < to; i++)
            {
                var m = Members[i];
                var mesh = m.Mesh;
                var world = m.World;
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var mv = mesh.Vertices; var mn = mesh.Normals; var mu = mesh.Uv; var mc = mesh.Colors;
                for (int k = 0; k < mv.Length; k++)
                {
                    v[vo + k] = Vector3.Transform(mv[k], world);
                    var nk = Vector3.TransformNormal(k < mn.Length ? mn[k] : Vector3.UnitY, normalMatrix);
                    n[vo + k] = nk.LengthSquared() > 1e-20f ? Vector3.Normalize(nk) : Vector3.UnitY;
                    uv[vo + k] = k < mu.Length ? mu[k] : default;
                    if (c != null) c[vo + k] = mc != null ? mc[k] : Color.White;
                }
                var mi = mesh.Indices;
                for (int k = 0; k < mi.Length; k++) idx[io + k] = mi[k] + vo;
                vo += mv.Length;
                io += mi.Length;
            }
            var merged = new Mesh($"Static {Key.Material.Name} ({Key.X},{Key.Z})");
            merged.SetGeometry(v, idx, n, uv, c);
            return new StaticChunk(Key.Material, Key.Layer, merged, to - from);
        }
    }
}
