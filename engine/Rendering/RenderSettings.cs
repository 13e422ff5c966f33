namespace Torvane.Engine.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From nothing at <see cref="RenderSettings.FogStartDistance"/> to full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear,
    /// <summary>1 − e^(−density·d).</summary>
    Exponential,
    /// <summary>1 − e^(−(density·d)²).</summary>
    ExponentialSquared,
}

/// <summary>How ambient light is given.</summary>
public enum AmbientMode
{
    /// <summary>One colour, <see cref="RenderSettings.AmbientLight"/>.</summary>
    Flat,
    /// <summary>Sky, equator and ground colours blended by the surface's facing.</summary>
    Trilight,
}

/// <summary>
/// The scene's look: ambient light, fog, sky and sun. A sky material (<see cref="Skybox"/>) is read through its
/// colours "_TopColor", "_HorizonColor" and "_BottomColor" (and "_Exposure" when set); without one the three
/// sky colours here are drawn as a gradient.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>How ambient light is given.</summary>
    public AmbientMode AmbientMode { get; set; } = AmbientMode.Trilight;

    /// <summary>Flat ambient colour; also the sky colour of trilight ambient.</summary>
    public Color AmbientLight { get; set; } = new(0.55f, 0.6f, 0.7f);

    /// <summary>Trilight ambient from above (same as <see cref="AmbientLight"/>).</summary>
    public Color AmbientSkyColor
    {
        get => AmbientLight;
        set => AmbientLight = value;
    }

    /// <summary>Trilight ambient from the sides.</summary>
    public Color AmbientEquatorColor { get; set; } = new(0.45f, 0.47f, 0.5f);

    /// <summary>Trilight ambient from below.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.3f, 0.28f, 0.26f);

    /// <summary>Multiplier on the ambient light.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Whether fog is drawn.</summary>
    public bool Fog { get; set; }

    /// <summary>The fog's colour.</summary>
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.88f);

    /// <summary>How fog thickens with distance.</summary>
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Density of exponential fog, per world unit.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog begins.</summary>
    public float FogStartDistance { get; set; }

    /// <summary>Where linear fog is full.</summary>
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>Sky material (its "_TopColor", "_HorizonColor", "_BottomColor"); null draws the colours below.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Sky colour straight up when there is no sky material.</summary>
    public Color SkyTopColor { get; set; } = new(0.32f, 0.55f, 0.9f);

    /// <summary>Sky colour at the horizon when there is no sky material.</summary>
    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.86f, 0.95f);

    /// <summary>Sky colour straight down when there is no sky material.</summary>
    public Color SkyBottomColor { get; set; } = new(0.55f, 0.58f, 0.62f);

    /// <summary>The sun; null uses the first enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>The sky's three colours after the sky material (if any) is applied.</summary>
    public void GetSkyColors(out Color top, out Color horizon, out Color bottom)
    {
        top = SkyTopColor;
        horizon = SkyHorizonColor;
        bottom = SkyBottomColor;
        var m = Skybox;
        if (m == null) return;
        if (m.HasProperty("_TopColor")) top = m.GetColor("_TopColor");
        if (m.HasProperty("_HorizonColor")) horizon = m.GetColor("_HorizonColor");
        if (m.HasProperty("_BottomColor")) bottom = m.GetColor("_BottomColor");
        if (m.HasProperty("_Exposure"))
        {
            float e = m.GetFloat("_Exposure");
            top = (top * e).WithAlpha(1);
            horizon = (horizon * e).WithAlpha(1);
            bottom = (bottom * e).WithAlpha(1);
        }
    }

    /// <summary>The fog amount in [0, 1] at a distance from the camera (0 when fog is off).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog || distance <= 0) return 0;
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance ? Mathf.Clamp01((distance - FogStartDistance) / (FogEndDistance - FogStartDistance)) : 1f,
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}

/// <summary>
/// Knobs of the render pipeline that a quality governor turns: the resolution scale of the 3D image, multisampling,
/// shadows and the opaque texture.
/// </summary>
public sealed class RenderPipelineSettings
{
    private float _renderScale = 1f;

    /// <summary>Fraction of the window's resolution the 3D image is drawn at, in [0.25, 2].</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Mathf.Clamp(value, 0.25f, 2f) : 1f;
    }

    /// <summary>Multisampling samples of the 3D image (1 = off; 2 and 4 smooth edges).</summary>
    public int MsaaSampleCount { get; set; } = 1;

    /// <summary>Whether the sun casts shadows.</summary>
    public bool SupportsShadows { get; set; }

    /// <summary>Shadow cascades: 1 covers the whole shadow distance with one map; 2 split it into a sharp near and a far part.</summary>
    public int ShadowCascadeCount { get; set; } = 1;

    /// <summary>With two cascades, the share of the shadow distance the near cascade covers.</summary>
    public float ShadowCascadeSplit { get; set; } = 0.25f;

    /// <summary>Distance from the camera up to which shadows are drawn, in world units.</summary>
    public float ShadowDistance { get; set; } = 64f;

    /// <summary>Side of the sun's shadow map in texels (shared by the cascades).</summary>
    public int ShadowMapResolution { get; set; } = 1024;

    /// <summary>The shadow quality these knobs give: off, low (one cascade) or high (two).</summary>
    public ShadowQuality Shadows =>
        !SupportsShadows || ShadowDistance <= 0 || ShadowMapResolution <= 0 ? ShadowQuality.Off : ShadowCascadeCount > 1 ? ShadowQuality.High : ShadowQuality.Low;

    /// <summary>Whether an opaque-scene texture is kept for refraction effects (not drawn by the desktop renderer).</summary>
    public bool SupportsOpaqueTexture { get; set; }
}

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows.</summary>
    Off,

    /// <summary>One shadow map over the shadow distance.</summary>
    Low,

    /// <summary>Two cascades: a sharp one near the camera and one for the rest of the distance.</summary>
    High,
}
