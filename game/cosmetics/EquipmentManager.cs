using Torvane.Engine.Input;

/// <summary>
/// Keeps the gun templates, knows which one is equipped, hands its handling record to the hero and asks the hero to
/// rebuild its guns. It keeps the table of which gun is earned from which level over how many clears, cycles through
/// the owned guns for the garage, and carries a developer editor for tuning the handling live.
/// </summary>
public partial class EquipmentManager : Behaviour
{
    /// <summary>The gun every player owns from the start.</summary>
    public const string BasicGunName = "Gun_Basic";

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

        /// <summary>The built-in record the developer editor starts from.</summary>
        public static EquipmentStats Gots() => new()
        {
            id = "GOTS", pullDelay = 0.15f, retractDelay = 0.08f, hookSpeed = 4500f, speedAdjustBegin = 25f, speedAdjustEnd = 400f,
            minHookDistance = 65f, maxHookDistance = 210f, forwardVelocityLimit = 140f, strafeSpeed = 255000f,
        };
    }

    /// <summary>From which level a gun may be chosen for earning, and over how many level clears it is earned.</summary>
    public sealed class GunUnlockRequirement
    {
        public string GunName = "";
        /// <summary>The first 0-based level index at which the gun may be chosen.</summary>
        public int UnlockIndex;
        /// <summary>Level clears needed to earn it.</summary>
        public int UnlockStep = 1;
    }

    /// <summary>One requirement table per A/B variant name.</summary>
    public sealed class GunUnlockAb
    {
        public string AbName = "";
        public List<GunUnlockRequirement> Requirements = new();
    }

    /// <summary>Every gun model; a gun's identity is its template's name.</summary>
    public List<Template> GrapplingGunTemplates = new();
    public List<GunUnlockAb> GunUnlockAbs = new();
    /// <summary>The E and G keys open the editor and equip the next gun.</summary>
    public bool hasEditorKeys = true;

    [NotSerialized] public int gunIndex;
    [NotSerialized] public EquipmentStats CurrentEquipmentStats = EquipmentStats.Gots();
    [NotSerialized] public List<EquipmentStats> Equipments = new();
    [NotSerialized] public List<GunUnlockRequirement> GunUnlockRequirements = new();
    [NotSerialized] public string grappleGunAb = "";

    private Player? _player;
    private SaveManager? _saveManager;
    // Owned guns when no save manager keeps them (tests, bare scenes).
    private readonly List<string> _ownedWithoutSave = new();

    public Template? CurrentGrapplingGun => gunIndex >= 0 && gunIndex < GrapplingGunTemplates.Count ? GrapplingGunTemplates[gunIndex] : null;

    public string CurrentGrapplingGunName => CurrentGrapplingGun?.Name ?? "";

    /// <summary>The gun being earned (the record's gun in progress), or none.</summary>
    public Template? OnProgressGrapplingGun => _saveManager != null && _saveManager.OnProgressGun.Length > 0 ? GetGun(_saveManager.OnProgressGun) : null;

    /// <summary>The owned gun names (the record's inventory).</summary>
    public IReadOnlyList<string> OwnedGuns => _saveManager?.GunInventory ?? _ownedWithoutSave;

    /// <summary>Once at start: the built-in record, the equipped gun from the record, the earning table, the editor.</summary>
    public void ManualStart(string grappleGunAb, SaveManager? saveManager)
    {
        this.grappleGunAb = grappleGunAb ?? "";
        _saveManager = saveManager;
        Equipments.Clear();
        Equipments.Add(EquipmentStats.Gots());
        CurrentEquipmentStats = Equipments[0];

        string saved = saveManager?.EquippedGun ?? "";
        gunIndex = Math.Max(0, GrapplingGunTemplates.FindIndex(t => t.Name == saved));
        // A stored gun that is no longer a model: the first model, stored in its place.
        if (saveManager != null && saved != CurrentGrapplingGunName && CurrentGrapplingGun != null) saveManager.SaveGun(CurrentGrapplingGunName);

        StartEditor();
        ToggleEditor(false);
        if (OpenEditorButton != null) OpenEditorButton.SetActive(false);

        var table = GunUnlockAbs.Find(a => a.AbName == this.grappleGunAb) ?? (GunUnlockAbs.Count > 0 ? GunUnlockAbs[0] : null);
        // A stable sort: requirements with the same index keep their table order.
        GunUnlockRequirements = table != null ? table.Requirements.OrderBy(r => r.UnlockIndex).ToList() : new();

        AddOwned(BasicGunName);
    }

    /// <summary>At every level load: equips the current gun on the new hero.</summary>
    public void Initialize(Player? player)
    {
        _player = player;
        var main = player?.Main;
        if (main != null && !main.isEndless) ChooseOnProgressGun(main.levelIndex);
        EquipGun(CurrentGrapplingGunName);
    }

    /// <summary>Equips the gun model with that name (the first model when none has it), stores it, and rebuilds the hero's guns.</summary>
    public void EquipGun(string name)
    {
        gunIndex = Math.Max(0, GrapplingGunTemplates.FindIndex(t => t.Name == name));
        var template = CurrentGrapplingGun;
        if (template == null) return;
        _saveManager?.SaveGun(template.Name);
        var stats = StatsOf(template);
        if (stats != null) EquipStats(stats);
        _player?.InitializeGrapplingGun(template);
    }

    public Template? GetGun(string name) => GrapplingGunTemplates.Find(t => t.Name == name);

    /// <summary>The handling record a gun template carries, read without making the gun.</summary>
    public static EquipmentStats? StatsOf(Template? template) => template?.GetComponentInChildren<GrapplingGun>()?.EquipmentStats;

    /// <summary>Gives the hero a copy of a handling record.</summary>
    public void EquipStats(EquipmentStats stats)
    {
        Log.Message("Equipping Hook: " + stats.id);
        if (_player == null) return;
        _player.EquipmentStats = stats.Copy();
    }

    /// <summary>Equips the next owned gun in name order (the garage's gun button).</summary>
    public void ShuffleGun()
    {
        var owned = OwnedGuns.Where(n => GetGun(n) != null).OrderBy(n => n, StringComparer.Ordinal).ToList();
        if (owned.Count == 0) return;
        int position = owned.IndexOf(CurrentGrapplingGunName);
        EquipGun(owned[(position + 1) % owned.Count]);
    }

    public void OnLevelEnd() { }

    protected override void Update()
    {
        if (!hasEditorKeys || Scene.EventSystem.CurrentSelected?.GetComponent<Torvane.Engine.UI.InputField>() is { IsFocused: true }) return;
        var input = Scene.Input;
        if (input.GetKeyDown(Key.E)) ToggleEditor(EditorRoot == null || !EditorRoot.ActiveSelf);
        if (input.GetKeyDown(Key.G) && GrapplingGunTemplates.Count > 0)
        {
            var next = GrapplingGunTemplates[(gunIndex + 1) % GrapplingGunTemplates.Count].Name;
            AddOwned(next);
            EquipGun(next);
        }
    }

    // ---- earning ----

    /// <summary>
    /// At a level load: when the variant earns guns, the first requirement whose gun is not owned and whose level has
    /// come becomes the gun in progress (or none). Returns it.
    /// </summary>
    public Template? ChooseOnProgressGun(int levelIndex)
    {
        if (_saveManager == null || !grappleGunAb.Contains("ON", StringComparison.Ordinal)) return null;
        var next = GunUnlockRequirements.Find(r => !IsOwned(r.GunName) && r.UnlockIndex <= levelIndex && GetGun(r.GunName) != null);
        _saveManager.SaveOnProgressGun(next?.GunName);
        return next != null ? GetGun(next.GunName) : null;
    }

    /// <summary>A level clear: the gun in progress advances by one step; at 1 it is earned and equipped. Returns the new progress (0 without a gun in progress).</summary>
    public float AdvanceOnProgressGun()
    {
        var gun = OnProgressGrapplingGun;
        if (_saveManager == null || gun == null) return 0f;
        var requirement = GunUnlockRequirements.Find(r => r.GunName == gun.Name);
        int step = Math.Max(1, requirement?.UnlockStep ?? 1);
        float progress = Math.Clamp(_saveManager.GetGunProgress(gun.Name) + 1f / step + 0.001f, 0f, 1f);
        _saveManager.SaveGunProgress(gun.Name, progress);
        if (progress >= 1f) EarnGun(gun.Name);
        return progress;
    }

    /// <summary>A rewarded advert completes the gun in progress at once.</summary>
    public void CompleteOnProgressGun()
    {
        var gun = OnProgressGrapplingGun;
        if (_saveManager == null || gun == null) return;
        _saveManager.SaveGunProgress(gun.Name, 1f);
        EarnGun(gun.Name);
    }

    private void EarnGun(string name)
    {
        AddOwned(name);
        EquipGun(name);
        _saveManager?.SaveOnProgressGun(null);
    }

    public bool IsOwned(string name) => OwnedGuns.Contains(name);

    private void AddOwned(string name)
    {
        if (_saveManager != null) _saveManager.SaveGunInventory(name);
        else if (!_ownedWithoutSave.Contains(name)) _ownedWithoutSave.Add(name);
    }
}
