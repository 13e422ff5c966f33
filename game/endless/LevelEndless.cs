/// <summary>
/// The endless-mode level: a <see cref="Level"/> whose course is made of chunks. It holds the start position of the
/// current chunk, so a revive has somewhere to put the hero.
/// </summary>
public class LevelEndless : Level
{
    public Vector3 CurrentLinkBegin;
    private EndlessManager? _endlessManager;

    public void ManualStart(EndlessManager? endlessManager, FollowCamera? followCamera, string powerUpAb, bool hasWeeklyBest)
    {
        _endlessManager = endlessManager;
        if (Player?.ChestBone != null) CurrentLinkBegin = Player.ChestBone.Position;
    }

    public void ManualLateUpdate(bool pointerDown) { }

    public void OnLevelEnd(bool isAfterAd, float interstitialTimer) { }
}
