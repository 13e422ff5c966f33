using Quavex.HyperCasual;

/// <summary>This product's advert unit identifiers and attribution tokens, read from its settings file "Quavex/AdKeys".</summary>
public sealed class AdKeysTorvane : AdKeys
{
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public override string? MaxInterstitialAdUnitId => Get(nameof(MaxInterstitialAdUnitId));
    public override string? MaxRewardedAdUnitId => Get(nameof(MaxRewardedAdUnitId));
    public override string? MaxBannerAdUnitId => Get(nameof(MaxBannerAdUnitId));
    public override string? AdjustAppToken => Get(nameof(AdjustAppToken));

    // This product sends none of the attribution service's fixed events.
    public override string? AdjustEngagementEventToken => string.Empty;
    public override string? AdjustLevelEndEventToken => string.Empty;
    public override string? AdjustLevelLoopEventToken => string.Empty;
    public override string? AdjustLevelStartEventToken => string.Empty;
    public override string? AdjustSessionStartEventToken => null;

    protected override void ReadSettings(string? settingsText) => _values = ParseSettings(settingsText);

    private string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
}
