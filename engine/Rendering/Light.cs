namespace Torvane.Engine.Rendering;

/// <summary>The kinds of light the renderer knows.</summary>
public enum LightType
{
    /// <summary>A sun: parallel light along the transform's +Z.</summary>
    Directional,
}

/// <summary>A light at its object's transform. The scene's sun is the first enabled directional light (or <see cref="RenderSettings.Sun"/>).</summary>
public sealed class Light : Component
{
    /// <summary>The kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The world direction the light travels in (the transform's forward).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Scene.Rendering.Add(this);

    protected override void OnDisable() => Scene.Rendering.Remove(this);
}
