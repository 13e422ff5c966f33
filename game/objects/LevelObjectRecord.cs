/// <summary>
/// What the level objects did to the hero during a level: how often each kind of hazard or zone acted on it and how
/// many zip-line and jet rides it took, and the power-ups it picked up. Hung on the hero's object the first time something is counted; read by the headless
/// runner and the tests.
/// </summary>
public class LevelObjectRecord : Component
{
    // Keys are the hazards' type names, a handful per level: counting an existing key allocates nothing.
    private readonly Dictionary<string, int> _hazardEvents = new(8);

    /// <summary>Actions per hazard type name ("LavaPlane", "Fireball", ...).</summary>
    public IReadOnlyDictionary<string, int> HazardEvents => _hazardEvents;

    /// <summary>Zip-line rides begun (a hook point caught by a line and the hero hung on it).</summary>
    public int ZiplineRides { get; private set; }

    // Power-up kinds by type name, two of them.
    private readonly Dictionary<string, int> _powerups = new(2);

    /// <summary>Jet rides begun (the hero mounted a rideable plane).</summary>
    public int JetRides { get; private set; }

    /// <summary>Power-ups picked up, per type name ("PowerupStar", "PowerupArmor").</summary>
    public IReadOnlyDictionary<string, int> Powerups => _powerups;

    /// <summary>The record on the hero's object, made on first use.</summary>
    public static LevelObjectRecord Of(Player hero) => hero.GetComponent<LevelObjectRecord>() ?? hero.GameObject.AddComponent<LevelObjectRecord>();

    /// <summary>The record if anything was counted yet, else null.</summary>
    public static LevelObjectRecord? Find(Player? hero) => hero?.GetComponent<LevelObjectRecord>();

    public void CountHazard(string hazard)
    {
        _hazardEvents.TryGetValue(hazard, out int n);
        _hazardEvents[hazard] = n + 1;
    }

    public void CountZiplineRide() => ZiplineRides++;

    public void CountJetRide() => JetRides++;

    public void CountPowerup(string kind)
    {
        _powerups.TryGetValue(kind, out int n);
        _powerups[kind] = n + 1;
    }
}
