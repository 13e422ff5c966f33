using System.Numerics;

namespace Torvane.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step and scaled by mass.</summary>
    Force,
    /// <summary>A continuous acceleration, applied over the next step regardless of mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum, scaled by mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, regardless of mass.</summary>
    VelocityChange,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Use the world's <see cref="PhysicsWorld.QueriesHitTriggers"/> setting.</summary>
    UseGlobal,
    /// <summary>Never report triggers.</summary>
    Ignore,
    /// <summary>Always report triggers.</summary>
    Collide,
}

/// <summary>Collision detection for fast bodies.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the end of each step only.</summary>
    Discrete,
    /// <summary>Swept contacts for this body so that fast, small bodies do not pass through walls.</summary>
    Continuous,
    /// <summary>Same as <see cref="Continuous"/> in this engine.</summary>
    ContinuousDynamic,
    /// <summary>Same as <see cref="Continuous"/> in this engine.</summary>
    ContinuousSpeculative,
}

/// <summary>How two materials' friction or bounciness values are combined.</summary>
public enum PhysicMaterialCombine
{
    /// <summary>The mean of both values.</summary>
    Average,
    /// <summary>The smaller value.</summary>
    Minimum,
    /// <summary>The product of both values.</summary>
    Multiply,
    /// <summary>The larger value.</summary>
    Maximum,
}

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction coefficient used while sliding, 0 to 1 or more.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction coefficient at rest; this engine uses one coefficient, the larger of the two.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1 (full bounce).</summary>
    public float Bounciness { get; set; }

    /// <summary>How the friction of two touching colliders is combined.</summary>
    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>How the bounciness of two touching colliders is combined.</summary>
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>A readable name for logs.</summary>
    public string Name { get; set; } = "Default";
}

/// <summary>A limit of a character joint: angle in degrees, bounciness and contact distance.</summary>
public struct SoftJointLimit : IEquatable<SoftJointLimit>
{
    /// <summary>The limit angle in degrees.</summary>
    public float Limit;

    /// <summary>Bounciness when the limit is reached, 0 to 1 (kept for saved data; the solver does not bounce).</summary>
    public float Bounciness;

    /// <summary>Distance inside the limit at which it starts acting (kept for saved data).</summary>
    public float ContactDistance;

    /// <summary>A limit of <paramref name="limit"/> degrees.</summary>
    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }

    public readonly bool Equals(SoftJointLimit other) => Limit == other.Limit && Bounciness == other.Bounciness && ContactDistance == other.ContactDistance;
    public override readonly bool Equals(object? obj) => obj is SoftJointLimit o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Limit, Bounciness, ContactDistance);
    public static bool operator ==(SoftJointLimit a, SoftJointLimit b) => a.Equals(b);
    public static bool operator !=(SoftJointLimit a, SoftJointLimit b) => !a.Equals(b);
}

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the collider.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit point (zero when the ray started inside the collider).</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray origin to the hit point.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The rigid body of the hit collider, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>One point of contact of a collision.</summary>
public struct ContactPoint
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 Point;

    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    /// <summary>Penetration depth: negative while the colliders overlap.</summary>
    public float Separation;

    /// <summary>The collider that receives the event.</summary>
    public Collider ThisCollider;

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider;
}
