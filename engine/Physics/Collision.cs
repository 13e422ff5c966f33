using System.Numerics;

namespace Torvane.Engine.Physics;

/// <summary>
/// What one collider learns about a collision: the other collider, its body and object, the contact points and the
/// relative velocity. The engine reuses these records between steps: read them inside the handler, do not keep them.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] ContactBuffer = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's object (the body's object when the other side has a rigid body).</summary>
    public GameObject GameObject => Rigidbody != null ? Rigidbody.GameObject : Collider.GameObject;

    /// <summary>The other side's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Velocity of this side relative to the other at the contact, in world units per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total impulse the solver applied at the contacts in the last step (along the normal).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Number of valid contact points.</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The contact point with index <paramref name="index"/> (0 to <see cref="ContactCount"/> − 1).</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return ContactBuffer[index];
    }

    /// <summary>The valid contact points (a view of the reused buffer).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => ContactBuffer.AsSpan(0, ContactCount);

    /// <summary>Copies the contact points into <paramref name="into"/> and returns how many were written.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, ContactCount);
        Array.Copy(ContactBuffer, into, n);
        return n;
    }
}

/// <summary>Receives the first step of a collision on the collider's object and on its rigid body's object.</summary>
public interface ICollisionEnterHandler
{
    /// <summary>Called after the step in which the two colliders first touched.</summary>
    void OnCollisionEnter(Collision collision);
}

/// <summary>Receives every later step of a collision.</summary>
public interface ICollisionStayHandler
{
    /// <summary>Called after each step in which the colliders still touch.</summary>
    void OnCollisionStay(Collision collision);
}

/// <summary>Receives the end of a collision.</summary>
public interface ICollisionExitHandler
{
    /// <summary>Called after the step in which the colliders stopped touching (or the other was disabled).</summary>
    void OnCollisionExit(Collision collision);
}

/// <summary>Receives a collider entering a trigger (sent to both sides).</summary>
public interface ITriggerEnterHandler
{
    /// <summary>Called after the step in which <paramref name="other"/> began to overlap.</summary>
    void OnTriggerEnter(Collider other);
}

/// <summary>Receives every step a collider stays inside a trigger (sent to both sides).</summary>
public interface ITriggerStayHandler
{
    /// <summary>Called after each step while <paramref name="other"/> overlaps.</summary>
    void OnTriggerStay(Collider other);
}

/// <summary>Receives a collider leaving a trigger, or being disabled or destroyed inside it.</summary>
public interface ITriggerExitHandler
{
    /// <summary>Called after the step in which <paramref name="other"/> stopped overlapping.</summary>
    void OnTriggerExit(Collider other);
}

/// <summary>Receives the break of a joint on the component's object.</summary>
public interface IJointBreakHandler
{
    /// <summary>Called once when the joint broke, with the measured force (or torque) that broke it.</summary>
    void OnJointBreak(float breakForce);
}
