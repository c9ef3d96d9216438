/*
 * Checks that an object pool hands out placed, active copies of a template, takes them back
 * disabled, and reuses them before making more. Copies of Shell log their callbacks to one shared
 * list, which shows that a copy wakes and starts once but is enabled and disabled on each cycle.
 * Further tests cover growth, copies removed by a scene load, the parent the copies hang under,
 * and the memory allocated by a first take. CountMade, CountParked and tag lookups tell reused
 * copies from new ones.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Queries = Ironshift.Engine.Physics.Physics;
using Ironshift.Engine.Scenes;

namespace Ironshift.Engine.Tests.Core;

/// <summary>Take and return with the callbacks a player expects, prewarming, and copies removed behind the pool's back.</summary>
public class ObjectPoolTests
{
    // Lists in a template's fields are copied with it, so the copies report through a shared recorder.
    private sealed class CallLog
    {
        public readonly List<string> Items = new();
        public void Add(string what) => Items.Add(what);
    }

    private sealed class Shell : Behaviour
    {
        public CallLog? Calls;
        public Vector3 PlacedAt;
        /// <summary>
        /// The field is copied from the template before the copy wakes, so Awake is recorded here
        /// even though nobody sets Calls on the copy.
        /// </summary>
        protected internal override void Awake() => Calls?.Add("Awake");
        protected internal override void OnEnable()
        {
            PlacedAt = Transform.Position;              // placed before it wakes up
            Calls?.Add("OnEnable");
        }
        protected internal override void Start() => Calls?.Add("Start");
        protected internal override void OnDisable() => Calls?.Add("OnDisable");
        protected internal override void OnDestroy() => Calls?.Add("OnDestroy");
    }

    /// <summary>
    /// Adding Shell to a template does not wake it, so the returned list starts empty. Copies
    /// inherit the tag, which lets the tests find those that are active; neither the template nor a
    /// parked copy turns up in the lookup.
    /// </summary>
    private static (GameObject Template, List<string> Calls) Template()
    {
        var log = new CallLog();
        var t = GameObject.CreateTemplate("shell");
        t.Tag = "Projectile";
        t.AddComponent<Shell>().Calls = log;
        return (t, log.Items);
    }

    [Fact]
    public void Take_places_and_enables_and_return_disables_and_reuses_the_copy()
    {
        using var f = new EngineFixture();
        var (template, calls) = Template();
        var pool = new ObjectPool(template, prewarm: 2);
        Assert.Equal(2, pool.CountParked);
        Assert.Empty(calls);                                          // parked copies never woke
        Assert.Null(GameObject.FindWithTag("Projectile"));

        var at = new Vector3(1, 2, 3);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var one = pool.Take(at, turn);
        Assert.True(one.ActiveInHierarchy);
        Assert.Equal(at, one.GetComponent<Shell>()!.PlacedAt);
        // The dot product of two equal unit quaternions is 1, so this allows only for rounding.
        Assert.True(Quaternion.Dot(turn, one.Transform.Rotation) > 0.9999f);
        Assert.Same(one, GameObject.FindWithTag("Projectile"));
        // Both callbacks ran inside Take, as no frame has passed. Start waits for the next Step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, calls);
        f.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, calls);

        calls.Clear();
        pool.Return(one);
        pool.Return(one);                                             // twice is harmless
        Assert.False(one.ActiveSelf);
        Assert.Null(GameObject.FindWithTag("Projectile"));
        // A single OnDisable, and a parked count of 2 rather than 3, show that the second Return
        // changed nothing. The two are this copy and the one never taken.
        Assert.Equal(new[] { "OnDisable" }, calls);
        Assert.Equal(2, pool.CountParked);

        calls.Clear();
        var again = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Same(one, again);                                      // the last returned comes back first
        Assert.Equal(new[] { "OnEnable" }, calls);                    // no second wake or start
        f.Step();
        Assert.Equal(new[] { "OnEnable" }, calls);
        // Still the two prewarmed copies: the second take made no new one.
        Assert.Equal(2, pool.CountMade);
        Assert.True(pool.IsOut(again));

        // An object the pool did not make is an error, unlike a copy returned twice.
        var stranger = new GameObject("stranger");
        var error = Assert.Throws<ArgumentException>(() => pool.Return(stranger));
        Assert.Contains("not taken from the pool of \"shell\"", error.Message);
    }

    [Fact]
    public void An_empty_pool_grows_and_copies_removed_by_a_scene_load_are_dropped()
    {
        var scenes = new SceneCatalog().AddNamed("Next", () => new GameObject("ground"));
        using var f = new EngineFixture(scenes);
        var (template, _) = Template();
        // No prewarming, so the first two takes each have to make a copy.
        var pool = new ObjectPool(template);
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        var b = pool.Take(Vector3.One, Quaternion.Identity);
        Assert.NotSame(a, b);
        pool.Return(a);
        f.Context.Scenes.LoadNow("Next");                             // removes parked and taken copies alike
        // The copy parked just before the load no longer counts once it has been removed.
        Assert.Equal(0, pool.CountParked);
        pool.Return(b);                                               // a removed copy is ignored
        var c = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.False(c.IsRemoved);
        // Counts copies ever made, including removed ones: a and b before the load and c after it.
        Assert.Equal(3, pool.CountMade);
    }

    [Fact]
    public void Copies_hang_under_the_pools_parent_through_many_cycles()
    {
        using var f = new EngineFixture();
        var (template, _) = Template();
        var rack = new GameObject("rack");
        // The third argument is the parent for the copies, and prewarming already hangs four under
        // it.
        var pool = new ObjectPool(template, prewarm: 4, rack.Transform);
        Assert.Equal(4, rack.Transform.ChildCount);
        var taken = new GameObject[6];
        for (int round = 0; round < 3; round++)
        {
            // Round one uses the 4 prewarmed copies and makes 2 more. Later rounds find all 6
            // parked, so the count made stays at 6.
            for (int i = 0; i < taken.Length; i++) taken[i] = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
            Assert.Equal(6, GameObject.FindGameObjectsWithTag("Projectile").Length);
            f.Step();
            for (int i = 0; i < taken.Length; i++) pool.Return(taken[i]);
            f.Step();
        }
        Assert.Equal(6, pool.CountMade);
        Assert.Equal(6, rack.Transform.ChildCount);
        // The array still holds the last round's copies, now returned. Neither taking nor
        // returning moved them from the rack.
        Assert.All(taken, t => Assert.Same(rack.Transform, t.Transform.Parent));
        Assert.Null(GameObject.FindWithTag("Projectile"));
    }

    /// <summary>A crate with a body and a box: what a pooled rocket or shell carries.</summary>
    private static GameObject Crate()
    {
        var t = GameObject.CreateTemplate("crate");
        t.AddComponent<Rigidbody>();
        t.AddComponent<BoxCollider>();
        return t;
    }

    [Fact]
    public void A_prewarmed_copys_first_take_makes_no_garbage_and_its_body_is_whole()
    {
        using var f = new EngineFixture();
        var template = Crate();
        // One copy through a whole cycle first, so the code paths are warm.
        var warm = new ObjectPool(template, prewarm: 1);
        var first = warm.Take(new Vector3(0, 50, 0), Quaternion.Identity);
        // The ray runs from height 60 down to 40 and meets the crate at 50, so the query code is
        // exercised before anything is measured.
        Queries.Raycast(new Vector3(0, 60, 0), -Vector3.UnitY, 20f);
        f.Step();
        warm.Return(first);
        f.Step();

        var pool = new ObjectPool(template, prewarm: 3);
        // Allocated before the first reading, so the array itself is not counted. The reading
        // covers this thread alone.
        var taken = new GameObject[3];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < taken.Length; i++)
        {
            // Crates stand 10 apart, at x = 0, 10 and 20, so each ray can meet only its own. The
            // ray is inside the measured span so that work put off until a query is counted too.
            taken[i] = pool.Take(new Vector3(10 * i, 20, 0), Quaternion.Identity);
            Queries.Raycast(new Vector3(10 * i, 30, 0), -Vector3.UnitY, 20f);   // the world's structure brought up to date
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, allocated + " B allocated taking three prewarmed copies");

        // Each is a whole body where it was put: hit by a ray there, and falling.
        for (int i = 0; i < taken.Length; i++)
        {
            Assert.True(Queries.Raycast(new Vector3(10 * i, 30, 0), -Vector3.UnitY, out var hit, 20f));
            Assert.Same(taken[i], hit.Collider.GameObject);
        }
        // Thirty frames of 1/60 s make half a second. Under a gravity of 9.81 a free fall covers
        // about 1.2 in that time, from 20 to about 18.8, just under the limit of 19.
        f.Step(30);
        Assert.All(taken, t => Assert.True(t.Transform.Position.Y < 19f, "a taken copy stays where it was put: " + t.Transform.Position));
    }
}
