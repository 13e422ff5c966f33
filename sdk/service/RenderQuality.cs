namespace Quavex.HyperCasual;

/// <summary>
/// The rendering quality the service layer keeps for the device: a resolution in dots per inch (not a fraction of the
/// screen), a multisample count and shadow cascades on or off, stored in the envelope and handed to the render
/// pipeline, with the shadow distance and the opaque-scene copy beside them. The screen's own size and dpi are read once
/// at start-up, before anything is changed. This build keeps the stored quality: a governor step only counts itself.
/// </summary>
public sealed class RenderQuality(SystemService service)
{
    private float shadowDistanceOverride;

    public int PhysicalWidth { get; private set; }
    public int PhysicalHeight { get; private set; }
    public float PhysicalDpi { get; private set; }

    /// <summary>The render size last applied, in pixels.</summary>
    public (int Width, int Height) RenderSize { get; private set; }

    /// <summary>Number of governor steps run so far (down-only ones included).</summary>
    public int ResolutionStepCount { get; private set; }

    /// <summary>Number of down-only governor steps run so far.</summary>
    public int DownOnlyResolutionStepCount { get; private set; }

    /// <summary>The shadow distance in effect: the override when above 0, otherwise the settings' distance for the cascade setting.</summary>
    public float ShadowDistance { get; private set; }

    /// <summary>Whether the current level asked for the opaque-scene copy that transparent effects sample.</summary>
    public bool OpaqueTextureEnabled { get; private set; }

    public bool HasHighPerformance => Data.urpDpi >= PhysicalDpi;

    private SystemService.ResolutionSettings Settings => service.resolutionSettings;
    private SystemService.SaveData Data => service.Store.Data;
    private Torvane.Engine.Rendering.RenderPipelineSettings Pipeline => service.Scene.Rendering.Pipeline;

    /// <summary>Records the screen's size and dpi (once, at start-up).</summary>
    public void ReadScreen(int width, int height, float dpi)
    {
        PhysicalWidth = width;
        PhysicalHeight = height;
        PhysicalDpi = dpi;
    }

    /// <summary>One governor step with the level's average frame time in milliseconds; a non-positive time is ignored.</summary>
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
        if (PhysicalDpi <= 0 || PhysicalWidth <= 0 || PhysicalHeight <= 0) return dpi;
        float scale = dpi / PhysicalDpi;
        float w = scale * PhysicalWidth, h = scale * PhysicalHeight;
        if (w < h && w < Settings.minVmin) scale = (float)Settings.minVmin / PhysicalWidth;
        float s = MathF.Min(scale, 1f);
        if (msaa is not (1 or 2 or 4)) msaa = 1;
        RenderSize = (RoundUp4((int)MathF.Ceiling(s * PhysicalWidth)), RoundUp4((int)MathF.Ceiling(s * PhysicalHeight)));
        Log.Message("SetReso: " + RenderSize.Width + "x" + RenderSize.Height + " physicalDpi=" + PhysicalDpi + " settingDpi=" + dpi + " "
            + PhysicalWidth + "x" + PhysicalHeight + " scale=" + s + " msaa=" + msaa + " cascadeS=" + cascade);
        Pipeline.RenderScale = s;
        Pipeline.MsaaSampleCount = msaa;
        UpdateShadowDistance();
        return PhysicalDpi * s;
    }

    /// <summary>x rounded up to a multiple of 4.</summary>
    public static int RoundUp4(int x) => (x + 3) & ~3;

    /// <summary>
    /// Hands the shadow distance in effect to the render pipeline. The renderer draws no shadows, so a distance only
    /// switches shadows off when it is 0 or less.
    /// </summary>
    public void UpdateShadowDistance()
    {
        ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : Settings.GetShadowDistance(Data.shadowCascadeEnabled);
        Pipeline.SupportsShadows = ShadowDistance > 0;
    }

    public void SetShadowDistanceOverride(float value)
    {
        shadowDistanceOverride = value;
        UpdateShadowDistance();
    }

    public void ClearShadowDistanceOverride() => SetShadowDistanceOverride(0);

    /// <summary>Asks the render pipeline for the opaque-scene copy, or lets it go (per level).</summary>
    public void SetOpaqueTexture(bool enabled)
    {
        OpaqueTextureEnabled = enabled;
        Pipeline.SupportsOpaqueTexture = enabled;
    }
}
