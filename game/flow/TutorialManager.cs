using Quavex.HyperCasual;
using Torvane.Engine.Audio;

/// <summary>
/// Records the player's first steering drag: the tutorial is marked complete in the save and preferences and the
/// first-drag event is reported once per install. Its cue sound plays once per launch, at the first clear or the
/// first drag. The overlay it owns is never shown in this game (levels start it without a tutorial).
/// </summary>
public class TutorialManager : Component
{
    /// <summary>Level names containing this are tutorial levels.</summary>
    public const string DragTutorialLevel = "DragTutorial";

    /// <summary>Watches the overlay's drag demonstration.</summary>
    public sealed class DragTutorialAnimationCallback
    {
        public bool isDragTutorialShownOnce;

        /// <summary>The overlay's animation has played its drag demonstration once.</summary>
        public void OnDragTutorialComplete() => isDragTutorialShownOnce = true;
    }

    public GameObject? TutorialRoot;
    public AudioSource? TutorialSource;
    /// <summary>The first is the cue played when the tutorial clears.</summary>
    public List<AudioClip> TutorialClips = new();
    public int completeTimes = 1;
    public int performTimes;
    public int lastState;

    [NotSerialized] public DragTutorialAnimationCallback TutorialState = new();
    [NotSerialized] public bool isTutorialCleared;
    [NotSerialized] public bool isDragSuccess;

    private string _dragTutorialAb = "";
    private SaveManager? _saveManager;
    private SystemService? _systemService;
    private bool _hasTutorial;

    /// <summary>Taps always clear the overlay.</summary>
    public bool isClearOnTap => true;

    /// <summary>The overlay is shown in this level.</summary>
    public bool hasTutorial => _hasTutorial;

    /// <summary>The variant name reported with the first-drag event.</summary>
    public string variant => _dragTutorialAb;

    /// <summary>How many times the first-drag event was reported in this launch (0 or 1).</summary>
    public int FirstDragReports { get; private set; }

    public void ManualStart(string? dragTutorialAb, SaveManager? saveManager, SystemService? systemService)
    {
        _dragTutorialAb = dragTutorialAb ?? "";
        _saveManager = saveManager;
        _systemService = systemService;
        TutorialRoot?.SetActive(false);
        isTutorialCleared = false;
        isDragSuccess = false;
    }

    /// <summary>At every level load: until the first drag of this launch is recorded, the hero's drag records it.</summary>
    public void Initialize(bool hasTutorial, Player? player, int levelIndex, string levelName)
    {
        if (!isDragSuccess && player != null)
        {
            bool isDuringTutorial = levelName.Contains(DragTutorialLevel, StringComparison.Ordinal);
            player.IsDraggingCallback += () => ClearTutorial(true, levelIndex, levelName, isDuringTutorial);
        }
        _hasTutorial = hasTutorial;
        if (hasTutorial) TutorialRoot?.SetActive(true);
    }

    /// <summary>
    /// Closes the overlay (its cue plays once per launch) and, for a drag, records the first drag: the tutorial is
    /// marked complete and the event sent, unless an earlier launch did so already.
    /// </summary>
    public void ClearTutorial(bool isSuccess, int levelIndex, string levelName, bool isDuringTutorial)
    {
        if (!isTutorialCleared)
        {
            isTutorialCleared = true;
            TutorialRoot?.SetActive(false);
            if (TutorialClips.Count > 0 && TutorialClips[0] != null) TutorialSource?.PlayOneShot(TutorialClips[0]);
        }
        if (!isSuccess || isDragSuccess) return;
        isDragSuccess = true;
        if (_saveManager == null || _saveManager.isTutorialComplete) return;
        _saveManager.OnTutorialComplete();
        _systemService?.OnFirstDrag(levelIndex, levelName, _dragTutorialAb, isDuringTutorial, sendEvent: true);
        FirstDragReports++;
    }

    /// <summary>The hero's held frame: a shown overlay whose demonstration has played once clears on it.</summary>
    public void CheckTapClear()
    {
        if (_hasTutorial && TutorialState.isDragTutorialShownOnce) ClearTutorial(false, -1, "", false);
    }

    /// <summary>The hero's released frame; the overlay has no states to step through.</summary>
    public void SetState(int state) { }

    public void SetCheckmark(int index, bool isOn) { }

    public void ToggleCheckmark(bool isOn) { }

    public void SetFinger(int state) { }

    public void CheckComplete() { }

    public void AnimateCover(int state) { }

    public bool IsHoldingOrHasPerformed() => false;
}
