namespace Torvane.Engine.UI;

/// <summary>How an <see cref="Image"/> draws its sprite.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only a part, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>The shape of a partial fill.</summary>
public enum FillMethod
{
    /// <summary>Grows from the left or the right edge.</summary>
    Horizontal,
    /// <summary>Grows from the bottom or the top edge.</summary>
    Vertical,
    /// <summary>A pie slice sweeping around the centre, starting at an edge's middle.</summary>
    Radial360,
}

/// <summary>Where a fill starts. For horizontal: Left/Right; vertical: Bottom/Top; radial 360: the edge whose middle the sweep starts from.</summary>
public enum FillOrigin
{
    /// <summary>Bottom edge (vertical) or the bottom of the circle (radial).</summary>
    Bottom = 0,
    /// <summary>Left edge or the left of the circle.</summary>
    Left = 1,
    /// <summary>Top edge or the top of the circle.</summary>
    Top = 2,
    /// <summary>Right edge or the right of the circle.</summary>
    Right = 3,
}

/// <summary>A coloured rectangle or sprite, whole or partly filled (bars and radial timers).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; none draws a plain coloured rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whole or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Shape of the fill when <see cref="Type"/> is filled.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Filled part in [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;

    /// <summary>Direction of a radial sweep as seen on the screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>
/// A texture drawn over the rectangle as it is (a photo, a render target). The front end knows which texture
/// objects it can draw; <see cref="UvRect"/> picks the part shown.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown; null draws a plain coloured rectangle.</summary>
    public object? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (lower-left origin).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
