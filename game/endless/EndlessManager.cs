/// <summary>
/// The endless mode's session owner. This build never enters endless mode (<see cref="isEndlessMode"/> stays
/// false); the streamed course, scoring and revive come with the endless work.
/// </summary>
public class EndlessManager : Component
{
    public bool isEndlessMode;
    public bool isInstantRestart = true;
    public bool isRevivePopupClosed = true;
    public bool isReviveClicked;
    public bool isShowLocked;
    public bool isUnlocked;
    public int unlockProgress;
    private Player? _player;
    private LevelEndless? _levelEndless;

    public void ManualStart(Action pauseLevel, Action restartLevel, Action switchGameMode, SaveManager? saveManager,
        Quavex.HyperCasual.SystemService? systemService, SkinManager? skinManager, bool hasWeeklyBest, bool hasEndlessAd) { }

    public void Initialize(Player? player, LevelEndless? levelEndless, bool isShowLocked, bool isUnlocked, int unlockProgress, string endlessAb)
    {
        _player = player;
        _levelEndless = levelEndless;
        this.isShowLocked = isShowLocked;
        this.isUnlocked = isUnlocked;
        this.unlockProgress = unlockProgress;
    }

    public void ManualUpdate(float dt) { }

    public void HideAllModeChangeButton() { }

    /// <summary>Opens the revive offer; with no offer screen in this build it closes at once, declined.</summary>
    public void ToggleRevivePopup(bool isOpen)
    {
        isReviveClicked = false;
        isRevivePopupClosed = true;
    }
}
