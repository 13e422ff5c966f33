using System.Text;

namespace Quavex.HyperCasual;

/// <summary>
/// The reusable base of a game's A/B test table. A game lists its tests in <see cref="OnCreateEntries"/> through
/// <see cref="Set{TEnum}"/> (the enumeration gives each test its index by name) and reads the drawn variants in
/// <see cref="FetchAssigned"/>.
/// </summary>
public abstract class AbTestsBase
{
    public const int MaxIndex = 100;

    /// <summary>The tests by prefix, in the order they were added.</summary>
    protected readonly List<KeyValuePair<string, AbTestEntry>> entries = new();

    protected abstract void OnCreateEntries();

    public abstract void FetchAssigned(AbTestValueList values);

    /// <summary>The entry added under the prefix, if any.</summary>
    public AbTestEntry? GetEntry(string prefix) => entries.Find(e => e.Key == prefix).Value;

    /// <summary>The active entries as an array indexed by test index; gaps are empty.</summary>
    public AbTestEntry?[] CreateEntries()
    {
        entries.Clear();
        OnCreateEntries();
        return ExtractActiveEntries();
    }

    /// <summary>Adds a test whose index is the value of the enumeration member named <paramref name="prefix"/>.</summary>
    protected void Set<TEnum>(string prefix, params string[] values) where TEnum : struct, Enum
    {
        try
        {
            if (!Enum.TryParse<TEnum>(prefix, ignoreCase: false, out var member) || !Enum.IsDefined(member))
                throw new ArgumentException("AB Test prefix is not a test name: " + prefix, nameof(prefix));
            if (entries.Exists(e => e.Key == prefix))
                throw new ArgumentException("AB Test prefix added twice: " + prefix, nameof(prefix));
            int index = Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture);
            entries.Add(new(prefix, new AbTestEntry(index, prefix, values)));
        }
        catch (ArgumentException e)
        {
            Log.Exception(e);
        }
    }

    private AbTestEntry?[] ExtractActiveEntries()
    {
        int maxIndex = -1;
        foreach (var (_, entry) in entries) maxIndex = Math.Max(maxIndex, entry.index);
        if (maxIndex >= MaxIndex)
        {
            Log.Exception(new InvalidOperationException("AB Test index over 100. BUG!"));
            maxIndex = -1;
        }

        var active = new AbTestEntry?[maxIndex + 1];
        foreach (var (_, entry) in entries)
        {
            if (entry.index < 0 || entry.index >= active.Length) continue;
            var there = active[entry.index];
            if (there == null || there.values.Length < 2)
            {
                active[entry.index] = entry;
            }
            else if (entry.values.Length >= 2)
            {
                Log.Exception(new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "AB Test Index Duplication: {0}: {1} and {2} values:{3}", entry.index, there.prefix, entry.prefix, entry.values.Length)));
            }
        }

        var sb = new StringBuilder("[Active AB Tests]");
        for (int i = 0; i < active.Length; i++) sb.Append('\n').Append(i).Append('\t').Append(active[i]?.prefix ?? string.Empty);
        Log.Message(sb.ToString());
        return active;
    }
}
