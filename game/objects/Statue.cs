using Torvane.Engine.Physics;

/// <summary>
/// A standing statue that crumbles when the hero touches it: until then its pieces are kinematic triggers (it
/// stands, intangible); then they become solid, fall and are pushed forwards. With <see cref="isBreakableBreakable"/>
/// a flying piece of another breakable (tagged "Breakable") topples it too. The trigger volume
/// <see cref="MainTrigger"/> sits on the statue's own object.
/// </summary>
public class Statue : Behaviour, ITriggerEnterHandler
{
    public const string BreakableTag = "Breakable";
    /// <summary>Impulse along world forward given to every piece when the statue crumbles.</summary>
    public static readonly Vector3 CrumbleImpulse = new(0f, 0f, 500f);

    public Transform? Root;
    public Collider? MainTrigger;
    public bool isBreakableBreakable;

    [NotSerialized] public List<Collider> colliders = new();
    [NotSerialized] public List<Rigidbody> rigidbodies = new();
    [NotSerialized] public bool isCrumbled;

    protected override void Start()
    {
        colliders.Clear();
        rigidbodies.Clear();
        Root?.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        Root?.GameObject.GetComponentsInChildren(rigidbodies, includeInactive: true);
        foreach (var c in colliders) c.IsTrigger = true;
        foreach (var rb in rigidbodies) rb.IsKinematic = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isCrumbled) return;
        bool hero = other.CompareTag(Player.BodyTag);
        bool piece = isBreakableBreakable && other.CompareTag(BreakableTag) && !colliders.Contains(other) && other != MainTrigger;
        if (hero || piece) Crumble();
    }

    /// <summary>The statue falls apart (once).</summary>
    public void Crumble()
    {
        if (isCrumbled) return;
        isCrumbled = true;
        foreach (var c in colliders) c.IsTrigger = false;
        foreach (var rb in rigidbodies)
        {
            rb.IsKinematic = false;
            rb.AddForce(CrumbleImpulse, ForceMode.Impulse);
        }
        if (MainTrigger != null) MainTrigger.Enabled = false;
        BrokenObjects.Count(Scene, nameof(Statue));
    }
}
