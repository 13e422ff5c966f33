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

    private string? _text = "";
    private char[] _chars = [];
    private int _charCount;
    private int _fontSize = 40;

    /// <summary>The text shown (null reads as empty).</summary>
    public string Value
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            _text = value ?? "";
            _charCount = 0;
        }
    }

    /// <summary>The text shown, without making a string of characters set through <see cref="SetCharacters"/>.</summary>
    public ReadOnlySpan<char> Characters => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Sets the text from characters (a number formatted into a stack buffer, say) without making a string: the
    /// string is made only when <see cref="Value"/> is read, so a label that changes every frame allocates nothing.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Characters)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 16)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _text = null;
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

    public override string ToString() => $"Text({(IsAlive ? Name : "detached")}: \"{Value}\")";
}
