using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Torvane.Engine.Physics;

/// <summary>
/// Which pairs may collide: the layer matrix, pairs of colliders kept apart, triggers, bodies with detection off and
/// bodies joined without collision. Jitter2's broad phase asks it about every new pair.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] _ignoreLayers = new uint[32];

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (both valid).</summary>
    public bool LayersCollide(int a, int b) => (_ignoreLayers[a] & (1u << b)) == 0;

    public void SetLayersIgnored(int a, int b, bool ignore)
    {
        if (ignore) { _ignoreLayers[a] |= 1u << b; _ignoreLayers[b] |= 1u << a; }
        else { _ignoreLayers[a] &= ~(1u << b); _ignoreLayers[b] &= ~(1u << a); }
    }

    /// <summary>The layers that <paramref name="layer"/> collides with (a valid layer).</summary>
    public LayerMask CollisionMask(int layer) => new((int)~_ignoreLayers[layer]);

    /// <summary>Keeps two colliders apart (or lets them collide again) and drops their bodies' contacts.</summary>
    public static void SetPairIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            a.Ignored ??= new List<Collider>(2);
            if (!a.Ignored.Contains(b)) a.Ignored.Add(b);
            b.Ignored ??= new List<Collider>(2);
            if (!b.Ignored.Contains(a)) b.Ignored.Add(a);
        }
        else
        {
            a.Ignored?.Remove(b);
            b.Ignored?.Remove(a);
        }
        (a.Attached?.Body ?? a.StaticBody)?.ClearContactCache();
        (b.Attached?.Body ?? b.StaticBody)?.ClearContactCache();
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Most pairs the tree reports in a ragdoll are parts joined to each other: settle those first, from the
        // bodies alone (a class check and a short array), before the colliders are looked at.
        if (proxyA is RigidBodyShape shapeA && proxyB is RigidBodyShape shapeB
            && shapeA.RigidBody?.Tag is Rigidbody bodyA && shapeB.RigidBody?.Tag is Rigidbody bodyB
            && bodyA.NoCollisionCount > 0 && bodyA.JoinedWithoutCollision(bodyB)) return false;
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.IsTrigger || b.IsTrigger) return false;
        var ra = a.Attached;
        var rbB = b.Attached;
        if (ra != null && !ra.DetectCollisions) return false;
        if (rbB != null && !rbB.DetectCollisions) return false;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (a.Ignored != null && a.Ignored.Contains(b)) return false;
        return true;
    }
}
