namespace Quavex.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Tuning of the resolution governor.</summary>
    public sealed class ResolutionSettings
    {
        public float defaultUrpDpi = 250f;
        public float resolutionPremium = 0.25f;
        public float shadowDistanceCasceded = 256f;
        public float shadowDistanceNonCasceded = 64f;
        public int minVmin = 480;
        public bool shadowCascadeEnabled;
        public float resolutionUpdateTimeThreshold = 8f;
        public float fpsResoRatioUpdate = 0.5f;
        public float resoScorePower = 64f;
        public float resoScoreMsaaPower = 0.125f;
        public float resoScoreCascadeFactor = 1.05f;

        public float GetShadowDistance(bool cascaded) => cascaded ? shadowDistanceCasceded : shadowDistanceNonCasceded;
    }

    /// <summary>Number of governor steps run so far (down-only ones included).</summary>
    public int ResolutionStepCount { get; private set; }

    /// <summary>Number of down-only governor steps run so far.</summary>
    public int DownOnlyResolutionStepCount { get; private set; }

    /// <summary>The render size last applied, in pixels.</summary>
    public (int Width, int Height) RenderSize { get; private set; }

    /// <summary>
    /// One governor step with the level's average frame time in milliseconds. This build keeps the stored quality;
    /// the step only counts itself (the adaptive choice comes with the rendering quality settings).
    /// </summary>
    public void TryChangeResolution(float avgFrameTime, bool downOnly)
    {
        if (avgFrameTime <= 0) return;
        ResolutionStepCount++;
        if (downOnly) DownOnlyResolutionStepCount++;
    }

    /// <summary>
    /// Applies a quality setting: the render size follows the dpi relative to the screen's (never above native, and a
    /// portrait render at least <c>minVmin</c> pixels wide); returns the dpi actually rendered.
    /// </summary>
    public float ApplyResolution(float dpi, int msaa, bool cascade)
    {
        if (physicalDpi <= 0 || physicalWidth <= 0 || physicalHeight <= 0) return dpi;
        float scale = dpi / physicalDpi;
        float w = scale * physicalWidth, h = scale * physicalHeight;
        if (w < h && w < resolutionSettings.minVmin) scale = (float)resolutionSettings.minVmin / physicalWidth;
        float s = MathF.Min(scale, 1f);
        if (msaa is not (1 or 2 or 4)) msaa = 1;
        RenderSize = (RoundUp4((int)MathF.Ceiling(s * physicalWidth)), RoundUp4((int)MathF.Ceiling(s * physicalHeight)));
        Log.Message("SetReso: " + RenderSize.Width + "x" + RenderSize.Height + " physicalDpi=" + physicalDpi + " settingDpi=" + dpi + " "
            + physicalWidth + "x" + physicalHeight + " scale=" + s + " msaa=" + msaa + " cascadeS=" + cascade);
        ApplyPipeline(s, msaa);
        UpdateShadowDistance();
        return physicalDpi * s;
    }

    /// <summary>x rounded up to a multiple of 4.</summary>
    public static int RoundUp4(int x) => (x + 3) & ~3;
}
