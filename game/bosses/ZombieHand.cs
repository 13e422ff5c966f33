using Torvane.Engine.Physics;

/// <summary>
/// One of the zombie's hands: it sways by its axis value animators, burns the hero's body on contact while it lives,
/// and once struck it goes limp — animators and collider off, its body falling free.
/// </summary>
public class ZombieHand : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
{
    /// <summary>Burn progress a touch adds, seconds of burning.</summary>
    public const float TouchBurn = 0.1f;

    [NotSerialized] public BurnDamage? BurnDamage;
    [NotSerialized] public List<AxisValueAnimator> Animators = new();
    [NotSerialized] public Collider? col;
    [NotSerialized] public Rigidbody? rb;
    [NotSerialized] public bool isDead;

    protected override void Awake()
    {
        BurnDamage = Scene.FindObjectOfType<BurnDamage>();
        GameObject.GetComponents(Animators);
        col = GetComponent<Collider>();
        rb = GetComponent<Rigidbody>();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (isDead || !IsHero(collision)) return;
        BurnDamage ??= Scene.FindObjectOfType<BurnDamage>();
        if (BurnDamage == null) return;
        BurnDamage.AddBurn(TouchBurn);
        BurnDamage.isBurning = true;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!IsHero(collision) || BurnDamage == null) return;
        BurnDamage.isBurning = false;
    }

    private static bool IsHero(Collision collision) => collision.Rigidbody != null && collision.Rigidbody.GameObject.CompareTag(Player.BodyTag);

    /// <summary>The hand is struck: it dies and falls, no longer moving or touching anything.</summary>
    public void OnDamaged()
    {
        if (!GameObject.ActiveInHierarchy) return;
        isDead = true;
        foreach (var a in Animators) a.Enabled = false;
        if (col != null) col.Enabled = false;
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
    }
}
