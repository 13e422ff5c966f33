using Quavex.HyperCasual;

/// <summary>This product's advert unit identifiers and attribution token, read from its settings file "Quavex/AdKeys".</summary>
public sealed class AdKeysTorvane : AdKeys
{
    private Settings _settings = new();

    public override string? MaxInterstitialAdUnitId => _settings.MaxInterstitialAdUnitId;
    public override string? MaxRewardedAdUnitId => _settings.MaxRewardedAdUnitId;
    public override string? MaxBannerAdUnitId => _settings.MaxBannerAdUnitId;
    public override string? AdjustAppToken => _settings.AdjustAppToken;

    // This product sends none of the attribution service's fixed events.
    public override string? AdjustEngagementEventToken => string.Empty;
    public override string? AdjustLevelEndEventToken => string.Empty;
    public override string? AdjustLevelLoopEventToken => string.Empty;
    public override string? AdjustLevelStartEventToken => string.Empty;
    public override string? AdjustSessionStartEventToken => null;

    protected override void ReadSettings(Settings? settings) => _settings = settings ?? new Settings();
}
