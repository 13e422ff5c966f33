/// <summary>
/// The near-miss sensor around a ragdoll. It is initialised by its body; the near-miss reactions are built with
/// the burn-damage and near-miss work.
/// </summary>
public class BotProximity : Component
{
    public bool isInitialized { get; private set; }
    public BreakableBot? Bot { get; private set; }
    public string OriginalTag { get; private set; } = "Untagged";

    /// <summary>Marks the sensor initialised and gives it its body and the body's tag.</summary>
    public void Initialize(BreakableBot bot, string originalTag)
    {
        isInitialized = true;
        Bot = bot;
        OriginalTag = originalTag;
    }
}
