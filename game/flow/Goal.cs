using Torvane.Engine.Physics;

/// <summary>The level's finish: a trigger volume that clears the level when any part of the hero's body is inside it.</summary>
public class Goal : Component, ITriggerEnterHandler, ITriggerStayHandler
{
    internal Level? _level;

    /// <summary>The goal's appearing marker on the same object, started with the hero.</summary>
    public AppearingGoal? AppearingGoal;

    public void ManualStart(Level level)
    {
        _level = level;
        AppearingGoal = GetComponent<AppearingGoal>();
        if (AppearingGoal != null && level.Player != null) AppearingGoal.ManualStart(level.Player);
    }

    public void OnTriggerEnter(Collider other) => Check(other);

    public void OnTriggerStay(Collider other) => Check(other);

    // Only the hero's parts count; the bots' parts carry "Enemy" and torn-off limbs "Untagged".
    private void Check(Collider other)
    {
        if (_level == null || !other.CompareTag("Player")) return;
        _level.OnGoalReached();
    }
}
