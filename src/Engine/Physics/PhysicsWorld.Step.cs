using System.Diagnostics;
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

/// <remarks>
/// The fixed step, once per physics step after the behaviours' physics-step callbacks: bodies are synced from
/// moved transforms, queued forces and moves are applied, drag is refreshed, Jitter steps, the moving bodies'
/// poses are written back, and the contact phase runs. Every per-body pass skips bodies that did not change.
/// </remarks>
public sealed partial class PhysicsWorld
{
    // ---- keeping bodies and transforms in step ----

    /// <summary>Brings every body in line with its object now (queries otherwise see moves only after the next step).</summary>
    public void SyncTransforms()
    {
        ProcessDirty();
        if (_seenListenerVersion != _listenerVersion) RefreshAllListens();
        var actors = CollectionsMarshal.AsSpan(_actors);
        for (int i = 0; i < actors.Length; i++)
        {
            var a = actors[i];
            // An unmoved body whose colliders all ride on its own transform has nothing to sync.
            if (a.OwnTransformOnly && a.Transform.ChangeVersion == a.SyncedVersion) continue;
            SyncActor(a);
        }
        if (_dirty.Count > 0) ProcessDirty();
    }

    internal void EnsureStructure()
    {
        if (_dirty.Count > 0) ProcessDirty();
    }

    private void SyncActor(PhysicsActor a)
    {
        var t = a.Transform;
        int version = t.ChangeVersion;
        var rb = a.Rigidbody;
        if (rb != null)
        {
            var cols = a.Colliders;
            for (int i = 0; i < cols.Count; i++)
            {
                var c = cols[i];
                var ct = c.Transform;
                if (ct.ChangeVersion == c._seenVersion) continue;
                if (!ReferenceEquals(ct, t))
                {
                    if (!ct.IsChildOf(t)) { MarkDirty(c); continue; }
                    {
                        c._seenVersion = ct.ChangeVersion;
                        var invRot = Quaternion.Inverse(t.Rotation);
                        var relPos = Vector3.Transform(ct.Position - t.Position, invRot);
                        var relRot = Quaternion.Concatenate(ct.Rotation, invRot);
                        if (Vector3.DistanceSquared(relPos, c._relPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c._relRotation)) < 0.999999f)
                            MarkActorDirty(a);
                    }
                }
                else c._seenVersion = ct.ChangeVersion;
                if (ct.LossyScale != c._bakedScale) MarkActorDirty(a);
            }
            if (version != a.PushedVersion)
            {
                a.Body.Position = t.Position;
                a.Body.Orientation = t.Rotation;
                a.PushedVersion = version;
                if (!rb.IsKinematic) a.Body.SetActivationState(true);
            }
        }
        else if (version != a.PushedVersion)
        {
            a.Body.Position = t.Position;
            a.Body.Orientation = OrientationOf(a.Owner!);
            a.PushedVersion = version;
            var c = a.Owner!;
            if (t.LossyScale != c._bakedScale) MarkActorDirty(a);
            if (c is not CharacterController && c.FindAttachedRigidbody() != null) MarkDirty(c);
        }
        // A rebuild queued above looks at the actor again; otherwise it now matches this version.
        if (a.OwnTransformOnly && !a.ShapesDirty) a.SyncedVersion = version;
    }

    // ---- the step ----

    /// <summary>One physics step of <paramref name="fixedDeltaTime"/> seconds, after the behaviours' physics-step
    /// callbacks and the other services' physics hooks.</summary>
    protected internal override void FixedStep(float fixedDeltaTime)
    {
        float dt = fixedDeltaTime;
        if (!(dt > 0f)) return;
        StepLength = dt;
        long t0 = Stopwatch.GetTimestamp();
        SyncTransforms();
        ApplyQueued(dt);
        ApplyDrag(dt);

        _stepping = true;
        LastStepThreaded = StepThreaded();
        long t1 = Stopwatch.GetTimestamp();
        try { _jitter.Step(dt, LastStepThreaded); }
        finally { _stepping = false; }
        long t2 = Stopwatch.GetTimestamp();

        WriteBack();
        if (_triggerCount > 0 && _movers.Count > 0) OverlapPass();
        long t3 = Stopwatch.GetTimestamp();
        CollectEvents();
        Dispatch();
        if (_dirty.Count > 0) ProcessDirty();
        long t4 = Stopwatch.GetTimestamp();
        LastStep = new PhysicsStepTimings(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Where the last step's time went (milliseconds): ours before the simulation, Jitter2's simulation,
    /// ours after it (write-back, overlap pass), and the contact callbacks (game code included).</summary>
    public PhysicsStepTimings LastStep { get; private set; }

    /// <summary>Forces, impulses and moves queued since the last step; runs right before the simulation.</summary>
    private void ApplyQueued(float dt)
    {
        var queued = CollectionsMarshal.AsSpan(_queued);
        for (int i = 0; i < queued.Length; i++)
        {
            var rb = queued[i];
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
                    a.StopBeforeStep = false;
                    body.Velocity = (targetPos - pos) / dt;
                    // A move without a turn keeps the orientation exactly (no rounding spin from a null turn).
                    if (rb._rotatePending)
                    {
                        body.AngularVelocity = AngularVelocityBetween(rot, rb._rotateTarget, dt);
                        a.SnapRotation = rb._rotateTarget;
                    }
                    else
                    {
                        body.AngularVelocity = JVector.Zero;
                        a.SnapRotation = rot;
                    }
                    a.SnapAfterStep = true;
                    a.SnapPosition = targetPos;
                    if (!body.IsActive) body.SetActivationState(true);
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
                if (!body.IsActive) body.SetActivationState(true);
            }
            rb.ClearQueued();
        }
        _queued.Clear();
        var stopping = CollectionsMarshal.AsSpan(_stopping);
        for (int i = 0; i < stopping.Length; i++)
        {
            var a = stopping[i];
            if (!a.StopBeforeStep || a.Removed) continue;
            a.StopBeforeStep = false;
            // Turned dynamic since its last move: it keeps the velocity it was given.
            if (a.Rigidbody is { IsKinematic: false }) continue;
            a.Body.Velocity = JVector.Zero;
            a.Body.AngularVelocity = JVector.Zero;
        }
        _stopping.Clear();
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

    // Drag is per second; Jitter damps per step, so the factor follows the step length. It is set only for bodies
    // whose drag changed (or on every body when the step length changes), which also keeps resting bodies asleep.
    private void ApplyDrag(float dt)
    {
        if (dt != _dampedStep)
        {
            _dampedStep = dt;
            var actors = CollectionsMarshal.AsSpan(_actors);
            for (int i = 0; i < actors.Length; i++) Damp(actors[i], dt);
        }
        if (_dragQueue.Count == 0) return;
        var queue = CollectionsMarshal.AsSpan(_dragQueue);
        for (int i = 0; i < queue.Length; i++)
        {
            var a = queue[i];
            a.DragQueued = false;
            if (!a.Removed) Damp(a, dt);
        }
        _dragQueue.Clear();
    }

    private static void Damp(PhysicsActor a, float dt)
    {
        var rb = a.Rigidbody;
        if (rb == null) return;
        if (rb.Drag == a.DampedDrag && rb.AngularDrag == a.DampedAngularDrag && dt == a.DampedStep) return;
        a.DampedDrag = rb.Drag;
        a.DampedAngularDrag = rb.AngularDrag;
        a.DampedStep = dt;
        float linear = 1f - 1f / (1f + MathF.Max(0f, rb.Drag) * dt);
        float angular = 1f - 1f / (1f + MathF.Max(0f, rb.AngularDrag) * dt);
        a.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>Poses of the bodies that moved go back into their transforms, right after the simulation. Only
    /// awake dynamic bodies (Jitter's active set) and kinematic movers are visited.</summary>
    private void WriteBack()
    {
        var movers = CollectionsMarshal.AsSpan(_movers);
        for (int i = 0; i < movers.Length; i++)
        {
            var a = movers[i];
            if (a.Rigidbody == null) continue;         // controllers move their own transforms
            var body = a.Body;
            if (a.SnapAfterStep)
            {
                a.SnapAfterStep = false;
                // The step lands the body on its target up to rounding; re-placing it costs a tree update.
                if (Vector3.DistanceSquared(body.Position, a.SnapPosition) > 1e-8f) body.Position = a.SnapPosition;
                if (MathF.Abs(Quaternion.Dot(body.Orientation, a.SnapRotation)) < 0.9999999f) body.Orientation = a.SnapRotation;
                // It stops unless moved again before the next step (checked then).
                a.StopBeforeStep = true;
                _stopping.Add(a);
            }
            else if (body.Velocity.LengthSquared() == 0f && body.AngularVelocity.LengthSquared() == 0f) continue;
            WritePose(a, body);
        }
        var active = _jitter.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not PhysicsActor a || a.MoverIndex >= 0 || a.Rigidbody == null) continue;
            WritePose(a, body);
        }
    }

    private static void WritePose(PhysicsActor a, JRigidBody body)
    {
        var t = a.Transform;
        int before = t.ChangeVersion;
        t.SetPositionAndRotation(body.Position, body.Orientation);
        int after = t.ChangeVersion;
        a.PushedVersion = after;
        // Colliders on the body's own object moved with it: nothing for the next sync to look at.
        var cols = a.Colliders;
        for (int c = 0; c < cols.Count; c++)
            if (cols[c]._seenVersion == before && ReferenceEquals(cols[c].Transform, t)) cols[c]._seenVersion = after;
        if (a.OwnTransformOnly && a.SyncedVersion == before) a.SyncedVersion = after;
    }
}

/// <summary>Milliseconds of one physics step by part; <see cref="OwnMs"/> is the engine's share around Jitter2.</summary>
public readonly record struct PhysicsStepTimings(double SyncMs, double SimulationMs, double WriteBackMs, double ContactsMs)
{
    public double OwnMs => SyncMs + WriteBackMs + ContactsMs;
    public double TotalMs => OwnMs + SimulationMs;
}
