/*
 * Tests the filter that keeps moving objects away from the camera's lens and its line of view. A
 * ViewClearance holds the eye, a segment in the view direction, a reach and the root of the
 * followed object, and is handed to DrawList.Build, which leaves out what is too near and counts
 * it in KeptClear. The tests check single scenes with batching on and off, the distance
 * calculation by itself, and that a build with a clearance allocates nothing once warm.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

/// <summary>A follow camera 2 m up at the origin looking along +Z at a machine 8.5 m ahead: moving things parked on
/// the lens or between the two in the nearer half are not drawn; the machine, the city and whatever is clear are.</summary>
public class ViewClearanceTests
{
    private static readonly Vector3 Eye = new(0, 2, 0);
    private static readonly Material Hull = new("Hull", Color.Gray);
    /// <summary>
    /// Goes into render queue 3000, apart from Hull, so each case also covers an object drawn in a
    /// later queue than the solid parts.
    /// </summary>
    private static readonly Material Light = new("Light", Color.Yellow) { RenderQueue = 3000 };

    private static ViewFrustum Frustum => ViewFrustum.Perspective(Eye, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY), 60f, 16f / 9f, 0.3f, 1000f);

    /// <summary>
    /// Position is assigned after parenting, so a part under the machine's body lands at the given
    /// point and is not offset by the body. The parents are unscaled, which makes size the box's
    /// edge length in metres.
    /// </summary>
    private static MeshRenderer Part(string name, Vector3 at, float size, Material mat, Transform? parent = null, bool isStatic = false)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.SharedMaterial = mat;
        go.IsStatic = isStatic;
        return r;
    }

    /// <summary>
    /// The segment runs from the eye to z = 4.25 and the reach is 2.5 m. The wreck spans x 2.2 to
    /// 4.2 beside the line, a gap of 2.2, so it goes; the enemy wide of the line starts at x = 4
    /// and stays. The enemy beside the machine is 1.5 m to the side and 3.25 m past the end, about
    /// 3.6 m away. The last two cases lie within reach and are drawn because of what they belong
    /// to.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, bool, bool> Cases => new()
    {
        // name, centre, box size, part of the machine, static, drawn
        { "enemy far ahead", new Vector3(3, 3, 40), 4f, false, false, true },
        { "enemy beside the machine, past the near half", new Vector3(2.5f, 2, 8.5f), 2f, false, false, true },
        { "enemy wide of the line of view", new Vector3(5, 2, 4), 2f, false, false, true },
        { "gunship hull just behind the lens, overlapping it", new Vector3(0.5f, 3, -2.5f), 6f, false, false, false },
        { "light box hanging in front of the lens", new Vector3(0, 1, 1.5f), 0.5f, false, false, false },
        { "enemy on the line between camera and machine", new Vector3(0, 2.5f, 3.5f), 1f, false, false, false },
        { "wreck whose corner reaches the line", new Vector3(3.2f, 2, 2), 2f, false, false, false },
        { "the machine's own part right at the lens", new Vector3(0, 2, 0.6f), 0.5f, true, false, true },
        { "a building corner at the lens", new Vector3(1, 2, 1), 1f, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MovingThingsNearTheLensOrInTheWay_AreLeftOut_TheMachineAndTheCityNever(string name, Vector3 at, float size, bool ofMachine, bool isStatic, bool drawn)
    {
        using var f = new EngineFixture();
        var machine = new GameObject("Machine");
        var body = new GameObject("Body", machine.Transform);
        body.Transform.Position = new Vector3(0, 1, 8.5f);
        // Sits under the body, two levels below the transform given to the clearance, so belonging
        // to the machine has to be found through the hierarchy and not just from the direct
        // parent.
        Part("Torso", new Vector3(0, 1, 8.5f), 2f, Hull, body.Transform);
        Part(name, at, size, Hull, ofMachine ? body.Transform : null, isStatic);
        Part(name + " light", at, size, Light, ofMachine ? body.Transform : null, isStatic);
        f.Step();
        var world = f.Context.GetService<RenderWorld>();
        // Half the distance to the machine, 4.25 m, is the length of the guarded segment; things
        // beside the machine itself are past its end.
        var clearance = new ViewClearance(Eye, Vector3.UnitZ, 2.5f, 8.5f * 0.5f, machine.Transform);

        foreach (bool batching in new[] { true, false })
        {
            var list = new DrawList();
            list.Build(world, Frustum, Eye, -1, batching, 0f, clearance);
            // Instances are added up because the number of batches varies: a moving hull shares
            // mesh and material with the torso, so with batching on the two can be one batch of 2.
            int instances = 0;
            foreach (var b in list.Batches) instances += b.Count;
            // the torso always, the case's hull and light together or not at all
            Assert.True(instances == (drawn ? 3 : 1), $"{name} (batching {batching}): {instances} drawn");
            // Hull and light are counted separately, so a left-out case gives 2. The list built
            // without a clearance must leave out nothing.
            Assert.Equal(drawn ? 0 : 2, list.KeptClear);
            var without = new DrawList();
            without.Build(world, Frustum, Eye, -1, batching);
            Assert.Equal(0, without.KeptClear);
        }
    }

    [Fact]
    public void TheDistanceToTheLine_IsTheGapBetweenTheBoxAndTheSegment()
    {
        // The segment runs from (0, 2, 0) to (0, 2, 4), and no object is exempt. Bounds takes
        // centre and full size, so a size of 2 reaches 1 m each way: the box centred at x = 3
        // starts at x = 2, a gap of 2. The last box is off by 3, 2 and 1 on the three axes, which
        // gives the root of 14, about 3.74.
        var c = new ViewClearance(Eye, Vector3.UnitZ, 2.5f, 4f, null);
        var cases = new (Bounds box, float gap)[]
        {
            (new Bounds(new Vector3(0, 2, 2), Vector3.One), 0f),          // on the line
            (new Bounds(new Vector3(3, 2, 2), new Vector3(2)), 2f),       // 2 m to the side of it
            (new Bounds(new Vector3(0, 2, 9), new Vector3(2)), 4f),       // 4 m past its end
            (new Bounds(new Vector3(0, 2, -4), new Vector3(2)), 3f),      // 3 m behind the eye
            (new Bounds(new Vector3(4, 5, 6), new Vector3(2)), MathF.Sqrt(9 + 4 + 1)), // off a corner, past the end
        };
        foreach (var (box, gap) in cases) Assert.Equal(gap, c.DistanceTo(box), 2);
    }

    [Fact]
    public void BuildingWithAClearance_AllocatesNothing()
    {
        using var f = new EngineFixture();
        var machine = new GameObject("Machine");
        // Ten rows of six from z = 0 to 9, so parts lie both within reach and beyond it. Every
        // third belongs to the machine, which makes the measured builds run the ownership check as
        // well.
        for (int i = 0; i < 60; i++) Part("Part" + i, new Vector3(i % 6 - 3, 2, i / 6), 0.5f, i % 2 == 0 ? Hull : Light, i % 3 == 0 ? machine.Transform : null);
        f.Step();
        var world = f.Context.GetService<RenderWorld>();
        var clearance = new ViewClearance(Eye, Vector3.UnitZ, 2.5f, 4f, machine.Transform);
        var list = new DrawList();
        // A first build lets the buffers grow; the five after it are measured.
        list.Build(world, Frustum, Eye, -1, true, 0f, clearance);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) list.Build(world, Frustum, Eye, -1, true, 0f, clearance);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without a part left out, the zero above would say nothing about the filter's own cost.
        Assert.True(list.KeptClear > 0);
    }
}
