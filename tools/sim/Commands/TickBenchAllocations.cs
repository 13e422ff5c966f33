using System.Diagnostics.Tracing;

namespace Torvane.Sim;

/// <summary>
/// Samples the runtime's allocation ticks (one event per ~100 KB allocated) and counts them by type, so the
/// benchmark can say what is still allocating in steady play.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _byType = new();
    private readonly object _gate = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        lock (_gate) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    /// <summary>The most sampled types, most first.</summary>
    public List<KeyValuePair<string, int>> Top(int n)
    {
        lock (_gate)
        {
            var list = _byType.ToList();
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            return list.Take(n).ToList();
        }
    }
}
