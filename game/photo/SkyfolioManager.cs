/// <summary>The in-game photo feed's owner: it keeps the level's hero and whether photos exist, and shows no feed screen.</summary>
public class SkyfolioManager : Component
{
    public bool hasPreviewShare;
    public bool hasAirSnap;
    private Player? _player;

    public void ManualStart(SaveManager? saveManager, Quavex.HyperCasual.SystemService? systemService, GarageManager? garageManager,
        bool hasPreviewShare, Action pauseLevel, Action restartLevel) => this.hasPreviewShare = hasPreviewShare;

    public void Initialize(Player? player, bool hasAirSnap)
    {
        _player = player;
        this.hasAirSnap = hasAirSnap;
    }
}
