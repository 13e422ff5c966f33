using System.Globalization;

namespace Quavex.HyperCasual;

/// <summary>
/// A read-only view of the drawn A/B values; each element is a test's prefix, an underscore and its variant,
/// or the empty string for an index without a test.
/// </summary>
public sealed class AbTestValueList(IReadOnlyList<string> values)
{
    public readonly IReadOnlyList<string> values = values;

    /// <summary>The stored element at the index, or none when the list is shorter.</summary>
    public string? GetTestGroupRawValue(int index) => index >= 0 && index < values.Count ? values[index] : null;

    /// <summary>The variant of the element at the index when it starts with the prefix and an underscore.</summary>
    public bool TryGetTestGroupStringValue(out string? value, int index, string prefix)
    {
        value = null;
        string? raw = GetTestGroupRawValue(index);
        if (raw == null) return false;
        string head = prefix + "_";
        if (!raw.StartsWith(head, StringComparison.Ordinal)) return false;
        value = raw.Substring(head.Length);
        return true;
    }

    public bool HasTestGroupValue(AbTestEntry entry) => TryGetTestGroupStringValue(out _, entry.index, entry.prefix);

    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue) =>
        TryGetTestGroupStringValue(out var v, index, prefix) ? v : defaultValue;

    public string? GetTestGroupStringValue(AbTestEntry entry, string? defaultValue) =>
        GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    /// <summary>The variant, or the entry's first value.</summary>
    public string? GetTestGroupStringValue(AbTestEntry entry) =>
        GetTestGroupStringValue(entry, entry.values.Length > 0 ? entry.values[0] : null);

    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue) =>
        ToBool(GetTestGroupStringValue(index, prefix, null), defaultValue);

    public bool GetTestGroupBoolValue(AbTestEntry entry, bool defaultValue) => GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    public bool GetTestGroupBoolValue(AbTestEntry entry) => ToBool(GetTestGroupStringValue(entry), false);

    public int GetTestGroupIntValue(int index, string prefix, int defaultValue) =>
        ToInt(GetTestGroupStringValue(index, prefix, null), defaultValue);

    public int GetTestGroupIntValue(AbTestEntry entry, int defaultValue) => GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    public int GetTestGroupIntValue(AbTestEntry entry) => ToInt(GetTestGroupStringValue(entry), 0);

    /// <summary>"on" and "off" in any letter case read as flags; anything else gives the default.</summary>
    public static bool ToBool(string? text, bool defaultValue)
    {
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return text.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => defaultValue,
        };
    }

    private static int ToInt(string? text, int defaultValue) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
}
