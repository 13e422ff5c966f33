/// <summary>
/// The header that counts levels. It keeps what the header shows (the level number, the level count, whether the
/// header is displayed); nothing draws it.
/// </summary>
public class LevelDisplayManager : Component
{
    /// <summary>Duration of the header's appear animation in seconds.</summary>
    public float AppearTime = 0.5f;
    public int displayedLevelNumber;
    public bool isHeaderDisplayed = true;
    public int levelCount;
    private EndlessManager? _endlessManager;

    public void ManualStart(int levelIndex, string[] levelNames, EndlessManager? endlessManager)
    {
        displayedLevelNumber = levelIndex + 1;
        levelCount = levelNames.Length;
        _endlessManager = endlessManager;
    }

    public void Initialize(Level level, int levelIndex) => displayedLevelNumber = levelIndex + 1;

    public void OnLevelEnd(bool isEndlessLevel, int displayIndex)
    {
        if (!isEndlessLevel) displayedLevelNumber = displayIndex + 1;
    }

    public void BeforeInterstitial(int displayIndex) { }

    public void AfterInterstitial(bool isEndlessLevel, int displayIndex) => OnLevelEnd(isEndlessLevel, displayIndex);

    public void ToggleHeaderDisplay(bool isDisplay, bool isInstant, bool isScreenMid) => isHeaderDisplayed = isDisplay;
}
