/// <summary>
/// The skin and wearable catalogue's owner. It equips nothing and never awards a skin (<see cref="isGetSkin"/>
/// stays false).
/// </summary>
public partial class SkinManager : Component
{
    public string gunAb = "";
    public bool hasHatSkin;
    public int levelIndex;
    public bool isGetSkin;
    public bool isSkinGetUIClosed = true;
    private Player? _player;

    public void ManualStart(string gunAb, SaveManager? saveManager, SkyCycler? skyCycler, EventManager? eventManager,
        EquipmentManager? equipmentManager, Quavex.HyperCasual.SystemService? systemService, bool hasCapsule) => this.gunAb = gunAb;

    public void Initialize(Player? player, bool hasHatSkin, int levelIndex)
    {
        _player = player;
        this.hasHatSkin = hasHatSkin;
        this.levelIndex = levelIndex;
        isGetSkin = false;
    }

    public void ManualUpdate(float dt) { }

    /// <summary>Opens or closes the skin-get screen; there is no such screen, so it is closed at once.</summary>
    public void ToggleSkinGetUI(bool isOpen) => isSkinGetUIClosed = true;

    public void OnLevelEnd() { }
}
