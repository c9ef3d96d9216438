/*
 * Answers spatial questions against Jitter's dynamic tree: rays, sphere and capsule sweeps, sphere
 * overlaps, and pushing a controller's capsule out of what it overlaps. The world-query methods
 * and the controller ones go through BeginQuery, which applies pending structural changes and
 * resets the shared _q fields; a method then overrides the fields it needs and calls the tree. The
 * tree calls back into the Pre and Post filters, which read those fields, so one query must finish
 * before the next begins on the same world. Overlap tests share _proxies as scratch space and
 * empty it when done.
 */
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

// Ray, sweep and overlap queries, and the character controller's sweeps: run whenever game code asks, between
// steps; they see structural changes at once (EnsureStructure) but transform moves only after a sync.
public sealed partial class PhysicsWorld
{
    // ---- queries ----

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// These fields carry the settings of the running query to the filter callbacks, which receive
    /// only a proxy or a result. BeginQuery overwrites them, so an override has to come after that
    /// call.
    /// </summary>
    private int _qMask;
    private bool _qTriggers;
    private bool _qOnlyMeshes;
    private bool _qRejectInitial;
    private PhysicsActor? _qExclude;
    private int _qLayer = -1;               // collision-matrix layer of a moving controller, or -1
    /// <summary>
    /// Null for a nearest-hit ray. When set, RayPost gathers hits here instead of accepting them.
    /// </summary>
    private List<RaycastHit>? _qCollect;
    private Vector3 _qOrigin, _qDirection;

    /// <summary>This context's default for queries that say <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Decides whether a proxy counts for the running query. On false, c is null despite its type,
    /// so callers must check the result first. A mask of -1 has every bit set and lets any layer
    /// through.
    /// </summary>
    private bool Accept(IDynamicTreeProxy? proxy, out Collider c)
    {
        c = null!;
        if (proxy is not RigidBodyShape s || OwnerOf(s) is not { } col) return false;
        if (!col.IsLive || col._actor == null || col._actor == _qExclude) return false;
        if ((_qMask & (1 << col.Layer)) == 0) return false;
        if (col.IsTrigger && !_qTriggers) return false;
        if (_qOnlyMeshes && col is not MeshCollider) return false;
        if (_qLayer >= 0 && !LayersCollide(_qLayer, col.Layer)) return false;
        c = col;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy, out _);

    /// <summary>
    /// With no list to fill, accepting the hit lets the tree settle on the nearest one. With a
    /// list, each hit is stored and then refused, so no accepted hit cuts the ray short and
    /// colliders further along are still found.
    /// </summary>
    private bool RayPost(DynamicTree.RayCastResult r)
    {
        if (!(r.Lambda > 0f)) return false;     // a ray that starts inside a collider does not see it
        if (_qCollect == null) return true;
        if (!Accept(r.Entity, out var c)) return false;
        var hit = new RaycastHit { Collider = c, Distance = r.Lambda, Point = _qOrigin + _qDirection * r.Lambda, Normal = SafeNormal(r.Normal, _qDirection) };
        // A collider can own several shapes, and each may report a hit. Only the nearest is kept
        // per collider: hits at 5 and then 3 leave one entry at 3.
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

    /// <summary>
    /// A sweep that already overlaps at its start reports a lambda of 0. That is refused unless the
    /// caller cleared _qRejectInitial.
    /// </summary>
    private bool SweepPost(DynamicTree.SweepCastResult r) => !_qRejectInitial || r.Lambda > 0f;

    /// <summary>
    /// Returns a unit normal that faces against the travel direction, whichever way the tree
    /// reported it. Travelling along (0,-1,0) with n = (0,-2,0), it normalises to (0,-1,0), finds a
    /// positive dot product and returns (0,1,0). A normal too short to normalise becomes the
    /// reversed direction.
    /// </summary>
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

    /// <summary>
    /// Makes the direction unit length, so that lambda is a distance in world units. An infinite
    /// range becomes 1e7. It returns false for a zero, infinite or NaN direction and for a range
    /// that is zero, negative or NaN; the negated comparison is what catches the NaN range.
    /// </summary>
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
            // Set after BeginQuery, which clears it. The second pass then considers mesh colliders
            // only, still under the same mask and trigger rules.
            _qOnlyMeshes = true;
            JVector o = origin, d = direction;
            if (_jitter.DynamicTree.SweepCastSphere(probe, o, d, max, _sweepPre, _sweepPost, out proxy, out _, out var pointB, out normal, out lambda)
                && ColliderOf(proxy) is { } mc)
            {
                // Lambda is how far the sphere's centre travelled, and its surface is one radius
                // ahead: 4.999 becomes a distance of 5. The addition can carry a hit past the
                // range, hence the check on return.
                hit = new RaycastHit { Collider = mc, Distance = lambda + probe, Point = pointB, Normal = SafeNormal(normal, direction) };
                return hit.Distance <= max;
            }
        }
        return false;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // Cleared before the direction is checked, so a refused query leaves an empty list and not
        // old hits.
        results.Clear();
        if (!Normalise(ref direction, maxDistance, out float max)) return 0;
        BeginQuery(mask, triggers, origin, direction);
        _qCollect = results;
        try { _jitter.DynamicTree.RayCast(origin, direction, max, _rayPre, _rayPost, out _, out _, out _); }
        finally { _qCollect = null; }
        results.Sort(NearestFirst);
        return results.Count;
    }

    // A delegate made once: sorting with a comparer object wraps its Compare in a new delegate on every call.
    private static readonly Comparison<RaycastHit> NearestFirst = static (x, y) => x.Distance.CompareTo(y.Distance);

    /// <summary>
    /// Distance is how far the sphere's centre travels before touching, while Point lies on the
    /// surface it meets, so the two differ by the radius in a head-on hit. Colliders overlapping
    /// the sphere at the start are not reported.
    /// </summary>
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
        // Nothing is swept here, so the direction only fills the parameter.
        BeginQuery(mask, triggers, center, Vector3.UnitY);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _proxies.Clear();
        // The tree compares bounding boxes only, so a proxy near a corner of the box may miss the
        // sphere. NarrowPhase.Overlap below settles each candidate by its real shape.
        _jitter.DynamicTree.Query(_proxies, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector c0 = center;
        for (int i = 0; i < _proxies.Count; i++)
        {
            // The Contains check lists a collider with several shapes once and skips the exact
            // test for its remaining shapes.
            if (!Accept(_proxies[i], out var c) || results.Contains(c)) continue;
            var shape = (RigidBodyShape)_proxies[i];
            var body = shape.RigidBody;
            JQuaternion ori = body.Orientation; JVector pos = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, ori, c0, pos)) results.Add(c);
        }
        _proxies.Clear();
        // By creation, not by the tree's order (which threaded steps build in changing orders): an explosion's
        // damage goes out the same way every run.
        results.Sort(FirstMadeFirst);
        return results.Count;
    }

    private static readonly Comparison<Collider> FirstMadeFirst = static (x, y) => x._id.CompareTo(y._id);

    // ---- character controller support ----

    internal bool SweepCapsule(CharacterController self, Vector3 center, float radius, float halfLength, Vector3 direction, float distance,
        out float lambda, out Vector3 normal, out Vector3 point, out Collider? hitCollider)
    {
        // The mask lets every layer through because the collision matrix does the filtering, by
        // way of _qLayer. Triggers are ignored, as they do not block a controller.
        BeginQuery(-1, QueryTriggerInteraction.Ignore, center, direction);
        // Unlike the game's sweeps, a controller must hear of what it already touches, so hits at
        // lambda 0 are kept.
        _qRejectInitial = false;
        _qExclude = self._actor;
        _qLayer = self.GameObject.Layer;
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center, d = direction;
        bool hit;
        IDynamicTreeProxy? proxy;
        JVector pb, n;
        // With almost no straight part the capsule is a sphere, so the sphere sweep stands in for
        // it.
        if (halfLength > 1e-5f)
            hit = _jitter.DynamicTree.SweepCastCapsule(radius, halfLength, identity, c, d, distance, _sweepPre, _sweepPost, out proxy, out _, out pb, out n, out lambda);
        else
            hit = _jitter.DynamicTree.SweepCastSphere(radius, c, d, distance, _sweepPre, _sweepPost, out proxy, out _, out pb, out n, out lambda);
        _qLayer = -1;
        _qExclude = null;
        // Computed on a miss too; normal and point mean something only when the method returns
        // true.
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
        // Half extents of the upright capsule's bounding box: radius 0.5 and half length 0.5 give
        // (0.5, 1, 0.5).
        var reach = new Vector3(radius, radius + halfLength, radius);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        JQuaternion identity = JQuaternion.Identity;
        // A push out of one collider can lead into another, so the tree is queried again around
        // the moved centre. It ends after a round without a push, or after four rounds, when some
        // overlap may remain.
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
                // Read anew for each shape, so a push made earlier in this round counts for the
                // shapes after it.
                JQuaternion ori = body.Orientation; JVector pos = body.Position; JVector c = center;
                if (!NarrowPhase.MprEpa(capsule, shape, identity, ori, c, pos, out _, out var pb, out var n, out float depth, 0.02f)) continue;
                // Tiny depths are left alone, which lets the loop settle. Depths beyond four radii
                // are not acted on: with radius 0.5, anything over 2.
                if (!(depth > 1e-4f) || depth > radius * 4f) continue;
                var push = (Vector3)n;
                // The push must lead from the point on the other shape towards the capsule's
                // centre, so a normal facing the other way is turned round.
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
