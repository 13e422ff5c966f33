/// <summary>
/// The mid-air photo's owner. It takes no photo: the result screen it would show completes at once.
/// </summary>
public class AirSnapManager : Component
{
    public bool isCaptureButtonRight;
    public bool isAirSnapLevel;
    public string levelName = "";
    public bool IsShowResultComplete = true;
    private Player? _player;

    public void ManualStart(SaveManager? saveManager, bool isCaptureButtonRight) => this.isCaptureButtonRight = isCaptureButtonRight;

    public void Initialize(Player? player, string levelName, bool isAirSnapLevel)
    {
        _player = player;
        this.levelName = levelName;
        this.isAirSnapLevel = isAirSnapLevel;
    }

    public void ResetCapture() { }

    public void ShowResult(bool hasDoodle) => IsShowResultComplete = true;
}
