/// <summary>
/// Collision handler added at body start to every limb body of a ragdoll; it knows its body and the body's tag.
/// The crash and bounce reactions it reports are built with the burn-damage and near-miss work.
/// </summary>
public class BotCollision : Component
{
    private BreakableBot? _bot;
    private string _originalTag = "Untagged";

    public BreakableBot? Bot => _bot;
    public string OriginalTag => _originalTag;

    /// <summary>Points the handler at its body.</summary>
    public void Initialize(BreakableBot bot, string originalTag)
    {
        _bot = bot;
        _originalTag = originalTag;
    }
}
