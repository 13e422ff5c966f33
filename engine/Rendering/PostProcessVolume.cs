using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>One setting of a volume component: a value that only counts while <see cref="OverrideState"/> is on.</summary>
public sealed class VolumeParameter<T>
{
    /// <summary>Creates a parameter with its default value, not overridden.</summary>
    public VolumeParameter(T value, bool overrideState = false)
    {
        Value = value;
        OverrideState = overrideState;
    }

    /// <summary>The value this volume asks for.</summary>
    public T Value { get; set; }

    /// <summary>Whether this volume's value replaces the default.</summary>
    public bool OverrideState { get; set; }

    /// <summary>Sets the value and switches the override on.</summary>
    public void Override(T value)
    {
        Value = value;
        OverrideState = true;
    }

    public override string ToString() => $"{Value}{(OverrideState ? "" : " (not overridden)")}";
}

/// <summary>A group of post-processing settings in a profile; <see cref="Active"/> switches the whole group.</summary>
public abstract class VolumeComponent
{
    /// <summary>Whether this group takes part in blending.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Switches every parameter's override on or off.</summary>
    public abstract void SetAllOverridesTo(bool state);
}

/// <summary>Glow around bright parts of the image.</summary>
public sealed class Bloom : VolumeComponent
{
    /// <summary>Strength of the glow (0 = none).</summary>
    public VolumeParameter<float> Intensity { get; } = new(0f);
    /// <summary>Brightness above which pixels glow.</summary>
    public VolumeParameter<float> Threshold { get; } = new(0.9f);
    /// <summary>Tint of the glow.</summary>
    public VolumeParameter<Color> Tint { get; } = new(Color.White);

    /// <inheritdoc />
    public override void SetAllOverridesTo(bool state) => Intensity.OverrideState = Threshold.OverrideState = Tint.OverrideState = state;
}

/// <summary>Darkening towards the image's edges.</summary>
public sealed class Vignette : VolumeComponent
{
    /// <summary>Strength in [0, 1].</summary>
    public VolumeParameter<float> Intensity { get; } = new(0f);
    /// <summary>Softness of the edge in [0.01, 1].</summary>
    public VolumeParameter<float> Smoothness { get; } = new(0.2f);
    /// <summary>The colour the edges fade to.</summary>
    public VolumeParameter<Color> Color { get; } = new(Engine.Color.Black);

    /// <inheritdoc />
    public override void SetAllOverridesTo(bool state) => Intensity.OverrideState = Smoothness.OverrideState = Color.OverrideState = state;
}

/// <summary>Exposure, contrast, colour filter and saturation of the whole image.</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    /// <summary>Exposure change in stops.</summary>
    public VolumeParameter<float> PostExposure { get; } = new(0f);
    /// <summary>Contrast change in [−100, 100].</summary>
    public VolumeParameter<float> Contrast { get; } = new(0f);
    /// <summary>Colour the image is multiplied with.</summary>
    public VolumeParameter<Color> ColorFilter { get; } = new(Engine.Color.White);
    /// <summary>Saturation change in [−100, 100] (−100 = grey).</summary>
    public VolumeParameter<float> Saturation { get; } = new(0f);

    /// <inheritdoc />
    public override void SetAllOverridesTo(bool state) =>
        PostExposure.OverrideState = Contrast.OverrideState = ColorFilter.OverrideState = Saturation.OverrideState = state;
}

/// <summary>Barrel or pincushion distortion of the image.</summary>
public sealed class LensDistortion : VolumeComponent
{
    /// <summary>Distortion in [−1, 1]; negative values pinch the edges inward, positive values bulge the centre.</summary>
    public VolumeParameter<float> Intensity { get; } = new(0f);
    /// <summary>Zoom applied after distortion, in [0.01, 5].</summary>
    public VolumeParameter<float> Scale { get; } = new(1f);
    /// <summary>Centre of the distortion in viewport coordinates.</summary>
    public VolumeParameter<Vector2> Center { get; } = new(new Vector2(0.5f, 0.5f));

    /// <inheritdoc />
    public override void SetAllOverridesTo(bool state) => Intensity.OverrideState = Scale.OverrideState = Center.OverrideState = state;
}

/// <summary>The groups of settings a volume blends in; groups not added are left at their defaults.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeComponent> _components = new();

    /// <summary>Creates an empty profile.</summary>
    public VolumeProfile(string name = "Profile")
    {
        Name = name;
    }

    /// <summary>The profile's name.</summary>
    public string Name { get; set; }

    /// <summary>The groups in the profile.</summary>
    public IReadOnlyList<VolumeComponent> Components => _components;

    /// <summary>Adds a group of type T (or returns the one already there).</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var c = new T();
        c.SetAllOverridesTo(overrides);
        _components.Add(c);
        return c;
    }

    /// <summary>Finds the group of type T.</summary>
    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                component = t;
                return true;
            }
        }
        component = null!;
        return false;
    }

    /// <summary>Whether the profile has a group of type T.</summary>
    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);
}

/// <summary>
/// A global post-processing volume: while enabled and active, its profile's overridden settings are blended over
/// the defaults by <see cref="Weight"/>, lowest <see cref="Priority"/> first.
/// </summary>
public sealed class PostProcessVolume : Component
{
    /// <summary>The settings this volume blends in.</summary>
    public VolumeProfile Profile { get; set; } = new();

    /// <summary>How much of the profile applies, in [0, 1].</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Volumes blend in ascending priority; later ones win.</summary>
    public float Priority { get; set; }

    /// <summary>Global volumes apply everywhere (the only kind the renderer supports).</summary>
    public bool IsGlobal { get; set; } = true;

    protected override void OnEnable() => Scene.Rendering.Add(this);

    protected override void OnDisable() => Scene.Rendering.Remove(this);
}

/// <summary>The post-processing settings in effect after every volume was blended.</summary>
public struct PostProcessState
{
    /// <summary>Bloom strength (0 = off).</summary>
    public float BloomIntensity;
    /// <summary>Bloom brightness threshold.</summary>
    public float BloomThreshold;
    /// <summary>Bloom tint.</summary>
    public Color BloomTint;
    /// <summary>Vignette strength in [0, 1].</summary>
    public float VignetteIntensity;
    /// <summary>Vignette softness.</summary>
    public float VignetteSmoothness;
    /// <summary>Vignette colour.</summary>
    public Color VignetteColor;
    /// <summary>Exposure change in stops.</summary>
    public float PostExposure;
    /// <summary>Contrast change in [−100, 100].</summary>
    public float Contrast;
    /// <summary>Colour filter.</summary>
    public Color ColorFilter;
    /// <summary>Saturation change in [−100, 100].</summary>
    public float Saturation;
    /// <summary>Lens distortion in [−1, 1].</summary>
    public float DistortionIntensity;
    /// <summary>Lens distortion zoom.</summary>
    public float DistortionScale;
    /// <summary>Lens distortion centre.</summary>
    public Vector2 DistortionCenter;

    /// <summary>Every effect at its neutral value.</summary>
    public static PostProcessState Neutral => new()
    {
        BloomThreshold = 0.9f,
        BloomTint = Color.White,
        VignetteSmoothness = 0.2f,
        VignetteColor = Color.Black,
        ColorFilter = Color.White,
        DistortionScale = 1f,
        DistortionCenter = new Vector2(0.5f, 0.5f),
    };

    /// <summary>True when the image would come out unchanged (the renderer may skip the pass).</summary>
    public readonly bool IsNeutral =>
        BloomIntensity <= 0 && VignetteIntensity <= 0 && PostExposure == 0 && Contrast == 0 && Saturation == 0
        && ColorFilter == Color.White && DistortionIntensity == 0 && DistortionScale == 1f;

    /// <summary>Blends one volume's overridden settings in by its weight.</summary>
    public void Blend(VolumeProfile profile, float weight)
    {
        ArgumentNullException.ThrowIfNull(profile);
        float w = Mathf.Clamp01(weight);
        if (w <= 0) return;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var components = profile.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Active) continue;
            switch (c)
            {
                case Bloom b:
                    Mix(ref BloomIntensity, b.Intensity, w);
                    Mix(ref BloomThreshold, b.Threshold, w);
                    Mix(ref BloomTint, b.Tint, w);
                    break;
                case Vignette v:
                    Mix(ref VignetteIntensity, v.Intensity, w);
                    Mix(ref VignetteSmoothness, v.Smoothness, w);
                    Mix(ref VignetteColor, v.Color, w);
                    break;
                case ColorAdjustments a:
                    Mix(ref PostExposure, a.PostExposure, w);
                    Mix(ref Contrast, a.Contrast, w);
                    Mix(ref ColorFilter, a.ColorFilter, w);
                    Mix(ref Saturation, a.Saturation, w);
                    break;
                case LensDistortion d:
                    Mix(ref DistortionIntensity, d.Intensity, w);
                    Mix(ref DistortionScale, d.Scale, w);
                    if (d.Center.OverrideState) DistortionCenter = Vector2.Lerp(DistortionCenter, d.Center.Value, w);
                    break;
            }
        }
    }

    private static void Mix(ref float target, VolumeParameter<float> p, float w)
    {
        if (p.OverrideState) target += (p.Value - target) * w;
    }

    private static void Mix(ref Color target, VolumeParameter<Color> p, float w)
    {
        if (p.OverrideState) target = Color.Lerp(target, p.Value, w);
    }
}
