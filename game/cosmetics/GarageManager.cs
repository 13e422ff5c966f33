/// <summary>The quick-switch garage. It shows no garage (levels start it with hasGarage false).</summary>
public class GarageManager : Component
{
    public bool hasGarage;
    private Player? _player;

    public void ManualStart(SaveManager? saveManager, SkinManager? skinManager, EquipmentManager? equipmentManager,
        FollowCamera? followCamera, Action pauseLevel, Action restartLevel) { }

    public void Initialize(Player? player, bool hasGarage)
    {
        _player = player;
        this.hasGarage = hasGarage;
    }
}
