/// <summary>
/// Keeps the gun templates, knows which one is equipped, hands its handling record to the hero and asks the hero to
/// rebuild its guns. Every gun template it lists is owned.
/// </summary>
public class EquipmentManager : Component
{
    /// <summary>
    /// The nine handling numbers of a gun model: how the hero throws, pulls and retracts. A gun template carries one,
    /// and the hero holds a copy of the equipped gun's.
    /// </summary>
    public sealed class EquipmentStats
    {
        public string id = "id";
        public float pullDelay = 0.3f;
        public float retractDelay = 0.15f;
        public float hookSpeed = 6000f;
        public float speedAdjustBegin = 25f;
        public float speedAdjustEnd = 250f;
        public float minHookDistance = 65f;
        public float maxHookDistance = 120f;
        public float forwardVelocityLimit = -1f;
        public float strafeSpeed = 175000f;

        /// <summary>A separate record with the same numbers.</summary>
        public EquipmentStats Copy() => (EquipmentStats)MemberwiseClone();
    }

    /// <summary>Every gun model; a gun's identity is its template's name.</summary>
    public List<Template> GrapplingGunTemplates = new();
    public int gunIndex;
    private Player? _player;
    private SaveManager? _saveManager;

    public Template? CurrentGrapplingGun => gunIndex >= 0 && gunIndex < GrapplingGunTemplates.Count ? GrapplingGunTemplates[gunIndex] : null;

    public string CurrentGrapplingGunName => CurrentGrapplingGun?.Name ?? "";

    public void ManualStart(string grappleGunAb, SaveManager? saveManager)
    {
        _saveManager = saveManager;
        string saved = saveManager?.EquippedGun ?? "";
        gunIndex = Math.Max(0, GrapplingGunTemplates.FindIndex(t => t.Name == saved));
    }

    /// <summary>At every level load: equips the current gun on the new hero.</summary>
    public void Initialize(Player? player)
    {
        _player = player;
        EquipGun(CurrentGrapplingGunName);
    }

    public void EquipGun(string name)
    {
        int i = GrapplingGunTemplates.FindIndex(t => t.Name == name);
        gunIndex = Math.Max(0, i);
        if (_player == null || CurrentGrapplingGun == null) return;
        _saveManager?.SaveGun(CurrentGrapplingGunName);
        // The handling record travels inside the gun template: build the guns, hand their record to the hero, and
        // build them once more if the record changed the timings the guns were made with.
        _player.InitializeGrapplingGun();
        var stats = _player.LeftGun?.EquipmentStats ?? _player.RightGun?.EquipmentStats;
        if (stats == null) return;
        bool timingsChanged = stats.pullDelay != _player.pullDelay || stats.retractDelay != _player.retractDelay;
        EquipStats(stats);
        if (timingsChanged) _player.InitializeGrapplingGun();
    }

    public Template? GetGun(string name) => GrapplingGunTemplates.Find(t => t.Name == name);

    /// <summary>Gives the hero a copy of a handling record.</summary>
    public void EquipStats(EquipmentStats stats)
    {
        if (_player == null) return;
        Log.Message("Equipping Hook: " + stats.id);
        _player.EquipmentStats = stats.Copy();
    }

    public void OnLevelEnd() { }
}
