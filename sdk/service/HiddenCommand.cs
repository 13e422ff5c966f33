namespace Quavex.HyperCasual;

/// <summary>
/// The hidden developer command: holds the callback that a recognised tap sequence calls (the service layer sets it to
/// its debug-menu opener). This build watches no taps: a match is reported through <see cref="Match"/>.
/// </summary>
public sealed class HiddenCommand : Component
{
    /// <summary>Called when the sequence is recognised.</summary>
    public Action? onMatch;

    /// <summary>Reports a recognised sequence.</summary>
    public void Match() => onMatch?.Invoke();
}
