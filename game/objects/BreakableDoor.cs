using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// A door that bursts when any body flies into it (the hero's or a bot's): the intact model gives way to its
/// pieces, which fly on with the body at 0.6 of its speed and stay. An easy-break door is a trigger with light pieces.
/// </summary>
public class BreakableDoor : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const string BreakLog = "door broken: {0}";
    public const string EnemyTag = "Enemy";
    /// <summary>Mass of each piece of an easy-break door.</summary>
    public const float EasyFragmentMass = 0.75f;

    public GameObject? BeforeBreak;
    public GameObject? AfterBreak;
    public AudioClip? BreakClip;
    public bool isEasyBreak;

    [NotSerialized] public Collider? Col;
    [NotSerialized] public AudioSource? AudioSource;
    [NotSerialized] public List<Rigidbody> fragmentRbs = new();
    [NotSerialized] public bool isCollided;

    protected override void Awake()
    {
        Col = GetComponent<Collider>();
        AudioSource = GameObject.AddComponent<AudioSource>();
        fragmentRbs.Clear();
        AfterBreak?.GetComponentsInChildren(fragmentRbs, includeInactive: true);
        if (!isEasyBreak) return;
        if (Col != null) Col.IsTrigger = true;
        foreach (var rb in fragmentRbs) rb.Mass = EasyFragmentMass;
    }

    public void OnTriggerEnter(Collider other) => Touched(other);

    public void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (isCollided || !(other.CompareTag(Player.BodyTag) || other.CompareTag(EnemyTag))) return;
        isCollided = true;
        Log.Message(string.Format(BreakLog, GameObject.Name));
        if (AudioSource != null && BreakClip != null)
        {
            AudioSource.Pitch = Random.Range(0.95f, 1.05f);
            AudioSource.PlayOneShot(BreakClip);
        }
        if (Col != null) Col.Enabled = false;
        BeforeBreak?.SetActive(false);
        AfterBreak?.SetActive(true);
        var body = other.GetComponentInParent<BreakableBot>();
        var main = body?.MainRb;
        if (main != null)
        {
            var push = main.Velocity * 0.6f;
            foreach (var rb in fragmentRbs) rb.AddForce(push, ForceMode.Impulse);
        }
        BrokenObjects.Count(Scene, nameof(BreakableDoor));
    }
}
