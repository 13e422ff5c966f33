namespace Quavex.HyperCasual;

/// <summary>One A/B test: its position in the stored list, its name (prefix) and its variants.</summary>
public sealed class AbTestEntry(int index, string prefix, string[] values)
{
    public readonly int index = index;
    public readonly string prefix = prefix;
    public readonly string[] values = values ?? Array.Empty<string>();

    /// <summary>A flag test with the variants "on" and "off", in that order.</summary>
    public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
}
