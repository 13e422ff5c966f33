using Torvane.Engine.Physics;

/// <summary>
/// A pick-up that gives the hero the star power-up when a hero body part first enters its trigger, then vanishes.
/// Several parts entering in one step give it once. In an endless chunk it is only switched off, and comes back when
/// the pool hands the chunk out again.
/// </summary>
public abstract class Powerup : Behaviour, ITriggerEnterHandler, IResettable
{
    [NotSerialized] public bool isPickedUp;
    protected Player? Player { get; private set; }

    protected override void Awake() => Player = Scene.FindObjectOfType<Player>();

    public void OnTriggerEnter(Collider other)
    {
        if (isPickedUp || !other.CompareTag(global::Player.BodyTag)) return;
        isPickedUp = true;
        BeforeStar();
        Player ??= Scene.FindObjectOfType<Player>();
        if (Player != null)
        {
            Player.OnStarPowerUp();
            LevelObjectRecord.Of(Player).CountPowerup(GetType().Name);
        }
        if (GetComponentInParent<LevelChunk>() != null) GameObject.SetActive(false);
        else Scene.Destroy(GameObject);
    }

    public void CaptureInitialState() { }

    /// <summary>Back in its place, not picked up.</summary>
    public void ResetToInitialState()
    {
        isPickedUp = false;
        GameObject.SetActive(true);
    }

    /// <summary>What the pick-up does before the hero gets the star.</summary>
    protected virtual void BeforeStar() { }
}

/// <summary>A star pick-up: it also shatters the buildings just ahead of it.</summary>
public class PowerupStar : Powerup
{
    /// <summary>The cleared sphere: its radius, and how far ahead along world z its centre lies.</summary>
    public const float ClearRadius = 20f, ClearAhead = 20f;

    private readonly List<Collider> _hits = new();

    // Every collider in the sphere whose object is a building breaks (one already broken shrugs it off).
    protected override void BeforeStar()
    {
        _hits.Clear();
        Scene.Physics.OverlapSphere(Transform.Position + new Vector3(0f, 0f, ClearAhead), ClearRadius, _hits);
        foreach (var c in _hits) c.GetComponent<BreakableBuilding>()?.Break();
    }
}

/// <summary>An armour pick-up: the star state alone.</summary>
public class PowerupArmor : Powerup { }
