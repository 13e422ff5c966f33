/// <summary>
/// The first-drag tutorial's record holder. It keeps the state the hero reports (taps, the state number) and the
/// level it was initialised for; it draws no hints.
/// </summary>
public class TutorialManager : Component
{
    public string? variant;
    public bool hasTutorial;
    public int state;
    public int levelIndex;
    public string levelName = "";
    public int tapCount;
    private Player? _player;

    public void ManualStart(string? variant, SaveManager? saveManager, Quavex.HyperCasual.SystemService? systemService) => this.variant = variant;

    public void Initialize(bool hasTutorial, Player? player, int levelIndex, string levelName)
    {
        this.hasTutorial = hasTutorial;
        _player = player;
        this.levelIndex = levelIndex;
        this.levelName = levelName;
        state = 0;
        tapCount = 0;
    }

    /// <summary>The hero reports a held tap.</summary>
    public void CheckTapClear() => tapCount++;

    public void SetState(int state) => this.state = state;

    public void ClearTutorial(bool isSendEvent, int stepIndex, string stepName, bool isForce) => state = -1;
}
