using System.Numerics;

namespace Ironshift.Engine.Rendering;

/// <summary>One draw call: <see cref="Mesh"/> with <see cref="Material"/> at <see cref="Count"/> world matrices
/// (<see cref="DrawList.Matrices"/> from <see cref="First"/>); more than one is an instanced draw.</summary>
public struct DrawBatch
{
    public Material Material;
    public Mesh Mesh;
    public int First;
    public int Count;
    /// <summary>The material's render queue when the list was built.</summary>
    public int Queue;
    /// <summary>Distance from the view to the nearest of its instances' bounds.</summary>
    public float Near;
    /// <summary>The merged static chunk this draw is, or null.</summary>
    public StaticChunk? Chunk;
}

/// <summary>
/// What one camera draws this frame, worked out without a window: the visible renderers and static chunks,
/// sorted by queue, then material and mesh (transparent ones far to near), and, with batching on, every run of the
/// same mesh and material gathered into one instanced draw (opaque copies nearest first, transparent ones far to
/// near, and only where nothing else transparent lies between them) while static objects come
/// from their merged chunks, and the opaque draws go nearest first so that hidden pixels are never shaded.
/// With batching off every renderer slot is its own draw, as the window drew before batching. Storage is reused:
/// building a list allocates nothing once it has grown to the scene.
/// </summary>
public sealed class DrawList
{
    private Item[] _items = new Item[256];
    private int _itemCount;
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private DrawBatch[] _batches = new DrawBatch[256];
    private int _batchCount;

    private struct Item
    {
        public ulong Key;
        public float Near;   // distance from the view to the nearest point of the bounds
        public float Size;   // the bounds' half diagonal over their centre's distance: how large the copy looks
        public Material Material;
        public Mesh Mesh;
        public StaticChunk? Chunk;
        public Matrix4x4 World;
    }

    private struct KeyOrder : IComparer<Item>
    {
        public readonly int Compare(Item a, Item b) => a.Key.CompareTo(b.Key);
    }

    private struct NearFirst : IComparer<Item>
    {
        public readonly int Compare(Item a, Item b) => a.Near.CompareTo(b.Near);
    }

    /// <summary>Opaque draws nearest first, so hidden pixels fail the depth test before they are shaded; the rest
    /// (transparent, far to near) keep their order behind them.</summary>
    private struct BatchOrder : IComparer<DrawBatch>
    {
        public readonly int Compare(DrawBatch a, DrawBatch b)
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            return a.Queue < 2500 ? a.Near.CompareTo(b.Near) : a.First.CompareTo(b.First);
        }
    }

    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    /// <summary>World matrices (engine axes, row vectors) of every drawn instance, in batch order.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, _itemCount);

    /// <summary>Triangles in the list (instances times their mesh's triangles).</summary>
    public int Triangles { get; private set; }

    /// <summary>Instances in the list: renderer slots, plus one per merged chunk part.</summary>
    public int Instances => _itemCount;

    /// <summary>Renderers in view left out because they stood in the camera's clearance.</summary>
    public int KeptClear { get; private set; }

    /// <summary>Merged static chunks that were in view.</summary>
    public int ChunksDrawn { get; private set; }

    /// <summary>A copy counts as seen small when its bounds' half diagonal spans fewer pixels than this.</summary>
    public const float CoarseBelowPixels = 16f;

    /// <summary>Batches drawn with their mesh's coarse version in the last list.</summary>
    public int CoarseBatches { get; private set; }

    /// <summary>Fills the list for one view. <paramref name="cullingMask"/> is the camera's layer mask (-1 for all).
    /// <paramref name="pixelsPerRadian"/> is the view's picture height over its field of view (half height over the
    /// tangent of half the angle); with batching on, a batch whose every copy spans fewer than
    /// <see cref="CoarseBelowPixels"/> pixels there is drawn with its mesh's <see cref="Mesh.Coarse"/> version (the
    /// shape's outline moves by well under a pixel). 0 keeps every mesh as it is. Moving renderers in
    /// <paramref name="clearance"/> are left out (see <see cref="ViewClearance"/>).</summary>
    public void Build(RenderWorld world, in ViewFrustum frustum, Vector3 viewPosition, int cullingMask, bool batching, float pixelsPerRadian = 0f,
        in ViewClearance clearance = default)
    {
        KeptClear = 0;
        CoarseBatches = 0;
        _itemCount = 0;
        _batchCount = 0;
        Triangles = 0;
        ChunksDrawn = 0;

        if (batching)
        {
            world.StaticBatches.Update();
            var chunks = world.StaticBatches.Chunks;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (cullingMask != -1 && (cullingMask & (1 << c.Layer)) == 0) continue;
                var bounds = c.Bounds;
                if (!frustum.Intersects(bounds)) continue;
                Add(c.Material, c.Mesh, Matrix4x4.Identity, bounds, viewPosition);
                _items[_itemCount - 1].Chunk = c;
                ChunksDrawn++;
            }
        }

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || (batching && r.IsStaticBatched)) continue;
            var mesh = r.DrawnMesh;
            var mats = r.Slots;
            if (mesh == null || mats.Count == 0 || mesh.VertexCount == 0) continue;
            if (cullingMask != -1 && (cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var worldM = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(worldM);
            if (!frustum.Intersects(bounds)) continue;
            if (clearance.Active && clearance.Hides(r, bounds)) { KeptClear++; continue; }
            for (int m = 0; m < mats.Count; m++)
            {
                var mat = mats[m];
                if (mat != null) Add(mat, mesh, worldM, bounds, viewPosition);
            }
        }

        var items = _items.AsSpan(0, _itemCount);
        SpanSort.Sort(items, new KeyOrder());
        if (batching)
        {
            // within a run of one mesh and material, nearest first (the run becomes one instanced draw)
            for (int start = 0; start < _itemCount;)
            {
                int end = start + 1;
                while (end < _itemCount && _items[end].Key == _items[start].Key) end++;
                if (end - start > 1 && _items[start].Material.EffectiveRenderQueue < 2500) SpanSort.Sort(items[start..end], new NearFirst());
                start = end;
            }
        }
        if (_matrices.Length < _itemCount) _matrices = new Matrix4x4[_items.Length];
        for (int i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            _matrices[i] = item.World;
            Triangles += item.Mesh.TriangleCount;
            int queue = item.Material.EffectiveRenderQueue;
            // opaque copies of one mesh and material are adjacent after the sort; transparent ones only where no
            // other transparent draw comes between them far to near (one instanced draw keeps its copies' order)
            if (batching && _batchCount > 0)
            {
                ref var last = ref _batches[_batchCount - 1];
                if (ReferenceEquals(last.Material, item.Material) && ReferenceEquals(last.Mesh, item.Mesh))
                {
                    last.Count++;
                    _largest[_batchCount - 1] = MathF.Max(_largest[_batchCount - 1], item.Size);
                    continue;
                }
            }
            if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
            if (_largest.Length < _batches.Length) Array.Resize(ref _largest, _batches.Length);
            _largest[_batchCount] = item.Size;
            _batches[_batchCount++] = new DrawBatch { Material = item.Material, Mesh = item.Mesh, First = i, Count = 1, Queue = queue, Near = item.Near, Chunk = item.Chunk };
        }
        if (batching && pixelsPerRadian > 0f) UseCoarseWhereSmall(pixelsPerRadian);
        if (batching) SpanSort.Sort(_batches.AsSpan(0, _batchCount), new BatchOrder());
        // the references are not needed past the sort; drop them so a finished scene can be collected
        for (int i = 0; i < _itemCount; i++) { _items[i].Material = null!; _items[i].Mesh = null!; _items[i].Chunk = null; }
    }

    private float[] _largest = new float[256];

    /// <summary>Swaps whole batches only, so the draws stay as many as they were.</summary>
    private void UseCoarseWhereSmall(float pixelsPerRadian)
    {
        float limit = CoarseBelowPixels / pixelsPerRadian;
        for (int b = 0; b < _batchCount; b++)
        {
            ref var batch = ref _batches[b];
            if (batch.Chunk != null || batch.Mesh.Coarse is not { } coarse || _largest[b] >= limit) continue;
            Triangles -= (batch.Mesh.TriangleCount - coarse.TriangleCount) * batch.Count;
            batch.Mesh = coarse;
            CoarseBatches++;
        }
    }

    private void Add(Material mat, Mesh mesh, in Matrix4x4 worldM, in Bounds bounds, Vector3 viewPosition)
    {
        var centre = bounds.Center;
        var outside = Vector3.Max(Vector3.Abs(viewPosition - centre) - bounds.Extents, Vector3.Zero);
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int queue = mat.EffectiveRenderQueue;
        ulong key = (ulong)Math.Clamp(queue, 0, 0xFFFF) << 48;
        if (queue >= 2500)
        {
            float dist = Vector3.Distance(centre, viewPosition);
            key |= (ulong)(0xFFFFFF - Math.Clamp((int)(dist * 64f), 0, 0xFFFFFF)) << 24;
        }
        else key |= ((ulong)(uint)(mat.RenderId & 0xFFFFFF) << 24) | (uint)(mesh.RenderId & 0xFFFFFF);
        ref var item = ref _items[_itemCount++];
        item.Key = key;
        item.Near = outside.Length();
        item.Size = bounds.Extents.Length() / MathF.Max(Vector3.Distance(centre, viewPosition), 0.01f);
        item.Material = mat;
        item.Mesh = mesh;
        item.Chunk = null;
        item.World = worldM;
    }
}
