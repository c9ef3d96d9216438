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

// Registration and shape building: runs when components join or leave, and before each step and query
// (ProcessDirty), so the simulation only ever sees bodies that match their components.
public sealed partial class PhysicsWorld
{
    // ---- registration (from the components) ----

    /// <summary>A behaviour with contact callbacks joined some object: colliders look again for listeners.</summary>
    internal void OnContactListenerAdded() => _listenerVersion++;

    private static bool HasListener(GameObject? go)
    {
        if (go == null) return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b._callbacks & Callbacks.AnyContact) != 0) return true;
        return false;
    }

    private static void RefreshListens(Collider c, PhysicsActor a)
    {
        var bodyGo = a.Rigidbody?._gameObject;
        c._listens = HasListener(c._gameObject) || (bodyGo != null && !ReferenceEquals(bodyGo, c._gameObject) && HasListener(bodyGo));
    }

    private void RefreshAllListens()
    {
        _seenListenerVersion = _listenerVersion;
        for (int i = 0; i < _actors.Count; i++)
        {
            var a = _actors[i];
            for (int c = 0; c < a.Colliders.Count; c++) RefreshListens(a.Colliders[c], a);
        }
    }

    internal void Register(Collider c)
    {
        c._world = this;
        MarkDirty(c);
    }

    // Joining and leaving only queue the change: an object tree that activates or deactivates (a spawn, a pooled
    // copy, a scene load) is then rebuilt once, before the next step or query, instead of once per collider.
    internal void Unregister(Collider c)
    {
        if (c._world != this) return;
        c._world = null;
        MarkDirty(c);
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
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        PhysicsActor actor;
        if (rb._parked != null && ReferenceEquals(rb._parkedIn, this))
        {
            actor = Unpark(rb._parked, rb.Transform, rb.Transform.Rotation, motion);
            rb._parked = null;
            rb._parkedIn = null;
        }
        else
        {
            rb._parkedIn?.ReleaseParked(rb);
            actor = NewActor(rb.Transform, rb.Transform.Rotation, motion);
        }
        actor.Rigidbody = rb;
        var body = actor.Body;
        body.AffectedByGravity = rb.UseGravity;
        body.SetMassInertia(rb.Mass);
        body.AllowedMotion = AllowedMotionOf(rb.Constraints);
        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = rb.StoredAngularVelocity;
        rb._actor = actor;
        rb._world = this;
        QueueDrag(actor);
        if (rb._hasQueued) _queued.Add(rb);

        // Colliders on the object and its children that were static until now join the body.
        _tempColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_tempColliders);
        for (int i = 0; i < _tempColliders.Count; i++)
            if (_tempColliders[i]._world == this) MarkDirty(_tempColliders[i]);
        _tempColliders.Clear();
    }

    /// <summary>The body's object left the world (<paramref name="keepBody"/>: only for now, so its Jitter body is
    /// parked for the next activation) or the component is going.</summary>
    internal void Unregister(Rigidbody rb, bool keepBody = true)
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
        if (!keepBody)
        {
            DestroyActor(actor);
            return;
        }
        Retire(actor);
        ClearShapes(actor.Body);
        actor.Body.MotionType = MotionType.Static;   // still, asleep, and with no shapes nothing meets it
        rb._parked = actor;
        rb._parkedIn = this;
    }

    private readonly List<Rigidbody> _prepareBodies = new(4);
    private readonly List<Collider> _prepareColliders = new(8);

    /// <summary>Gives a copy made inactive (a pool's prewarmed copy) its physics now: each body's Jitter body and
    /// each collider's shapes are made and at once parked, as a deactivation parks them, so the copy's first
    /// activation in the middle of a fight reuses them instead of making them. Only the physics parts take part:
    /// no behaviour of the copy runs, and nothing is simulated while they are in.</summary>
    internal void PrepareParked(GameObject copy)
    {
        if (copy.ActiveInHierarchy) return;
        copy.GetComponentsInChildren(_prepareBodies, includeInactive: true);
        copy.GetComponentsInChildren(_prepareColliders, includeInactive: true);
        for (int i = 0; i < _prepareBodies.Count; i++)
            if (_prepareBodies[i]._actor == null && _prepareBodies[i]._parked == null) Register(_prepareBodies[i]);
        for (int i = 0; i < _prepareColliders.Count; i++)
            if (_prepareColliders[i]._world == null) Register(_prepareColliders[i]);
        ProcessDirty();
        for (int i = 0; i < _prepareColliders.Count; i++) Unregister(_prepareColliders[i]);
        for (int i = 0; i < _prepareBodies.Count; i++) Unregister(_prepareBodies[i]);
        ProcessDirty();
        _prepareBodies.Clear();
        _prepareColliders.Clear();
    }

    /// <summary>A removed body's parked Jitter body leaves the simulation for good.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        var parked = rb._parked;
        rb._parked = null;
        rb._parkedIn = null;
        if (parked != null && ReferenceEquals(parked.Body.World, _jitter)) _jitter.Remove(parked.Body);
    }

    private PhysicsActor Unpark(PhysicsActor actor, Transform t, Quaternion orientation, MotionType motion)
    {
        actor.Revive(t);
        var body = actor.Body;
        body.MotionType = motion;
        body.Position = t.Position;
        body.Orientation = orientation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        actor.PushedVersion = t.ChangeVersion;
        AddActor(actor);
        if (motion == MotionType.Kinematic) AddMover(actor);
        body.SetActivationState(true);
        return actor;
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
        if (rb.IsKinematic) AddMover(actor); else RemoveMover(actor);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (!rb.IsKinematic) MarkActorDirty(actor);   // mass and inertia again
        body.SetActivationState(true);
    }

    internal void OnDragChanged(Rigidbody rb)
    {
        if (rb._actor != null) QueueDrag(rb._actor);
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
        Retire(a);
        _jitter.Remove(a.Body);
    }

    /// <summary>Takes an actor out of every list of the world; its Jitter body is left to the caller.</summary>
    private void Retire(PhysicsActor a)
    {
        a.Removed = true;
        RemoveMover(a);
        // The drag queue empties only on a physics step: while the game is paused, bodies made and removed would
        // otherwise pile up in it.
        if (a.DragQueued) { a.DragQueued = false; _dragQueue.Remove(a); }
        for (int i = 0; i < a.Colliders.Count; i++) { RemoveShapes(a.Colliders[i]); a.Colliders[i]._actor = null; }
        a.Colliders.Clear();
        int last = _actors.Count - 1;
        var moved = _actors[last];
        _actors[a.Index] = moved;
        moved.Index = a.Index;
        _actors.RemoveAt(last);
        a.Index = -1;
    }

    // Kinematic bodies and controllers: the only actors the write-back must visit while asleep and the only
    // ones the overlap pass starts from.
    private void AddMover(PhysicsActor a)
    {
        if (a.MoverIndex >= 0) return;
        a.MoverIndex = _movers.Count;
        _movers.Add(a);
    }

    private void RemoveMover(PhysicsActor a)
    {
        if (a.MoverIndex < 0) return;
        int last = _movers.Count - 1;
        var moved = _movers[last];
        _movers[a.MoverIndex] = moved;
        moved.MoverIndex = a.MoverIndex;
        _movers.RemoveAt(last);
        a.MoverIndex = -1;
    }

    private void QueueDrag(PhysicsActor a)
    {
        if (a.DragQueued) return;
        a.DragQueued = true;
        _dragQueue.Add(a);
    }

    private PhysicsActor CreateOwnActor(Collider c, bool kinematic)
    {
        var actor = NewActor(c.Transform, OrientationOf(c), kinematic ? MotionType.Kinematic : MotionType.Static);
        actor.Owner = c;
        actor.Body.AffectedByGravity = false;
        return actor;
    }

    /// <summary>A Jitter body placed at its transform, undamped (drag is ours to apply), in the actor list and,
    /// when kinematic, among the movers.</summary>
    private PhysicsActor NewActor(Transform t, Quaternion orientation, MotionType motion)
    {
        var actor = new PhysicsActor { Transform = t };
        var body = _jitter.CreateRigidBody();
        actor.Body = body;
        body.Tag = actor;
        body.Position = t.Position;
        body.Orientation = orientation;
        body.Damping = (0f, 0f);
        body.MotionType = motion;
        actor.PushedVersion = t.ChangeVersion;
        AddActor(actor);
        if (motion == MotionType.Kinematic) AddMover(actor);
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
        if (c._shapes.Count == 0 || c is MeshCollider) { c._shapes.Clear(); return; }   // a mesh may change inside
        var spare = c._spareShapes ?? new List<RigidBodyShape>(c._shapes.Count);
        spare.Clear();
        c._spareShapes = c._shapes;
        c._shapes = spare;
        c._spareVersion = c._builtVersion;
        c._spareScale = c._bakedScale;
        c._sparePosition = c._relPosition;
        c._spareRotation = c._relRotation;
    }

    /// <summary>Puts the collider's spare shapes back when they were built from what it is now and no body holds them.</summary>
    private static bool ReuseSpareShapes(Collider c)
    {
        var spare = c._spareShapes;
        if (spare == null || spare.Count == 0) return false;
        bool same = c._spareVersion == c._shapeVersion && c._spareScale == c._bakedScale
            && c._sparePosition == c._relPosition && c._spareRotation == c._relRotation;
        for (int i = 0; i < spare.Count && same; i++) same = spare[i].RigidBody == null;
        if (!same) { spare.Clear(); return false; }
        c._spareShapes = c._shapes;
        c._shapes = spare;
        return true;
    }

    // Jitter's own clear makes garbage even for a body without shapes; one by one from the end makes none (a few
    // shapes; a mesh's many triangles go at once).
    private static void ClearShapes(JRigidBody body)
    {
        var shapes = body.Shapes;
        if (shapes.Count > 8) { body.ClearShapes(MassInertiaUpdateMode.Preserve); return; }
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void Rebuild(PhysicsActor a)
    {
        var body = a.Body;
        ClearShapes(body);
        var t = a.Transform;
        var bodyPos = t.Position;
        var bodyRot = t.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        bool anySolid = false;
        bool ownOnly = true;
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
                ownOnly = false;
                relPos = Vector3.Transform(ct.Position - bodyPos, invRot);
                relRot = Quaternion.Normalize(Quaternion.Concatenate(ct.Rotation, invRot));
            }
            c._relPosition = relPos;
            c._relRotation = relRot;
            RefreshListens(c, a);
            c._bakedScale = ct.LossyScale;
            c._seenVersion = ct.ChangeVersion;
            if (!ReuseSpareShapes(c)) c.BuildShapes(c._shapes, c._bakedScale, relPos, relRot);
            c._builtVersion = c._shapeVersion;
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
        a.OwnTransformOnly = ownOnly;
        a.SyncedVersion = int.MinValue;     // the next sync looks at everything once
        _tempShapes.Clear();
        if (a.Rigidbody != null && !a.Rigidbody.IsKinematic) body.SetActivationState(true);
    }
}
