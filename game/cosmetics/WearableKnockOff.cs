using Torvane.Engine.Physics;

/// <summary>
/// Knocks a worn wearable off when it or its wearer's head hits something hard: a touch that changes the body's speed
/// by <see cref="KnockOffSpeed"/> or more lets its joint go in the next physics step (through the joint's own break,
/// so the lost-wearable effect follows). Only while the joint is droppable (a finite break force); the wearer's own body
/// parts do not count.
/// </summary>
public class WearableKnockOff : Component, ICollisionEnterHandler
{
    /// <summary>The joint holding the wearable to the head.</summary>
    public Joint? Joint;
    /// <summary>Change of speed in one touch (its impulse over the body's mass) that knocks the wearable off, world units per second.</summary>
    public float KnockOffSpeed = 30f;
    /// <summary>The wearer, whose own body parts never knock its wearable off.</summary>
    public BreakableBot? Wearer;

    /// <summary>The change of speed of the touch that let the wearable go, or 0.</summary>
    public float KnockedAtSpeed { get; private set; }

    public void OnCollisionEnter(Collision collision)
    {
        var joint = Joint;
        if (joint == null || joint.IsDestroyed || float.IsPositiveInfinity(joint.BreakForce) || joint.BreakForce <= 0f) return;
        if (Wearer != null && collision.Collider.GameObject.GetComponentInParent<BreakableBot>(true) == Wearer) return;
        // The touch's change of this body's speed: the impulse it took over its mass (the speed the touch is
        // reported with is measured after the step that resolved it, so a hard stop reads slow).
        var rb = GameObject.GetComponent<Rigidbody>();
        float speed = rb != null && rb.Mass > 0f ? collision.Impulse.Length() / rb.Mass : collision.RelativeVelocity.Length();
        if (speed < KnockOffSpeed) return;
        KnockedAtSpeed = speed;
        // A zero limit: the joint's next measured force is over it, and it breaks as any overloaded joint does.
        joint.BreakForce = 0f;
    }
}
