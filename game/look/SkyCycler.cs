using Torvane.Engine.Rendering;

/// <summary>
/// Picks the sky of each level: the sky material drawn behind the course, the sun that lights it and the exposure
/// of the global colour adjustment. Ordinary levels get the second bright sky; a level that asks for a special sky
/// gets that dark sky. Each sky's sun is a directional light of its own; only the chosen one is switched on, so the
/// renderer's sun (and everything lit or shadowed by it) follows the sky. A level's own look may then recolour the
/// sky and the sun (<see cref="LevelLook"/>); the sun's direction and the exposure stay the sky's.
/// </summary>
public class SkyCycler : Component
{
    /// <summary>One sky: its material ("_TopColor", "_HorizonColor", "_BottomColor", "_Exposure"), its sun and its exposure.</summary>
    public sealed class SkyLight
    {
        public string Name = "";
        public Material? SkyboxMaterial;
        /// <summary>The object holding this sky's directional light; it is active exactly while the sky is shown.</summary>
        public GameObject? SunSource;
        /// <summary>Exposure change of the global colour adjustment, in stops.</summary>
        public float PostExposureValue;
    }

    public List<SkyLight> BrightSky = new();
    public List<SkyLight> DarkSky = new();

    /// <summary>The global post-processing volume whose colour adjustment carries the exposure.</summary>
    public PostProcessVolume? GlobalPostProcess;

    [NotSerialized] public string cycleSkyAb = "";
    private ColorAdjustments? _colorAdjustments;
    private bool _hasSpecialSky;
    private int _specialSkyIndex;

    /// <summary>The sky on screen (null before the first <see cref="SetSky"/> or when the list it names is empty).</summary>
    [NotSerialized] public SkyLight? CurrentSky { get; private set; }

    /// <summary>Whether the suns are switched off (<see cref="PauseSky"/>).</summary>
    [NotSerialized] public bool IsPaused { get; private set; }

    /// <summary>The sun the chosen sky lights the scene with.</summary>
    public Light? CurrentSun => CurrentSky?.SunSource?.GetComponent<Light>();

    /// <summary>Once at start: finds the colour adjustment of the global volume (adding one when its profile has none).</summary>
    public void ManualStart(string cycleSkyAb)
    {
        this.cycleSkyAb = cycleSkyAb ?? "";
        var profile = GlobalPostProcess?.Profile;
        if (profile != null) _colorAdjustments = profile.TryGet(out ColorAdjustments found) ? found : profile.Add<ColorAdjustments>();
    }

    /// <summary>
    /// Shows the dark sky <paramref name="specialSkyIndex"/> when <paramref name="hasSpecialSky"/>, otherwise the second
    /// bright sky (whatever the index). An index outside the dark list falls back to the bright sky with a warning;
    /// with no sky authored at all nothing changes.
    /// </summary>
    public void SetSky(bool hasSpecialSky, int specialSkyIndex)
    {
        _hasSpecialSky = hasSpecialSky;
        _specialSkyIndex = specialSkyIndex;
        IsPaused = false;
        var sky = Choose(hasSpecialSky, specialSkyIndex);
        CurrentSky = sky;
        if (sky == null) return; // no skies authored: the scene keeps the sky and sun it has
        var rs = Scene.RenderSettings;
        rs.Skybox = sky.SkyboxMaterial;
        SwitchSuns(sky.SunSource);
        rs.Sun = CurrentSun;
        _colorAdjustments?.PostExposure.Override(sky.PostExposureValue);
    }

    /// <summary>The sky <see cref="SetSky"/> would show for these values.</summary>
    public SkyLight? Choose(bool hasSpecialSky, int specialSkyIndex)
    {
        if (hasSpecialSky)
        {
            if (specialSkyIndex >= 0 && specialSkyIndex < DarkSky.Count) return DarkSky[specialSkyIndex];
            Log.Warning($"SkyCycler: no dark sky {specialSkyIndex} (there are {DarkSky.Count}); the bright sky is shown");
        }
        return BrightSky.Count > 1 ? BrightSky[1] : BrightSky.Count > 0 ? BrightSky[0] : null;
    }

    /// <summary>Switches every sun off (while a screen covers the level).</summary>
    public void PauseSky()
    {
        IsPaused = true;
        SwitchSuns(null);
    }

    /// <summary>Shows the sky last set again.</summary>
    public void ResumeSky() => SetSky(_hasSpecialSky, _specialSkyIndex);

    private void SwitchSuns(GameObject? on)
    {
        foreach (var s in BrightSky) s.SunSource?.SetActive(s.SunSource == on);
        foreach (var s in DarkSky) s.SunSource?.SetActive(s.SunSource == on);
    }
}
