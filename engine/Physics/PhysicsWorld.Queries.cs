using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvane.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Layers hit by queries that name no mask: everything but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << Layers.IgnoreRaycast));

    private int _queryMask;
    private bool _queryTriggers;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private readonly List<IDynamicTreeProxy> _queryScratch = new();
    private readonly List<RaycastHit> _hitScratch = new();

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private bool Accepts(Collider? c) =>
        c != null && c.InWorld && (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    private void BeginQuery(LayerMask mask, QueryTriggerInteraction q)
    {
        if (StructureDirty) SyncStructure();
        _queryMask = mask.Value;
        _queryTriggers = HitsTriggers(q);
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider hit within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. The direction need not be normalised.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        _rayPre ??= proxy => proxy != null && Accepts(OwnerOf(proxy));
        // A collider that contains the ray's origin is not hit (the ray starts inside it).
        _rayPost ??= result => result.Normal != JVector.Zero;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (!J.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        var c = OwnerOf(proxy);
        if (c == null) return false;
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() };
        return true;
    }

    /// <summary>Whether the ray hits anything (no hit details).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits within <paramref name="maxDistance"/>, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        _hitScratch.Clear();
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, queryTriggerInteraction);
        var r = _hitScratch.ToArray();
        _hitScratch.Clear();
        return r;
    }

    /// <summary>Fills <paramref name="results"/> with every hit, nearest first, and returns the count (no allocation once warm).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _queryScratch.Clear();
        J.DynamicTree.Query(_queryScratch, in o, in d);
        foreach (var proxy in _queryScratch)
        {
            var c = OwnerOf(proxy);
            if (!Accepts(c) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda)) continue;
            if (lambda > maxDistance || normal == JVector.Zero) continue;
            results.Add(new RaycastHit { Collider = c!, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() });
        }
        _queryScratch.Clear();
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Writes up to <paramref name="results"/>.Length hits, nearest first, and returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        _hitScratch.Clear();
        int n = Math.Min(RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, queryTriggerInteraction), results.Length);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (StructureDirty) SyncStructure();
        if (!ValidRay(origin, direction, maxDistance, out var dir) || c.Shape == null) return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!c.Shape.RayCast(in o, in d, out var normal, out float lambda) || lambda > maxDistance || normal == JVector.Zero) return false;
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = normal.ToV() };
        return true;
    }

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

    /// <summary>Every collider touching the sphere on the layers of <paramref name="layerMask"/> (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with every collider touching the sphere and returns the count (no allocation once warm).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Error($"Physics: refused sphere overlap at {center} with radius {radius}");
            return 0;
        }
        BeginQuery(layerMask, queryTriggerInteraction);
        var r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox((center - new Vector3(r)).ToJ(), (center + new Vector3(r)).ToJ());
        _queryScratch.Clear();
        J.DynamicTree.Query(_queryScratch, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var sp = center.ToJ();
        var sq = JQuaternion.Identity;
        foreach (var proxy in _queryScratch)
        {
            var c = OwnerOf(proxy);
            if (!Accepts(c) || proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var bq = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in sq, in bq, in sp, in bp)) continue;
            if (!results.Contains(c!)) results.Add(c!);
        }
        _queryScratch.Clear();
        return results.Count;
    }

    /// <summary>Writes up to <paramref name="results"/>.Length colliders touching the sphere and returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = _overlapScratch;
        int n = Math.Min(OverlapSphere(center, radius, list, layerMask, queryTriggerInteraction), results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    private readonly List<Collider> _overlapScratch = new();

    /// <summary>Whether anything on the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphere(center, radius, _overlapScratch, layerMask, queryTriggerInteraction) > 0 && ClearOverlap();

    private bool ClearOverlap()
    {
        _overlapScratch.Clear();
        return true;
    }

    /// <summary>The point on <paramref name="collider"/> nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 position, Collider collider) => collider.ClosestPoint(position);
}
