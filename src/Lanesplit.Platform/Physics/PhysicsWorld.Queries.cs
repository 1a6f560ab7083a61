/*
 * Answers ray, sphere-sweep and overlap queries from the physics library's dynamic tree and maps
 * its proxies back to colliders. Each query first calls PrepareQuery, which syncs colliders,
 * checks the input and stores the filter settings in the _q fields that Accept reads for each
 * candidate. The single-hit casts hand filters to the tree, while RaycastAll and OverlapSphere
 * gather candidates in _queryHits and test them one by one. These fields and the list are shared,
 * so queries must run one at a time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lanesplit.Platform;

internal sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    readonly List<IDynamicTreeProxy> _queryHits = new();

    // State of the running query (queries do not nest).
    int _qMask;
    bool _qTriggers;
    Rigidbody? _qIgnoreBody;
    /// <summary>
    /// When set, the one collider a query may hit; the layer, trigger and ignored-body tests are
    /// then skipped.
    /// </summary>
    Collider? _qOnly;

    const float InsideEpsilon = 1e-5f;
    /// <summary>
    /// Replaces longer ranges, including positive infinity, so the tree gets a finite length.
    /// </summary>
    const float FarAway = 1e7f;

    bool Accept(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c == null || c.State == null) return false;
        if (_qOnly != null) return c == _qOnly;
        if ((_qMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !_qTriggers) return false;
        if (_qIgnoreBody != null && c.State.Owner == _qIgnoreBody) return false;
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);
    // A ray that starts inside a collider does not see that collider (so a caster inside its own body skips it).
    bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > InsideEpsilon;
    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);
    bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > InsideEpsilon;

    /// <summary>
    /// Returns false when the query cannot hit anything, and callers then report no hit. On success
    /// dir has unit length, so a cast's lambda is a distance in world units: direction (0, 0, 2)
    /// with maxDistance 10 reaches 10 units, not 20.
    /// </summary>
    bool PrepareQuery(ref Vector3 dir, ref float maxDistance, int mask, QueryTriggerInteraction q)
    {
        SyncTopology();
        float len = dir.Length();
        // The test is negated because NaN fails every comparison; zero, NaN and infinite lengths
        // all stop here, before the division.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        dir /= len;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        if (maxDistance > FarAway) maxDistance = FarAway;
        _qMask = mask;
        _qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareQuery(ref dir, ref maxDistance, mask, q)) return false;
        _qIgnoreBody = ignore;
        // The finally block clears the ignored body on every exit; RaycastAll and OverlapSphere do
        // not set it and would otherwise inherit it.
        try
        {
            if (!World.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)) return false;
            var c = OwnerOf(proxy)!;
            hit = new RaycastHit { point = origin + dir * lambda, normal = Normal(normal, dir), distance = lambda, collider = c };
            return true;
        }
        finally { _qIgnoreBody = null; }
    }

    static Vector3 Normal(JVector n, Vector3 dir)
    {
        var v = (Vector3)n;
        // Normalising a zero vector would give NaN, so the reversed ray direction is used instead.
        if (v.LengthSquared() < 1e-12f) return -dir;
        v = Vector3.Normalize(v);
        // Face the caster.
        return Vector3.Dot(v, dir) > 0f ? -v : v;
    }

    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareQuery(ref dir, ref maxDistance, -1, QueryTriggerInteraction.Collide)) return false;
        _qOnly = c;
        try
        {
            if (!World.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)) return false;
            hit = new RaycastHit { point = origin + dir * lambda, normal = Normal(normal, dir), distance = lambda, collider = c };
            return true;
        }
        finally { _qOnly = null; }
    }

    public int RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        into.Clear();
        if (!PrepareQuery(ref dir, ref maxDistance, mask, q)) return 0;
        _queryHits.Clear();
        JVector o = origin, d = dir;
        World.DynamicTree.Query(_queryHits, o, d);
        // One hit per collider: the nearest of its shapes.
        foreach (var proxy in _queryHits)
        {
            // This tree query takes no filters, so Accept and the distance limits are applied by
            // hand.
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
            if (lambda <= InsideEpsilon || lambda >= maxDistance) continue;
            var c = OwnerOf(proxy)!;
            // A collider may own several shapes: hits at 5 and then 3 leave one entry at 3, and a
            // later hit at 4 is dropped.
            int existing = into.FindIndex(h => h.collider == c);
            var h = new RaycastHit { point = origin + dir * lambda, normal = Normal(normal, dir), distance = lambda, collider = c };
            if (existing < 0) into.Add(h);
            else if (into[existing].distance > lambda) into[existing] = h;
        }
        _queryHits.Clear();
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return into.Count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareQuery(ref dir, ref maxDistance, mask, q)) return false;
        // Zero, negative and NaN radii become a plain ray; Raycast prepares the query again from
        // the already unit-length dir.
        if (!(radius > 0f)) return Raycast(origin, dir, maxDistance, mask, q, ignore, out hit);
        _qIgnoreBody = ignore;
        try
        {
            JVector o = origin, d = dir;
            if (!World.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
            var c = OwnerOf(proxy)!;
            // The distance is how far the sphere's centre travels, so the point cannot be computed
            // as origin + dir * lambda: a sphere of radius 0.5 meeting a flat wall 10 units ahead
            // stops at 9.5 but touches at 10.
            hit = new RaycastHit { point = pointB, normal = Normal(normal, dir), distance = lambda, collider = c };
            return true;
        }
        finally { _qIgnoreBody = null; }
    }

    public int OverlapSphere(Vector3 centre, float radius, int mask, QueryTriggerInteraction q, List<Collider> into)
    {
        into.Clear();
        // An overlap has no direction; these values only satisfy PrepareQuery, which is needed for
        // its sync and filter state.
        var dir = Vector3.UnitY; float md = 1f;
        if (!PrepareQuery(ref dir, ref md, mask, q) || !(radius >= 0f)) return 0;
        _queryHits.Clear();
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        // The box only narrows the candidates: a shape near its corner can miss the sphere, so
        // NarrowPhase decides below.
        World.DynamicTree.Query(_queryHits, box);
        // A radius of 0 is accepted and tested as a sphere of radius 0.0001.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JQuaternion ident = JQuaternion.Identity;
        JVector c0 = centre;
        foreach (var proxy in _queryHits)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var c = OwnerOf(proxy)!;
            if (into.Contains(c)) continue;
            JQuaternion ob = shape.RigidBody.Orientation;
            JVector op = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(shape, sphere, ob, ident, op, c0)) into.Add(c);
        }
        _queryHits.Clear();
        return into.Count;
    }
}
