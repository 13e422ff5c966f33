using Torvane.Engine.Rendering;

/// <summary>
/// A level's sky, fog thickness, ambient light and sun colour, authored in its template. The level's own start sets
/// the fog colour and the sky cycler picks its sky, sun and exposure while the level loads; the driver then lays this
/// look over them: its sky colours are drawn instead of the sky material and its sun colour goes on the sky's sun
/// (whose direction stays the sky's)
/// (<see cref="Apply"/>; a level started some other way gets it before its first update). The look it replaced
/// comes back as soon as the level is switched off or destroyed, before the next level sets its own, so a level
/// without a look shows its own sky and the boot fog rather than the previous level's.
/// </summary>
public class LevelLook : Behaviour
{
    /// <summary>Density of the exponential-squared fog, per world unit; 0 or less keeps the current density.</summary>
    public float FogDensity;
    public Color SkyTop = new(0.22f, 0.48f, 0.9f);
    public Color SkyHorizon = new(0.72f, 0.83f, 0.95f);
    public Color SkyBottom = new(0.45f, 0.48f, 0.54f);
    public Color AmbientSky = new(0.55f, 0.6f, 0.7f);
    public Color AmbientEquator = new(0.45f, 0.47f, 0.5f);
    public Color AmbientGround = new(0.3f, 0.28f, 0.26f);
    public Color SunColor = new(1f, 0.96f, 0.88f);
    public float SunIntensity = 1f;

    private Saved? _saved;
    private bool _started;

    private sealed record Saved(float FogDensity, Color Top, Color Horizon, Color Bottom, Material? Skybox, Color AmbientSky,
        Color AmbientEquator, Color AmbientGround, Light? Sun, Color SunColor, float SunIntensity);

    /// <summary>Whether this look is the one on screen.</summary>
    public bool IsApplied => _saved != null;

    protected override void Start()
    {
        _started = true;
        Apply();
    }

    // A level switched back on after a pause shows its look again (the first switch-on waits for the level's start).
    protected override void OnEnable()
    {
        if (_started) Apply();
    }

    protected override void OnDisable() => Remove();

    protected override void OnDestroy() => Remove();

    /// <summary>Lays the look over the scene's render settings (once; later calls do nothing until it is removed).</summary>
    public void Apply()
    {
        if (_saved != null || !GameObject.ActiveInHierarchy) return;
        _started = true;
        var rs = Scene.RenderSettings;
        var sun = Scene.Rendering.Sun;
        _saved = new Saved(rs.FogDensity, rs.SkyTopColor, rs.SkyHorizonColor, rs.SkyBottomColor, rs.Skybox, rs.AmbientSkyColor,
            rs.AmbientEquatorColor, rs.AmbientGroundColor, sun, sun?.Color ?? default, sun?.Intensity ?? 0f);
        if (FogDensity > 0f) rs.FogDensity = FogDensity;
        rs.Skybox = null;
        rs.SkyTopColor = SkyTop;
        rs.SkyHorizonColor = SkyHorizon;
        rs.SkyBottomColor = SkyBottom;
        rs.AmbientSkyColor = AmbientSky;
        rs.AmbientEquatorColor = AmbientEquator;
        rs.AmbientGroundColor = AmbientGround;
        if (sun != null)
        {
            sun.Color = SunColor;
            sun.Intensity = SunIntensity;
        }
    }

    /// <summary>Takes over another look's values (shown at the next <see cref="Apply"/>).</summary>
    public void CopyFrom(LevelLook other)
    {
        FogDensity = other.FogDensity;
        SkyTop = other.SkyTop;
        SkyHorizon = other.SkyHorizon;
        SkyBottom = other.SkyBottom;
        AmbientSky = other.AmbientSky;
        AmbientEquator = other.AmbientEquator;
        AmbientGround = other.AmbientGround;
        SunColor = other.SunColor;
        SunIntensity = other.SunIntensity;
    }

    /// <summary>Puts back the look this one replaced.</summary>
    public void Remove()
    {
        if (_saved is not { } s) return;
        _saved = null;
        var rs = Scene.RenderSettings;
        rs.FogDensity = s.FogDensity;
        rs.Skybox = s.Skybox;
        rs.SkyTopColor = s.Top;
        rs.SkyHorizonColor = s.Horizon;
        rs.SkyBottomColor = s.Bottom;
        rs.AmbientSkyColor = s.AmbientSky;
        rs.AmbientEquatorColor = s.AmbientEquator;
        rs.AmbientGroundColor = s.AmbientGround;
        if (s.Sun != null && !s.Sun.GameObject.IsDestroyed)
        {
            s.Sun.Color = s.SunColor;
            s.Sun.Intensity = s.SunIntensity;
        }
    }
}
