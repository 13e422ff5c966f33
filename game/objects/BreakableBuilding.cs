using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// A building that shatters only under the star power-up. Without it the building is a solid obstacle; while the
/// hero has it the building's colliders are triggers, and the first hero body part to pass into it breaks it: the
/// intact model gives way to its pre-cut pieces, flung along the hero's flight and gone 2 s later.
/// </summary>
public class BreakableBuilding : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const string BreakLog = "building broken: {0}";
    /// <summary>Seconds the pieces lie about before they are removed.</summary>
    public const float FragmentLifetime = 2f;

    public GameObject? BeforeBreak;
    public GameObject? AfterBreak;
    public AudioClip? BreakClip;

    [NotSerialized] public List<Collider> Cols = new();
    [NotSerialized] public List<Rigidbody> fragmentRbs = new();
    [NotSerialized] public Player? Player;
    [NotSerialized] public AudioSource? AudioSource;
    [NotSerialized] public bool isCollided;
    private bool _prevIsStarPowerUp;

    protected override void Awake()
    {
        Cols.Clear();
        GameObject.GetComponents(Cols);
        fragmentRbs.Clear();
        AfterBreak?.GetComponentsInChildren(fragmentRbs, includeInactive: true);
        Player = Scene.FindObjectOfType<Player>();
        AudioSource = GameObject.AddComponent<AudioSource>();
        _prevIsStarPowerUp = Player != null && Player.isStarPowerup;
        ToggleEasyBreak(_prevIsStarPowerUp);
    }

    protected override void Update()
    {
        Player ??= Scene.FindObjectOfType<Player>();
        bool star = Player != null && Player.isStarPowerup;
        if (star != _prevIsStarPowerUp) ToggleEasyBreak(star);
        _prevIsStarPowerUp = star;
    }

    /// <summary>Passable (its colliders triggers) while the hero has the star, solid otherwise.</summary>
    public void ToggleEasyBreak(bool value)
    {
        foreach (var c in Cols) c.IsTrigger = value;
    }

    public void OnTriggerEnter(Collider other) => Touched(other);

    public void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (isCollided || !other.CompareTag(global::Player.BodyTag)) return;
        Player ??= Scene.FindObjectOfType<Player>();
        if (Player == null || !Player.isStarPowerup) return;
        Break();
    }

    /// <summary>Shatters the building (once): sound, colliders off, pieces flung along the hero's flight.</summary>
    public void Break()
    {
        if (isCollided) return;
        isCollided = true;
        Log.Message(string.Format(BreakLog, GameObject.Name));
        if (AudioSource != null && BreakClip != null)
        {
            AudioSource.Pitch = Random.Range(0.95f, 1.05f);
            AudioSource.PlayOneShot(BreakClip);
        }
        foreach (var c in Cols) c.Enabled = false;
        BeforeBreak?.SetActive(false);
        AfterBreak?.SetActive(true);
        var push = (Player?.ChestRb?.Velocity ?? Vector3.Zero) * 10f;
        foreach (var rb in fragmentRbs)
        {
            rb.AddForce(push, ForceMode.Impulse);
            Scene.Destroy(rb.GameObject, FragmentLifetime);
        }
        BrokenObjects.Count(Scene, nameof(BreakableBuilding));
    }
}
