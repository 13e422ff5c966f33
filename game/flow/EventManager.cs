/// <summary>
/// The seasonal-event switch. No event runs: it keeps the driver's callbacks and the current level.
/// </summary>
public class EventManager : Component
{
    private Action? _pauseLevel;
    private Action? _switchGameMode;
    public Level? currentLevel;

    /// <summary>True while a seasonal event is running (none ever runs).</summary>
    public bool isEventActive => false;

    /// <summary>The Halloween event is running: capsules draw from its wearables.</summary>
    public bool isHalloween;

    public void ManualStart(Action pauseLevel, Action switchGameMode)
    {
        _pauseLevel = pauseLevel;
        _switchGameMode = switchGameMode;
    }

    public void Initialize(Level level) => currentLevel = level;
}
