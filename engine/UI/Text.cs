namespace Torvane.Engine.UI;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Weight and slant of a font.</summary>
public enum FontStyle { Normal, Bold }

/// <summary>What happens to text wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines at spaces to fit the width.</summary>
    Wrap,
    /// <summary>Let lines run past the edges.</summary>
    Overflow,
}

/// <summary>
/// A line or paragraph of text in a font shipped in content (by default "fonts/DejaVuSans.ttf"). Size is in canvas
/// units, so text scales with the canvas. Lines break at "\n" and, with wrapping, at spaces.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The font used unless another is set.</summary>
    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    /// <summary>The bold face of the default font.</summary>
    public const string DefaultBoldFont = "fonts/DejaVuSans-Bold.ttf";

    private string _text = "";
    private int _fontSize = 40;

    /// <summary>The text shown (null reads as empty).</summary>
    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Content path of the TTF font.</summary>
    public string Font { get; set; } = DefaultFont;

    /// <summary>Weight: bold switches to the bold face of the default font.</summary>
    public FontStyle FontStyle { get; set; }

    /// <summary>Letter height in canvas units (at least 1).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    /// <summary>Placement inside the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrapping of long lines.</summary>
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The font file actually used (the bold face when bold is asked for the default font).</summary>
    public string EffectiveFont => FontStyle == FontStyle.Bold && Font == DefaultFont ? DefaultBoldFont : Font;

    /// <summary>Texts do not take presses unless asked: a label over a button lets the button have them.</summary>
    public Text() => RaycastTarget = false;

    public override string ToString() => $"Text({(IsAlive ? Name : "detached")}: \"{_text}\")";
}
