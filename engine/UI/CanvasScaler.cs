using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses the canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scaled so a layout made for <see cref="CanvasScaler.ReferenceResolution"/> fits the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a canvas so a layout authored for a phone reference resolution fits any screen. With
/// <see cref="ScaleMode.ScaleWithScreenSize"/>, the factor blends the width ratio and the height ratio
/// logarithmically by <see cref="MatchWidthOrHeight"/> (0 = match width, 1 = match height).
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The reference resolution of the game's layouts.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    /// <summary>Scaling mode.</summary>
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 matches the screen's width to the reference width, 1 its height; values between blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for a screen.</summary>
    public float ComputeScaleFactor(Screen screen) => ComputeScaleFactor(screen.Width, screen.Height);

    /// <summary>The scale factor for a screen size in pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(width / r.X);
        float logH = MathF.Log2(height / r.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
