/*
 * Answers ray, sphere-sweep and overlap queries by searching the Jitter world's dynamic tree and
 * mapping each proxy found back to the collider that owns it. Most queries check their input, then
 * call Begin, which applies pending world changes and stores the layer mask and trigger setting in
 * fields. Accepts reads those fields, either through the tree's filter callbacks or in the loops
 * over gathered proxies. The fields and scratch lists are shared by all calls on one instance, so
 * one query must finish before the next starts. RaycastCollider tests a single shape directly and
 * uses neither the mask nor the trigger setting.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvane.Engine.Physics;

/// <summary>
/// Ray casts and overlap tests against a world's colliders, with the mask and trigger setting of the query under way
/// and the scratch lists that keep the non-allocating forms free of garbage once warm.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    private int _mask;
    private bool _hitTriggers;
    /// <summary>
    /// The filters are created once in the constructor, so a cast allocates no delegate. They read
    /// the mask and trigger setting when invoked, so Begin must run before they reach the tree.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _overlaps = new();

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        _rayPre = proxy => proxy != null && Accepts(OwnerOf(proxy));
        // A collider that contains the ray's origin is not hit (the ray starts inside it).
        _rayPost = result => result.Normal != JVector.Zero;
        _sweepPre = proxy => proxy != null && Accepts(OwnerOf(proxy));
    }

    private static Collider? OwnerOf(IDynamicTreeProxy? proxy) => (proxy as IColliderShape)?.Owner;

    private static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);

    private DynamicTree Tree => _world.JitterWorld.DynamicTree;

    /// <summary>
    /// The mask holds one bit per layer: a collider on layer 3 tests bit 1 &lt;&lt; 3 = 8, so mask
    /// 8 accepts it and mask 4 does not. A null owner, from a proxy that is no collider shape, is
    /// rejected first.
    /// </summary>
    private bool Accepts(Collider? c) =>
        c != null && c.InWorld && (_mask & (1 << c.GameObject.Layer)) != 0 && (_hitTriggers || !c.IsTrigger);

    /// <summary>Brings the world's structure up to date and sets the mask and trigger setting; false on a disposed world.</summary>
    private bool Begin(int mask, QueryTriggerInteraction q)
    {
        if (_world.IsDisposed) return false;
        _world.ApplyPendingChanges();
        _mask = mask;
        // UseGlobal, and any value outside the enum, falls through to the world's setting.
        _hitTriggers = q switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => _world.QueriesHitTriggers,
        };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir) || !Begin(layerMask, q)) return false;
        // The tree gets a finite length, so an unlimited cast reaches 1e7 units here; RaycastAll
        // compares with the caller's distance itself and has no such cap.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (!Tree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        var c = OwnerOf(proxy);
        if (c == null) return false;
        // Because dir has unit length, lambda is a distance in world units: direction (0, 0, 2)
        // with lambda 5 gives a point 5 units along Z, not 10.
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() };
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // Written as a negated comparison so that NaN fails too; zero, negative and infinite radii
        // return false without a log entry.
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        if (!ValidRay(origin, direction, maxDistance, out var dir) || !Begin(layerMask, q)) return false;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!Tree.SweepCastSphere(radius, o, d, max, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        var c = OwnerOf(proxy);
        if (c == null) return false;
        // The sweep's normal points from the sphere to the collider; a hit's normal faces back along the cast.
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = pointB.ToV(), Normal = -normal.ToV() };
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        _hits.Clear();
        RaycastAll(origin, direction, _hits, maxDistance, layerMask, q);
        var r = _hits.ToArray();
        _hits.Clear();
        return r;
    }

    /// <summary>
    /// The caller's list is emptied even when the ray is refused. Hits come back nearest first,
    /// with one entry per shape hit.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        results.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir) || !Begin(layerMask, q)) return 0;
        var o = origin.ToJ();
        var d = dir.ToJ();
        _proxies.Clear();
        // This query takes no maximum distance and yields only candidates, so the loop casts
        // against each shape and drops hits that lie too far away or have a zero normal (origin
        // inside the shape).
        Tree.Query(_proxies, in o, in d);
        foreach (var proxy in _proxies)
        {
            var c = OwnerOf(proxy);
            if (!Accepts(c) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda)) continue;
            if (lambda > maxDistance || normal == JVector.Zero) continue;
            results.Add(new RaycastHit { Collider = c!, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() });
        }
        _proxies.Clear();
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        _hits.Clear();
        // All hits are gathered and sorted before the cut, so a short array gets the nearest ones:
        // 5 hits into 3 slots returns 3. Slots past the returned count keep their old contents.
        int n = Math.Min(RaycastAll(origin, direction, _hits, maxDistance, layerMask, q), results.Length);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        _hits.Clear();
        return n;
    }

    /// <summary>Casts a ray against one collider only.</summary>
    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_world.IsDisposed) return false;
        _world.ApplyPendingChanges();
        if (!ValidRay(origin, direction, maxDistance, out var dir) || c.Shape == null) return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!c.Shape.RayCast(in o, in d, out var normal, out float lambda) || lambda > maxDistance || normal == JVector.Zero) return false;
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() };
        return true;
    }

    /// <summary>
    /// Non-finite vectors and a NaN distance are logged and refused; a near-zero direction or
    /// negative distance just fails. Otherwise the direction is normalized, so (0, 3, 4) becomes
    /// (0, 0.6, 0.8). Infinite distance is allowed.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error($"Physics: refused ray from {origin} along {direction}");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-12f || maxDistance < 0f) return false;
        dir = direction / len;
        return true;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, q);
        return list.ToArray();
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction q)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Error($"Physics: refused sphere overlap at {center} with radius {radius}");
            return 0;
        }
        if (!Begin(layerMask, q)) return 0;
        // A radius of zero is accepted and widened to 1e-4, which keeps the sphere from being
        // degenerate and makes the call act nearly as a point test.
        var r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox((center - new Vector3(r)).ToJ(), (center + new Vector3(r)).ToJ());
        _proxies.Clear();
        // The box only narrows the candidates: its corners reach outside the sphere, so
        // NarrowPhase.Overlap decides with each body's actual pose.
        Tree.Query(_proxies, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var sp = center.ToJ();
        var sq = JQuaternion.Identity;
        foreach (var proxy in _proxies)
        {
            var c = OwnerOf(proxy);
            if (!Accepts(c) || proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var bq = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in sq, in bq, in sp, in bp)) continue;
            // A collider reached through more than one proxy is listed once.
            if (!results.Contains(c!)) results.Add(c!);
        }
        _proxies.Clear();
        results.Sort(ById); // the tree's order is its shape's, not the world's
        return results.Count;
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        // When the array is too short, the colliders with the lowest ids are kept, not the
        // nearest.
        int n = Math.Min(OverlapSphere(center, radius, _overlaps, layerMask, q), results.Length);
        for (int i = 0; i < n; i++) results[i] = _overlaps[i];
        _overlaps.Clear();
        return n;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        // Runs the full overlap and discards the list; a refused sphere counts as no overlap.
        bool any = OverlapSphere(center, radius, _overlaps, layerMask, q) > 0;
        _overlaps.Clear();
        return any;
    }
}
