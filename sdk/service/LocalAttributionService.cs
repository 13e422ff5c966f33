using System.Text.Json;

namespace Quavex.HyperCasual;

/// <summary>
/// The install-attribution service of this build: a local layer that records tracked events and advert revenue as
/// JSON lines in "attribution.jsonl" in the data folder and answers every attribution request with an organic install.
/// Nothing leaves the machine. Its lines are stamped by the given scheduler's clock (real time unless set).
/// </summary>
public sealed class LocalAttributionService(string dataPath, ServiceScheduler? scheduler = null)
{
    public const string FileName = "attribution.jsonl";

    /// <summary>The attribution record that the service hands back.</summary>
    public sealed record Record(string AdId, string Network, string AdGroup, string Campaign, string Creative, string ClickLabel,
        string TrackerName, string TrackerToken, string CostType, double? CostAmount, string CostCurrency, string FbInstallReferrer);

    private Action<Record>? _attributionChanged;

    public string FilePath { get; } = Path.Combine(dataPath, FileName);
    public ServiceScheduler Scheduler { get; } = scheduler ?? ServiceScheduler.Background;
    public bool Started { get; private set; }
    public string? AppToken { get; private set; }

    /// <summary>The install's attribution: an organic install with no campaign and no cost.</summary>
    public Record Attribution { get; } = new(string.Empty, "Organic", string.Empty, string.Empty, string.Empty, string.Empty,
        "Organic", string.Empty, string.Empty, null, string.Empty, string.Empty);

    public void Start(string? appToken, string environment, Action<Record> attributionChanged)
    {
        AppToken = appToken;
        Started = true;
        _attributionChanged = attributionChanged;
        Append(w =>
        {
            w.WriteString("kind", "start");
            w.WriteString("environment", environment);
        });
    }

    public void TrackEvent(string token) => Append(w =>
    {
        w.WriteString("kind", "event");
        w.WriteString("token", token);
    });

    public void TrackAdRevenue(string source, double amount, string currency, string network, string adUnit, string placement) => Append(w =>
    {
        w.WriteString("kind", "ad_revenue");
        w.WriteString("source", source);
        w.WriteNumber("revenue", double.IsFinite(amount) ? amount : 0);
        w.WriteString("currency", currency);
        w.WriteString("network", network);
        w.WriteString("ad_unit", adUnit);
        w.WriteString("placement", placement);
    });

    /// <summary>Answers with the attribution through the given callback (or the one registered at start).</summary>
    public void GetAttribution(Action<Record>? callback)
    {
        (callback ?? _attributionChanged)?.Invoke(Attribution);
    }

    private void Append(Action<Utf8JsonWriter> body) => JsonLines.Append(FilePath, Scheduler.UtcNow, body);
}
