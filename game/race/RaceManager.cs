/// <summary>
/// The race display's owner. It computes the hero's progress towards the goal (<see cref="heroProgress"/>); nothing
/// draws it.
/// </summary>
public class RaceManager : Component
{
    public bool _hasRaceUI;
    public bool _isRaceStarted;
    public bool isDisplayed;
    public float heroProgress;
    private Level? _level;
    private AppearingGoal? _appearingGoal;
    private float _totalDistanceFromGoal;

    public void ManualStart(bool hasRaceUI)
    {
        _hasRaceUI = hasRaceUI;
        ToggleRaceDisplay(false, true);
    }

    public void Initialize(Level level)
    {
        if (_isRaceStarted) OnLevelEnd();
        _level = level;
        _appearingGoal = level.Goal?.AppearingGoal;
        var chest = level.Player?.ChestBone;
        _totalDistanceFromGoal = _appearingGoal != null && chest != null ? _appearingGoal.GetDistance(chest.Position.Z) : 0f;
        heroProgress = 0f;
        _isRaceStarted = true;
        if (_hasRaceUI) ToggleRaceDisplay(level.IsRaceLevel, false);
    }

    public void ManualUpdate(float dt)
    {
        if (!_isRaceStarted || _appearingGoal == null || _totalDistanceFromGoal == 0f) return;
        var chest = _level?.Player?.ChestBone;
        if (chest == null || chest.GameObject.IsDestroyed) return;
        heroProgress = Math.Clamp((_totalDistanceFromGoal - _appearingGoal.GetDistance(chest.Position.Z)) / _totalDistanceFromGoal, 0f, 1f);
    }

    public void OnLevelEnd()
    {
        _isRaceStarted = false;
        ToggleRaceDisplay(false, false);
    }

    public void ToggleRaceDisplay(bool isDisplay, bool isInstant) => isDisplayed = isDisplay;
}
