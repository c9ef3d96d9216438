using System.Numerics;
using System.Runtime.InteropServices;
using Ironshift.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using World = Jitter2.World;

namespace Ironshift.Engine.Physics;

/// <summary>
/// The physics world of an engine context, over Jitter2. On each fixed step (after the behaviours' physics-step
/// callbacks) it brings the bodies in line with their objects (new and removed colliders, moved transforms, queued
/// forces, kinematic moves), steps the simulation single-threaded, writes the bodies' poses back into their
/// transforms and then delivers contact and trigger callbacks.
/// <para>
/// Contact callbacks go to every behaviour that overrides them on the two colliders' objects and, when a collider
/// belongs to a body on another object, on the body's object too — enabled or not, as long as the object is active.
/// An object that is deactivated or removed gets no callbacks; the other side gets its exit on the next step.
/// </para>
/// <para>
/// Queries (<see cref="Physics"/>) see colliders added since the last step at once, but transform moves made since
/// the last step only after <see cref="SyncTransforms"/> or the next step.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : EngineService
{
    // Contacts count as touching slightly before the solver closes the gap, so a resting pair does not flicker.
    private const float ContactSlop = 0.01f;
    private const float TriggerSlop = 0f;

    private readonly World _jitter;
    private readonly ContactFilter _filter;
    private readonly BoxPairFilter _boxPairs;
    private readonly List<PhysicsActor> _actors = new(256);
    private readonly List<Collider> _dirty = new(64);
    private readonly List<PhysicsActor> _dirtyActors = new(64);
    private readonly List<Rigidbody> _queued = new(64);
    private readonly List<PhysicsActor> _stopping = new(64);
    private readonly List<PhysicsActor> _movers = new(64);
    private readonly List<PhysicsActor> _dragQueue = new(64);
    private float _dampedStep = -1f;
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(512, ReferenceEqualityComparer.Instance);
    private Dictionary<long, ContactPair> _current = new(256);
    private Dictionary<long, ContactPair> _previous = new(256);
    private readonly List<ContactEvent> _events = new(256);
    private readonly List<Collider> _tempColliders = new(16);
    private readonly List<RigidBodyShape> _tempShapes = new(16);
    private readonly List<IDynamicTreeProxy> _proxies = new(64);
    private readonly int[] _ignoreMasks = new int[32];
    private readonly Collision _collision = new();
    private int _listenerVersion;
    private int _seenListenerVersion;
    private int _triggerCount;
    private int _meshCount;
    private bool _stepping;

    public PhysicsWorld()
    {
        _jitter = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 1,
            SolverIterations = (6, 4),
            // The island solver: a step's result depends only on the world and its inputs. The default solver
            // changes with the threads it runs on and even with the process it runs in (a recorded fight then
            // ends otherwise in the window than in the playtester, or in a loaded sweep than alone).
            SolveMode = SolveMode.Deterministic,
        };
        _filter = new ContactFilter(this);
        _jitter.NarrowPhaseFilter = _filter;
        _boxPairs = new BoxPairFilter(this);
        _jitter.BroadPhaseFilter = _boxPairs;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>The context's physics world, made on first use.</summary>
    internal static PhysicsWorld Of(EngineContext context) => context.GetService<PhysicsWorld>();

    /// <summary>The physics world of the context a component's object lives in; null for template objects.</summary>
    internal static PhysicsWorld? For(Component c) => c.Context is { } context ? Of(context) : null;

    /// <summary>Runs after the other services' physics hooks (animators first), so it sees their moves.</summary>
    public override int Order => ServiceOrder.Physics;

    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set => _jitter.Gravity = value;
    }

    /// <summary>Same inputs give the same motion in every run, on one thread or many (a somewhat slower solver).
    /// On by default: recorded input has to replay the same in the game as where it was recorded.</summary>
    public bool Deterministic
    {
        get => _jitter.SolveMode == SolveMode.Deterministic;
        set => _jitter.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether bodies that have come to rest may fall asleep (and cost nearly nothing until something
    /// touches them). On by default; turning it off does not wake bodies already asleep.</summary>
    public bool AllowSleeping
    {
        get => _jitter.AllowDeactivation;
        set => _jitter.AllowDeactivation = value;
    }

    /// <summary>Whether the simulation spreads a step over Jitter's worker threads. <see cref="PhysicsThreading.Auto"/>
    /// (the default) does so only on a machine with more than one core and only while at least
    /// <see cref="ThreadedStepMinimumAwakeBodies"/> bodies are awake, where it pays for the hand-over.</summary>
    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Auto;

    /// <summary>Awake bodies from which <see cref="PhysicsThreading.Auto"/> steps on several threads: below about
    /// 500 the hand-over to the workers costs more than they save (the bench's --physics --crossover measures it;
    /// a mission starts with about 240 bodies awake).</summary>
    public int ThreadedStepMinimumAwakeBodies { get; set; } = 500;

    /// <summary>True when the last step ran on several threads.</summary>
    public bool LastStepThreaded { get; private set; }

    private static readonly bool ManyCores = Environment.ProcessorCount > 1;

    private bool StepThreaded() => Threading switch
    {
        PhysicsThreading.On => ManyCores,
        PhysicsThreading.Auto => ManyCores && _jitter.RigidBodies.ActiveCount >= ThreadedStepMinimumAwakeBodies,
        _ => false,
    };

    /// <summary>Solver iterations (velocity, position) per step; more is stiffer and slower.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _jitter.SolverIterations;
        set => _jitter.SolverIterations = value;
    }

    /// <summary>Length of the physics step in progress, else the context's fixed step.</summary>
    public float StepLength { get; private set; } = TimeState.DefaultFixedDeltaTime;

    /// <summary>Number of bodies in the simulation (bodies, static colliders, controller proxies).</summary>
    public int BodyCount => _actors.Count;

    internal World Jitter => _jitter;

    /// <summary>Box pairs take the dedicated box contact path (on by default); off, Jitter's general path handles
    /// them too. For comparing the two.</summary>
    internal bool BoxContacts
    {
        get => _jitter.BroadPhaseFilter != null;
        set => _jitter.BroadPhaseFilter = value ? _boxPairs : null;
    }

    // ---- layer collision matrix ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "a layer is 0 to 31");
        if (ignore) { _ignoreMasks[layerA] |= 1 << layerB; _ignoreMasks[layerB] |= 1 << layerA; }
        else { _ignoreMasks[layerA] &= ~(1 << layerB); _ignoreMasks[layerB] &= ~(1 << layerA); }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_ignoreMasks[layerA] & (1 << layerB)) != 0;

    internal bool LayersCollide(int a, int b) => (_ignoreMasks[a] & (1 << b)) == 0;

    /// <summary>While the game is paused no step comes to apply what joined and left: it is applied at the end of
    /// each frame instead, so objects made and removed meanwhile are let go rather than kept in the queue.</summary>
    protected internal override void LateFrame(float deltaTime)
    {
        if (_dirty.Count > 0 && Context.Time.TimeScale == 0f) ProcessDirty();
    }

    protected internal override void Shutdown()
    {
        _current.Clear();
        _previous.Clear();
        _jitter.Dispose();
    }
}

/// <summary>How a physics world uses the machine's cores for its step.</summary>
public enum PhysicsThreading
{
    /// <summary>One thread, always (the caller's).</summary>
    Off,
    /// <summary>Several threads on a machine with more than one core.</summary>
    On,
    /// <summary>Several threads only while enough bodies are awake to pay for it.</summary>
    Auto,
}
