using Torvane.Engine.Rendering;

/// <summary>
/// The demo's look: the scene's light, fog and sky (<see cref="Settings"/>, copied into the scene when the demo
/// appears), the post-processing of the <see cref="PostProcessVolume"/> on the same object, and the time scale (the
/// slow-motion demo runs at half speed without bloom, desaturated, darker and with pulled-in edges).
/// </summary>
public sealed class DemoLook : Component
{
    /// <summary>Ambient light, fog and sky, as the scene's render settings name them.</summary>
    public RenderSettings Settings = new();

    /// <summary>Whether bloom is on.</summary>
    public bool Bloom = true;

    /// <summary>Bloom strength.</summary>
    public float BloomIntensity = 0.7f;

    /// <summary>Brightness above which bloom starts.</summary>
    public float BloomThreshold = 0.95f;

    /// <summary>Darkening of the corners.</summary>
    public float Vignette = 0.22f;

    /// <summary>Saturation change (-100 grey .. 100).</summary>
    public float Saturation;

    /// <summary>Colour the image is multiplied with.</summary>
    public Color ColorFilter = Color.White;

    /// <summary>Lens distortion (negative pulls the edges in).</summary>
    public float LensIntensity;

    /// <summary>Zoom applied with the lens distortion.</summary>
    public float LensScale = 1f;

    /// <summary>The game's time scale while the demo runs.</summary>
    public float TimeScale = 1f;

    protected override void Awake()
    {
        var target = Scene.RenderSettings;
        foreach (var m in RecordMembers.Of(typeof(RenderSettings))) m.SetValue(target, m.GetValue(Settings));

        var volume = GetComponent<PostProcessVolume>() ?? GameObject.AddComponent<PostProcessVolume>();
        var profile = new VolumeProfile("Demo");
        var bloom = profile.Add<Bloom>();
        bloom.Active = Bloom;
        bloom.Intensity.Override(BloomIntensity);
        bloom.Threshold.Override(BloomThreshold);
        profile.Add<Vignette>().Intensity.Override(Vignette);
        var adjust = profile.Add<ColorAdjustments>();
        adjust.Saturation.Override(Saturation);
        adjust.ColorFilter.Override(ColorFilter);
        var lens = profile.Add<LensDistortion>();
        lens.Intensity.Override(LensIntensity);
        lens.Scale.Override(LensScale);
        volume.Profile = profile;
        Scene.Time.TimeScale = TimeScale;
    }
}
