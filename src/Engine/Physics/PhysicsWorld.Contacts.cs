using System.Numerics;
using System.Runtime.CompilerServices;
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

// Contact and trigger bookkeeping: pairs are recorded while the simulation steps (narrow-phase filter) and by
// the overlap pass right after it; enter/stay/exit callbacks go out at the end of the step.
public sealed partial class PhysicsWorld
{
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
        public long Key;
        public ContactPair Pair;
    }

    /// <summary>The order the callbacks of a step go out in: enters and stays, then exits, each by pair (by the
    /// colliders' ids). The pairs are found in the order the narrow phase meets them, which on several threads
    /// changes from run to run; a game that decides by the first hit must hear them in one order. (A delegate made
    /// once: sorting with a comparer object wraps its Compare in a new delegate on every call.)</summary>
    private static readonly Comparison<ContactEvent> EventOrder = static (x, y) =>
    {
        int byKind = (x.Kind == EventKind.Exit).CompareTo(y.Kind == EventKind.Exit);
        return byKind != 0 ? byKind : x.Key.CompareTo(y.Key);
    };

    // Bodies are rebuilt before every step and query, so a body with one collider owns all its shapes.
    private Collider? OwnerOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is PhysicsActor a && a.Colliders.Count == 1) return a.Colliders[0];
        return _shapeOwner.TryGetValue(shape, out var c) ? c : null;
    }

    internal Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy is RigidBodyShape s ? OwnerOf(s) : null;

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public ContactFilter(PhysicsWorld w) => _w = w;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var w = _w;
            var ca = w.OwnerOf(shapeA);
            var cb = w.OwnerOf(shapeB);
            if (ca == null || cb == null) return true;
            if (!w.MayTouch(ca, cb)) return false;
            return w.Admit(ca, cb, pointA, pointB, normal, penetration);
        }
    }

    /// <summary>Whether two live colliders may touch at all (both in the world and enabled, layers not ignored).</summary>
    private bool MayTouch(Collider ca, Collider cb) => ca.IsLive && cb.IsLive && LayersCollide(ca.Layer, cb.Layer);

    /// <summary>The contact rules for a touching pair that <see cref="MayTouch"/> let through: a trigger pair is
    /// recorded (if anyone listens) and pushes nothing; a solid pair is recorded if anyone listens and collides.</summary>
    private bool Admit(Collider ca, Collider cb, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        bool listened = ca._listens || cb._listens;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (listened && penetration >= -TriggerSlop) Record(ca, cb, true, false, ((Vector3)pointA + (Vector3)pointB) * 0.5f, normal, penetration);
            return false;
        }
        if (listened && penetration > -ContactSlop) Record(ca, cb, false, false, ((Vector3)pointA + (Vector3)pointB) * 0.5f, normal, penetration);
        return true;
    }

    /// <summary>
    /// Box against box (crates, cars, wrecks, kerbs, buildings, the ground slab) takes its own contact path before
    /// Jitter's general one: the separating-axis test with face clipping (<see cref="BoxContact"/>) gives the
    /// normal, the depth and the whole face manifold at once, where the general path needs MPR and then a
    /// manifold built from support-map samples. The pair then gets the same rules as any other (<see cref="Admit"/>)
    /// and its points go into Jitter's arbiter as its own detection would put them; Jitter then skips the pair.
    /// Every other pair, and a box pair the test cannot settle, goes on to Jitter. Runs on Jitter's workers in a
    /// threaded step; it allocates nothing.
    /// </summary>
    private sealed class BoxPairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public BoxPairFilter(PhysicsWorld w) => _w = w;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sA || proxyB is not RigidBodyShape sB) return true;
            if (!OrientedBox.IsBox(sA) || !OrientedBox.IsBox(sB)) return true;
            if (sB.ShapeId < sA.ShapeId) (sA, sB) = (sB, sA);
            var bodyA = sA.RigidBody; var bodyB = sB.RigidBody;
            ref var dataA = ref bodyA.Data;
            ref var dataB = ref bodyB.Data;
            if (!dataA.IsActive && !dataB.IsActive) return false;
            if (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic) return false;

            var w = _w;
            var ca = w.OwnerOf(sA);
            var cb = w.OwnerOf(sB);
            bool ours = ca != null && cb != null;
            if (ours && !w.MayTouch(ca!, cb!)) return false;

            OrientedBox.Of(sA, dataA, out var boxA);
            OrientedBox.Of(sB, dataB, out var boxB);
            var result = BoxContact.Collide(boxA, boxB, out var m);
            if (result == BoxContact.Result.Undecided) return true;
            if (result == BoxContact.Result.Separated) return false;

            JVector normal = m.Normal;
            if (ours)
            {
                JVector deepA = m.OnA[m.Deepest], deepB = m.OnB[m.Deepest];
                if (!w.Admit(ca!, cb!, deepA, deepB, normal, m.Depth)) return false;
            }
            var jitter = w._jitter;
            if (w.LastStepThreaded && JitterManifold.Available)
            {
                // Other workers may be adding arbiters (and growing Jitter's contact store) meanwhile: Jitter's
                // own registration takes the locks that make that safe, once for the whole manifold.
                Unsafe.SkipInit(out CollisionManifold manifold);
                JitterManifold.Fill(ref manifold, m);
                jitter.RegisterContact(sA.ShapeId, sB.ShapeId, bodyA, bodyB, normal, ref manifold);
                return false;
            }
            jitter.GetOrCreateArbiter(sA.ShapeId, sB.ShapeId, bodyA, bodyB, out var arbiter);
            if (w.LastStepThreaded)
            {
                for (int i = 0; i < m.Count; i++)
                {
                    JVector onA = m.OnA[i], onB = m.OnB[i];
                    jitter.RegisterContact(arbiter, onA, onB, normal);
                }
                return false;
            }
            // One thread: nothing else touches the contact store during the step, so the points go straight in,
            // as Jitter's registration would put them (solve mode from the bodies' motion types, then each point
            // merged into the arbiter's cached manifold).
            ref var contact = ref arbiter.Handle.Data;
            if (!jitter.PersistentContactManifold) contact.UsageMask = 0;
            contact.ResetMode();
            for (int i = 0; i < m.Count; i++)
            {
                JVector onA = m.OnA[i], onB = m.OnB[i];
                contact.AddContact(onA, onB, normal);
            }
            return false;
        }
    }

    private static bool Before(Vector3 a, Vector3 b) =>
        a.Y != b.Y ? a.Y < b.Y : a.X != b.X ? a.X < b.X : a.Z < b.Z;

    private static long KeyOf(Collider a, Collider b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    // A threaded step runs the narrow-phase filter on Jitter's workers: pairs are recorded one at a time.
    private readonly object _recordGate = new();

    private void Record(Collider ca, Collider cb, bool trigger, bool overlapPass, Vector3 point, Vector3 normalAB, float penetration)
    {
        if (LastStepThreaded && _stepping)
        {
            lock (_recordGate) RecordPair(ca, cb, trigger, overlapPass, point, normalAB, penetration);
        }
        else RecordPair(ca, cb, trigger, overlapPass, point, normalAB, penetration);
    }

    private void RecordPair(Collider ca, Collider cb, bool trigger, bool overlapPass, Vector3 point, Vector3 normalAB, float penetration)
    {
        if (ca._id > cb._id) { (ca, cb) = (cb, ca); normalAB = -normalAB; }
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_current, KeyOf(ca, cb), out bool exists);
        if (exists)
        {
            // The deepest point of the pair; of two as deep, the lower one (threads record them in any order).
            if (penetration > pair.Penetration || (penetration == pair.Penetration && Before(point, pair.Point)))
            { pair.Point = point; pair.NormalAB = normalAB; pair.Penetration = penetration; }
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
    /// kinematic colliders (and against sleeping bodies) are found here, right after the write-back, on steps
    /// where any trigger exists. It starts from the kinematic movers only: nothing else can be in such a pair
    /// without Jitter seeing it.</summary>
    private void OverlapPass()
    {
        var tree = _jitter.DynamicTree;
        for (int i = 0; i < _movers.Count; i++)
        {
            var a = _movers[i];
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
                        if (_proxies[p] is not RigidBodyShape other || OwnerOf(other) is not { } oc) continue;
                        var oa = oc._actor;
                        if (oa == null || oa == a || !oc.IsLive) continue;
                        if (!c.IsTrigger && !oc.IsTrigger) continue;
                        if (!c._listens && !oc._listens) continue;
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
        bool stays = Context.World.AnyStayCallbacks;
        foreach (var kv in _current)
        {
            bool lasting = _previous.ContainsKey(kv.Key);
            if (lasting && !stays) continue;
            _events.Add(new ContactEvent { Kind = lasting ? EventKind.Stay : EventKind.Enter, Key = kv.Key, Pair = kv.Value });
        }
        foreach (var kv in _previous)
        {
            if (_current.ContainsKey(kv.Key)) continue;
            if (StillResting(kv.Value)) { _current[kv.Key] = kv.Value; continue; }
            _events.Add(new ContactEvent { Kind = EventKind.Exit, Key = kv.Key, Pair = kv.Value });
        }
        _events.Sort(EventOrder);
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

    private readonly List<long> _deadKeys = new();

    // Each context steps on its own thread and owns its world, so the scratch list is the world's own.
    private void DropDeadPairs(Dictionary<long, ContactPair> pairs)
    {
        _deadKeys.Clear();
        foreach (var kv in pairs) if (!kv.Value.A.IsLive || !kv.Value.B.IsLive) _deadKeys.Add(kv.Key);
        for (int i = 0; i < _deadKeys.Count; i++) pairs.Remove(_deadKeys[i]);
        _deadKeys.Clear();
    }
}
