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

/// <summary>One Jitter body: a <see cref="Rigidbody"/> with its colliders, a static collider, or a controller's proxy.</summary>
internal sealed class PhysicsActor
{
    public JRigidBody Body = null!;
    public Rigidbody? Rigidbody;
    public Collider? Owner;
    public readonly List<Collider> Colliders = new(2);
    public bool ShapesDirty;
    public int PushedVersion = int.MinValue;
    public int Index = -1;
    public bool Removed;
    public bool SnapAfterStep;
    public Vector3 SnapPosition;
    public Quaternion SnapRotation;

    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;
    public bool IsKinematicMover => Rigidbody != null ? Rigidbody.IsKinematic : Owner is CharacterController;
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Owner!.Transform;
}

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
public sealed class PhysicsWorld : EngineService
{
    // Contacts count as touching slightly before the solver closes the gap, so a resting pair does not flicker.
    private const float ContactSlop = 0.01f;
    private const float TriggerSlop = 0f;

    private readonly World _jitter;
    private readonly ContactFilter _filter;
    private readonly List<PhysicsActor> _actors = new(256);
    private readonly List<Collider> _dirty = new(64);
    private readonly List<PhysicsActor> _dirtyActors = new(64);
    private readonly List<Rigidbody> _queued = new(64);
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(512, ReferenceEqualityComparer.Instance);
    private Dictionary<long, ContactPair> _current = new(256);
    private Dictionary<long, ContactPair> _previous = new(256);
    private readonly List<ContactEvent> _events = new(256);
    private readonly List<Collider> _tempColliders = new(16);
    private readonly List<RigidBodyShape> _tempShapes = new(16);
    private readonly List<IDynamicTreeProxy> _proxies = new(64);
    private readonly int[] _ignoreMasks = new int[32];
    private readonly Collision _collision = new();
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
        };
        _filter = new ContactFilter(this);
        _jitter.NarrowPhaseFilter = _filter;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>Runs after the other services' physics hooks (animators first), so it sees their moves.</summary>
    public override int Order => 100;

    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set => _jitter.Gravity = value;
    }

    /// <summary>Same inputs give the same motion in every run (a slower solver). Off by default.</summary>
    public bool Deterministic
    {
        get => _jitter.SolveMode == SolveMode.Deterministic;
        set => _jitter.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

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

    // ---- registration (from the components) ----

    internal void Register(Collider c)
    {
        c._world = this;
        if (c.IsTrigger) { } // counted when it joins an actor
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c._world != this) return;
        c._world = null;
        MarkDirty(c);
        if (!_stepping) ProcessDirty();
    }

    internal void MarkDirty(Collider c)
    {
        if (c._queuedDirty) return;
        c._queuedDirty = true;
        _dirty.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb._actor != null) return;
        var actor = new PhysicsActor { Rigidbody = rb };
        var body = _jitter.CreateRigidBody();
        actor.Body = body;
        body.Tag = actor;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.SetMassInertia(rb.Mass);
        body.AllowedMotion = AllowedMotionOf(rb.Constraints);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        actor.PushedVersion = rb.Transform.ChangeVersion;
        rb._actor = actor;
        rb._world = this;
        AddActor(actor);
        if (rb._hasQueued) _queued.Add(rb);

        // Colliders on the object and its children that were static until now join the body.
        _tempColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_tempColliders);
        for (int i = 0; i < _tempColliders.Count; i++)
            if (_tempColliders[i]._world == this) MarkDirty(_tempColliders[i]);
        _tempColliders.Clear();
        if (!_stepping) ProcessDirty();
    }

    internal void Unregister(Rigidbody rb)
    {
        var actor = rb._actor;
        if (actor == null) return;
        rb.StoredVelocity = Vector3.Zero;
        rb.StoredAngularVelocity = Vector3.Zero;
        rb.ClearQueued();
        for (int i = 0; i < actor.Colliders.Count; i++)
        {
            var c = actor.Colliders[i];
            c._actor = null;
            RemoveShapes(c);
            MarkDirty(c);
        }
        actor.Colliders.Clear();
        rb._actor = null;
        rb._world = null;
        DestroyActor(actor);
        if (!_stepping) ProcessDirty();
    }

    internal void QueueBody(Rigidbody rb) => _queued.Add(rb);

    internal void OnMassChanged(Rigidbody rb)
    {
        if (rb._actor != null) MarkActorDirty(rb._actor);
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        var actor = rb._actor;
        if (actor == null) return;
        var body = actor.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (!rb.IsKinematic) MarkActorDirty(actor);   // mass and inertia again
        body.SetActivationState(true);
    }

    internal void OnConstraintsChanged(Rigidbody rb)
    {
        if (rb._actor != null) rb._actor.Body.AllowedMotion = AllowedMotionOf(rb.Constraints);
    }

    private static MotionAxes AllowedMotionOf(RigidbodyConstraints c)
    {
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    // ---- actors ----

    private void AddActor(PhysicsActor a)
    {
        a.Index = _actors.Count;
        _actors.Add(a);
    }

    private void DestroyActor(PhysicsActor a)
    {
        if (a.Removed) return;
        a.Removed = true;
        for (int i = 0; i < a.Colliders.Count; i++) { RemoveShapes(a.Colliders[i]); a.Colliders[i]._actor = null; }
        a.Colliders.Clear();
        _jitter.Remove(a.Body);
        int last = _actors.Count - 1;
        var moved = _actors[last];
        _actors[a.Index] = moved;
        moved.Index = a.Index;
        _actors.RemoveAt(last);
        a.Index = -1;
    }

    private PhysicsActor CreateOwnActor(Collider c, bool kinematic)
    {
        var actor = new PhysicsActor { Owner = c };
        var body = _jitter.CreateRigidBody();
        actor.Body = body;
        body.Tag = actor;
        body.Position = c.Transform.Position;
        body.Orientation = OrientationOf(c);
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Static;
        actor.PushedVersion = c.Transform.ChangeVersion;
        AddActor(actor);
        return actor;
    }

    // A controller's capsule stays upright whatever its object's rotation.
    private static Quaternion OrientationOf(Collider c) => c is CharacterController ? Quaternion.Identity : c.Transform.Rotation;

    private void MarkActorDirty(PhysicsActor a)
    {
        if (a.ShapesDirty || a.Removed) return;
        a.ShapesDirty = true;
        _dirtyActors.Add(a);
    }

    private PhysicsActor? DesiredActor(Collider c)
    {
        if (c._world != this || !c.Enabled || c.IsRemoved) return null;
        if (c is CharacterController)
            return c._actor != null && c._actor.Owner == c ? c._actor : CreateOwnActor(c, kinematic: true);
        var rb = c.FindAttachedRigidbody();
        if (rb != null) return rb._actor;
        return c._actor != null && c._actor.Owner == c ? c._actor : CreateOwnActor(c, kinematic: false);
    }

    private void ProcessDirty()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c._queuedDirty = false;
            var desired = DesiredActor(c);
            var current = c._actor;
            if (desired == current)
            {
                if (desired != null) MarkActorDirty(desired);
                continue;
            }
            if (current != null) Detach(c, current);
            if (desired != null)
            {
                desired.Colliders.Add(c);
                c._actor = desired;
                MarkActorDirty(desired);
            }
        }
        _dirty.Clear();
        for (int i = 0; i < _dirtyActors.Count; i++)
        {
            var a = _dirtyActors[i];
            a.ShapesDirty = false;
            if (!a.Removed) Rebuild(a);
        }
        _dirtyActors.Clear();
    }

    private void Detach(Collider c, PhysicsActor a)
    {
        a.Colliders.Remove(c);
        RemoveShapes(c);
        c._actor = null;
        if (a.Owner == c) DestroyActor(a);
        else MarkActorDirty(a);
    }

    private void RemoveShapes(Collider c)
    {
        for (int i = 0; i < c._shapes.Count; i++) _shapeOwner.Remove(c._shapes[i]);
        if (c._shapes.Count > 0)
        {
            if (c._countedTrigger) { _triggerCount--; c._countedTrigger = false; }
            if (c is MeshCollider) _meshCount--;
        }
        c._shapes.Clear();
    }

    private void Rebuild(PhysicsActor a)
    {
        var body = a.Body;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = a.Transform;
        var bodyPos = t.Position;
        var bodyRot = t.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        bool anySolid = false;
        _tempShapes.Clear();
        for (int i = 0; i < a.Colliders.Count; i++)
        {
            var c = a.Colliders[i];
            RemoveShapes(c);
            var ct = c.Transform;
            Vector3 relPos = Vector3.Zero;
            Quaternion relRot = Quaternion.Identity;
            if (!ReferenceEquals(ct, t))
            {
                relPos = Vector3.Transform(ct.Position - bodyPos, invRot);
                relRot = Quaternion.Normalize(Quaternion.Concatenate(ct.Rotation, invRot));
            }
            c._relPosition = relPos;
            c._relRotation = relRot;
            c._bakedScale = ct.LossyScale;
            c._seenVersion = ct.ChangeVersion;
            c.BuildShapes(c._shapes, c._bakedScale, relPos, relRot);
            for (int s = 0; s < c._shapes.Count; s++)
            {
                var shape = c._shapes[s];
                _shapeOwner[shape] = c;
                if (shape is TriangleShape) _tempShapes.Add(shape);
                else { body.AddShape(shape, MassInertiaUpdateMode.Preserve); anySolid = true; }
            }
            if (c._shapes.Count > 0)
            {
                if (c.IsTrigger) { _triggerCount++; c._countedTrigger = true; }
                if (c is MeshCollider) _meshCount++;
            }
        }
        if (a.Rigidbody != null)
        {
            // Solid shapes give the inertia; triangles add surface but no mass.
            if (anySolid) body.SetMassInertia(a.Rigidbody.Mass);
            else body.SetMassInertia(JSymmetricMatrix.Identity, a.Rigidbody.Mass, false);
        }
        for (int s = 0; s < _tempShapes.Count; s++) body.AddShape(_tempShapes[s], MassInertiaUpdateMode.Preserve);
        _tempShapes.Clear();
        if (a.Rigidbody != null && !a.Rigidbody.IsKinematic) body.SetActivationState(true);
    }

    // ---- keeping bodies and transforms in step ----

    /// <summary>Brings every body in line with its object now (queries otherwise see moves only after the next step).</summary>
    public void SyncTransforms()
    {
        ProcessDirty();
        for (int i = 0; i < _actors.Count; i++) SyncActor(_actors[i]);
        if (_dirty.Count > 0) ProcessDirty();
    }

    internal void EnsureStructure()
    {
        if (_dirty.Count > 0) ProcessDirty();
    }

    private void SyncActor(PhysicsActor a)
    {
        var t = a.Transform;
        if (a.Rigidbody != null)
        {
            var cols = a.Colliders;
            for (int i = 0; i < cols.Count; i++)
            {
                var c = cols[i];
                var ct = c.Transform;
                if (!ReferenceEquals(ct, t))
                {
                    if (!ct.IsChildOf(t)) { MarkDirty(c); continue; }
                    if (ct.ChangeVersion != c._seenVersion)
                    {
                        c._seenVersion = ct.ChangeVersion;
                        var invRot = Quaternion.Inverse(t.Rotation);
                        var relPos = Vector3.Transform(ct.Position - t.Position, invRot);
                        var relRot = Quaternion.Concatenate(ct.Rotation, invRot);
                        if (Vector3.DistanceSquared(relPos, c._relPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c._relRotation)) < 0.999999f)
                            MarkActorDirty(a);
                    }
                }
                if (ct.LossyScale != c._bakedScale) MarkActorDirty(a);
            }
            if (t.ChangeVersion != a.PushedVersion)
            {
                a.Body.Position = t.Position;
                a.Body.Orientation = t.Rotation;
                a.PushedVersion = t.ChangeVersion;
                if (!a.Rigidbody.IsKinematic) a.Body.SetActivationState(true);
            }
        }
        else if (t.ChangeVersion != a.PushedVersion)
        {
            a.Body.Position = t.Position;
            a.Body.Orientation = OrientationOf(a.Owner!);
            a.PushedVersion = t.ChangeVersion;
            var c = a.Owner!;
            if (t.LossyScale != c._bakedScale) MarkActorDirty(a);
            if (c is not CharacterController && c.FindAttachedRigidbody() != null) MarkDirty(c);
        }
    }

    // ---- the step ----

    protected internal override void FixedStep(float fixedDeltaTime)
    {
        float dt = fixedDeltaTime;
        if (!(dt > 0f)) return;
        StepLength = dt;
        SyncTransforms();
        ApplyQueued(dt);
        ApplyDrag(dt);

        _stepping = true;
        try { _jitter.Step(dt, false); }
        finally { _stepping = false; }

        WriteBack();
        if (_triggerCount > 0) OverlapPass();
        CollectEvents();
        Dispatch();
        if (_dirty.Count > 0) ProcessDirty();
    }

    private void ApplyQueued(float dt)
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            var rb = _queued[i];
            var a = rb._actor;
            if (a == null || !rb._hasQueued) { rb.ClearQueued(); continue; }
            var body = a.Body;
            if (rb.IsKinematic)
            {
                if (rb._movePending || rb._rotatePending)
                {
                    var pos = (Vector3)body.Position;
                    var rot = (Quaternion)body.Orientation;
                    var targetPos = rb._movePending ? rb._moveTarget : pos;
                    var targetRot = rb._rotatePending ? rb._rotateTarget : rot;
                    body.Velocity = (targetPos - pos) / dt;
                    body.AngularVelocity = AngularVelocityBetween(rot, targetRot, dt);
                    a.SnapAfterStep = true;
                    a.SnapPosition = targetPos;
                    a.SnapRotation = targetRot;
                    body.SetActivationState(true);
                }
            }
            else
            {
                if (rb._movePending) body.Position = rb._moveTarget;
                if (rb._rotatePending) body.Orientation = rb._rotateTarget;
                // Jitter would apply its own force accumulator one step late: integrate here so a force acts
                // on the very next step.
                var dv = rb._deltaV + rb._force * (dt / rb.Mass);
                var dw = rb._deltaW;
                if (rb._torque != Vector3.Zero)
                {
                    var rot = (Quaternion)body.Orientation;
                    JVector local = Vector3.Transform(rb._torque, Quaternion.Inverse(rot));
                    var inertia = (JMatrix)body.InverseInertia;
                    var spun = (Vector3)JVector.Transform(local, inertia);
                    dw += Vector3.Transform(spun, rot) * dt;
                }
                if (dv != Vector3.Zero) body.Velocity += dv;
                if (dw != Vector3.Zero) body.AngularVelocity += dw;
                body.SetActivationState(true);
            }
            rb.ClearQueued();
        }
        _queued.Clear();
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(from), to));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float w = Math.Clamp(delta.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-7f) return Vector3.Zero;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / s;
        return axis * (angle / dt);
    }

    private void ApplyDrag(float dt)
    {
        for (int i = 0; i < _actors.Count; i++)
        {
            var rb = _actors[i].Rigidbody;
            if (rb == null || rb.IsKinematic) continue;
            var body = _actors[i].Body;
            if (!body.IsActive) continue;
            if (rb.Drag > 0f) body.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0f) body.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _actors.Count; i++)
        {
            var a = _actors[i];
            var rb = a.Rigidbody;
            if (rb == null) continue;
            var body = a.Body;
            if (a.SnapAfterStep)
            {
                a.SnapAfterStep = false;
                body.Position = a.SnapPosition;
                body.Orientation = a.SnapRotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else if (rb.IsKinematic)
            {
                if (body.Velocity.LengthSquared() == 0f && body.AngularVelocity.LengthSquared() == 0f) continue;
            }
            else if (!body.IsActive) continue;
            var t = rb.Transform;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
            a.PushedVersion = t.ChangeVersion;
        }
    }

    // ---- contacts ----

    private struct ContactPair
    {
        public Collider A, B;          // A has the lower id
        public Rigidbody? BodyA, BodyB;
        public Vector3 Point;
        public Vector3 NormalAB;       // from A towards B
        public float Penetration;
        public Vector3 VelocityA, VelocityB;
        public bool Trigger;
        public bool FromOverlapPass;
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private struct ContactEvent
    {
        public EventKind Kind;
        public ContactPair Pair;
    }

    internal Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && _shapeOwner.TryGetValue(s, out var c) ? c : null;

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public ContactFilter(PhysicsWorld w) => _w = w;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var w = _w;
            if (!w._shapeOwner.TryGetValue(shapeA, out var ca) || !w._shapeOwner.TryGetValue(shapeB, out var cb)) return true;
            if (!ca.IsLive || !cb.IsLive) return false;
            if (!w.LayersCollide(ca.Layer, cb.Layer)) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= -TriggerSlop) w.Record(ca, cb, true, false, ((Vector3)pointA + (Vector3)pointB) * 0.5f, normal, penetration);
                return false;
            }
            if (penetration > -ContactSlop) w.Record(ca, cb, false, false, ((Vector3)pointA + (Vector3)pointB) * 0.5f, normal, penetration);
            return true;
        }
    }

    private static long KeyOf(Collider a, Collider b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    private void Record(Collider ca, Collider cb, bool trigger, bool overlapPass, Vector3 point, Vector3 normalAB, float penetration)
    {
        if (ca._id > cb._id) { (ca, cb) = (cb, ca); normalAB = -normalAB; }
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_current, KeyOf(ca, cb), out bool exists);
        if (exists)
        {
            if (penetration > pair.Penetration) { pair.Point = point; pair.NormalAB = normalAB; pair.Penetration = penetration; }
            return;
        }
        pair.A = ca; pair.B = cb;
        pair.BodyA = ca._actor?.Rigidbody; pair.BodyB = cb._actor?.Rigidbody;
        pair.Point = point; pair.NormalAB = normalAB; pair.Penetration = penetration;
        pair.VelocityA = ca._actor != null ? ca._actor.Body.Velocity : JVector.Zero;
        pair.VelocityB = cb._actor != null ? cb._actor.Body.Velocity : JVector.Zero;
        pair.Trigger = trigger;
        pair.FromOverlapPass = overlapPass;
    }

    /// <summary>Jitter tests only pairs with a dynamic body: triggers and kinematic movers against static or
    /// kinematic colliders (and against sleeping bodies) are found here.</summary>
    private void OverlapPass()
    {
        var tree = _jitter.DynamicTree;
        for (int i = 0; i < _actors.Count; i++)
        {
            var a = _actors[i];
            if (!a.IsKinematicMover) continue;
            var cols = a.Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var c = cols[ci];
                if (!c.IsLive) continue;
                for (int si = 0; si < c._shapes.Count; si++)
                {
                    var shape = c._shapes[si];
                    _proxies.Clear();
                    var box = shape.WorldBoundingBox;
                    tree.Query(_proxies, box);
                    for (int p = 0; p < _proxies.Count; p++)
                    {
                        if (_proxies[p] is not RigidBodyShape other || !_shapeOwner.TryGetValue(other, out var oc)) continue;
                        var oa = oc._actor;
                        if (oa == null || oa == a || !oc.IsLive) continue;
                        if (!c.IsTrigger && !oc.IsTrigger) continue;
                        if (oa.IsDynamic && oa.Body.IsActive) continue;
                        if (!LayersCollide(c.Layer, oc.Layer)) continue;
                        if (_current.ContainsKey(KeyOf(c, oc))) continue;
                        var bodyA = a.Body; var bodyB = oa.Body;
                        JQuaternion oriA = bodyA.Orientation, oriB = bodyB.Orientation;
                        JVector posA = bodyA.Position, posB = bodyB.Position;
                        if (NarrowPhase.Overlap(shape, other, oriA, oriB, posA, posB))
                            Record(c, oc, true, true, ((Vector3)posA + (Vector3)posB) * 0.5f, Vector3.Normalize((Vector3)posB - (Vector3)posA + new Vector3(0, 1e-6f, 0)), 0f);
                    }
                }
            }
        }
        _proxies.Clear();
    }

    private void CollectEvents()
    {
        _events.Clear();
        foreach (var kv in _current)
            _events.Add(new ContactEvent { Kind = _previous.ContainsKey(kv.Key) ? EventKind.Stay : EventKind.Enter, Pair = kv.Value });
        foreach (var kv in _previous)
        {
            if (_current.ContainsKey(kv.Key)) continue;
            if (StillResting(kv.Value)) { _current[kv.Key] = kv.Value; continue; }
            _events.Add(new ContactEvent { Kind = EventKind.Exit, Pair = kv.Value });
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    /// <summary>Sleeping bodies are not tested, yet still touch what they rest on (or sit in).</summary>
    private static bool StillResting(in ContactPair p)
    {
        if (p.FromOverlapPass || !p.A.IsLive || !p.B.IsLive) return false;
        var a = p.A._actor; var b = p.B._actor;
        if (a == null || b == null) return false;
        bool aDyn = a.IsDynamic, bDyn = b.IsDynamic;
        if (!aDyn && !bDyn) return false;
        return (!aDyn || !a.Body.IsActive) && (!bDyn || !b.Body.IsActive);
    }

    private void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            ref var p = ref e.Pair;
            Callbacks flag = p.Trigger
                ? e.Kind switch { EventKind.Enter => Callbacks.OnTriggerEnter, EventKind.Stay => Callbacks.OnTriggerStay, _ => Callbacks.OnTriggerExit }
                : e.Kind switch { EventKind.Enter => Callbacks.OnCollisionEnter, EventKind.Stay => Callbacks.OnCollisionStay, _ => Callbacks.OnCollisionExit };
            DeliverSide(p.A, p.BodyA, p.B, flag, p, -p.NormalAB, p.VelocityB - p.VelocityA);
            DeliverSide(p.B, p.BodyB, p.A, flag, p, p.NormalAB, p.VelocityA - p.VelocityB);
        }
        _events.Clear();
    }

    private void DeliverSide(Collider self, Rigidbody? body, Collider other, Callbacks flag, in ContactPair p, Vector3 normal, Vector3 relative)
    {
        var go = self._gameObject;
        if (go == null) return;
        DeliverTo(go, self, other, flag, p, normal, relative);
        var bodyGo = body?._gameObject;
        if (bodyGo != null && !ReferenceEquals(bodyGo, go)) DeliverTo(bodyGo, self, other, flag, p, normal, relative);
    }

    private void DeliverTo(GameObject go, Collider self, Collider other, Callbacks flag, in ContactPair p, Vector3 normal, Vector3 relative)
    {
        if (go.IsRemoved || !go.ActiveInHierarchy) return;
        var comps = go._components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsRemoved || (b._callbacks & flag) == 0) continue;
            try
            {
                switch (flag)
                {
                    case Callbacks.OnTriggerEnter: b.OnTriggerEnter(other); break;
                    case Callbacks.OnTriggerStay: b.OnTriggerStay(other); break;
                    case Callbacks.OnTriggerExit: b.OnTriggerExit(other); break;
                    default:
                        _collision.Fill(other, relative, !p.FromOverlapPass, new ContactPoint(p.Point, normal, -p.Penetration, self, other));
                        if (flag == Callbacks.OnCollisionEnter) b.OnCollisionEnter(_collision);
                        else if (flag == Callbacks.OnCollisionStay) b.OnCollisionStay(_collision);
                        else b.OnCollisionExit(_collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                Context.ReportCallbackException(ex, b, flag.ToString());
            }
        }
    }

    protected internal override void SceneUnloaded()
    {
        ProcessDirty();
        // The old scene's objects are gone: their pairs end without callbacks.
        DropDeadPairs(_previous);
        DropDeadPairs(_current);
        for (int i = 0; i < _queued.Count; i++) if (_queued[i]._actor == null) _queued[i].ClearQueued();
        _queued.RemoveAll(static rb => !rb._hasQueued);
    }

    private static readonly List<long> DeadKeys = new();

    private static void DropDeadPairs(Dictionary<long, ContactPair> pairs)
    {
        lock (DeadKeys)
        {
            DeadKeys.Clear();
            foreach (var kv in pairs) if (!kv.Value.A.IsLive || !kv.Value.B.IsLive) DeadKeys.Add(kv.Key);
            foreach (var k in DeadKeys) pairs.Remove(k);
            DeadKeys.Clear();
        }
    }

    protected internal override void Shutdown()
    {
        _current.Clear();
        _previous.Clear();
        _jitter.Dispose();
    }

    // ---- queries ----

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _qMask;
    private bool _qTriggers;
    private bool _qOnlyMeshes;
    private bool _qRejectInitial;
    private PhysicsActor? _qExclude;
    private int _qLayer = -1;               // collision-matrix layer of a moving controller, or -1
    private List<RaycastHit>? _qCollect;
    private Vector3 _qOrigin, _qDirection;

    /// <summary>Process-wide default for queries that say <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private bool Accept(IDynamicTreeProxy? proxy, out Collider c)
    {
        c = null!;
        if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var col)) return false;
        if (!col.IsLive || col._actor == null || col._actor == _qExclude) return false;
        if ((_qMask & (1 << col.Layer)) == 0) return false;
        if (col.IsTrigger && !_qTriggers) return false;
        if (_qOnlyMeshes && col is not MeshCollider) return false;
        if (_qLayer >= 0 && !LayersCollide(_qLayer, col.Layer)) return false;
        c = col;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy, out _);

    private bool RayPost(DynamicTree.RayCastResult r)
    {
        if (!(r.Lambda > 0f)) return false;     // a ray that starts inside a collider does not see it
        if (_qCollect == null) return true;
        if (!Accept(r.Entity, out var c)) return false;
        var hit = new RaycastHit { Collider = c, Distance = r.Lambda, Point = _qOrigin + _qDirection * r.Lambda, Normal = SafeNormal(r.Normal, _qDirection) };
        for (int i = 0; i < _qCollect.Count; i++)
        {
            if (!ReferenceEquals(_qCollect[i].Collider, c)) continue;
            if (hit.Distance < _qCollect[i].Distance) _qCollect[i] = hit;
            return false;
        }
        _qCollect.Add(hit);
        return false;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy, out _);

    private bool SweepPost(DynamicTree.SweepCastResult r) => !_qRejectInitial || r.Lambda > 0f;

    private static Vector3 SafeNormal(Vector3 n, Vector3 direction)
    {
        float len = n.Length();
        if (len < 1e-8f) return -direction;
        n /= len;
        return Vector3.Dot(n, direction) > 0f ? -n : n;
    }

    private void BeginQuery(int mask, QueryTriggerInteraction triggers, Vector3 origin, Vector3 direction)
    {
        EnsureStructure();
        _qMask = mask;
        _qTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qOnlyMeshes = false;
        _qRejectInitial = true;
        _qExclude = null;
        _qLayer = -1;
        _qCollect = null;
        _qOrigin = origin;
        _qDirection = direction;
    }

    private static bool Normalise(ref Vector3 direction, float maxDistance, out float max)
    {
        max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        float len = direction.Length();
        if (len < 1e-12f || !(max > 0f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Normalise(ref direction, maxDistance, out float max)) return false;
        BeginQuery(mask, triggers, origin, direction);
        if (_jitter.DynamicTree.RayCast(origin, direction, max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            && ColliderOf(proxy) is { } c)
        {
            hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + direction * lambda, Normal = SafeNormal(normal, direction) };
            return true;
        }
        // A ray along a shared triangle edge can slip between the two triangles: a tiny sphere does not.
        if (_meshCount > 0)
        {
            const float probe = 1e-3f;
            _qOnlyMeshes = true;
            JVector o = origin, d = direction;
            if (_jitter.DynamicTree.SweepCastSphere(probe, o, d, max, _sweepPre, _sweepPost, out proxy, out _, out var pointB, out normal, out lambda)
                && ColliderOf(proxy) is { } mc)
            {
                hit = new RaycastHit { Collider = mc, Distance = lambda + probe, Point = pointB, Normal = SafeNormal(normal, direction) };
                return hit.Distance <= max;
            }
        }
        return false;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!Normalise(ref direction, maxDistance, out float max)) return 0;
        BeginQuery(mask, triggers, origin, direction);
        _qCollect = results;
        try { _jitter.DynamicTree.RayCast(origin, direction, max, _rayPre, _rayPost, out _, out _, out _); }
        finally { _qCollect = null; }
        results.Sort(HitComparer.Instance);
        return results.Count;
    }

    private sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!(radius > 0f) || !Normalise(ref direction, maxDistance, out float max)) return false;
        BeginQuery(mask, triggers, origin, direction);
        JVector o = origin, d = direction;
        if (_jitter.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            && ColliderOf(proxy) is { } c)
        {
            hit = new RaycastHit { Collider = c, Distance = lambda, Point = pointB, Normal = SafeNormal(normal, direction) };
            return true;
        }
        return false;
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!(radius > 0f)) return 0;
        BeginQuery(mask, triggers, center, Vector3.UnitY);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _proxies.Clear();
        _jitter.DynamicTree.Query(_proxies, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector c0 = center;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (!Accept(_proxies[i], out var c) || results.Contains(c)) continue;
            var shape = (RigidBodyShape)_proxies[i];
            var body = shape.RigidBody;
            JQuaternion ori = body.Orientation; JVector pos = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, ori, c0, pos)) results.Add(c);
        }
        _proxies.Clear();
        return results.Count;
    }

    // ---- character controller support ----

    internal bool SweepCapsule(CharacterController self, Vector3 center, float radius, float halfLength, Vector3 direction, float distance,
        out float lambda, out Vector3 normal, out Vector3 point, out Collider? hitCollider)
    {
        BeginQuery(-1, QueryTriggerInteraction.Ignore, center, direction);
        _qRejectInitial = false;
        _qExclude = self._actor;
        _qLayer = self.GameObject.Layer;
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center, d = direction;
        bool hit;
        IDynamicTreeProxy? proxy;
        JVector pb, n;
        if (halfLength > 1e-5f)
            hit = _jitter.DynamicTree.SweepCastCapsule(radius, halfLength, identity, c, d, distance, _sweepPre, _sweepPost, out proxy, out _, out pb, out n, out lambda);
        else
            hit = _jitter.DynamicTree.SweepCastSphere(radius, c, d, distance, _sweepPre, _sweepPost, out proxy, out _, out pb, out n, out lambda);
        _qLayer = -1;
        _qExclude = null;
        normal = SafeNormal(n, direction);
        point = pb;
        hitCollider = hit && proxy != null ? ColliderOf(proxy) : null;
        return hit && hitCollider != null;
    }

    /// <summary>Pushes a controller's capsule out of the solid colliders it overlaps; returns the correction.</summary>
    internal Vector3 Depenetrate(CharacterController self, Vector3 center, float radius, float halfLength)
    {
        BeginQuery(-1, QueryTriggerInteraction.Ignore, center, Vector3.UnitY);
        _qExclude = self._actor;
        _qLayer = self.GameObject.Layer;
        var total = Vector3.Zero;
        var reach = new Vector3(radius, radius + halfLength, radius);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        JQuaternion identity = JQuaternion.Identity;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            _proxies.Clear();
            var box = new JBoundingBox(center - reach, center + reach);
            _jitter.DynamicTree.Query(_proxies, box);
            bool moved = false;
            for (int i = 0; i < _proxies.Count; i++)
            {
                if (!Accept(_proxies[i], out _)) continue;
                var shape = (RigidBodyShape)_proxies[i];
                var body = shape.RigidBody;
                JQuaternion ori = body.Orientation; JVector pos = body.Position; JVector c = center;
                if (!NarrowPhase.MprEpa(capsule, shape, identity, ori, c, pos, out _, out var pb, out var n, out float depth, 0.02f)) continue;
                if (!(depth > 1e-4f) || depth > radius * 4f) continue;
                var push = (Vector3)n;
                if (Vector3.Dot(push, center - (Vector3)pb) < 0f) push = -push;
                center += push * depth;
                total += push * depth;
                moved = true;
            }
            if (!moved) break;
        }
        _proxies.Clear();
        _qLayer = -1;
        _qExclude = null;
        return total;
    }
}
