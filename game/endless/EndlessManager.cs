/// <summary>
/// The endless mode's session owner. The game never enters endless mode (<see cref="isEndlessMode"/> stays
/// false).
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

    /// <summary>How long the revive offer waits for an answer before it counts as declined, seconds.</summary>
    public const float ReviveCountdownTime = 7f;

    /// <summary>Seconds left before the open revive offer is declined; 0 when no countdown runs.</summary>
    public float reviveCountdown;

    public void ManualUpdate(float dt)
    {
        if (isRevivePopupClosed || reviveCountdown <= 0f) return;
        reviveCountdown -= dt;
        if (reviveCountdown <= 0f) OnClickNoRevive();
    }

    public void HideAllModeChangeButton() { }

    /// <summary>
    /// Opens or closes the revive offer. There is no offer screen in this build: an open offer waits for
    /// <see cref="OnClickRevive"/> or <see cref="OnClickNoRevive"/> and is declined when its countdown runs out.
    /// </summary>
    public void ToggleRevivePopup(bool isOpen)
    {
        if (isOpen)
        {
            isReviveClicked = false;
            isRevivePopupClosed = false;
            reviveCountdown = ReviveCountdownTime;
        }
        else
        {
            reviveCountdown = 0f;
            isRevivePopupClosed = true;
        }
    }

    /// <summary>Accepts the revive offer (no advert or daily limit in this build) and closes it.</summary>
    public void OnClickRevive()
    {
        if (isRevivePopupClosed) return;
        isReviveClicked = true;
        ToggleRevivePopup(false);
    }

    /// <summary>Declines the revive offer and closes it.</summary>
    public void OnClickNoRevive()
    {
        if (isRevivePopupClosed) return;
        isReviveClicked = false;
        ToggleRevivePopup(false);
    }
}
