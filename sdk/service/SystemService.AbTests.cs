namespace Quavex.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>A read-only view of the drawn A/B values.</summary>
    public AbTestValueList GetAbTestValueList() => new(Store.Data.testGroupValues.AsReadOnly());

    /// <summary>
    /// Draws one variant per test, uniformly, from the scene's generator and stores it as prefix + "_" + value at the
    /// test's index (gaps filled with empty strings); then marks the groups assigned and saves.
    /// </summary>
    public void InitializeAbTests(AbTestEntry?[]? entries)
    {
        var list = Store.Data.testGroupValues;
        foreach (var entry in entries ?? Array.Empty<AbTestEntry?>())
        {
            if (entry == null) continue;
            if (entry.values.Length == 0)
            {
                Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
                continue;
            }
            while (list.Count < entry.index) list.Add(string.Empty);
            int k = Random.Range(0, entry.values.Length);
            list.Add(entry.prefix + "_" + entry.values[k]);
        }
        Store.Data.testGroupAssigned = true;
        Save();
    }
}
