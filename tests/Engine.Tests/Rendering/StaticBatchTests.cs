/*
 * Checks how a DrawList is built from a RenderWorld: static renderers merged into chunks by square
 * and material, moving ones grouped into instanced draws, and small spheres swapped for coarse
 * meshes. A typical test fills an EngineFixture with boxes, steps it once, builds a list for a
 * view and compares the list's batches with the chunks in StaticBatches. Chunks are brought up to
 * date while a list is being built, so a test has to draw before it reads them. Further tests
 * cover SpanSort and measure that sorting and repeated list building allocate nothing on the
 * calling thread.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>
    /// Shared by the tests because chunks and batches are split by material, and one test looks its
    /// chunk up by reference to Brick.
    /// </summary>
    private static readonly Material Stone = new("Stone", Color.Gray);
    private static readonly Material Brick = new("Brick", Color.Red);

    /// <summary>
    /// The static flag is set last, when position, mesh and material are already in place. The
    /// position is assigned through Position after parenting, and callers that need another mesh or
    /// scale change the returned renderer before the first step.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Material mat, bool isStatic = true, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.SharedMaterial = mat;
        go.IsStatic = isStatic;
        return r;
    }

    /// <summary>A camera at the origin, 2 m up, looking along <paramref name="direction"/>.</summary>
    private static ViewFrustum Looking(Vector3 direction) =>
        ViewFrustum.Perspective(new Vector3(0, 2, 0), Rotations.LookRotation(direction, Vector3.UnitY), 60f, 16f / 9f, 0.3f, 1000f);

    /// <summary>
    /// Each call builds a fresh list, so nothing carries over from an earlier view except the
    /// chunks, which live in the RenderWorld. Building is also what merges or rebuilds those chunks
    /// when batching is on.
    /// </summary>
    private static DrawList Draw(EngineContext ctx, in ViewFrustum view, bool batching = true)
    {
        var list = new DrawList();
        list.Build(ctx.GetService<RenderWorld>(), view, new Vector3(0, 2, 0), -1, batching);
        return list;
    }

    /// <summary>
    /// Adds up instances, not batches: one batch with Count 20 gives 20. Matching on the Mesh.Box
    /// reference counts the boxes drawn on their own, as a merged chunk has a mesh of its own.
    /// </summary>
    private static int CountMesh(DrawList list, Func<Mesh, bool> match)
    {
        int n = 0;
        foreach (var b in list.Batches) if (match(b.Mesh)) n += b.Count;
        return n;
    }

    [Fact]
    public void StaticObjects_MergePerSquareAndMaterial_AndAChunkOutOfViewIsNotDrawn()
    {
        using var f = new EngineFixture();
        // ten boxes 200 m ahead, ten 200 m behind, two of them brick
        for (int i = 0; i < 10; i++)
        {
            // With i from 0 to 9, x runs from -9 to 9 in steps of 2. Box 0 is brick and the other
            // nine stone, on both sides of the camera, which gives the member counts 1, 1, 9, 9.
            Box("Ahead" + i, new Vector3(i * 2 - 9, 0.5f, 200), i == 0 ? Brick : Stone);
            Box("Behind" + i, new Vector3(i * 2 - 9, 0.5f, -200), i == 0 ? Brick : Stone);
        }
        f.Step();
        var statics = f.Context.GetService<RenderWorld>().StaticBatches;

        var forward = Draw(f.Context, Looking(Vector3.UnitZ));
        Assert.Equal(4, statics.Chunks.Count);                     // two squares x two materials
        Assert.Equal(new[] { 1, 1, 9, 9 }, statics.Chunks.Select(c => c.MemberCount).Order());
        // Merging does not depend on the view: the boxes behind the camera are in chunks too,
        // although this list draws none of them.
        Assert.All(f.Context.GetService<RenderWorld>().Renderers, r => Assert.True(r.IsStaticBatched));
        Assert.Equal(2, forward.Batches.Length);                   // only the two chunks ahead
        Assert.Equal(2, forward.ChunksDrawn);
        // The centre of the chunk mesh's own bounds lies beyond 100 m, so its vertices are held in
        // world space and not around a local origin.
        Assert.All(forward.Batches.ToArray(), b => Assert.True(b.Mesh.Bounds.Center.Z > 100f));
        // Ten boxes' worth of triangles shows that the two chunks ahead hold all ten boxes once,
        // and that nothing from behind is counted.
        Assert.Equal(10 * Mesh.Box.TriangleCount, forward.Triangles);

        var back = Draw(f.Context, Looking(-Vector3.UnitZ));
        Assert.Equal(2, back.ChunksDrawn);
        Assert.All(back.Batches.ToArray(), b => Assert.True(b.Mesh.Bounds.Center.Z < -100f));

        // The boxes reach 1 m at most and the eye is at 2 m, so a view straight up holds no chunk.
        var up = Draw(f.Context, Looking(Vector3.UnitY));
        Assert.Equal(0, up.Batches.Length);
    }

    [Fact]
    public void MergedChunk_HoldsTheWorldPlacedGeometry()
    {
        using var f = new EngineFixture();
        var a = Box("A", new Vector3(1, 0.5f, 3), Stone);
        var b = Box("B", new Vector3(-2, 1.5f, 5), Stone);
        // An uneven scale together with a rotation is the hard case for merging: positions need
        // the full transform, and normals moved by it would not stay at length 1 without being
        // normalised again.
        b.Transform.LocalScale = new Vector3(2, 3, 1);
        b.Transform.Rotation = Rotations.Euler(0, 30, 0);
        f.Step();
        var list = Draw(f.Context, Looking(Vector3.UnitZ));
        var chunk = Assert.Single(f.Context.GetService<RenderWorld>().StaticBatches.Chunks);
        // The chunk's bounds must be the union of both renderers' world bounds. One minimum and
        // one maximum are compared, to three decimals because the merged vertices carry rounding
        // error.
        var expected = a.Bounds;
        expected.Encapsulate(b.Bounds);
        Assert.Equal(expected.Min.X, chunk.Bounds.Min.X, 3);
        Assert.Equal(expected.Max.Z, chunk.Bounds.Max.Z, 3);
        Assert.Equal(2 * Mesh.Box.VertexCount, chunk.Mesh.VertexCount);
        Assert.All(chunk.Mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // The vertices are already placed in the world, so the chunk is drawn with the identity
        // matrix; any other would move the geometry a second time.
        Assert.Equal(Matrix4x4.Identity, list.Matrices[0]);
    }

    /// <summary>
    /// Ways in which a merged object can stop fitting its chunk. A new value needs an InlineData
    /// row, an arm in the switch that makes the change and one in the switch that checks it.
    /// </summary>
    public enum Change { Deactivate, Disable, Move, OtherMaterial, Transparent, NotStatic, Remove }

    [Theory]
    [InlineData(Change.Deactivate)]
    [InlineData(Change.Disable)]
    [InlineData(Change.Move)]
    [InlineData(Change.OtherMaterial)]
    [InlineData(Change.Transparent)]
    [InlineData(Change.NotStatic)]
    [InlineData(Change.Remove)]
    public void AChangedStaticObject_LeavesItsChunk_AndIsStillDrawnRightOrNotAtAll(Change change)
    {
        using var f = new EngineFixture();
        var keep = Box("Keep", new Vector3(0, 0.5f, 10), Stone);
        var changed = Box("Changed", new Vector3(3, 0.5f, 10), Stone);
        f.Step();
        var view = Looking(Vector3.UnitZ);
        // One batch whose vertex count is twice that of a box proves that both boxes were merged
        // before the change. Without this check the test could pass with nothing ever batched.
        Assert.Equal(2, Assert.Single(Draw(f.Context, view).Batches.ToArray()).Mesh.VertexCount / Mesh.Box.VertexCount);

        switch (change)
        {
            case Change.Deactivate: changed.GameObject.SetActive(false); break;
            case Change.Disable: changed.Enabled = false; break;
            case Change.Move: changed.Transform.Position = new Vector3(3, 0.5f, 20); break;
            case Change.OtherMaterial: changed.SharedMaterial = Brick; break;
            case Change.Transparent: changed.SharedMaterial = new Material("Glass", new Color(1, 1, 1, 0.5f), Material.TransparentShader); break;
            case Change.NotStatic: changed.GameObject.IsStatic = false; break;
            case Change.Remove: EngineObject.Destroy(changed.GameObject); break;
        }
        // The change goes through a whole frame before the list is built, and the chunks are read
        // after the build that updates them.
        f.Step();
        var list = Draw(f.Context, view);
        var statics = f.Context.GetService<RenderWorld>().StaticBatches;
        int merged = statics.Chunks.Sum(c => c.MemberCount);
        // A chunk never has Mesh.Box itself as its mesh, so a count of exactly 1 means the changed
        // box is drawn on its own and was not also drawn twice.
        bool drawnAlone = CountMesh(list, m => ReferenceEquals(m, Mesh.Box)) == 1;
        switch (change)
        {
            case Change.Deactivate or Change.Disable or Change.Remove:
                Assert.Equal(1, merged);
                Assert.False(drawnAlone);
                break;
            // After one move the box is merged again at its new place. Its centre is at z = 20 and
            // the box is 1 m deep, so the farthest chunk must end at 20.5; a chunk left stale
            // would still end at 10.5.
            case Change.Move:
                Assert.Equal(2, merged);
                Assert.Equal(20.5f, statics.Chunks.Max(c => c.Bounds.Max.Z), 3);
                break;
            // The box stays static and opaque, so it is merged again, now in a chunk of its own
            // under Brick, while Keep stays in the stone chunk.
            case Change.OtherMaterial:
                Assert.Equal(2, statics.Chunks.Count);
                Assert.Contains(statics.Chunks, c => ReferenceEquals(c.Material, Brick) && c.MemberCount == 1);
                break;
            // Still visible but no longer fit for merging: the box leaves the chunk and must turn
            // up as a single draw, or it would vanish from the picture.
            case Change.Transparent or Change.NotStatic:
                Assert.Equal(1, merged);
                Assert.True(drawnAlone);
                Assert.False(changed.IsStaticBatched);
                break;
        }
        Assert.True(keep.IsStaticBatched);

        // Only these two changes are undone here. The same StaticBatches instance is read again
        // after a new draw, and its member count must go from 1 back to 2.
        if (change is Change.Deactivate or Change.Disable)
        {
            // back on: it joins a chunk again
            if (change == Change.Deactivate) changed.GameObject.SetActive(true); else changed.Enabled = true;
            f.Step();
            Draw(f.Context, view);
            Assert.Equal(2, statics.Chunks.Sum(c => c.MemberCount));
            Assert.True(changed.IsStaticBatched);
        }
    }

    [Fact]
    public void AStaticObjectThatKeepsMoving_IsDrawnLikeAMovingOne_WithoutARebuildEachFrame()
    {
        using var f = new EngineFixture();
        Box("Keep", new Vector3(0, 0.5f, 10), Stone);
        var drifter = Box("Drifter", new Vector3(3, 0.5f, 10), Stone);
        var view = Looking(Vector3.UnitZ);
        var statics = f.Context.GetService<RenderWorld>().StaticBatches;
        for (int frame = 0; frame < 20; frame++)
        {
            // The box drifts 0.1 m before each of the 20 frames, so a batcher that merged it again
            // after each move would rebuild about once a frame.
            drifter.Transform.Position += new Vector3(0, 0, 0.1f);
            f.Step();
            Draw(f.Context, view);
        }
        // The count is kept so that one more move can be compared with it below. The upper limit
        // leaves room for the first build and two more for each of the MaxLeaves times an object
        // may leave; the lower one shows that merging took place at all.
        int rebuilds = statics.Rebuilds;
        Assert.InRange(rebuilds, 1, StaticBatches.MaxLeaves * 2 + 1);
        Assert.False(drifter.IsStaticBatched);
        // There is no step between this move and the draw, so an unchanged rebuild count shows
        // that the build itself takes no notice of a drifter that has been given up on.
        drifter.Transform.Position += new Vector3(0, 0, 0.1f);
        var list = Draw(f.Context, view);
        Assert.Equal(rebuilds, statics.Rebuilds);
        Assert.Equal(1, CountMesh(list, m => ReferenceEquals(m, Mesh.Box)));   // drawn on its own, where it is now
        Assert.Equal(1, statics.Chunks.Sum(c => c.MemberCount));
    }

    [Fact]
    public void MarkingAfterActivation_AndTemplateCopies_AreMerged()
    {
        using var f = new EngineFixture();
        var late = Box("Late", new Vector3(0, 0.5f, 10), Stone, isStatic: false);
        var template = GameObject.CreateTemplate("Wall");
        var part = new GameObject("Part", template.Transform).AddComponent<MeshRenderer>();
        part.Mesh = Mesh.Box;
        part.SharedMaterial = Stone;
        // The renderer sits on a child of the template and its copy ends up merged, so the mark
        // has to reach children and be carried over by Instantiate. It is set before the copy is
        // made.
        template.MarkStatic();
        var copy = EngineObject.Instantiate(template, new Vector3(2, 0, 10), Quaternion.Identity);
        f.Step();
        // Marked after the only step: the next build has to notice the flag by itself, with no
        // further frame in between.
        late.GameObject.IsStatic = true;
        Draw(f.Context, Looking(Vector3.UnitZ));
        Assert.Equal(2, f.Context.GetService<RenderWorld>().StaticBatches.Chunks.Sum(c => c.MemberCount));
        Assert.True(copy.GetComponentInChildren<MeshRenderer>()!.IsStaticBatched);
        Assert.False(part.IsStaticBatched);   // the template itself is never drawn
    }

    [Fact]
    public void AChunkOverTheVertexLimit_IsSplitIntoParts()
    {
        using var f = new EngineFixture();
        int perSphere = Mesh.Sphere.VertexCount;
        // Whole division gives the number of spheres that fit under the limit, and five more force
        // a second part. If 100 fit, 105 are made and split into 100 and 5.
        int count = StaticBatches.MaxVertices / perSphere + 5;
        for (int i = 0; i < count; i++)
        {
            // Rows of ten, one metre apart: ball 37 stands at x = 7, z = 13. Whole division in i /
            // 10 keeps a row on one line.
            var r = Box("Ball" + i, new Vector3(i % 10, 0.5f, 10 + i / 10), Stone);
            r.Mesh = Mesh.Sphere;
        }
        f.Step();
        var list = Draw(f.Context, Looking(Vector3.UnitZ));
        var chunks = f.Context.GetService<RenderWorld>().StaticBatches.Chunks;
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.Mesh.VertexCount <= StaticBatches.MaxVertices));
        Assert.Equal(count, chunks.Sum(c => c.MemberCount));
        // Both parts must be drawn and no ball lost or doubled at the split, so the triangles add
        // up to those of all the balls.
        Assert.Equal(count * Mesh.Sphere.TriangleCount, list.Triangles);
    }

    [Fact]
    public void RepeatedMovingMeshes_AreOneDrawPerMeshAndMaterial_WithBatchingOn()
    {
        using var f = new EngineFixture();
        var glass = new Material("Glass", new Color(1, 1, 1, 0.4f), Material.TransparentShader);
        // Of the 30 crates, every third is brick, which makes 10 brick and 20 stone. From z = 20
        // the whole row from x = -15 to 14 fits in the view, so none is culled.
        for (int i = 0; i < 30; i++) Box("Crate" + i, new Vector3(i - 15, 0.5f, 20), i % 3 == 0 ? Brick : Stone, isStatic: false);
        var smoke = new Material("Smoke", new Color(0.5f, 0.5f, 0.5f, 0.4f), Material.TransparentShader);
        // The panes stand at z = 15, 16, 17 and 18 and the puff at 16.5. Drawn far to near this
        // gives 18, 17, then the puff, then 16, 15, so the glass cannot be a single draw without
        // breaking the order.
        for (int i = 0; i < 4; i++) Box("Pane" + i, new Vector3(i, 2f, 15 + i), glass, isStatic: false);
        Box("Puff", new Vector3(1.5f, 2f, 16.5f), smoke, isStatic: false);
        f.Step();
        var view = Looking(Vector3.UnitZ);

        var on = Draw(f.Context, view);
        // stone, brick, then far to near: the two far panes in one draw, the puff between them and the near two,
        // the near panes in one draw
        Assert.Equal(2 + 3, on.Batches.Length);
        // The counts are sorted here, so this line says nothing about draw order; the transparent
        // order is checked by material and depth below.
        Assert.Equal(new[] { 1, 2, 2, 10, 20 }, on.Batches.ToArray().Select(b => b.Count).Order());
        var transparent = on.Batches.ToArray().Where(b => b.Queue >= 2500).ToArray();
        Assert.Equal(new[] { glass, smoke, glass }, transparent.Select(b => b.Material));
        // First and Count of a batch index into the list's Matrices. M43 is the z of the
        // translation, and as the camera looks along +Z it stands for depth; the values must run
        // 18, 17, 16.5, 16, 15.
        var depths = transparent.SelectMany(b => Enumerable.Range(b.First, b.Count)).Select(i => on.Matrices[i].M43).ToArray();
        Assert.Equal(depths.OrderDescending(), depths);

        var off = Draw(f.Context, view, batching: false);
        // One draw per object: 30 crates, 4 panes and 1 puff. The triangle total stays the same,
        // as batching changes the number of draws and not what is drawn.
        Assert.Equal(35, off.Batches.Length);
        Assert.Equal(on.Triangles, off.Triangles);
    }

    /// <summary>Moving spheres ahead at the given distances, in a view of 600 pixels a radian (about a 720-pixel
    /// picture at 60 degrees): the batch takes the coarse sphere only when every copy looks small.</summary>
    [Theory]
    [InlineData(new[] { 10f, 12f }, true, 600f, false)]      // near: the full sphere
    [InlineData(new[] { 200f, 220f }, true, 600f, true)]     // every copy 2-3 pixels across: coarse
    [InlineData(new[] { 10f, 200f }, true, 600f, false)]     // one near copy keeps the whole batch full
    [InlineData(new[] { 30f }, true, 600f, false)]           // its bounds' half diagonal 17 px: full still
    [InlineData(new[] { 40f }, true, 600f, true)]            // 13 px: coarse
    [InlineData(new[] { 200f, 220f }, false, 600f, false)]   // batching off draws as before
    [InlineData(new[] { 200f, 220f }, true, 0f, false)]      // no picture size given: as before
    public void SpheresSeenSmall_AreDrawnCoarse_AsAWholeBatch(float[] distances, bool batching, float pixelsPerRadian, bool coarse)
    {
        using var f = new EngineFixture();
        var mat = new Material("Ball", Color.White);
        // One material for all the balls, so with batching on they can share a draw. With
        // one-metre bounds the half diagonal is 0.87 m, which at 600 pixels a radian gives 0.87 *
        // 600 / 30 = 17 pixels at 30 m and 13 at 40 m.
        foreach (float d in distances)
        {
            var go = new GameObject("Ball" + d);
            go.Transform.Position = new Vector3(0, 2, d);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = mat;
        }
        f.Step();
        var list = new DrawList();
        list.Build(f.Context.GetService<RenderWorld>(), Looking(Vector3.UnitZ), new Vector3(0, 2, 0), -1, batching, pixelsPerRadian);

        var expected = coarse ? Mesh.Sphere.Coarse! : Mesh.Sphere;
        // Compared by reference: the batch must use the very mesh stored in Coarse, not one of
        // equal shape.
        Assert.All(list.Batches.ToArray(), b => Assert.Same(expected, b.Mesh));
        Assert.Equal(batching ? 1 : distances.Length, list.Batches.Length);
        Assert.Equal(expected.TriangleCount * distances.Length, list.Triangles);
        // Counts batches and not copies: two far balls in one batch give 1.
        Assert.Equal(coarse ? 1 : 0, list.CoarseBatches);
    }

    [Fact]
    public void CoarsePrimitives_AreTheSameShapeWithFewerTriangles()
    {
        foreach (var mesh in new[] { Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule })
        {
            // Equal bounds matter because a mesh swap must not change what is culled or how large
            // an object is judged to be. The coarse mesh has no coarser one itself, so there is a
            // single level to choose from.
            var coarse = mesh.Coarse!;
            Assert.True(coarse.IsReadOnly);
            Assert.True(coarse.TriangleCount * 2 <= mesh.TriangleCount, mesh.Name);
            Assert.Equal(mesh.Bounds.Center, coarse.Bounds.Center);
            Assert.Equal(mesh.Bounds.Extents, coarse.Bounds.Extents);
            Assert.Null(coarse.Coarse);
        }
        Assert.Null(Mesh.Box.Coarse);
    }

    [Fact]
    public void WithBatchingOff_StaticObjectsAreDrawnOneByOne()
    {
        using var f = new EngineFixture();
        for (int i = 0; i < 5; i++) Box("Wall" + i, new Vector3(i, 0.5f, 10), Stone);
        f.Step();
        var view = Looking(Vector3.UnitZ);
        // The same scene is drawn merged first, so chunks already exist when batching is turned
        // off and the second list still has to ignore them.
        Assert.Single(Draw(f.Context, view).Batches.ToArray());
        var off = Draw(f.Context, view, batching: false);
        Assert.Equal(5, off.Batches.Length);
        Assert.All(off.Batches.ToArray(), b => Assert.Same(Mesh.Box, b.Mesh));
    }
}

public class SpanSortTests
{
    /// <summary>
    /// A struct, so that it can be passed to a generic sort without a heap object for the comparer;
    /// a boxed one would show up in the allocation count.
    /// </summary>
    private struct Ascending : IComparer<int>
    {
        public readonly int Compare(int a, int b) => a.CompareTo(b);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(1000)]
    public void Sorts_LikeTheFramework_WithoutAllocating(int n)
    {
        // Seeded with the length, so a failing run repeats with the same data.
        var rng = new Random(n);
        // Four shapes of input: random with many duplicates (50 possible values), already
        // ascending, descending, and all equal. Lengths 0 and 1 give empty and single-element
        // spans.
        foreach (var make in new Func<int, int>[] { i => rng.Next(50), i => i, i => n - i, _ => 7 })
        {
            var data = Enumerable.Range(0, n).Select(make).ToArray();
            var expected = data.Order().ToArray();
            // Read after both arrays exist, so the difference covers the sort alone. The counter
            // belongs to this thread, so tests running in parallel do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            SpanSort.Sort(data.AsSpan(), new Ascending());
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(expected, data);
        }
    }

    [Fact]
    public void BuildingADrawList_AllocatesNothing_OnceItHasGrown()
    {
        using var f = new EngineFixture();
        var mats = new[] { new Material("A", Color.Red), new Material("B", Color.Blue) };
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Box" + i);
            go.Transform.Position = new Vector3(i % 20 - 10, 0.5f, 10 + i / 20);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = i % 3 == 0 ? Mesh.Sphere : Mesh.Box;
            r.SharedMaterial = mats[i % 2];
            // Every fourth object is static, so the builds go through merged chunks, instanced
            // draws and, with batching off, single draws.
            go.IsStatic = i % 4 == 0;
        }
        f.Step();
        var view = ViewFrustum.Perspective(new Vector3(0, 2, 0), Quaternion.Identity, 60f, 16f / 9f, 0.3f, 1000f);
        var list = new DrawList();
        var world = f.Context.GetService<RenderWorld>();
        // One build in each mode lets the list's buffers grow and the chunks be merged before
        // anything is measured.
        list.Build(world, view, new Vector3(0, 2, 0), -1, true);
        list.Build(world, view, new Vector3(0, 2, 0), -1, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            // Switching between the modes is part of what is measured: a buffer given up by one
            // and needed by the other would show as an allocation.
            list.Build(world, view, new Vector3(0, 2, 0), -1, true);
            list.Build(world, view, new Vector3(0, 2, 0), -1, false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing with an empty view, where building would cost nothing anyway.
        Assert.True(list.Batches.Length > 0);
    }
}
