using Torvane.Engine.Physics;

/// <summary>A pick-up that gives the hero the star power-up and clears the buildings just ahead of it.</summary>
public class PowerupStar : Behaviour, ITriggerEnterHandler
{
    /// <summary>The cleared sphere: its radius, and how far ahead along world z its centre lies.</summary>
    public const float ClearRadius = 20f, ClearAhead = 20f;

    [NotSerialized] public bool isPickedUp;
    private Player? _player;
    private readonly List<Collider> _hits = new();

    protected override void Awake() => _player = Scene.FindObjectOfType<Player>();

    public void OnTriggerEnter(Collider other)
    {
        if (isPickedUp || !other.CompareTag(Player.BodyTag)) return;
        isPickedUp = true;
        _hits.Clear();
        Scene.Physics.OverlapSphere(Transform.Position + new Vector3(0f, 0f, ClearAhead), ClearRadius, _hits);
        foreach (var c in _hits) c.GetComponent<BreakableBuilding>()?.Break();
        (_player ??= Scene.FindObjectOfType<Player>())?.OnStarPowerUp();
        Scene.Destroy(GameObject);
    }
}

/// <summary>A pick-up that gives the hero the star power-up.</summary>
public class PowerupArmor : Behaviour, ITriggerEnterHandler
{
    [NotSerialized] public bool isPickedUp;
    private Player? _player;

    protected override void Awake() => _player = Scene.FindObjectOfType<Player>();

    public void OnTriggerEnter(Collider other)
    {
        if (isPickedUp || !other.CompareTag(Player.BodyTag)) return;
        isPickedUp = true;
        (_player ??= Scene.FindObjectOfType<Player>())?.OnStarPowerUp();
        Scene.Destroy(GameObject);
    }
}
