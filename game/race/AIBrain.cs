/// <summary>
/// What an AI bot decides: whether a hook is held now (the bot's <see cref="AIBot.isHook"/>) and where the next hook
/// is aimed. One sits on each bot's own object; the bot runs it first in every frame.
/// </summary>
public abstract class AIBrain : Component
{
    protected AIBot? _aiBot;
    public bool isBrainOn;

    public AIBot? Bot => _aiBot;

    /// <summary>Once, from the bot's start.</summary>
    public virtual void ManualStart(AIBot aiBot)
    {
        _aiBot = aiBot;
        isBrainOn = true;
    }

    /// <summary>Every frame before the bot acts: decides the bot's isHook.</summary>
    public abstract void ManualUpdate(float deltaTime);

    /// <summary>The aim of the next throw: world axes, not normalised (z is the course's forward axis).</summary>
    public abstract Vector3 GetHookDirection();
}
