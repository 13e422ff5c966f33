using Torvane.Engine.Rendering;

/// <summary>
/// The blend into a new zone's look: when the hero is counted in the first chunk of another zone, the new look, sky
/// and sun are put on at once (as the zone's chunk asks), and then, for <see cref="ZoneFadeTime"/> seconds, the
/// fog, sky colours, ambient light and sun colour are eased from what was on screen to them, so the sky turns from
/// one zone's to the next instead of flipping in a frame. The sun's direction and the exposure are the new sky's
/// from the start.
/// </summary>
public partial class LevelEndless
{
    /// <summary>Seconds over which the fog, sky and light ease into a new zone's look (0: at once).</summary>
    [ValueRange(0, 30)] public float ZoneFadeTime = 1.5f;

    private LookState _fadeFrom, _fadeTo;
    private float _fadeElapsed = -1f;

    /// <summary>The look is easing into a new zone's.</summary>
    public bool IsZoneFading => _fadeElapsed >= 0f;

    private struct LookState
    {
        public Color Fog, Top, Horizon, Bottom, AmbientSky, AmbientEquator, AmbientGround, SunColor;
        public float FogDensity, SunIntensity;

        public static LookState Lerp(in LookState a, in LookState b, float t) => new()
        {
            Fog = Color.Lerp(a.Fog, b.Fog, t),
            Top = Color.Lerp(a.Top, b.Top, t),
            Horizon = Color.Lerp(a.Horizon, b.Horizon, t),
            Bottom = Color.Lerp(a.Bottom, b.Bottom, t),
            AmbientSky = Color.Lerp(a.AmbientSky, b.AmbientSky, t),
            AmbientEquator = Color.Lerp(a.AmbientEquator, b.AmbientEquator, t),
            AmbientGround = Color.Lerp(a.AmbientGround, b.AmbientGround, t),
            SunColor = Color.Lerp(a.SunColor, b.SunColor, t),
            FogDensity = a.FogDensity + (b.FogDensity - a.FogDensity) * t,
            SunIntensity = a.SunIntensity + (b.SunIntensity - a.SunIntensity) * t,
        };
    }

    private LookState CaptureLook()
    {
        var rs = Scene.RenderSettings;
        var sun = Scene.Rendering.Sun;
        return new LookState
        {
            Fog = rs.FogColor, Top = rs.SkyTopColor, Horizon = rs.SkyHorizonColor, Bottom = rs.SkyBottomColor,
            AmbientSky = rs.AmbientSkyColor, AmbientEquator = rs.AmbientEquatorColor, AmbientGround = rs.AmbientGroundColor,
            SunColor = sun?.Color ?? Color.White, FogDensity = rs.FogDensity, SunIntensity = sun?.Intensity ?? 1f,
        };
    }

    private void WriteLook(in LookState s)
    {
        var rs = Scene.RenderSettings;
        rs.FogColor = s.Fog;
        rs.SkyTopColor = s.Top;
        rs.SkyHorizonColor = s.Horizon;
        rs.SkyBottomColor = s.Bottom;
        rs.AmbientSkyColor = s.AmbientSky;
        rs.AmbientEquatorColor = s.AmbientEquator;
        rs.AmbientGroundColor = s.AmbientGround;
        rs.FogDensity = s.FogDensity;
        var sun = Scene.Rendering.Sun;
        if (sun == null) return;
        sun.Color = s.SunColor;
        sun.Intensity = s.SunIntensity;
    }

    // After the new look went on: start from what was on screen before it.
    private void StartZoneFade(in LookState before)
    {
        if (ZoneFadeTime <= 0f) return;
        _fadeTo = CaptureLook();
        _fadeFrom = before;
        _fadeElapsed = 0f;
        WriteLook(before);
    }

    private void UpdateZoneFade(float dt)
    {
        if (_fadeElapsed < 0f) return;
        _fadeElapsed += dt;
        float t = Mathf.Clamp01(_fadeElapsed / ZoneFadeTime);
        WriteLook(LookState.Lerp(_fadeFrom, _fadeTo, t * t * (3f - 2f * t)));
        if (t >= 1f) _fadeElapsed = -1f;
    }
}
