using Quavex.HyperCasual;
using Torvane.Engine.Audio;
using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// Runs endless mode around the endless level: the switch between the level sequence and endless mode and its
/// lock, the session that starts at the hero's first pull, the distance HUD with best and weekly-best tags, the
/// revive offer (one free revive a day, else a rewarded advert), the stored results and the session's analytics,
/// and the announcement of an interstitial with a 3-second countdown during a run. It holds the zone and reward lists.
/// </summary>
public partial class EndlessManager : Component
{
    public const float REVIVE_TIME = 7.0f;
    public const string LAST_ZONE_ID = "zone_end";
    public const string DistanceFormat = "{0:N0}m";
    public const string LockTextFormat = "{0}/10";
    public const float ModeButtonShownX = 50f, ModeButtonHiddenX = 250f;

    /// <summary>How long the revive offer waits for an answer, seconds (the name the flow tests use).</summary>
    public const float ReviveCountdownTime = REVIVE_TIME;

    public static readonly string[] encouragementMessages =
    {
        "you can do it!", "just a bit more...", "do better!", "nice try!", "keep going!", "almost there!",
        "don't give up!", "one more try!", "you got this!", "so close!", "try again!", "push harder!",
        "trust yourself!", "never surrender!", "don't give up!",
    };

    /// <summary>One mode-change button: its rectangle, button and icon.</summary>
    public sealed class GameMode
    {
        public RectTransform? Rect;
        public Button? Button;
        public Image? Icon;
    }

    public GameMode Endless = new();
    public GameMode Normal_Right = new();
    public Image? LockIcon;
    public Text? LockText;
    public GameObject? UnlockEffect;
    public GameObject? EndlessRoot;
    public Text? DistanceDisplay;
    public GameObject? BestTag;
    public GameObject? WeeklyBestTag;
    public AudioSource? AudioSource;
    public AudioClip? LockedClip;
    public AudioClip? UnlockedClip;
    public AudioClip? HighlightDistanceClip;
    public AudioClip? BestDistanceClip;
    public EndlessZone ZoneV1 = new();
    public List<EndlessZone> Zones = new();
    public List<EndlessReward> Rewards = new();

    [NotSerialized] public bool isEndlessMode { get; set; }

    /// <summary>Starts the application in endless mode (developer runs on the endless level table).</summary>
    public bool startInEndlessMode;
    [NotSerialized] public bool isRevivePopupClosed { get; set; } = true;
    [NotSerialized] public bool isReviveClicked { get; set; }
    [NotSerialized] public bool isInstantRestart { get; set; } = true;
    [NotSerialized] public float CheckpointDistance { get; set; }

    private readonly float _adCountdown = 3f;
    private readonly float _adInterval = 30f;
    private string _sessionId = "";
    private float _sessionTimer;
    private bool _isSessionStarted;
    private int _poweruUpCount;
    private string _endlessVersion = "V1";
    private bool _isEndlessUnlocked;
    private bool _isLastLevelUnlocked;
    private bool _hasUnlockedBefore;
    private bool _isHighlightingDistance;
    private bool _hasWeeklyBest = true;
    private bool _hasEndlessAd = true;
    private bool _isAdCountdown;
    private LevelEndless? _levelEndless;
    private Player? _player;
    private SaveManager? _saveManager;
    private SystemService? _systemService;
    private SkinManager? _skinManager;
    private Action? _clickCallback;
    private Action? _restartCallback;
    private Action? _switchCallback;
    private Action? _onStartEndless;
    private readonly List<EndlessZone> _randomCandidates = new();
    private int _shownDistance = int.MinValue;

    public float AdCountdown => _adCountdown;
    public float AdInterval => _adInterval;
    public string SessionId => _sessionId;
    public float SessionTimer => _sessionTimer;
    public bool IsSessionStarted => _isSessionStarted;
    public int PowerUpCount => _poweruUpCount;
    public string EndlessVersion => _endlessVersion;
    public bool IsEndlessUnlocked => _isEndlessUnlocked;
    public bool IsAdCountdown => _isAdCountdown;
    public bool IsHighlightingDistance => _isHighlightingDistance;
    public LevelEndless? LevelEndless => _levelEndless;

    public bool isEndlessV2 => _endlessVersion == "V2";
    public float BestDistance => _saveManager?.BestDistance ?? 0f;
    public float WeeklyDistance => _saveManager?.GetWeeklyBest() ?? 0f;
    public bool HasPlayedEndless => _saveManager != null && _saveManager.EndlessPlayCount > 0;

    /// <summary>The weekly best is the nearer target: it is below the best and the run has not reached it yet.</summary>
    public bool IsPrioritizeWeekly
    {
        get
        {
            if (!_hasWeeklyBest) return false;
            float weekly = WeeklyDistance;
            return weekly < BestDistance && (_levelEndless?.CurrentDistance ?? 0f) < weekly;
        }
    }

    /// <summary>A distance as the player reads it: whole metres with thousands grouping and "m".</summary>
    public static string FormatDistance(float distance) => string.Format(DistanceFormat, (int)MathF.Floor(distance));

    /// <summary>
    /// Writes the distance as <see cref="FormatDistance(float)"/> does into a buffer (at least 16 characters) and
    /// returns the characters written, so the HUD changes its text without making a string.
    /// </summary>
    public static int FormatDistance(float distance, Span<char> into)
    {
        if (!((int)MathF.Floor(distance)).TryFormat(into, out int n, "N0") || n >= into.Length)
            throw new ArgumentException("buffer too short for a distance", nameof(into));
        into[n] = 'm';
        return n + 1;
    }

    /// <summary>Once at start-up with the driver's pause, restart and switch-mode operations.</summary>
    public void ManualStart(Action? clickCallback, Action? restartCallback, Action? switchCallback, SaveManager? saveManager,
        SystemService? systemService, SkinManager? skinManager, bool hasWeeklyBest, bool hasEndlessAd)
    {
        _clickCallback = clickCallback;
        _restartCallback = restartCallback;
        _switchCallback = switchCallback;
        _saveManager = saveManager;
        _systemService = systemService;
        _skinManager = skinManager;
        _hasWeeklyBest = hasWeeklyBest;
        _hasEndlessAd = hasEndlessAd;
        _onStartEndless = OnStartEndless;
        isEndlessMode = startInEndlessMode;
        Normal_Right.Button?.OnClick.AddListener(OnClickModeButton);
        Endless.Button?.OnClick.AddListener(OnClickModeButton);
        ReviveButton?.OnClick.AddListener(OnClickRevive);
        NoButton?.OnClick.AddListener(OnClickNoRevive);
        SetupEndlessRoadmap();
    }

    /// <summary>At every level load, with the endless level or none.</summary>
    public void Initialize(Player? player, LevelEndless? levelEndless, bool isShowLocked, bool isUnlocked, int unlockProgress, string endlessVersion)
    {
        if (isShowLocked) ShowModeButtons();
        else HideAllModeChangeButton();

        _levelEndless = levelEndless;
        _isEndlessUnlocked = isUnlocked;
        ToggleButtonLock(!isUnlocked, unlockProgress);
        _isLastLevelUnlocked = isUnlocked;
        _endlessVersion = endlessVersion;
        _isSessionStarted = false;
        _isAdCountdown = false;
        _sessionId = "";

        HideAdNotice(instant: true);
        _systemService?.LoadRewarded();

        EndlessRoot?.SetActive(isEndlessMode);
        ReviveRoot?.SetActive(false);
        isRevivePopupClosed = true;
        _isHighlightingDistance = false;
        _shownDistance = int.MinValue;

        isInstantRestart = true;
        if (_player != null && _player != player && _onStartEndless != null) _player.IsPullingCallback -= _onStartEndless;
        _player = player;
        if (player != null && _onStartEndless != null)
        {
            player.IsPullingCallback -= _onStartEndless;
            player.IsPullingCallback += _onStartEndless;
        }
        InitializeRoadmap();
    }

    /// <summary>Every frame: the session clock, the revive countdown and whether the revive button can be pressed.</summary>
    public void ManualUpdate(float dt)
    {
        if (_isSessionStarted) _sessionTimer += dt;
        UpdateReviveCountdown(dt);
        if (ReviveButton != null && ReviveRoot != null && ReviveRoot.ActiveSelf)
        {
            bool free = _saveManager == null || _saveManager.IsFreeRevive();
            bool ready = _systemService != null && _systemService.RewardedReady;
            ReviveButton.Interactable = free || ready;
            AdLoading?.SetActive(!free && !ready);
        }
    }

    // --- mode switch and lock -----------------------------------------------------------------------------------

    private bool _modeButtonsShown = true;

    private void ShowModeButtons()
    {
        _modeButtonsShown = true;
        ToggleModeButton(Normal_Right, isEndlessMode, -1f);
        ToggleModeButton(Endless, !isEndlessMode, 1f);
    }

    // side: −1 for the right button (anchored at +50 shown), +1 for the left (−50 shown).
    private static void ToggleModeButton(GameMode mode, bool show, float side)
    {
        if (mode.Button != null) mode.Button.Interactable = show;
        if (mode.Rect == null) return;
        mode.Rect.KillTweens();
        float x = -side * (show ? ModeButtonShownX : ModeButtonHiddenX);
        if (show) mode.Rect.TweenAnchorPosX(x, 0.5f).SetEase(Ease.OutExpo).SetDelay(0.1f);
        else mode.Rect.TweenAnchorPosX(x, 0.5f).SetEase(Ease.OutCubic);
    }

    /// <summary>Hides both mode buttons (also when the driver pauses the level).</summary>
    public void HideAllModeChangeButton()
    {
        if (!_modeButtonsShown) return;
        _modeButtonsShown = false;
        ToggleModeButton(Normal_Right, false, -1f);
        ToggleModeButton(Endless, false, 1f);
    }

    /// <summary>Tints the endless button and shows the lock with its progress; the first unlocked load plays the unlock effect.</summary>
    public void ToggleButtonLock(bool isLocked, int lockProgress)
    {
        if (Endless.Icon != null) Endless.Icon.Color = isLocked ? new Color(0f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
        LockIcon?.GameObject.SetActive(isLocked);
        if (LockText != null)
        {
            LockText.GameObject.SetActive(isLocked);
            LockText.Value = string.Format(LockTextFormat, lockProgress);
        }
        bool justUnlocked = !isLocked && !_hasUnlockedBefore;
        if (!isLocked) _hasUnlockedBefore = true;
        UnlockEffect?.SetActive(justUnlocked);
        if (justUnlocked) PlayClip(UnlockedClip);
    }

    /// <summary>A click on either mode button: shake the lock while locked, else switch mode and let the driver reload.</summary>
    public void OnClickModeButton()
    {
        if (!_isEndlessUnlocked)
        {
            AnimateLocked(LockIcon?.RectTransform, LockText?.RectTransform);
            return;
        }
        _clickCallback?.Invoke();
        isEndlessMode = !isEndlessMode;
        ShowModeButtons();
        _switchCallback?.Invoke();
    }

    /// <summary>The locked feedback: the locked sound, a shake of the first and a punch of the second.</summary>
    public void AnimateLocked(RectTransform? shakeObject, RectTransform? scaleObject)
    {
        PlayClip(LockedClip);
        if (shakeObject != null)
        {
            shakeObject.KillTweens(complete: true);
            shakeObject.ShakeAnchorPos(0.5f, new Vector2(6f, 0f), 10, 90f, false, true);
        }
        if (scaleObject != null)
        {
            scaleObject.Transform.KillTweens(complete: true);
            scaleObject.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.3f, 5, 0f);
        }
    }

    /// <summary>1 plays the unlock sound, 0 the highlight sound, anything else nothing.</summary>
    public void PlayUnlockedSfx(int audioPattern)
    {
        if (audioPattern == 1) PlayClip(UnlockedClip);
        else if (audioPattern == 0) PlayClip(HighlightDistanceClip);
    }

    private void PlayClip(AudioClip? clip)
    {
        if (clip != null) AudioSource?.PlayOneShot(clip);
    }

    // --- HUD -----------------------------------------------------------------------------------------------------

    /// <summary>Every frame from the endless level: the distance text and the best and weekly-best tags.</summary>
    public void UpdateDistanceDisplay(float distance)
    {
        float best = BestDistance;
        bool bestTag = distance >= best;
        if (BestTag != null && BestTag.ActiveSelf != bestTag) BestTag.SetActive(bestTag);
        if (WeeklyBestTag != null)
        {
            bool weekly = distance < best && _hasWeeklyBest && distance >= WeeklyDistance;
            if (WeeklyBestTag.ActiveSelf != weekly) WeeklyBestTag.SetActive(weekly);
        }
        if (_isHighlightingDistance || DistanceDisplay == null) return;
        int metres = (int)MathF.Floor(distance);
        if (metres == _shownDistance) return;   // the text changes once a metre, not every frame
        _shownDistance = metres;
        Span<char> text = stackalloc char[32];
        DistanceDisplay.SetCharacters(text[..FormatDistance(metres, text)]);
    }

    /// <summary>Shows an arch's distance with a punch and a colour flash; the highlight sound when the punch ends.</summary>
    public void HighlightDistanceDisplay(int distance, Color textColor)
    {
        _isHighlightingDistance = true;
        _shownDistance = int.MinValue;
        if (DistanceDisplay == null)
        {
            PlayClip(HighlightDistanceClip);
            _isHighlightingDistance = false;
            return;
        }
        DistanceDisplay.Value = FormatDistance(distance);
        var rect = DistanceDisplay.RectTransform;
        rect.Transform.KillTweens(complete: true);
        rect.Transform.PunchScale(new Vector3(0.6f, 0.6f, 0.6f), 0.4f, 5, 0f).OnComplete(() =>
        {
            PlayClip(HighlightDistanceClip);
            _isHighlightingDistance = false;
        });
        DistanceDisplay.KillTweens(complete: true);
        DistanceDisplay.TweenColor(textColor, 0.25f).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>The hero passed the best (or weekly-best) marker.</summary>
    public void OnBestDistanceAchieved() => PlayClip(BestDistanceClip);

    public void OnPowerUp() => _poweruUpCount++;

    // --- zones ---------------------------------------------------------------------------------------------------

    /// <summary>The last zone in list order whose unlock distance is at most <paramref name="distance"/>, or none.</summary>
    public EndlessZone? GetZoneByDistance(float distance)
    {
        EndlessZone? found = null;
        foreach (var zone in Zones)
            if (zone.UnlockDistance <= distance) found = zone;
        return found;
    }

    /// <summary>A uniformly random zone other than <paramref name="excludeZone"/> and "zone_end"; the excluded one when there is no other.</summary>
    public EndlessZone? GetRandomZone(EndlessZone? excludeZone)
    {
        _randomCandidates.Clear();
        foreach (var zone in Zones)
            if (zone != excludeZone && zone.Id != LAST_ZONE_ID) _randomCandidates.Add(zone);
        if (_randomCandidates.Count == 0) return excludeZone;
        return _randomCandidates[Scene.Random.Range(0, _randomCandidates.Count)];
    }

    // --- session -------------------------------------------------------------------------------------------------

    /// <summary>Each pulling frame of the hero: the buttons go; in endless mode the first one starts the session.</summary>
    public void OnStartEndless()
    {
        HideAllModeChangeButton();
        if (!isEndlessMode || _isSessionStarted) return;
        isInstantRestart = false;
        _sessionTimer = 0f;
        _isSessionStarted = true;
        HideRoadmapButton();
        _poweruUpCount = 0;
        _sessionId = Guid.NewGuid().ToString("D");
        _systemService?.OnEndlessStart(_sessionId, BestDistance, _endlessVersion, sendEvent: true);
    }

    /// <summary>A run ended without revive: counted, bests stored, the session's end reported.</summary>
    public void OnEndEndless(float distance)
    {
        _saveManager?.RecordEndlessPlays();
        if (distance > BestDistance) _saveManager?.SaveBestDistance(distance);
        if (_hasWeeklyBest && distance > WeeklyDistance) _saveManager?.SaveWeeklyDistance(distance);
        _systemService?.OnEndlessEnd(_sessionId, distance, _sessionTimer, BestDistance, _poweruUpCount, _endlessVersion, sendEvent: true);
    }

    /// <summary>After the driver's interstitial step: the session is over and the advert result reported.</summary>
    public void OnEndEndlessAfterAd(float interstitialTimer)
    {
        _isSessionStarted = false;
        _systemService?.OnEndlessAdEnd(_sessionId, interstitialTimer, _endlessVersion, sendEvent: true);
        ResetCheckpoint();
    }

    /// <summary>The next run starts from 0 again.</summary>
    public void ResetCheckpoint() => CheckpointDistance = 0f;

    /// <summary>Starts the next run at a zone's distance and reloads the level.</summary>
    public void ContinueFromCheckpoint(float checkpointDistance)
    {
        CheckpointDistance = checkpointDistance;
        ToggleRoadmap(false, true);
        ToggleRoadmapButton(true);
    }
}
