namespace Quavex.HyperCasual;

/// <summary>Detects the hidden developer tap sequence; a match calls <see cref="OnMatch"/>.</summary>
public sealed class HiddenCommand : Component
{
    /// <summary>Called when the sequence is recognised.</summary>
    public Action? OnMatch { get; set; }

    /// <summary>Reports a recognised sequence.</summary>
    public void Match() => OnMatch?.Invoke();
}
