using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Engine.Tests.Physics;

/// <summary>The box-against-box contact geometry on its own: normal direction, depth and the manifold's points.</summary>
public class BoxContactGeometryTests
{
    private static OrientedBox Box(Vector3 center, Vector3 size, Quaternion rotation) => new()
    {
        Center = center,
        Half = size * 0.5f,
        X = Vector3.Transform(Vector3.UnitX, rotation),
        Y = Vector3.Transform(Vector3.UnitY, rotation),
        Z = Vector3.Transform(Vector3.UnitZ, rotation),
    };

    public enum Pose { RestingSunk, TurnedOnTop, SmallUnderBig, EdgeUnderAFace, CrossedEdges, Apart, ApartAcrossAnEdgeAxis }

    [Theory]
    // pose, touching, points, normal (from the first box to the second), depth
    [InlineData(Pose.RestingSunk, true, 4, 0f, 1f, 0f, 0.01f)]
    [InlineData(Pose.TurnedOnTop, true, 4, 0f, 1f, 0f, 0.02f)]
    [InlineData(Pose.SmallUnderBig, true, 4, 0f, 1f, 0f, 0.005f)]
    [InlineData(Pose.EdgeUnderAFace, true, 2, 0f, 1f, 0f, 0.02f)]
    [InlineData(Pose.CrossedEdges, true, 1, 0f, 1f, 0f, 0.03f)]
    [InlineData(Pose.Apart, false, 0, 0f, 0f, 0f, 0f)]
    [InlineData(Pose.ApartAcrossAnEdgeAxis, false, 0, 0f, 0f, 0f, 0f)]
    public void Two_boxes_give_the_expected_contact(Pose pose, bool touching, int points, float nx, float ny, float nz, float depth)
    {
        var edgeUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        var (a, b) = pose switch
        {
            // A unit box sunk 1 cm into the one below it.
            Pose.RestingSunk => (Box(Vector3.Zero, Vector3.One, Quaternion.Identity), Box(new Vector3(0.2f, 0.99f, -0.1f), Vector3.One, Quaternion.Identity)),
            // Turned 45° on top: the clipped face is an octagon, kept as four points.
            Pose.TurnedOnTop => (Box(Vector3.Zero, Vector3.One, Quaternion.Identity), Box(new Vector3(0, 0.98f, 0), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f))),
            // A crate far from the middle of a huge slab resting on it (the slab is the second box).
            Pose.SmallUnderBig => (Box(new Vector3(3f, 0.495f, 2f), Vector3.One, Quaternion.Identity), Box(new Vector3(0, 2.49f, 0), new Vector3(2000f, 3f, 2000f), Quaternion.Identity)),
            // An edge pressed 2 cm into a flat face above it: the face is the reference, the edge's two ends the points.
            Pose.EdgeUnderAFace => (Box(Vector3.Zero, Vector3.One, edgeUp), Box(new Vector3(0, MathF.Sqrt(0.5f) + 0.5f - 0.02f, 0), Vector3.One, Quaternion.Identity)),
            // Edge on edge: the lower box has an edge up (along X), the upper an edge down along Z.
            Pose.CrossedEdges => (Box(Vector3.Zero, Vector3.One, edgeUp),
                                  Box(new Vector3(0, MathF.Sqrt(2f) - 0.03f, 0), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f))),
            Pose.Apart => (Box(Vector3.Zero, Vector3.One, Quaternion.Identity), Box(new Vector3(0, 1.01f, 0), Vector3.One, Quaternion.Identity)),
            // The same crossed edges 1 cm apart: only the edge axis separates them.
            _ => (Box(Vector3.Zero, Vector3.One, edgeUp),
                  Box(new Vector3(0, MathF.Sqrt(2f) + 0.01f, 0), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f))),
        };

        var result = BoxContact.Collide(a, b, out var m);
        Assert.Equal(touching ? BoxContact.Result.Touching : BoxContact.Result.Separated, result);
        if (!touching) return;
        Assert.Equal(points, m.Count);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), m.Normal) < 1e-3f, $"normal {m.Normal}");
        Assert.Equal(depth, m.Depth, 3);
        for (int i = 0; i < m.Count; i++)
        {
            float pointDepth = Vector3.Dot(m.OnA[i] - m.OnB[i], m.Normal);
            Assert.InRange(pointDepth, -1e-4f, depth + 1e-4f);
            // Each point lies on the surface of its own box and inside (or on) the other.
            Assert.True(Inside(a, m.OnA[i], 1e-3f) && Inside(b, m.OnA[i], depth + 1e-3f), $"point {i} on A: {m.OnA[i]}");
            Assert.True(Inside(b, m.OnB[i], 1e-3f) && Inside(a, m.OnB[i], depth + 1e-3f), $"point {i} on B: {m.OnB[i]}");
        }
    }

    [Fact]
    public void A_box_manifold_hands_over_to_jitter_whole()
    {
        // Threaded steps register a box manifold in one go through Jitter2's manifold type.
        Assert.True(JitterManifold.Available, "the manifold layout check failed: threaded steps fall back to one point at a time");
        var a = Box(Vector3.Zero, Vector3.One, Quaternion.Identity);
        var b = Box(new Vector3(0.2f, 0.99f, 0), Vector3.One, Quaternion.Identity);
        Assert.Equal(BoxContact.Result.Touching, BoxContact.Collide(a, b, out var m));
        var manifold = new Jitter2.Collision.CollisionManifold();
        JitterManifold.Fill(ref manifold, m);
        Assert.Equal(m.Count, manifold.Count);
        for (int i = 0; i < m.Count; i++)
        {
            Assert.Equal(m.OnA[i], (Vector3)manifold.ManifoldA[i]);
            Assert.Equal(m.OnB[i], (Vector3)manifold.ManifoldB[i]);
        }
    }

    private static bool Inside(in OrientedBox box, Vector3 p, float slack)
    {
        var d = p - box.Center;
        return MathF.Abs(Vector3.Dot(d, box.X)) <= box.Half.X + slack
            && MathF.Abs(Vector3.Dot(d, box.Y)) <= box.Half.Y + slack
            && MathF.Abs(Vector3.Dot(d, box.Z)) <= box.Half.Z + slack;
    }
}

/// <summary>
/// Scenes of boxes simulated to rest, once through our box contact path and once through Jitter's general one:
/// both must end the same way (flat, at the right height, standing, not drifting).
/// </summary>
public class BoxContactSceneTests
{
    public enum Scene { RestOnGround, StackOfFive, TiltedFallsOnAFace, DroppedOnAnEdge, OnATurnedOffsetSlab, CompoundOnGround }

    private static Rigidbody Crate(string name, Vector3 at, Quaternion rotation = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        if (rotation != default) go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        return rb;
    }

    private static float Uprightness(Quaternion q)
    {
        // How closely one of the box's own axes lines up with the vertical (1 = resting on a face).
        float x = MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y);
        float y = MathF.Abs(Vector3.Transform(Vector3.UnitY, q).Y);
        float z = MathF.Abs(Vector3.Transform(Vector3.UnitZ, q).Y);
        return MathF.Max(x, MathF.Max(y, z));
    }

    [Theory]
    [InlineData(Scene.RestOnGround, true)]
    [InlineData(Scene.RestOnGround, false)]
    [InlineData(Scene.StackOfFive, true)]
    [InlineData(Scene.StackOfFive, false)]
    [InlineData(Scene.TiltedFallsOnAFace, true)]
    [InlineData(Scene.TiltedFallsOnAFace, false)]
    [InlineData(Scene.DroppedOnAnEdge, true)]
    [InlineData(Scene.DroppedOnAnEdge, false)]
    [InlineData(Scene.OnATurnedOffsetSlab, true)]
    [InlineData(Scene.OnATurnedOffsetSlab, false)]
    [InlineData(Scene.CompoundOnGround, true)]
    [InlineData(Scene.CompoundOnGround, false)]
    public void Boxes_come_to_rest_flat_and_stay(Scene scene, bool boxPath)
    {
        using var f = new EngineFixture();
        var physics = PhysicsWorld.Of(f.Context);
        physics.BoxContacts = boxPath;
        physics.AllowSleeping = false;       // resting must hold by contact alone, not by sleeping
        new GameObject("Ground").AddComponent<PlaneCollider>();
        var bodies = new List<Rigidbody>();
        var expectedHeights = new List<float>();
        switch (scene)
        {
            case Scene.RestOnGround:
                bodies.Add(Crate("Crate", new Vector3(2f, 1.5f, -1f)));
                expectedHeights.Add(0.5f);
                break;
            case Scene.StackOfFive:
                for (int i = 0; i < 5; i++)
                {
                    bodies.Add(Crate("Crate" + i, new Vector3(0, 0.5f + i * 1.02f, 0)));
                    expectedHeights.Add(0.5f + i);
                }
                break;
            case Scene.TiltedFallsOnAFace:
                bodies.Add(Crate("Tilted", new Vector3(0, 2f, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.6f)));
                expectedHeights.Add(0.5f);
                break;
            case Scene.DroppedOnAnEdge:
            {
                // A fixed crate; another, turned and tipped, falls onto its top edge and overhangs it.
                var block = new GameObject("Block");
                block.Transform.Position = new Vector3(0, 0.5f, 0);
                block.AddComponent<BoxCollider>();
                bodies.Add(Crate("Dropped", new Vector3(0.25f, 3f, 0), Quaternion.CreateFromYawPitchRoll(0.2f, 0f, 0.35f)));
                expectedHeights.Add(float.NaN);      // on the block (1.5) or beside it (0.5)
                break;
            }
            case Scene.OnATurnedOffsetSlab:
            {
                // A slab turned 40° about the vertical, its box centred half a unit above its object: top at y 1.
                var slab = new GameObject("Slab");
                slab.Transform.Position = new Vector3(1f, 0.25f, 0);
                slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                var box = slab.AddComponent<BoxCollider>();
                box.Size = new Vector3(4f, 0.5f, 4f);
                box.Center = new Vector3(0, 0.5f, 0);
                bodies.Add(Crate("Crate", new Vector3(1.3f, 2.5f, 0.2f)));
                expectedHeights.Add(1.5f);
                break;
            }
            case Scene.CompoundOnGround:
            {
                // A body of two child boxes side by side, each 1 × 0.5 × 1, centred 0.25 below the root.
                var root = new GameObject("Cart");
                root.Transform.Position = new Vector3(0, 2f, 0);
                var rb = root.AddComponent<Rigidbody>();
                rb.Mass = 4f;
                foreach (float x in new[] { -0.6f, 0.6f })
                {
                    var part = new GameObject("Part", root.Transform);
                    part.Transform.LocalPosition = new Vector3(x, 0, 0);
                    var box = part.AddComponent<BoxCollider>();
                    box.Size = new Vector3(1f, 0.5f, 1f);
                    box.Center = new Vector3(0, -0.25f, 0);
                }
                bodies.Add(rb);
                expectedHeights.Add(0.5f);
                break;
            }
        }

        f.Step(240);   // four seconds to fall and settle
        var settledPositions = bodies.ConvertAll(b => b.Transform.Position);
        var settledRotations = bodies.ConvertAll(b => b.Transform.Rotation);
        f.Step(600);   // then ten seconds of resting

        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Transform;
            string who = $"{bodies[i].Name} ({(boxPath ? "box path" : "Jitter's path")})";
            Assert.True(Uprightness(t.Rotation) > 0.999f, $"{who} rests on a face, uprightness {Uprightness(t.Rotation):0.0000}");
            float expected = expectedHeights[i];
            if (float.IsNaN(expected))
                Assert.True(MathF.Abs(t.Position.Y - 1.5f) < 0.03f || MathF.Abs(t.Position.Y - 0.5f) < 0.03f, $"{who} rests at {t.Position.Y}");
            else
                Assert.True(MathF.Abs(t.Position.Y - expected) < 0.03f, $"{who} rests at {t.Position.Y}, not {expected}");
            Assert.True(Vector3.Distance(t.Position, settledPositions[i]) < 0.005f,
                $"{who} drifted {Vector3.Distance(t.Position, settledPositions[i]):0.0000} over ten seconds of rest");
            Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, settledRotations[i])) > 0.99999f, $"{who} turned while resting");
            Assert.True(bodies[i].Velocity.Length() < 0.02f, $"{who} still moves at {bodies[i].Velocity.Length()}");
        }
        if (scene == Scene.StackOfFive)
            Assert.True(MathF.Abs(bodies[4].Transform.Position.X) < 0.05f && MathF.Abs(bodies[4].Transform.Position.Z) < 0.05f, "the stack stands straight");
    }

    [Fact]
    public void Threaded_and_one_thread_steps_bring_stacks_to_the_same_rest()
    {
        List<Vector3> Run(PhysicsThreading threading)
        {
            using var f = new EngineFixture();
            var physics = PhysicsWorld.Of(f.Context);
            physics.Threading = threading;
            physics.AllowSleeping = false;
            new GameObject("Ground").AddComponent<PlaneCollider>();
            var crates = new List<Rigidbody>();
            for (int column = 0; column < 8; column++)
                for (int level = 0; level < 3; level++)
                    crates.Add(Crate($"Crate{column}.{level}", new Vector3(column * 1.5f - 5f, 0.6f + level * 1.05f, (column % 3) * 1.2f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, column * 0.2f + level * 0.1f)));
            f.Step(300);
            if (threading == PhysicsThreading.On) Assert.Equal(Environment.ProcessorCount > 1, physics.LastStepThreaded);
            return crates.ConvertAll(c => c.Transform.Position);
        }

        var one = Run(PhysicsThreading.Off);
        var many = Run(PhysicsThreading.On);
        for (int i = 0; i < one.Count; i++)
        {
            Assert.True(Vector3.Distance(one[i], many[i]) < 0.02f, $"crate {i}: {one[i]} on one thread, {many[i]} threaded");
            Assert.Equal(0.5f + (i % 3), one[i].Y, 1);
        }
    }

    [Fact]
    public void A_box_falls_through_a_box_trigger_onto_an_ignored_layer_and_the_ground_with_the_right_callbacks()
    {
        using var f = new EngineFixture();
        var physics = PhysicsWorld.Of(f.Context);
        physics.IgnoreLayerCollision(8, 9);
        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        var groundCounter = ground.AddComponent<ContactCounter>();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 3f, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(3f, 1f, 3f);
        var zoneCounter = zone.AddComponent<ContactCounter>();
        // A fixed box on layer 9 in the way: the falling crate on layer 8 passes through it.
        var ghost = new GameObject("Ghost") { Layer = 9 };
        ghost.Transform.Position = new Vector3(0, 1.5f, 0);
        ghost.AddComponent<BoxCollider>();
        var ghostCounter = ghost.AddComponent<ContactCounter>();

        var crate = Crate("Crate", new Vector3(0, 5f, 0));
        crate.GameObject.Layer = 8;
        var crateCounter = crate.GameObject.AddComponent<ContactCounter>();
        f.Step(240);

        Assert.Equal(1, zoneCounter.TriggerEnters);
        Assert.Equal(1, zoneCounter.TriggerExits);
        Assert.Equal(0, ghostCounter.CollisionEnters);
        Assert.Equal(1, groundCounter.CollisionEnters);
        Assert.Equal(1, crateCounter.CollisionEnters);
        Assert.True(crateCounter.LastNormal.Y > 0.99f, $"the ground pushes the crate up, normal {crateCounter.LastNormal}");
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.52f);
    }
}
