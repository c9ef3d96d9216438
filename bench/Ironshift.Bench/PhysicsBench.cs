using System.Diagnostics;
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Runtime;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using JWorld = Jitter2.World;

namespace Ironshift.Bench;

/// <summary>
/// Physics steps timed side by side in one process: our physics world and a bare Jitter2 world built from the same
/// bodies, stepped alternately (A B, then B A, ...) in rounds of steps, so both are timed at the same world state and
/// under the same machine load. Reports the median step of each and the median of the per-round ratios.
/// <list type="bullet">
/// <item>"busy": 200 dynamic crates and 50 kinematic movers circling through them, 30 ray casts a step, sleeping off
/// (every body awake, as in a fight), one thread.</item>
/// <item>"settled": the same with sleeping on, after the crates have come to rest.</item>
/// <item>"1000 awake": 1,000 crates on the ground and 50 movers, sleeping off, one thread against Jitter2's
/// threaded step (ours and bare).</item>
/// </list>
/// </summary>
public static class PhysicsBench
{
    private const float Step = 0.02f;
    private const int Movers = 50, Rays = 30;

    public static int Run(string[] args)
    {
        if (args.Contains("--crossover")) return Crossover();
        if (args.Contains("--solver")) return SolverCost();
        int rounds = args.Contains("--quick") ? 6 : 20;
        int stepsPerRound = 50;
        Console.WriteLine($"physics, {Environment.ProcessorCount} cores, {rounds} rounds of {stepsPerRound} steps, alternating");

        using (var busy = new Pair(200, Movers, sleeping: false, layout: Layout.Stacks) { Stirred = true })
        {
            busy.Settle(400);
            Compare("busy: 200 awake + 50 kinematic + 30 rays, one thread", busy, rounds, stepsPerRound, rays: true, threaded: false);
            Compare("busy: the same without ray casts", busy, rounds, stepsPerRound, rays: false, threaded: false);
            Console.WriteLine($"  crates still moving at the end: ours {busy.Moving.Ours} of 200, bare {busy.Moving.Bare} of 200 ({Pair.TossedAStep} tossed back into the ring a step)");
        }
        // For honesty: the bare side's ground is a box behind Jitter2's TransformedShape (as ours was), whose ray test
        // is the generic one. Here the bare ground is a plain box body instead, so its rays get the exact test too.
        using (var fair = new Pair(200, Movers, sleeping: false, layout: Layout.Stacks, bareGroundPlain: true))
        {
            fair.Settle(150);
            Compare("busy, 30 rays, one thread; bare Jitter2's ground a plain box (its exact ray test, like ours)", fair, rounds, stepsPerRound, rays: true, threaded: false);
        }
        BoxPairCost();
        if (args.Contains("--busy")) return 0;      // only the one-thread busy cases, for quick comparisons
        using (var settled = new Pair(200, Movers, sleeping: true, layout: Layout.Stacks))
        {
            settled.Settle(600);
            Console.WriteLine($"  settled world: awake bodies ours {settled.OursAwake}, bare {settled.BareAwake}");
            Compare("settled: 200 + 50 kinematic + 30 rays, sleeping on, one thread", settled, rounds, stepsPerRound, rays: true, threaded: false);
        }
        using (var big = new Pair(1000, Movers, sleeping: false, layout: Layout.Floor))
        {
            big.Settle(100);
            var single = Compare("1000 awake + 50 kinematic, one thread", big, rounds, stepsPerRound / 2, rays: false, threaded: false);
            var threaded = Compare("1000 awake + 50 kinematic, threaded step", big, rounds, stepsPerRound / 2, rays: false, threaded: true);
            Console.WriteLine($"  threaded speed-up at 1000 awake: ours {single.Ours / threaded.Ours:0.00}x, bare {single.Bare / threaded.Bare:0.00}x");
        }
        using (var mid = new Pair(200, Movers, sleeping: false, layout: Layout.Stacks))
        {
            mid.Settle(150);
            var one = Compare("busy 200, one thread (for the threaded threshold)", mid, rounds / 2, stepsPerRound, rays: false, threaded: false);
            var many = Compare("busy 200, threaded step", mid, rounds / 2, stepsPerRound, rays: false, threaded: true);
            Console.WriteLine($"  threaded speed-up at 250 bodies: ours {one.Ours / many.Ours:0.00}x");
        }
        return 0;
    }

    /// <summary>What the reproducible (island) solver costs against Jitter2's regular one, in our world: the same
    /// world stepped in alternating rounds with one solver and then the other (A B, B A, ...), so both meet the
    /// same bodies under the same load: the busy 200 crates on one thread, and 1,000 awake threaded.</summary>
    private static int SolverCost()
    {
        Console.WriteLine($"island solver against the regular one, ours, {Environment.ProcessorCount} cores, alternating rounds");
        foreach (var (title, crates, layout, threaded, steps) in new[]
                 {
                     ("busy: 200 awake + 50 kinematic, stirred, one thread", 200, Layout.Stacks, false, 50),
                     ("1000 awake + 50 kinematic, threaded step", 1000, Layout.Floor, true, 25),
                 })
        {
            using var pair = new Pair(crates, Movers, sleeping: false, layout: layout) { Stirred = true, Threaded = threaded };
            pair.Settle(150);
            var island = new List<double>();
            var regular = new List<double>();
            for (int r = 0; r < 21; r++)
            {
                for (int side = 0; side < 2; side++)
                {
                    bool deterministic = (r % 2 == 0) == (side == 0);
                    pair.Physics.Deterministic = deterministic;
                    double t = pair.TimeOurs(steps, rays: false);
                    if (r == 0) continue;
                    (deterministic ? island : regular).Add(t);
                }
            }
            pair.Physics.Deterministic = true;
            double mi = Median(island), mr = Median(regular);
            Console.WriteLine($"{title}\n  island {mi * 1000:0.000} ms/step, regular {mr * 1000:0.000} ms/step, island ÷ regular {mi / mr:0.00}");
        }
        return 0;
    }

    /// <summary>Where our threaded step starts to beat one thread: busy floors of crates (stirred, sleeping off),
    /// one thread and threaded in alternating rounds at each size.</summary>
    private static int Crossover()
    {
        Console.WriteLine($"threaded step against one thread, {Environment.ProcessorCount} cores, ours (bare Jitter2 beside it)");
        foreach (int n in new[] { 100, 200, 300, 400, 500, 600, 800, 1000 })
        {
            using var pair = new Pair(n, Movers, sleeping: false, layout: Layout.Floor) { Stirred = true };
            pair.Settle(100);
            var one = new List<double>();
            var many = new List<double>();
            var bareOne = new List<double>();
            var bareMany = new List<double>();
            for (int r = 0; r < 13; r++)
            {
                bool threadedFirst = r % 2 == 1;
                for (int side = 0; side < 2; side++)
                {
                    pair.Threaded = threadedFirst == (side == 0);
                    double o = pair.TimeOurs(20, rays: false), b = pair.TimeBare(20, rays: false);
                    if (r == 0) continue;
                    (pair.Threaded ? many : one).Add(o);
                    (pair.Threaded ? bareMany : bareOne).Add(b);
                }
            }
            double m1 = Median(one), mt = Median(many);
            Console.WriteLine($"  {n,5} crates ({pair.OursAwake} awake): one thread {m1 * 1000:0.000} ms, threaded {mt * 1000:0.000} ms, threaded ÷ one {mt / m1:0.00} (bare {Median(bareMany) / Median(bareOne):0.00})");
        }
        return 0;
    }

    private static (double Ours, double Bare) Compare(string title, Pair pair, int rounds, int steps, bool rays, bool threaded)
    {
        pair.Threaded = threaded;
        pair.Own = new Pair.Shares();
        var ours = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        long bytes = 0;
        for (int r = 0; r < rounds + 1; r++)
        {
            double a, b;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (r % 2 == 0) { a = pair.TimeOurs(steps, rays); b = pair.TimeBare(steps, rays); }
            else { b = pair.TimeBare(steps, rays); a = pair.TimeOurs(steps, rays); }
            if (r == 0) continue;      // the first round warms both up
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ours.Add(a); bare.Add(b); ratios.Add(a / b);
        }
        double mo = Median(ours), mb = Median(bare), mr = Median(ratios);
        Console.WriteLine($"{title}\n  ours {mo * 1000:0.000} ms/step, bare Jitter2 {mb * 1000:0.000} ms/step, ratio {mr:0.000} " +
                          $"(rounds {Min(ratios):0.000}-{Max(ratios):0.000}); awake ours {pair.OursAwake}, bare {pair.BareAwake}; " +
                          $"{bytes / (double)(rounds * steps * 2):0} B/step on the calling thread");
        var o = pair.Own;
        Console.WriteLine($"  our own share per step: sync {o.Sync * 1000 / o.Steps:0} µs, write-back {o.WriteBack * 1000 / o.Steps:0} µs, " +
                          $"contacts {o.Contacts * 1000 / o.Steps:0} µs, around Jitter2's {o.Simulation / o.Steps:0.000} ms simulation" +
                          (rays ? $"; the {Rays} ray casts {o.Rays / o.Steps:0.000} ms (bare's {o.BareRays / o.Steps:0.000} ms)" : ""));
        Console.WriteLine($"  Jitter2's phases per step, ours / bare: {pair.Phases(o.Steps)}; contact pairs ours {pair.OursArbiters}, bare {pair.BareArbiters}");
        return (mo, mb);
    }

    /// <summary>One box pair's contact, our box path against Jitter2's general one (MPR, then the manifold from
    /// support-map samples), for a crate resting on the ground slab and a crate lying turned across another.</summary>
    private static void BoxPairCost()
    {
        using var w = new JWorld();
        var ground = w.CreateRigidBody();
        var groundShape = new PlacedShapeProbe(new BoxShape(new JVector(2000, 2, 2000)), new JVector(0, -1, 0)).Shape;
        ground.AddShape(groundShape, MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var low = w.CreateRigidBody();
        low.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
        low.Position = new JVector(3, 0.495f, 2);
        var high = w.CreateRigidBody();
        high.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
        high.Position = new JVector(3.2f, 1.49f, 2.1f);
        high.Orientation = JQuaternion.CreateRotationY(0.5f) * JQuaternion.CreateRotationX(0.02f);
        foreach (var (name, a, b) in new[] { ("crate on the ground", groundShape, (RigidBodyShape)low.Shapes[0]), ("crate across a crate", low.Shapes[0], high.Shapes[0]) })
        {
            const int n = 200_000;
            int points = 0, jPoints = 0;
            double ours = 0, jitter = 0;
            for (int round = 0; round < 3; round++)     // the first rounds let the JIT settle on its final code
            {
                points = jPoints = 0;
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++) points += BoxProbe.Ours(a, b);
                ours = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / n;
                t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++) jPoints += BoxProbe.Jitter(a, b);
                jitter = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / n;
            }
            Console.WriteLine($"box contact, {name}: ours {ours:0} ns ({points / n} points), Jitter2's MPR + manifold {jitter:0} ns ({jPoints / n} points)");
        }
    }

    private static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    private static double Min(List<double> v) => v.Min();
    private static double Max(List<double> v) => v.Max();

    private enum Layout { Stacks, Floor }

    /// <summary>The same bodies twice: in our physics world (through the components) and in a bare Jitter2 world.</summary>
    private sealed class Pair : IDisposable
    {
        private readonly EngineContext _context;
        private readonly PhysicsWorld _physics;
        private readonly List<Rigidbody> _movers = new(), _crates = new();
        private readonly JWorld _bare;
        private readonly List<RigidBody> _bareMovers = new(), _bareCrates = new();
        private int _frame, _bareFrame;

        public Pair(int dynamic, int movers, bool sleeping, Layout layout, bool bareGroundPlain = false)
        {
            _context = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
            _physics = _context.GetService<PhysicsWorld>();
            _physics.AllowSleeping = sleeping;
            _physics.Threading = PhysicsThreading.Off;
            BenchSwitches.ApplyTo(_physics);
            new GameObject("Ground").AddComponent<PlaneCollider>();
            for (int i = 0; i < dynamic; i++)
            {
                var go = new GameObject("crate" + i);
                go.Transform.Position = Start(layout, i);
                go.AddComponent<BoxCollider>();
                var body = go.AddComponent<Rigidbody>();
                body.Mass = 2f;
                _crates.Add(body);
            }
            for (int i = 0; i < movers; i++)
            {
                var go = new GameObject("mover" + i);
                go.Transform.Position = MoverAt(i, 0);
                go.AddComponent<BoxCollider>();
                var rb = go.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                _movers.Add(rb);
            }
            _physics.SyncTransforms();

            _bare = new JWorld { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 1, SolverIterations = (6, 4), AllowDeactivation = sleeping };
            // The same solver both sides (ours steps with the island solver unless a switch says otherwise).
            _bare.SolveMode = _physics.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
            var ground = _bare.CreateRigidBody();
            if (bareGroundPlain)
            {
                ground.AddShape(new BoxShape(new JVector(2000, 2, 2000)), MassInertiaUpdateMode.Preserve);
                ground.Position = new JVector(0, -1, 0);
            }
            else ground.AddShape(new TransformedShape(new BoxShape(new JVector(2000, 2, 2000)), new JVector(0, -1, 0)), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < dynamic; i++)
            {
                var b = _bare.CreateRigidBody();
                b.Position = Start(layout, i);
                b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(2f);
                b.Damping = (0f, 0f);
                _bareCrates.Add(b);
            }
            for (int i = 0; i < movers; i++)
            {
                var b = _bare.CreateRigidBody();
                b.Position = MoverAt(i, 0);
                b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                b.MotionType = MotionType.Kinematic;
                b.Damping = (0f, 0f);
                _bareMovers.Add(b);
            }
        }

        public bool Threaded { get; set; }

        public PhysicsWorld Physics => _physics;

        /// <summary>Tosses crates back into the movers' ring, a few a step, so the world stays busy: without it the
        /// movers push the crates out of their way and the world soon rests (2 of 200 still moving).</summary>
        public bool Stirred { get; set; }

        public const int TossedAStep = 4;

        /// <summary>Crates moving faster than 0.1 m/s now, ours and bare.</summary>
        public (int Ours, int Bare) Moving => (_crates.Count(c => c.Velocity.Length() > 0.1f), _bareCrates.Count(c => ((Vector3)c.Velocity).Length() > 0.1f));

        /// <summary>The crates a step tosses and the way they go: up and towards the ring's middle, the same both sides.</summary>
        private static Vector3 Toss(Vector3 at) => new(-at.X * 0.35f, 6f, -at.Z * 0.35f);

        private int Tossed(int frame, int k, int count) => (frame * TossedAStep + k) * 7919 % count;

        public int OursAwake => _physics.Jitter.RigidBodies.ActiveCount;
        public int OursArbiters => _physics.Jitter.RawData.ActiveContacts.Length;
        public int BareArbiters => _bare.RawData.ActiveContacts.Length;

        // Jitter2's own timing buckets (World.DebugTimings), summed over the timed steps of both sides.
        private readonly double[] _oursPhases = new double[(int)JWorld.Timings.Last];
        private readonly double[] _barePhases = new double[(int)JWorld.Timings.Last];

        private static void AddPhases(double[] into, ReadOnlySpan<double> step)
        {
            for (int i = 0; i < into.Length && i < step.Length; i++) into[i] += step[i];
        }

        /// <summary>Narrow phase, solver and broad phase (ms a step, ours / bare) since the last call; then clears.</summary>
        public string Phases(int steps)
        {
            string Part(JWorld.Timings t) => $"{_oursPhases[(int)t] / steps:0.000} / {_barePhases[(int)t] / steps:0.000}";
            var text = $"narrow {Part(JWorld.Timings.NarrowPhase)}, solve {Part(JWorld.Timings.Solve)}, broad {Part(JWorld.Timings.BroadPhase)} ms";
            Array.Clear(_oursPhases);
            Array.Clear(_barePhases);
            return text;
        }
        public int BareAwake => _bare.RigidBodies.ActiveCount;

        /// <summary>Untimed steps of both sides, ray casts included, so each side's code (ours and Jitter2's) has
        /// been through the JIT's tiers before anything is timed.</summary>
        public void Settle(int steps)
        {
            for (int i = 0; i < steps; i++) { OursStep(true); BareStep(true); }
        }

        public double TimeOurs(int steps, bool rays)
        {
            _context.MakeCurrent();
            _physics.Threading = Threaded ? PhysicsThreading.On : PhysicsThreading.Off;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                OursStep(rays);
                var last = _physics.LastStep;
                Own.Sync += last.SyncMs; Own.WriteBack += last.WriteBackMs; Own.Contacts += last.ContactsMs; Own.Simulation += last.SimulationMs;
                Own.Steps++;
                AddPhases(_oursPhases, _physics.Jitter.DebugTimings);
            }
            return (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency / steps;
        }

        public sealed class Shares { public double Sync, WriteBack, Contacts, Simulation, Rays, BareRays; public int Steps; }

        /// <summary>Our step's parts, summed since the last <see cref="Compare"/> began.</summary>
        public Shares Own = new();

        public double TimeBare(int steps, bool rays)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) { BareStep(rays); AddPhases(_barePhases, _bare.DebugTimings); }
            return (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency / steps;
        }

        private int OursStep(bool rays)
        {
            _frame++;
            for (int i = 0; i < _movers.Count; i++) _movers[i].MovePosition(MoverAt(i, _frame));
            if (Stirred && _crates.Count > 0)
                for (int k = 0; k < TossedAStep; k++) { var c = _crates[Tossed(_frame, k, _crates.Count)]; c.Velocity = Toss(c.Position); }
            _physics.FixedStep(Step);
            int hits = 0;
            if (!rays) return 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rays; i++)
                if (Ironshift.Engine.Physics.Physics.Raycast(RayOrigin(i), -Vector3.UnitY, out var hit, 20f)) hits += hit.Collider != null ? 1 : 0;
            Own.Rays += (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            return hits;
        }

        private int BareStep(bool rays)
        {
            _bareFrame++;
            if (Stirred && _bareCrates.Count > 0)
                for (int k = 0; k < TossedAStep; k++) { var c = _bareCrates[Tossed(_bareFrame, k, _bareCrates.Count)]; c.Velocity = Toss(c.Position); }
            for (int i = 0; i < _bareMovers.Count; i++)
            {
                var b = _bareMovers[i];
                b.Velocity = (MoverAt(i, _bareFrame) - (Vector3)b.Position) / Step;
            }
            _bare.Step(Step, Threaded);
            int hits = 0;
            if (!rays) return 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rays; i++)
                if (_bare.DynamicTree.RayCast(RayOrigin(i), -JVector.UnitY, 20f, null, null, out var proxy, out _, out _) && proxy != null) hits++;
            Own.BareRays += (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            return hits;
        }

        public void Dispose()
        {
            _context.Dispose();
            _bare.Dispose();
        }
    }

    private static Vector3 Start(Layout layout, int i) => layout == Layout.Stacks
        ? new((i % 20) * 1.6f - 16f, 0.5f + (i / 100) * 1.1f, ((i / 20) % 5) * 1.6f - 4f)
        : new((i % 40) * 1.6f - 32f, 0.5f, (i / 40) * 1.6f - 20f);

    // Movers circle through the crates, so contacts keep changing.
    private static Vector3 MoverAt(int i, int frame)
    {
        float angle = i * (MathF.Tau / Movers) + frame * 0.01f;
        float radius = 6f + (i % 5) * 2f;
        return new Vector3(MathF.Cos(angle) * radius, 0.6f, MathF.Sin(angle) * radius);
    }

    private static Vector3 RayOrigin(int i) => new(i * 1.1f - 16f, 10f, (i % 5) * 1.6f - 4f);
}

/// <summary>Builds our placed shape for the bench's box probe.</summary>
internal readonly struct PlacedShapeProbe
{
    public readonly RigidBodyShape Shape;
    public PlacedShapeProbe(RigidBodyShape inner, JVector offset) => Shape = new PlacedShape(inner, offset, JMatrix.Identity);
}

internal static class BoxProbe
{
    public static int Ours(RigidBodyShape a, RigidBodyShape b)
    {
        OrientedBox.Of(a, a.RigidBody.Data, out var boxA);
        OrientedBox.Of(b, b.RigidBody.Data, out var boxB);
        return BoxContact.Collide(boxA, boxB, out var m) == BoxContact.Result.Touching ? m.Count : 0;
    }

    public static int Jitter(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        if (!NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out var pA, out var pB, out var normal, out _)) return 0;
        var manifold = new CollisionManifold();
        manifold.BuildManifold(a, b, pA, pB, normal);
        return manifold.Count;
    }
}
