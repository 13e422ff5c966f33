/// <summary>
/// A brain on timers: it waits <see cref="FirstHookDelay"/>, then alternates holds of <see cref="HookDuration"/> and
/// waits of <see cref="HookInterval"/>, each drawn afresh, and aims every throw at a random vector drawn from the
/// three target ranges. Each range is (minimum, maximum), both ends included.
/// </summary>
public class AIBrainTimer : AIBrain
{
    public Vector2 FirstHookDelay = new(0.3f, 0.8f);
    public Vector2 HookDuration = new(0.6f, 1.0f);
    public Vector2 HookInterval = new(0.2f, 0.4f);
    public Vector2 HookTargetX = new(-10f, 10f);
    public Vector2 HookTargetY = new(25f, 40f);
    public Vector2 HookTargetZ = new(45f, 70f);

    [NotSerialized] public bool isThrowingHook;
    [NotSerialized] public bool isHasThrowHook;
    [NotSerialized] public bool isHasReleaseHook;
    [NotSerialized] public float _throwHookTimer;
    [NotSerialized] public float _releaseHookTimer;

    public override void ManualStart(AIBot aiBot)
    {
        base.ManualStart(aiBot);
        _throwHookTimer = Draw(FirstHookDelay);
    }

    public override void ManualUpdate(float deltaTime)
    {
        var bot = _aiBot;
        if (!isBrainOn || bot == null || (bot.BreakableBot != null && bot.BreakableBot.isDead)) return;
        if (!isThrowingHook)
        {
            // Waiting: a hold reaches the bot one frame after the wait runs out.
            _throwHookTimer -= deltaTime;
            isThrowingHook = _throwHookTimer <= 0f;
            return;
        }
        float left;
        if (!isHasThrowHook)
        {
            isHasThrowHook = true;
            isHasReleaseHook = false;
            left = Draw(HookDuration);
        }
        else left = _releaseHookTimer;
        left -= deltaTime;
        _releaseHookTimer = left;
        isThrowingHook = left > 0f;
        if (!isThrowingHook && !isHasReleaseHook)
        {
            isHasThrowHook = false;
            isHasReleaseHook = true;
            _throwHookTimer = Draw(HookInterval);
        }
        bot.isHook = isThrowingHook;
    }

    public override Vector3 GetHookDirection() => new(Draw(HookTargetX), Draw(HookTargetY), Draw(HookTargetZ));

    /// <summary>A value drawn uniformly from a range, both ends included.</summary>
    public float Draw(Vector2 range) => range.X == range.Y ? range.X : Random.Range(range.X, range.Y);
}
