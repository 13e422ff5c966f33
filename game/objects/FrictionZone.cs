using Torvane.Engine.Physics;

/// <summary>
/// The zone hung below a hook point riding an older-kind zip line: the hero's body part that entered it last is
/// braked, the harder the nearer it is to the zone's centre, so the hero hangs there as the line carries it.
/// </summary>
public class FrictionZone : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string HeroTag = "Player";

    public float dragValue = 0.75f;
    /// <summary>The cap on the brake near the centre, where the drag ratio grows without bound.</summary>
    public float maxDrag = 40f;

    [NotSerialized] public Rigidbody? rigidbody;
    [NotSerialized] public bool isPlayerInside;
    [NotSerialized] public Transform? playerTransform;
    [NotSerialized] public Collider? zoneCollider;
    private Player? _player;

    protected override void Awake()
    {
        zoneCollider = GetComponent<Collider>();
        _player = Scene.FindObjectOfType<Player>();
    }

    /// <summary>Enables or disables the zone; disabling lets go of the braked body.</summary>
    public void SetActive(bool value) => Enabled = value;

    public void OnTriggerEnter(Collider other)
    {
        if (!Enabled || other == null || !other.GameObject.CompareTag(HeroTag)) return;
        var rb = other.GetComponent<Rigidbody>();
        if (rb == null) return;
        rigidbody = rb;
        playerTransform = other.Transform;
        rb.Drag = dragValue;
        isPlayerInside = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag(HeroTag)) return;
        // The remembered body is the last to have entered, which may not be the one leaving.
        if (rigidbody != null) rigidbody.Drag = 0f;
        rigidbody = null;
        playerTransform = null;
        isPlayerInside = false;
    }

    protected override void FixedUpdate()
    {
        if (!isPlayerInside || rigidbody == null || zoneCollider == null) return;
        rigidbody.Drag = DragAt(Vector3.Distance(Transform.Position, rigidbody.Position));
    }

    /// <summary>The brake at a distance from the zone's centre: the zone's size × dragValue / distance, capped.</summary>
    public float DragAt(float distance)
    {
        float size = zoneCollider != null ? zoneCollider.Bounds.Size.Length() : 0f;
        if (distance <= 0f) return maxDrag;
        return MathF.Min(maxDrag, size * dragValue / distance);
    }

    protected override void OnDisable()
    {
        if (rigidbody != null && !rigidbody.IsDestroyed) rigidbody.Drag = 0f;
        _player?.SetDragInVitalRb(0f);
        rigidbody = null;
        playerTransform = null;
        isPlayerInside = false;
    }
}
