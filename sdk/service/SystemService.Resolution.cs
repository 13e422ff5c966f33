namespace Quavex.HyperCasual;

/// <summary>The rendering quality: its tuning and the members the game and the debug menu read (see <see cref="RenderQuality"/>).</summary>
public sealed partial class SystemService
{
    /// <summary>One render-pipeline settings asset the governor can choose.</summary>
    public sealed class PipelineAsset
    {
        public string name = "";
        public int mainLightShadowmapResolution = 2048;
    }

    /// <summary>Tuning of the resolution governor.</summary>
    public sealed class ResolutionSettings
    {
        public float defaultUrpDpi = 250f;
        public float resolutionPremium = 0.25f;
        public float shadowDistanceCascaded = 256f;
        public float shadowDistanceNonCascaded = 64f;
        public int minVmin = 480;
        public bool shadowCascadeEnabled;
        public float resolutionUpdateTimeThreshold = 8f;
        public float fpsResoRatioUpdate = 0.5f;
        public float resoScorePower = 64f;
        public float resoScoreMsaaPower = 0.125f;
        public float resoScoreCascadeFactor = 1.05f;
        /// <summary>With cascades, the share of the shadow distance the sharp near cascade covers.</summary>
        public float shadowCascadeSplit = 0.25f;
        /// <summary>The render-pipeline settings to choose from, by their main light's shadow-map size.</summary>
        public List<PipelineAsset> urpAssets = new();
        /// <summary>Seed of the generator the governor draws its choice from.</summary>
        public int randomSeed = 1;

        public float GetShadowDistance(bool cascaded) => cascaded ? shadowDistanceCascaded : shadowDistanceNonCascaded;
    }

    public float ScreenDpi => Store.Data.urpDpi;
    public int MsaaSamples => Store.Data.msaa;
    public bool ShadowCascaded => Store.Data.shadowCascadeEnabled;
    public bool HasHighPerformance => Quality.HasHighPerformance;

    /// <summary>Number of governor steps run so far (down-only ones included).</summary>
    public int ResolutionStepCount => Quality.ResolutionStepCount;

    /// <summary>Number of down-only governor steps run so far.</summary>
    public int DownOnlyResolutionStepCount => Quality.DownOnlyResolutionStepCount;

    /// <summary>The render size last applied, in pixels.</summary>
    public (int Width, int Height) RenderSize => Quality.RenderSize;

    /// <summary>The shadow distance in effect: the override when above 0, otherwise the settings' distance for the cascade setting.</summary>
    public float ShadowDistance => Quality.ShadowDistance;

    /// <summary>Whether the current level asked for the opaque-scene copy that transparent effects sample.</summary>
    public bool OpaqueTextureEnabled => Quality.OpaqueTextureEnabled;

    /// <summary>One governor step with the level's average frame time in milliseconds.</summary>
    public void TryChangeResolution(float avgFrameTime, bool downOnly) => Quality.TryChangeResolution(avgFrameTime, downOnly);

    /// <summary>Applies a quality setting; returns the dpi actually rendered.</summary>
    public float ApplyResolution(float dpi, int msaa, bool cascade) => Quality.ApplyResolution(dpi, msaa, cascade);

    /// <summary>x rounded up to a multiple of 4.</summary>
    public static int RoundUp4(int x) => RenderQuality.RoundUp4(x);

    public void UpdateShadowDistance() => Quality.UpdateShadowDistance();
    public void SetShadowDistanceOverride(float value) => Quality.SetShadowDistanceOverride(value);
    public void ClearShadowDistanceOverride() => Quality.ClearShadowDistanceOverride();
}
