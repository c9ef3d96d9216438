using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using World = Jitter2.World;

namespace Ironshift.Bench;

/// <summary>
/// One physics step of a busy scene: 200 dynamic boxes on the ground, 50 kinematic boxes moved every step,
/// 30 ray casts. The same bodies in a bare Jitter2 world give the cost of the simulation alone, so the engine's
/// own share (syncing transforms, queued forces, contact bookkeeping, write-back) shows as the difference.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;
    private const int Dynamic = 200, Kinematic = 50, Rays = 30;

    private EngineContext _context = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Rigidbody> _movers = new();
    private World _bare = null!;
    private readonly List<Jitter2.Dynamics.RigidBody> _bareMovers = new();
    private int _frame;
    private int _bareFrame;

    [GlobalSetup]
    public void Setup()
    {
        _context = new EngineContext(new EngineOptions { LogToConsole = false });
        _physics = _context.GetService<PhysicsWorld>();
        new GameObject("Ground").AddComponent<PlaneCollider>();
        for (int i = 0; i < Dynamic; i++)
        {
            var go = new GameObject("crate" + i);
            go.Transform.Position = DynamicStart(i);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().Mass = 2f;
        }
        for (int i = 0; i < Kinematic; i++)
        {
            var go = new GameObject("mover" + i);
            go.Transform.Position = MoverAt(i, 0);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            _movers.Add(rb);
        }

        _bare = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 1, SolverIterations = (6, 4) };
        var ground = _bare.CreateRigidBody();
        ground.AddShape(new TransformedShape(new BoxShape(new JVector(2000, 2, 2000)), new JVector(0, -1, 0)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < Dynamic; i++)
        {
            var b = _bare.CreateRigidBody();
            b.Position = DynamicStart(i);
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(2f);
            b.Damping = (0f, 0f);
        }
        for (int i = 0; i < Kinematic; i++)
        {
            var b = _bare.CreateRigidBody();
            b.Position = MoverAt(i, 0);
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Kinematic;
            _bareMovers.Add(b);
        }

        // Let the crates land and the lists settle.
        for (int i = 0; i < 150; i++) { EngineStep(); BareJitterStep(); }
        if (Environment.GetEnvironmentVariable("PHYSICS_BENCH_DIAG") != null)
            Console.WriteLine($"active bodies: engine {CountActive(_physics.Jitter)}, bare {CountActive(_bare)}");
    }

    private static int CountActive(World w)
    {
        int n = 0;
        foreach (var b in w.RigidBodies) if (b.IsActive) n++;
        return n;
    }

    private static Vector3 DynamicStart(int i) => new((i % 20) * 1.6f - 16f, 0.5f + (i / 100) * 1.1f, ((i / 20) % 5) * 1.6f - 4f);

    // Movers circle through the crates, so contacts keep changing.
    private static Vector3 MoverAt(int i, int frame)
    {
        float angle = i * (MathF.Tau / Kinematic) + frame * 0.01f;
        float radius = 6f + (i % 5) * 2f;
        return new Vector3(MathF.Cos(angle) * radius, 0.6f, MathF.Sin(angle) * radius);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _context.Dispose();
        _bare.Dispose();
    }

    /// <summary>Our step: move the kinematic bodies, then the physics world's fixed step.</summary>
    [Benchmark]
    public void EngineStep()
    {
        _context.MakeCurrent();
        _frame++;
        for (int i = 0; i < _movers.Count; i++) _movers[i].MovePosition(MoverAt(i, _frame));
        _physics.FixedStep(Step);
    }

    /// <summary>Our step plus 30 ray casts through the scene.</summary>
    [Benchmark]
    public int EngineStepWithRayCasts()
    {
        EngineStep();
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            var origin = new Vector3(i * 1.1f - 16f, 10f, (i % 5) * 1.6f - 4f);
            if (Ironshift.Engine.Physics.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 20f)) hits += hit.Collider != null ? 1 : 0;
        }
        return hits;
    }

    /// <summary>The same bodies in a bare Jitter2 world: kinematic velocities set by hand, then the step.</summary>
    [Benchmark(Baseline = true)]
    public void BareJitterStep()
    {
        _bareFrame++;
        for (int i = 0; i < _bareMovers.Count; i++)
        {
            var b = _bareMovers[i];
            b.Velocity = (MoverAt(i, _bareFrame) - (Vector3)b.Position) / Step;
        }
        _bare.Step(Step, false);
    }
}
