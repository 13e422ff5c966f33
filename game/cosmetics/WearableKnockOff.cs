using Torvane.Engine.Physics;

/// <summary>
/// Knocks a worn wearable off in a crash: when it or its wearer's head meets anything at <see cref="KnockOffSpeed"/>
/// or more (the wearer's own body parts do not count), or when a joint of the wearer's body breaks. Its joint then
/// lets go in the next physics step, through the joint's own break, so the lost-wearable effect follows. Only while
/// the joint is droppable (a finite break force). Sits on the wearable, the head and each of the body's joints.
/// </summary>
public class WearableKnockOff : Behaviour, ICollisionEnterHandler
{
    /// <summary>The joint holding the wearable to the head.</summary>
    public Joint? Joint;
    /// <summary>Speed at which a touch is met that knocks the wearable off, world units per second.</summary>
    public float KnockOffSpeed = 12f;
    /// <summary>The wearer, whose own body parts never knock its wearable off.</summary>
    public BreakableBot? Wearer;
    /// <summary>Touches on this object count (the wearable's and the head's); a limb's do not.</summary>
    public bool ListensToTouch;
    /// <summary>The body's limb segment on this object, if any: when its joint breaks (a limb lost), the wearable goes too.</summary>
    public BreakableBot.BodyPart? Limb;
    private bool _wasWhole;

    private Rigidbody? _body;
    private Vector3 _velocity;

    /// <summary>The speed of the touch that let the wearable go, or 0.</summary>
    public float KnockedAtSpeed { get; private set; }

    protected override void Awake() => _body = GameObject.GetComponent<Rigidbody>();

    // The body's velocity before the step that brings a touch: a contact is reported after the step resolved it,
    // when a hard stop already reads slow.
    protected override void FixedUpdate()
    {
        if (_body != null) _velocity = _body.Velocity;
        // A broken joint is gone by the next step (a joint re-made in its place keeps the segment whole).
        if (Limb == null) return;
        bool whole = !Limb.isBroken;
        if (_wasWhole && !whole)
        {
            var joint = Joint;
            if (joint != null && !joint.IsDestroyed && !float.IsPositiveInfinity(joint.BreakForce) && joint.BreakForce > 0f) KnockOff(joint);
        }
        _wasWhole = whole;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var joint = Joint;
        if (!ListensToTouch || joint == null || joint.IsDestroyed || float.IsPositiveInfinity(joint.BreakForce) || joint.BreakForce <= 0f) return;
        if (Wearer != null && collision.Collider.GameObject.GetComponentInParent<BreakableBot>(true) == Wearer) return;
        var other = collision.Rigidbody;
        float speed = (_velocity - (other != null && !other.IsKinematic ? other.Velocity : Vector3.Zero)).Length();
        if (speed < KnockOffSpeed) return;
        KnockedAtSpeed = speed;
        KnockOff(joint);
    }

    // A zero limit: the joint's next measured force is over it, and it breaks as any overloaded joint does.
    private static void KnockOff(Joint joint) => joint.BreakForce = 0f;
}
