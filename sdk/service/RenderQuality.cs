using System.Globalization;

namespace Quavex.HyperCasual;

/// <summary>One quality setting: resolution in dots per inch, multisample count, shadow cascades.</summary>
public readonly record struct QualitySetting(float Dpi, int Msaa, bool Cascade);

/// <summary>One governor step: what was measured, predicted and scored, and what was chosen.</summary>
public readonly record struct GovernorDecision(float Fps, float MaxFps, bool DownOnly, QualitySetting Current, QualitySetting Down, QualitySetting Up,
    float Slope, float FpsDown, float FpsUp, double WeightDown, double WeightStay, double WeightUp, float Draw, QualitySetting Chosen)
{
    /// <summary>"down", "stay" or "up".</summary>
    public string Choice => Chosen == Current ? "stay" : Chosen == Down ? "down" : "up";

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"fps\":{Fps:0.##},\"down_only\":{(DownOnly ? "true" : "false")},\"current\":{Json(Current)},\"slope\":{Slope:0.#####},\"fps_down\":{FpsDown:0.##},\"fps_up\":{FpsUp:0.##},\"p_down\":{P(WeightDown):0.####},\"p_stay\":{P(WeightStay):0.####},\"p_up\":{P(WeightUp):0.####},\"draw\":{Draw:0.####},\"choice\":\"{Choice}\",\"chosen\":{Json(Chosen)}}}");

    private double P(double w)
    {
        double total = WeightDown + WeightStay + WeightUp;
        return total > 0 ? w / total : double.NaN;
    }

    private static string Json(QualitySetting s) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"dpi\":{s.Dpi:0.##},\"msaa\":{s.Msaa},\"cascade\":{(s.Cascade ? "true" : "false")}}}");
}

/// <summary>
/// The rendering quality the service layer keeps for the device: a resolution in dots per inch (not a fraction of the
/// screen), a multisample count and shadow cascades on or off, stored in the envelope and handed to the render
/// pipeline, with the shadow distance and the opaque-scene copy beside them. The screen's own size and dpi are read
/// once at start-up, before anything is changed. After each level the governor scores three candidates (one step
/// down, stay, one step up) by predicted frame rate times a diminishing reward for resolution and draws one with
/// probabilities proportional to the scores' 64th power.
/// </summary>
public sealed class RenderQuality(SystemService service)
{
    private float shadowDistanceOverride;
    private GameRandom? draws;

    public int PhysicalWidth { get; private set; }
    public int PhysicalHeight { get; private set; }
    public float PhysicalDpi { get; private set; }

    /// <summary>The render size last applied, in pixels.</summary>
    public (int Width, int Height) RenderSize { get; private set; }

    /// <summary>Number of governor steps run so far (down-only ones included).</summary>
    public int ResolutionStepCount { get; private set; }

    /// <summary>Number of down-only governor steps run so far.</summary>
    public int DownOnlyResolutionStepCount { get; private set; }

    /// <summary>The last governor step, if any.</summary>
    public GovernorDecision? LastDecision { get; private set; }

    /// <summary>The pipeline asset chosen by the last apply (its index in the settings' list; −1 for the fallback or none).</summary>
    public int PipelineAssetIndex { get; private set; } = -1;

    /// <summary>Shadow cascades of the applied setting: 2 with cascades, 1 without.</summary>
    public int ShadowCascadeCount { get; private set; } = 1;

    /// <summary>The main light's shadow-map size of the chosen pipeline asset (0 without assets).</summary>
    public int MainLightShadowmapResolution { get; private set; }

    /// <summary>The shadow distance in effect: the override when above 0, otherwise the settings' distance for the cascade setting.</summary>
    public float ShadowDistance { get; private set; }

    /// <summary>Whether the current level asked for the opaque-scene copy that transparent effects sample.</summary>
    public bool OpaqueTextureEnabled { get; private set; }

    public bool HasHighPerformance => Data.urpDpi >= PhysicalDpi;

    /// <summary>The display's refresh rate the frame rates are scored against.</summary>
    public float MaxFps => service.Scene.Screen.RefreshRate > 0 ? service.Scene.Screen.RefreshRate : 60f;

    private SystemService.ResolutionSettings Settings => service.resolutionSettings;
    private SystemService.SaveData Data => service.Store.Data;
    private Torvane.Engine.Rendering.RenderPipelineSettings Pipeline => service.Scene.Rendering.Pipeline;
    private GameRandom Draws => draws ??= new GameRandom(Settings.randomSeed);

    /// <summary>Records the screen's size and dpi (once, at start-up).</summary>
    public void ReadScreen(int width, int height, float dpi)
    {
        PhysicalWidth = width;
        PhysicalHeight = height;
        PhysicalDpi = dpi;
    }

    /// <summary>Seeds the generator the governor draws its choice from.</summary>
    public void SeedDraws(int seed) => draws = new GameRandom(seed);

    // ---- steps and scores ----

    /// <summary>One quality step up: resolution towards the screen's, then multisampling, then cascades (when allowed).</summary>
    public QualitySetting Up(QualitySetting s)
    {
        if (s.Dpi < PhysicalDpi) return s with { Dpi = MathF.Min(s.Dpi * 1.1f, PhysicalDpi) };
        if (s.Msaa < 4) return s with { Msaa = s.Msaa * 2 };
        if (!s.Cascade && Settings.shadowCascadeEnabled) return s with { Cascade = true };
        return s;
    }

    /// <summary>One quality step down: cascades off, else half the multisampling, else a tenth less resolution.</summary>
    public static QualitySetting Down(QualitySetting s)
    {
        if (s.Cascade) return s with { Cascade = false };
        if (s.Msaa > 1) return s with { Msaa = s.Msaa / 2 };
        return s with { Dpi = s.Dpi / 1.1f };
    }

    /// <summary>The resolution score: dpi × msaa^<c>resoScoreMsaaPower</c> × the cascade factor.</summary>
    public float CalcDpiScore(QualitySetting s) =>
        s.Dpi * MathF.Pow(s.Msaa, Settings.resoScoreMsaaPower) * (s.Cascade ? Settings.resoScoreCascadeFactor : 1f);

    /// <summary>A candidate's score: its frame rate as a share of the maximum times its resolution reward.</summary>
    public double CalcResoScore(float fps, QualitySetting s, float maxFps) =>
        fps / (double)maxFps * Math.Pow(CalcDpiScore(s) / PhysicalDpi, Settings.resolutionPremium);

    /// <summary>One governor step with the level's average frame time in milliseconds; a non-positive time is ignored.</summary>
    public void TryChangeResolution(float avgFrameTime, bool downOnly)
    {
        if (avgFrameTime <= 0 || PhysicalDpi <= 0) return;
        ResolutionStepCount++;
        if (downOnly) DownOnlyResolutionStepCount++;
        var data = Data;
        float maxFps = MaxFps;
        float fps = 1000f / avgFrameTime;
        var cur = new QualitySetting(data.urpDpi, data.msaa, data.shadowCascadeEnabled);
        var down = Down(cur);
        var up = Up(cur);
        if (up == cur) downOnly = true;

        if (data.prevFps <= 0) data.prevFps = maxFps;
        if (data.prevUrpDpi <= 0) data.prevUrpDpi = cur.Dpi;
        // A new installation has no previous multisample count either: without this its first step would compare the
        // current quality with a score of 0 and learn a slope from nothing.
        if (data.prevMsaa <= 0) data.prevMsaa = cur.Msaa;
        var prev = new QualitySetting(data.prevUrpDpi, data.prevMsaa, data.prevShadowCascadeEnabled);
        float dS = CalcDpiScore(cur) - CalcDpiScore(prev);
        float rate = Settings.fpsResoRatioUpdate;
        data.dFpsPerReso *= 1 - rate;
        if (dS > 0) data.dFpsPerReso += rate * (fps - data.prevFps) / dS;
        float slope = MathF.Min(data.dFpsPerReso, 0f);

        float fpsDown = fps + slope * (CalcDpiScore(down) - CalcDpiScore(cur));
        float fpsUp = fps + slope * (CalcDpiScore(up) - CalcDpiScore(cur));
        double power = Settings.resoScorePower;
        double wDown = Math.Pow(CalcResoScore(fpsDown, down, maxFps), power);
        double wStay = Math.Pow(CalcResoScore(fps, cur, maxFps), power);
        double wUp = downOnly ? 0 : Math.Pow(CalcResoScore(fpsUp, up, maxFps), power);
        double total = wDown + wStay + wUp;
        double a, b;
        if (total > 0)
        {
            a = wDown / total;
            b = (wDown + wStay) / total;
        }
        else if (downOnly) (a, b) = (0.5, 1.0);
        else (a, b) = (1.0 / 3, 2.0 / 3);
        float u = Draws.Value01();
        var chosen = u < a ? down : u < b ? cur : up;

        data.prevFps = fps;
        data.prevUrpDpi = cur.Dpi;
        data.prevMsaa = cur.Msaa;
        data.prevShadowCascadeEnabled = cur.Cascade;
        LastDecision = new GovernorDecision(fps, maxFps, downOnly, cur, down, up, slope, fpsDown, fpsUp, wDown, wStay, wUp, u, chosen);
        TryApplyResolution(chosen, fps);
    }

    /// <summary>Applies and stores a setting that differs from the stored one, and saves the envelope.</summary>
    public void TryApplyResolution(QualitySetting s, float fps)
    {
        var data = Data;
        if (s.Dpi == data.urpDpi && s.Msaa == data.msaa && s.Cascade == data.shadowCascadeEnabled) return;
        float oldDpi = data.urpDpi;
        int oldMsaa = data.msaa;
        bool oldCascade = data.shadowCascadeEnabled;
        data.urpDpi = ApplyResolution(s.Dpi, s.Msaa, s.Cascade);
        Log.Message(string.Format(CultureInfo.InvariantCulture, "TryApplyResolution: fps={0:F2} dpi: {1} -> {2} aa: {3} -> {4} shadow: {5} -> {6}",
            fps, oldDpi, data.urpDpi, oldMsaa, s.Msaa, oldCascade, s.Cascade));
        data.msaa = s.Msaa;
        data.shadowCascadeEnabled = s.Cascade;
        service.Save();
    }

    /// <summary>
    /// Applies a quality setting: the render size follows the dpi relative to the screen's (never above native, and a
    /// portrait render at least <c>minVmin</c> pixels wide), the pipeline asset is the one whose shadow map just
    /// exceeds the longer side; returns the dpi actually rendered.
    /// </summary>
    public float ApplyResolution(float dpi, int msaa, bool cascade)
    {
        if (PhysicalDpi <= 0 || PhysicalWidth <= 0 || PhysicalHeight <= 0) return dpi;
        float scale = dpi / PhysicalDpi;
        float w = scale * PhysicalWidth, h = scale * PhysicalHeight;
        if (w < h && w < Settings.minVmin)
        {
            scale = (float)Settings.minVmin / PhysicalWidth;
            h = scale * PhysicalHeight;
            w = Settings.minVmin;
        }
        // The shadow map follows the pixels actually drawn: above the screen's own dpi the render stays native, so a
        // low-dpi screen asked for 250 dpi does not get a map sized for a picture 2.6 times its own.
        float s = MathF.Min(scale, 1f);
        float longer = MathF.Max(w, h) * (s / scale);
        int shadowMap = PickPipelineAsset(longer);
        if (msaa is not (1 or 2 or 4)) msaa = 1;
        RenderSize = (RoundUp4((int)MathF.Ceiling(s * PhysicalWidth)), RoundUp4((int)MathF.Ceiling(s * PhysicalHeight)));
        Log.Message("SetReso: " + RenderSize.Width + "x" + RenderSize.Height + " physicalDpi=" + F(PhysicalDpi) + " settingDpi=" + F(dpi) + " "
            + PhysicalWidth + "x" + PhysicalHeight + " scale=" + F(s) + " shadow=" + shadowMap + " msaa=" + msaa + " index=" + PipelineAssetIndex
            + " cascadeS=" + cascade);
        // The 3D image is drawn at the render size and scaled to the window.
        Pipeline.RenderScale = RenderSize.Width / (float)PhysicalWidth;
        Pipeline.MsaaSampleCount = msaa;
        ShadowCascadeCount = cascade ? 2 : 1;
        MainLightShadowmapResolution = shadowMap;
        Pipeline.ShadowCascadeCount = ShadowCascadeCount;
        Pipeline.ShadowCascadeSplit = Settings.shadowCascadeSplit;
        if (shadowMap > 0) Pipeline.ShadowMapResolution = shadowMap;
        UpdateShadowDistance(cascade);
        return PhysicalDpi * s;
    }

    // The asset with the smallest shadow map strictly larger than the render's longer side, else the largest.
    private int PickPipelineAsset(float longer)
    {
        var assets = Settings.urpAssets;
        PipelineAssetIndex = -1;
        if (assets.Count == 0)
        {
            // A configuration fault: logged, and the render goes on with the pipeline as it is.
            Log.Error("解像度がありえない: " + F(longer));
            return 0;
        }
        int best = -1, largest = 0;
        for (int i = 0; i < assets.Count; i++)
        {
            int size = assets[i].mainLightShadowmapResolution;
            if (size > longer && (best < 0 || size < assets[best].mainLightShadowmapResolution)) best = i;
            if (size > assets[largest].mainLightShadowmapResolution) largest = i;
        }
        PipelineAssetIndex = best;
        return assets[best >= 0 ? best : largest].mainLightShadowmapResolution;
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>x rounded up to a multiple of 4.</summary>
    public static int RoundUp4(int x) => (x + 3) & ~3;

    /// <summary>Hands the shadow distance in effect (for the stored cascade setting) to the render pipeline.</summary>
    public void UpdateShadowDistance() => UpdateShadowDistance(Data.shadowCascadeEnabled);

    private void UpdateShadowDistance(bool cascade)
    {
        ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : Settings.GetShadowDistance(cascade);
        Pipeline.ShadowDistance = ShadowDistance;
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
