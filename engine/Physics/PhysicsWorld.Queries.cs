using System.Numerics;

namespace Torvane.Engine.Physics;

// The query entry points; the work is done by PhysicsQueries.
public sealed partial class PhysicsWorld
{
    /// <summary>Layers hit by queries that name no mask: everything but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << Layers.IgnoreRaycast));

    /// <summary>
    /// Casts a ray and reports the nearest collider hit within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. The direction need not be normalised.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction and reports the
    /// first collider it touches within <paramref name="maxDistance"/> (distance 0 when it starts overlapping one).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether the ray hits anything (no hit details).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits within <paramref name="maxDistance"/>, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with every hit, nearest first, and returns the count (no allocation once warm).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Writes up to <paramref name="results"/>.Length hits, nearest first, and returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider touching the sphere on the layers of <paramref name="layerMask"/> (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.OverlapSphere(center, radius, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with every collider touching the sphere and returns the count (no allocation once warm).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.OverlapSphere(center, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>Writes up to <paramref name="results"/>.Length colliders touching the sphere and returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = ~0,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.OverlapSphereNonAlloc(center, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything on the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => _queries.CheckSphere(center, radius, layerMask, queryTriggerInteraction);

    /// <summary>The point on <paramref name="collider"/> nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 position, Collider collider) => collider.ClosestPoint(position);

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
        => _queries.RaycastCollider(c, origin, direction, maxDistance, out hit);
}
