/*
 * Runs small physics scenes and checks where bodies end up and which callbacks arrive. A test
 * opens an EngineFixture first, because objects and static calls such as Raycast take no context
 * argument and work on the current one. It then builds its scene and advances it with Step, which
 * counts frames of 1/60 s, not physics steps of 0.02 s. Contacts are checked through the totals in
 * ContactCounter. Results are compared within a range where the solver has to settle, and exactly
 * where a value must come through unchanged.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Engine.Tests.Physics;

/// <summary>Counts the contact callbacks it gets.</summary>
public class ContactCounter : Behaviour
{
    /// <summary>
    /// The totals only grow: a second visit to a trigger reads 2, not 1.
    /// </summary>
    public int TriggerEnters, TriggerExits, CollisionEnters, CollisionExits;
    public Collider? LastOther;
    /// <summary>
    /// Stays zero until a collision enter brings at least one contact point; exits and triggers
    /// leave it as it was.
    /// </summary>
    public Vector3 LastNormal;

    protected internal override void OnTriggerEnter(Collider other) { TriggerEnters++; LastOther = other; }
    protected internal override void OnTriggerExit(Collider other) { TriggerExits++; LastOther = other; }
    protected internal override void OnCollisionEnter(Collision c)
    {
        CollisionEnters++;
        LastOther = c.Collider;
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
    }
    protected internal override void OnCollisionExit(Collision c) { CollisionExits++; LastOther = c.Collider; }
}

public class PhysicsTests
{
    /// <summary>
    /// The plane gets no Rigidbody, so it stays put as a static collider.
    /// </summary>
    private static GameObject Ground()
    {
        var g = new GameObject("Ground");
        g.AddComponent<PlaneCollider>();
        return g;
    }

    /// <summary>
    /// The default collider is one unit across, so a crate resting on the ground has its centre at
    /// 0.5. The position is set before the body exists, so the body is made in place and not moved
    /// there.
    /// </summary>
    private static Rigidbody Box(string name, Vector3 at, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void A_body_falls_and_comes_to_rest_on_the_ground()
    {
        using var f = new EngineFixture();
        Ground();
        var rb = Box("Crate", new Vector3(0, 5, 0));
        var counter = rb.GameObject.AddComponent<ContactCounter>();
        f.Step(30);
        Assert.True(rb.Transform.Position.Y < 4.5f, "it falls");
        f.Step(300);
        Assert.InRange(rb.Transform.Position.Y, 0.4f, 0.56f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // The totals cover the fall and the whole rest, so a contact that flickered while settling
        // would raise them.
        Assert.Equal(1, counter.CollisionEnters);
        Assert.Equal(0, counter.CollisionExits);
        Assert.True(counter.LastNormal.Y > 0.9f, $"normal faces the body, got {counter.LastNormal}");
        Assert.Equal("Ground", counter.LastOther!.Name);
    }

    [Theory]
    [InlineData(PhysicsThreading.Off, false, false)]
    [InlineData(PhysicsThreading.On, false, true)]
    [InlineData(PhysicsThreading.Auto, false, false)]       // a few bodies: not worth the hand-over
    [InlineData(PhysicsThreading.Auto, true, true)]         // above the threshold of awake bodies
    public void Threaded_steps_deliver_the_same_contacts_and_rest_the_same(PhysicsThreading threading, bool lowThreshold, bool expectThreaded)
    {
        using var f = new EngineFixture();
        var physics = PhysicsWorld.Of(f.Context);
        physics.Threading = threading;
        if (lowThreshold) physics.ThreadedStepMinimumAwakeBodies = 10;
        Ground();
        var counters = new List<ContactCounter>();
        // Six columns 1.5 apart and five rows 1.2 apart leave gaps between the unit crates: crate
        // 29 starts at x 7.5, y 6.8.
        for (int i = 0; i < 30; i++)
            counters.Add(Box("Crate" + i, new Vector3((i % 6) * 1.5f, 2f + (i / 6) * 1.2f, 0)).GameObject.AddComponent<ContactCounter>());
        // Five frames are too few for the lowest crates, at y 2, to land, so the bodies are still
        // falling when the threading choice is read.
        f.Step(5);
        // On a machine with one processor no step is expected to be threaded, whatever the
        // setting.
        Assert.Equal(expectThreaded && Environment.ProcessorCount > 1, physics.LastStepThreaded);
        f.Step(400);
        Assert.All(counters, c => Assert.True(c.CollisionEnters >= 1, $"{c.Name} never touched anything"));
        Assert.All(counters, c => Assert.InRange(c.Transform.Position.Y, 0.3f, 6f));
    }

    /// <summary>Writes every contact callback it gets into one log shared by all, in the order they come.</summary>
    private sealed class ContactLog : Behaviour
    {
        public List<string> Log = null!;
        /// <summary>
        /// The frame number is part of the entry, so the logs also differ when the same contact
        /// comes a frame later.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision c) => Log.Add($"{Time.FrameCount} {Name} enter {c.Collider.Name}");
        protected internal override void OnCollisionExit(Collision c) => Log.Add($"{Time.FrameCount} {Name} exit {c.Collider.Name}");
    }

    /// <summary>
    /// A replay must play the same on one thread as on many: the game steps threaded once enough bodies are awake,
    /// the playtester and the tests on one thread, and a recorded fight has to end the same in both. A heap of
    /// crates dropped into each other, stepped both ways, must land bit for bit the same, and every contact
    /// callback must come in the same order (a hit's order decides which shot kills).
    /// </summary>
    [Fact]
    public void A_heap_lands_bit_for_bit_the_same_and_reports_its_contacts_in_the_same_order_on_one_thread_and_on_many()
    {
        static (List<(Vector3 Position, Quaternion Rotation)> Poses, List<string> Contacts) Drop(PhysicsThreading threading)
        {
            using var f = new EngineFixture();
            var physics = PhysicsWorld.Of(f.Context);
            physics.Threading = threading;
            Ground();
            var bodies = new List<Rigidbody>();
            var log = new List<string>();
            // Eight crates to a level and 20 levels; every 64 crates the row moves back by 1.1
            // while the height keeps growing, so the later rows start with nothing under them and
            // drop. Crate 77 starts at x 5 × 1.05 + 0.3 = 5.55, y 0.6 + 9 × 1.05 = 10.05, z 1.1.
            for (int i = 0; i < 160; i++)
            {
                // Columns of crates a little off each other, so they topple into one another.
                var at = new Vector3((i % 8) * 1.05f + (i / 8 % 2) * 0.3f, 0.6f + (i / 8) * 1.05f, (i / 64) * 1.1f);
                var rb = Box("Crate" + i, at, 1f + (i % 3));
                // One list for all crates records the order between them, not just the order each
                // one sees.
                rb.GameObject.AddComponent<ContactLog>().Log = log;
                bodies.Add(rb);
            }
            f.Step(240);
            // ToList copies the poses while the fixture is still open; a lazy query would read the
            // transforms after it is disposed.
            return (bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList(), log);
        }

        // The second run on one thread is the control: if it differs from the first, the
        // simulation does not repeat itself at all, and the difference is not down to threading.
        var alone = Drop(PhysicsThreading.Off);
        var threaded = Drop(PhysicsThreading.On);
        var again = Drop(PhysicsThreading.Off);
        for (int i = 0; i < alone.Poses.Count; i++)
        {
            // Tuple equality compares the floats without any tolerance.
            Assert.True(alone.Poses[i] == again.Poses[i], $"crate {i} on one thread: {alone.Poses[i]} then {again.Poses[i]}");
            Assert.True(alone.Poses[i] == threaded.Poses[i], $"crate {i}: {alone.Poses[i]} on one thread, {threaded.Poses[i]} on many");
        }
        // Two empty logs would be equal too and prove nothing.
        Assert.NotEmpty(alone.Contacts);
        Assert.Equal(alone.Contacts, threaded.Contacts);
    }

    [Fact]
    public void Without_sleeping_resting_bodies_stay_awake()
    {
        using var f = new EngineFixture();
        var physics = PhysicsWorld.Of(f.Context);
        physics.AllowSleeping = false;
        Ground();
        var rb = Box("Crate", new Vector3(0, 0.5f, 0));
        f.Step(200);
        Assert.False(rb.IsSleeping);
        // The same rest must now end in sleep, which shows that the setting, and not some leftover
        // motion, kept the crate awake before.
        physics.AllowSleeping = true;
        f.Step(200);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_until_released()
    {
        using var f = new EngineFixture();
        var rb = Box("Heli", new Vector3(0, 10, 0));
        rb.IsKinematic = true;
        f.Step(60);
        Assert.Equal(10f, rb.Transform.Position.Y, 4);
        rb.IsKinematic = false;
        f.Step(30);
        Assert.True(rb.Transform.Position.Y < 9f);
    }

    [Fact]
    public void Moving_a_kinematic_transform_moves_its_body_and_setting_a_dynamic_transform_teleports_it()
    {
        using var f = new EngineFixture();
        var kin = Box("Kin", new Vector3(0, 0, 0));
        kin.IsKinematic = true;
        kin.Transform.Position = new Vector3(5, 0, 0);
        // Two frames, 0.033 s, hold at least one step of 0.02 s; a single frame may hold none.
        f.Step(2);
        // The full name is needed: inside this namespace the bare word Physics means the test
        // namespace, not the engine's class.
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(kin, hit.Rigidbody);

        var dyn = Box("Dyn", new Vector3(0, 50, 0));
        dyn.UseGravity = false;
        f.Step(1);
        dyn.Transform.Position = new Vector3(20, 3, 0);
        f.Step(1);
        // The transform must not be pulled back to the body's old place, and the body must have
        // taken the new one. With gravity off, no fall disturbs the exact comparison.
        Assert.Equal(new Vector3(20, 3, 0), dyn.Transform.Position);
        Assert.Equal(new Vector3(20, 3, 0), dyn.Position);
    }

    [Fact]
    public void A_relative_force_pushes_along_the_bodys_own_axes()
    {
        using var f = new EngineFixture();
        var rb = Box("Rocket", Vector3.Zero);
        rb.UseGravity = false;
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward turns to +X
        f.Step(1);
        // VelocityChange leaves mass out, so 10 along the body's own Z must come out as 10 along
        // world X; a push along the world's axes would show up in Z instead.
        rb.AddRelativeForce(new Vector3(0, 0, 10f), ForceMode.VelocityChange);
        f.Step(2);
        var v = rb.Velocity;
        Assert.Equal(10f, v.X, 2);
        Assert.Equal(0f, v.Z, 2);
    }

    /// <summary>
    /// The push below is 2 on a mass of 2, and expectedPerUnit is the whole speed it should give:
    /// Force 2 / 2 × 0.02 = 0.02, Acceleration 2 × 0.02 = 0.04, Impulse 2 / 2 = 1, VelocityChange
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f)]         // F/m × dt = 10/2 × 0.02 ... scaled below
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float mass, float expectedPerUnit)
    {
        using var f = new EngineFixture();
        var rb = Box("B", Vector3.Zero, mass);
        rb.UseGravity = false;
        f.Step(1);
        // The expected speeds for Force and Acceleration are worked out for this step length.
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        rb.AddForce(new Vector3(2f, 0, 0), mode);
        // One physics step: with 1/60 s frames and 0.02 s steps, step until exactly one more ran.
        double before = Time.FixedTime;
        while (Time.FixedTime == before) f.Step(1);
        Assert.Equal(expectedPerUnit, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_trigger_reports_one_enter_per_entry_and_an_exit_on_leaving_and_on_deactivation()
    {
        using var f = new EngineFixture();
        var zone = new GameObject("Checkpoint");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        var zoneCounter = zone.AddComponent<ContactCounter>();

        var mover = Box("Mover", new Vector3(-10, 0, 0));
        mover.IsKinematic = true;
        var moverCounter = mover.GameObject.AddComponent<ContactCounter>();

        // The zone spans -2 to 2 and the mover is one unit wide, so they overlap while its x is
        // between -2.5 and 2.5. It travels from -10 to 10 in steps of half a unit, with two frames
        // each so that a physics step sees every stop.
        for (int i = 0; i <= 40; i++) { mover.MovePosition(new Vector3(-10 + i * 0.5f, 0, 0)); f.Step(2); }
        Assert.Equal(1, zoneCounter.TriggerEnters);
        Assert.Equal(1, zoneCounter.TriggerExits);
        Assert.Equal(1, moverCounter.TriggerEnters);
        Assert.Equal(1, moverCounter.TriggerExits);

        // A dynamic body falls into the zone, then is switched off inside it.
        var faller = Box("Faller", new Vector3(0, 6, 0));
        // 55 frames are about 0.92 s, a fall of some 4 units at 9.81: from 6 the body has passed
        // 2.5, where it enters, and is far from -2.5, where it would leave.
        f.Step(55);
        Assert.Equal(2, zoneCounter.TriggerEnters);
        // The body is still inside, so the exit has to come from the deactivation and not from
        // movement.
        faller.GameObject.SetActive(false);
        f.Step(3);
        Assert.Equal(2, zoneCounter.TriggerExits);
        // These frames show that the switched-off body is not reported as entering again.
        f.Step(10);
        Assert.Equal(2, zoneCounter.TriggerEnters);
    }

    [Fact]
    public void A_trigger_exit_follows_removal_of_the_object_inside()
    {
        using var f = new EngineFixture();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var counter = zone.AddComponent<ContactCounter>();
        var inside = new GameObject("Inside");
        inside.AddComponent<SphereCollider>();
        var rb = inside.AddComponent<Rigidbody>();
        // Kinematic, so it stays inside the zone with no floor to hold it.
        rb.IsKinematic = true;
        f.Step(3);
        Assert.Equal(1, counter.TriggerEnters);
        EngineObject.Destroy(inside);
        f.Step(3);
        Assert.Equal(1, counter.TriggerExits);
    }

    [Fact]
    public void Ray_and_sphere_casts_honour_layer_mask_and_distance()
    {
        using var f = new EngineFixture();
        var near = new GameObject("Near") { Layer = 8 };
        near.Transform.Position = new Vector3(0, 0, 5);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("Far") { Layer = 9 };
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent<BoxCollider>();

        var P = typeof(Ironshift.Engine.Physics.Physics);
        // No frame has run yet: a cast sees colliders as soon as they are added. The near box is
        // centred at 5, so its face is 4.5 away.
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // A mask holds one bit per layer, so 1 << 9 leaves only the far box to hit.
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 9));
        Assert.Equal("Far", hit.Collider.Name);
        // This ray ends 0.1 short of the near face; the next one is long enough, but no object is
        // on layer 10.
        Assert.False(Ironshift.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f));
        Assert.False(Ironshift.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 10));

        var all = new List<RaycastHit>();
        Assert.Equal(2, Ironshift.Engine.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, 100f));
        Assert.Equal("Near", all[0].Collider.Name);

        // The sphere's centre passes 0.4 beside the box's edge at x 0.5. With radius 0.5 it
        // touches sqrt(0.25 - 0.16) = 0.3 before the face: 4.5 - 0.3 = 4.2.
        Assert.True(Ironshift.Engine.Physics.Physics.SphereCast(new Vector3(0.9f, 0, 0), 0.5f, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.InRange(hit.Distance, 4.15f, 4.25f);   // the sphere meets the box's edge
        Assert.False(Ironshift.Engine.Physics.Physics.SphereCast(new Vector3(0.9f, 0, 0), 0.5f, Vector3.UnitZ, out _, 3.5f));
        Assert.True(Ironshift.Engine.Physics.Physics.SphereCast(new Vector3(0.9f, 0, 0), 0.5f, Vector3.UnitZ, out hit, 100f, LayerMask.GetMask("Default") | (1 << 9)));
        Assert.Equal("Far", hit.Collider.Name);

        var found = new List<Collider>();
        // The box's face is 0.5 from the sphere's centre: a radius of 0.6 reaches it, 0.4 does
        // not.
        Assert.Equal(1, Ironshift.Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 4), 0.6f, found));
        Assert.Equal(0, Ironshift.Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 4), 0.4f, found));
        Assert.Equal(0, Ironshift.Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 4), 0.6f, found, 1 << 9));
        _ = P;
    }

    [Fact]
    public void Triggers_and_the_ignore_raycast_layer_are_left_out_when_asked()
    {
        using var f = new EngineFixture();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 0, 3);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var hidden = new GameObject("Hidden") { Layer = 2 };
        hidden.Transform.Position = new Vector3(0, 0, 6);
        hidden.AddComponent<BoxCollider>();
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Zone", hit.Collider.Name);
        // The default mask leaves out layer 2, the Ignore Raycast layer, and the last argument
        // leaves out the trigger, so nothing remains to hit.
        Assert.False(Ironshift.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f, Ironshift.Engine.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // -1 has every bit set, so layer 2 is now included, while the trigger in front is still
        // skipped.
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Hidden", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_down_a_shared_triangle_edge_still_hits_the_mesh()
    {
        using var f = new EngineFixture();
        var floor = new GameObject("Floor");
        var mesh = floor.AddComponent<MeshCollider>();
        // Both triangles use corners 0 and 2, so they share the diagonal where x equals z. Their
        // winding makes them face up, towards the rays.
        mesh.SetMesh(new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) }, new[] { 0, 2, 1, 0, 3, 2 });
        for (int i = 0; i < 20; i++)
        {
            // With x and z both s, from -4 to 3.6, each ray goes down onto that diagonal, where
            // rounding could make it miss both triangles.
            float s = -4f + i * 0.4f;
            Assert.True(Ironshift.Engine.Physics.Physics.Raycast(new Vector3(s, 3, s), -Vector3.UnitY, out var hit, 10f), $"ray at {s}");
            Assert.Equal(3f, hit.Distance, 2);
        }
    }

    [Fact]
    public void The_character_controller_stops_at_a_wall_slides_along_it_and_stands_on_the_floor()
    {
        using var f = new EngineFixture();
        Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 2, 1);

        var robot = new GameObject("Robot");
        robot.Transform.Position = new Vector3(0, 1.05f, 0);
        var cc = robot.AddComponent<CharacterController>();

        // The robot starts 0.05 above its standing height of 1, so the floor stops most of the
        // 0.2. The checks come before any frame: Move itself updates the position, the flags and
        // IsGrounded.
        var flags = cc.Move(new Vector3(0, -0.2f, 0));
        Assert.True(cc.IsGrounded);
        Assert.True((flags & CollisionFlags.Below) != 0);
        Assert.InRange(robot.Transform.Position.Y, 0.99f, 1.06f);

        // 40 moves ask for 8 units, far more than the way to the wall. The small downward part
        // presses the robot to the floor, so that IsGrounded holds.
        for (int i = 0; i < 40; i++) { cc.Move(new Vector3(0, -0.05f, 0.2f)); f.Step(1); }
        Assert.InRange(robot.Transform.Position.Z, 1.9f, 2.0f);   // wall face at 2.5, radius 0.5
        Assert.True(cc.IsGrounded);

        float x0 = robot.Transform.Position.X;
        // Only the part into the wall is lost: z stays, x covers nearly its full unit, and Sides
        // reports the contact.
        flags = cc.Move(new Vector3(1f, -0.05f, 1f));
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.InRange(robot.Transform.Position.X - x0, 0.9f, 1.01f);
        Assert.InRange(robot.Transform.Position.Z, 1.9f, 2.0f);
    }

    [Fact]
    public void The_character_controller_steps_onto_a_low_ledge_but_not_a_high_one()
    {
        using var f = new EngineFixture();
        Ground();
        var low = new GameObject("Low");
        low.Transform.Position = new Vector3(0, 0.1f, 3);
        low.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 2);
        var robot = new GameObject("Robot");
        robot.Transform.Position = new Vector3(0, 1.02f, 0);
        var cc = robot.AddComponent<CharacterController>();
        // The ledge starts at z 2 and its top is at 0.2, so the robot, whose centre stands 1 above
        // the floor, should end at about 1.2. The moves work without any frame between them.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0, -0.1f, 0.15f));
        Assert.True(robot.Transform.Position.Z > 3f);
        Assert.InRange(robot.Transform.Position.Y, 1.15f, 1.25f);
    }

    [Fact]
    public void A_controller_moving_into_a_static_trigger_reports_enter_and_exit()
    {
        using var f = new EngineFixture();
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 3);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var counter = zone.AddComponent<ContactCounter>();
        var robot = new GameObject("Robot");
        robot.Transform.Position = new Vector3(0, 1, 0);
        var cc = robot.AddComponent<CharacterController>();
        // 60 moves of 0.1 carry the controller from z 0 to 6, right through the unit zone around
        // 3. Neither object has a Rigidbody, yet both reports must come.
        for (int i = 0; i < 60; i++) { cc.Move(new Vector3(0, 0, 0.1f)); f.Step(1); }
        Assert.Equal(1, counter.TriggerEnters);
        Assert.Equal(1, counter.TriggerExits);
        Assert.Same(cc, counter.LastOther);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var f = new EngineFixture();
        // The static call acts on the current context, so the fixture has to exist first. The
        // ground is left on layer 0.
        Ironshift.Engine.Physics.Physics.IgnoreLayerCollision(8, 0);
        Ground();
        var rb = Box("Ghost", new Vector3(0, 2, 0));
        rb.GameObject.Layer = 8;
        // One second of fall is about 4.9 units at 9.81, from 2 to near -2.9; a crate held by the
        // ground would stop at 0.5.
        f.Step(60);
        Assert.True(rb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body()
    {
        using var f = new EngineFixture();
        Ground();
        var root = new GameObject("Car");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        var colliders = new List<SphereCollider>();
        foreach (float x in new[] { -2f, 2f })
        {
            var wheel = new GameObject("Wheel", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0, 0);
            colliders.Add(wheel.AddComponent<SphereCollider>());
        }
        // The child colliders know the parent's body before any frame has run.
        Assert.All(colliders, c => Assert.Same(rb, c.AttachedRigidbody));
        var counter = root.AddComponent<ContactCounter>();
        f.Step(200);
        Assert.Equal(2, counter.CollisionEnters);    // one per wheel, delivered to the body's object
        Assert.InRange(rb.Transform.Position.Y, 0.4f, 0.6f);

        // Without its body the wheels stay where they are as static colliders.
        EngineObject.Destroy(rb);
        // Only the Rigidbody was destroyed; the root object and its wheels live on.
        f.Step(3);
        Assert.All(colliders, c => Assert.Null(c.AttachedRigidbody));
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(colliders[1], hit.Collider);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright()
    {
        using var f = new EngineFixture();
        var rb = Box("Robot", Vector3.Zero);
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.AddTorque(new Vector3(0, 0, 50f), ForceMode.Impulse);
        // The push shows that only rotation is frozen: 1 unit per second for half a second gives
        // about 0.5, above the 0.3 asked for.
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        f.Step(30);
        Assert.True(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(rb.Transform.Position.X > 0.3f);
    }

    [Fact]
    public void At_time_scale_zero_bodies_do_not_move()
    {
        using var f = new EngineFixture();
        var rb = Box("Frozen", new Vector3(0, 10, 0));
        f.Step(5);
        var at = rb.Transform.Position;
        // The body is already falling when time stops, so an unchanged position shows that its
        // speed is not applied.
        Time.TimeScale = 0f;
        f.Step(60);
        Assert.Equal(at, rb.Transform.Position);
        Time.TimeScale = 1f;
        f.Step(5);
        Assert.True(rb.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void Bodies_made_and_removed_while_paused_are_let_go()
    {
        using var f = new EngineFixture();
        Time.TimeScale = 0f;
        // The bodies are made in a separate method that is not inlined, so that no local of this
        // one keeps them alive.
        var gone = MakeAndRemoveBodies(50);
        // Time stands still during these frames, so the release cannot depend on simulated time
        // going on.
        f.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // A weak reference does not hold its target, so one still alive after the collection means
        // that something else holds the body.
        Assert.DoesNotContain(gone, w => w.IsAlive);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_body_switched_off_and_on_again_starts_still_where_it_is_put_with_the_shape_it_has_then()
    {
        using var f = new EngineFixture();
        Ground();
        var rb = Box("Crate", new Vector3(0, 6, 0));
        f.Step(20);
        Assert.True(rb.Velocity.Y < -1f);
        rb.GameObject.SetActive(false);
        // The ray may well hit the ground; only a hit on the switched-off crate fails the test.
        Assert.False(Ironshift.Engine.Physics.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit) && hit.Collider.GameObject == rb.GameObject);
        // Place and size change while the crate is off, so switching it on has to pick up both.
        rb.Transform.Position = new Vector3(10, 3, 0);
        rb.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 2);
        rb.GameObject.SetActive(true);
        // Checked before any frame: the speed of the first fall must be gone at once.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        f.Step(150);
        Assert.Equal(10f, rb.Transform.Position.X, 2);
        Assert.InRange(rb.Transform.Position.Y, 0.95f, 1.1f);   // resting on the ground at its new size
        // Off and on again unchanged: the same shape back, the same rest.
        rb.GameObject.SetActive(false);
        rb.Transform.Position = new Vector3(-10, 3, 0);
        rb.GameObject.SetActive(true);
        f.Step(150);
        Assert.Equal(-10f, rb.Transform.Position.X, 2);
        Assert.InRange(rb.Transform.Position.Y, 0.95f, 1.1f);
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(new Vector3(-10, 20, 0), -Vector3.UnitY, out hit));
        Assert.Same(rb.GameObject, hit.Collider.GameObject);
    }

    /// <summary>
    /// Odd bodies are switched off before they are destroyed and even ones are destroyed while
    /// active, so both ways out are covered. Only weak references leave the method.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] MakeAndRemoveBodies(int count)
    {
        var gone = new WeakReference[count];
        for (int i = 0; i < count; i++)
        {
            var rb = Box("Spawned" + i, new Vector3(i * 3f, 5f, 0f));
            rb.Drag = 0.5f;
            gone[i] = new WeakReference(rb);
            if (i % 2 == 1) rb.GameObject.SetActive(false);   // its body parked first
            EngineObject.DestroyImmediate(rb.GameObject);
        }
        return gone;
    }

    [Fact]
    public void Layer_names_resolve_to_masks_and_belong_to_their_context()
    {
        using (var f = new EngineFixture())
        {
            LayerMask.SetLayerName(21, "Hovercraft");
            LayerMask.SetLayerName(21, "Hovercraft");                    // again, harmlessly
            Assert.Equal(21, LayerMask.NameToLayer("Hovercraft"));
            // Making a context also makes it current, so the next lookup goes to its names, and
            // the first context has to be made current again before the last check.
            using var other = new EngineContext(new EngineOptions { LogToConsole = false });
            Assert.Equal(-1, LayerMask.NameToLayer("Hovercraft"));       // another context has its own names
            f.Context.MakeCurrent();
            Assert.Equal("Hovercraft", LayerMask.LayerToName(21));
        }
        using var g = new EngineFixture();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        Assert.Equal((1 << 2) | (1 << 5), LayerMask.GetMask("Ignore Raycast", "UI"));
        LayerMask.SetLayerName(20, "PhysicsTestCars");
        Assert.Equal(1 << 20, LayerMask.GetMask("PhysicsTestCars"));
        // The name already belongs to layer 20, and a second layer may not take it; repeating a
        // name for its own layer, as above, is allowed.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(21, "PhysicsTestCars"));
    }

    [Fact]
    public void A_kinematic_move_keeps_its_turn_and_a_body_switched_back_to_kinematic_moves_again()
    {
        using var f = new EngineFixture();
        var rb = Box("Lift", new Vector3(0, 5, 0));
        var turn = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f));
        rb.Transform.Rotation = turn;
        rb.IsKinematic = true;
        // MovePosition is given no rotation, and Equal compares the turn exactly, so it has to
        // come through 30 moves without any rounding.
        for (int i = 1; i <= 30; i++) { rb.MovePosition(new Vector3(i * 0.1f, 5, 0)); f.Step(); }
        Assert.Equal(3f, rb.Transform.Position.X, 3);
        Assert.Equal(turn, rb.Transform.Rotation);

        rb.IsKinematic = false;
        f.Step(20);
        Assert.True(rb.Transform.Position.Y < 4.9f, "it falls once dynamic");
        // The body has downward speed at this point. Once kinematic again it must not go on
        // falling, so y is compared below with the height at the switch.
        rb.IsKinematic = true;
        var from = rb.Transform.Position;
        for (int i = 1; i <= 10; i++) { rb.MovePosition(from + new Vector3(0, 0, i * 0.1f)); f.Step(); }
        Assert.Equal(from.Z + 1f, rb.Transform.Position.Z, 3);
        Assert.Equal(from.Y, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Drag_set_on_a_moving_body_takes_effect_at_the_next_step()
    {
        using var f = new EngineFixture();
        var free = Box("Free", new Vector3(0, 10, 0));
        var braked = Box("Braked", new Vector3(5, 10, 0));
        free.UseGravity = braked.UseGravity = false;
        free.Velocity = braked.Velocity = new Vector3(10, 0, 0);
        f.Step(5);
        // Set when the body is already moving; the free body, whose drag is left alone, is the
        // control.
        braked.Drag = 5f;
        f.Step(10);
        Assert.Equal(10f, free.Velocity.X, 3);
        Assert.True(braked.Velocity.X < 6f, $"drag slows it, got {braked.Velocity.X}");
    }

    [Fact]
    public void A_resting_body_teleported_by_its_transform_wakes_and_falls_from_there()
    {
        using var f = new EngineFixture();
        Ground();
        var rb = Box("Crate", new Vector3(0, 0.5f, 0));
        f.Step(200);
        Assert.True(rb.IsSleeping, "it settles");
        rb.Transform.Position = new Vector3(3, 4, 0);
        // Brings the written transform into the physics world without a step, so that the ray
        // below finds the crate at its new place before any frame.
        Ironshift.Engine.Physics.Physics.SyncTransforms();
        Assert.True(Ironshift.Engine.Physics.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Crate", hit.Collider!.Name);
        // Ten frames are enough to start falling but not to land: about 0.14 down from 4 at 9.81.
        f.Step(10);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y < 4f && rb.Transform.Position.X > 2.9f, $"falls from its new place, at {rb.Transform.Position}");
    }
}
