/*
 * Opens the attribution service with the product's keys and passes it level, engagement and
 * advert-revenue reports. ManualStart comes first: it creates the key set from which the other
 * methods take their event tokens, and until then those events are dropped without an error. Token
 * events all pass through SendEvent, while revenue goes straight to the service. The attribution
 * travels the other way: the service calls OnAttributionChanged, which stores a copy in
 * Attribution, where AnalyticsBridge.Update looks for it each frame.
 */
using System.Globalization;
using System.Text;

namespace Quavex.HyperCasual;

/// <summary>
/// Wraps the install-attribution service: a few fixed-token events, the advert revenue, and the install's attribution,
/// which arrives through a callback at some time after start.
/// </summary>
public sealed class AdjustWrapper
{
    /// <summary>The attribution service's name for the ad-mediation service as a revenue source.</summary>
    public const string MediationRevenueSource = "mediation_sdk";

    /// <summary>A copy of the attribution service's attribution record.</summary>
    public sealed class AttributionInfo
    {
        public string AdId = string.Empty;
        public string Network = string.Empty;
        public string AdGroup = string.Empty;
        public string Campaign = string.Empty;
        public string Creative = string.Empty;
        public string ClickLabel = string.Empty;
        public string TrackerName = string.Empty;
        public string TrackerToken = string.Empty;
        public string CostType = string.Empty;
        /// <summary>
        /// Null means that no cost was reported, which differs from a cost of zero. ToString prints
        /// null as an empty value, whereas the analytics event sends it as 0.0.
        /// </summary>
        public double? CostAmount;
        public string CostCurrency = string.Empty;
        public string FbInstallReferrer = string.Empty;

        public override string ToString()
        {
            var sb = new StringBuilder("[AttributeionInfo]");
            Line(sb, nameof(AdId), AdId);
            Line(sb, nameof(Network), Network);
            Line(sb, nameof(AdGroup), AdGroup);
            Line(sb, nameof(Campaign), Campaign);
            Line(sb, nameof(Creative), Creative);
            Line(sb, nameof(ClickLabel), ClickLabel);
            Line(sb, nameof(TrackerName), TrackerName);
            Line(sb, nameof(TrackerToken), TrackerToken);
            Line(sb, nameof(CostType), CostType);
            Line(sb, nameof(CostAmount), CostAmount?.ToString(CultureInfo.InvariantCulture) ?? string.Empty);
            Line(sb, nameof(CostCurrency), CostCurrency);
            Line(sb, nameof(FbInstallReferrer), FbInstallReferrer);
            return sb.ToString();
        }

        private static void Line(StringBuilder sb, string name, string value) => sb.Append('\n').Append('\t').Append(name).Append(": ").Append(value);
    }

    private readonly LocalAttributionService _service;
    private readonly AdKeys.Settings? _settings;
    /// <summary>
    /// Null until ManualStart. The event methods read it with ?., so an earlier call yields a null
    /// token, which SendEvent ignores.
    /// </summary>
    private AdKeys? adKeys;

    /// <param name="service">the attribution service to talk to</param>
    /// <param name="adKeysSettings">the product's key-set settings, read when the key set is created</param>
    public AdjustWrapper(LocalAttributionService service, AdKeys.Settings? adKeysSettings)
    {
        _service = service;
        _settings = adKeysSettings;
    }

    /// <summary>The install's attribution; none until the attribution service has answered.</summary>
    public AttributionInfo? Attribution { get; private set; }

    public AdKeys? AdKeys => adKeys;

    public void ManualStart()
    {
        // The keys must exist before the service starts, because they supply its app token, and
        // the session event follows the start so that it reaches a started service.
        adKeys = AdKeys.Instantiate(_settings);
        _service.Start(adKeys.AdjustAppToken, "production", OnAttributionChanged);
        SendEvent(adKeys.AdjustSessionStartEventToken);
    }

    /// <summary>Tracks an event by its token; an absent or empty token sends nothing.</summary>
    public void SendEvent(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        _service.TrackEvent(token);
    }

    public void OnLevelStart() => SendEvent(adKeys?.AdjustLevelStartEventToken);

    /// <summary>
    /// A level end that also completes a loop sends two events, level end first and then level
    /// loop; otherwise just the first is sent.
    /// </summary>
    public void OnLevelEnd(bool justLooped)
    {
        SendEvent(adKeys?.AdjustLevelEndEventToken);
        if (justLooped) SendEvent(adKeys?.AdjustLevelLoopEventToken);
    }

    public void OnUpdateEngagement() => SendEvent(adKeys?.AdjustEngagementEventToken);

    /// <summary>
    /// Needs no key set, so it does not depend on adKeys as the token events do. The currency is
    /// fixed, so revenue must already be in US dollars. Null names are sent as empty strings.
    /// </summary>
    public void SendMaxRevenueEvent(double revenue, string networkName, string adUnitId, string placement) =>
        _service.TrackAdRevenue(MediationRevenueSource, revenue, "USD", networkName ?? string.Empty, adUnitId ?? string.Empty, placement ?? string.Empty);

    public void CheckNewAttStatus()
    {
        _service.GetAttribution(OnAttributionChanged);
        Log.Message("Adjust.GetAttribution() called.");
    }

    public void OnMaxSdkInitialized() => CheckNewAttStatus();

    /// <summary>
    /// Serves both the start callback and GetAttribution. Each answer replaces the whole object,
    /// and null texts become empty so that readers need no null checks.
    /// </summary>
    private void OnAttributionChanged(LocalAttributionService.Record r)
    {
        Attribution = new AttributionInfo
        {
            AdId = r.AdId ?? string.Empty,
            Network = r.Network ?? string.Empty,
            AdGroup = r.AdGroup ?? string.Empty,
            Campaign = r.Campaign ?? string.Empty,
            Creative = r.Creative ?? string.Empty,
            ClickLabel = r.ClickLabel ?? string.Empty,
            TrackerName = r.TrackerName ?? string.Empty,
            TrackerToken = r.TrackerToken ?? string.Empty,
            CostType = r.CostType ?? string.Empty,
            CostAmount = r.CostAmount,
            CostCurrency = r.CostCurrency ?? string.Empty,
            FbInstallReferrer = r.FbInstallReferrer ?? string.Empty,
        };
        Log.Message(Attribution.ToString());
    }
}
