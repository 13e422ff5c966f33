/*
 * Draws text elements through raylib, breaking lines in screen pixels and placing them in the
 * element's local units. Draw derives the pixel size from the element's matrix, takes a font from
 * FontCache and asks GetLayout for the lines and their widths. GetLayout reuses the stored result
 * while its inputs match and otherwise breaks the text again. UiLayer passes one frame counter to
 * both Draw and Prune, and Prune uses it to drop old layouts.
 */
using System.Numerics;
using Raylib_cs;
using Torvane.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Torvane.Desktop.UI;

/// <summary>
/// Draws UI texts in the shipped fonts: lines broken at the element's width (unless it overflows), aligned in its
/// rectangle, turned and scaled with it. Each text's line breaks are kept until its string, size, font or width
/// changes.
/// </summary>
internal sealed class TextDrawer
{
    private readonly FontCache _fonts;
    private readonly Dictionary<Text, TextLayout> _layouts = new();
    private readonly List<Text> _stale = new();

    public TextDrawer(FontCache fonts) => _fonts = fonts;

    private sealed class TextLayout
    {
        public string Source = "";
        public float PixelSize;
        public float WrapWidth;
        public string FontPath = "";
        public HorizontalWrapMode Wrap;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
        public long LastUsed;
    }

    /// <summary>Draws a text element's lines in its font, size, alignment and rotation.</summary>
    public void Draw(in UIElement e, Text text, RColor color, int screenHeight, long frame)
    {
        if (text.Value.Length == 0) return;
        var m = e.ToScreen;
        // The lengths of the matrix rows are the pixels per local unit along the element's own
        // axes, whatever its rotation. Both are divisors below, so an element squashed flat is
        // skipped.
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (sx <= 1e-5f || sy <= 1e-5f) return;
        float px = text.FontSize * sy;
        if (px < 1f) return;
        // The atlas size is not needed, because raylib scales the glyphs to px both when measuring
        // and when drawing.
        var (font, _) = _fonts.Get(text.EffectiveFont, px);
        var rect = e.LocalRect;
        var layout = GetLayout(text, font, px, rect.Width * sx, frame);

        float lineHeight = px * text.LineSpacing;
        float blockHeight = lineHeight * layout.Lines.Count / sy; // local units
        float lineLocal = lineHeight / sy;
        // The alignment values run row by row, three to a row: 5 gives 5 % 3 = 2 (right) and 5 / 3
        // = 1 (middle).
        int h = (int)text.Alignment % 3; // 0 left, 1 centre, 2 right
        int v = (int)text.Alignment / 3; // 0 upper, 1 middle, 2 lower
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.Y + blockHeight,
        };
        float angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            string line = layout.Lines[i];
            if (line.Length == 0) continue;
            float w = layout.Widths[i] / sx;
            float x = h switch
            {
                0 => rect.X,
                1 => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            var localTopLeft = new Vector2(x, top - lineLocal * i);
            var s = Vector2.Transform(localTopLeft, m);
            // UI coordinates have y pointing up and raylib has it pointing down, so both the
            // position and the angle are flipped. With a zero origin the text turns about its top
            // left corner, the point computed above.
            Raylib.DrawTextPro(font, line, new Vector2(s.X, screenHeight - s.Y), Vector2.Zero, -angle, px, 0f, color);
        }
    }

    private TextLayout GetLayout(Text text, Font font, float px, float wrapWidth, long frame)
    {
        if (!_layouts.TryGetValue(text, out var l))
        {
            l = new TextLayout();
            _layouts[text] = l;
        }
        l.LastUsed = frame;
        var wrap = text.HorizontalOverflow;
        // The pixel size must match exactly, while the width may drift by under half a pixel from
        // the one last used for breaking. A new layout's empty Source cannot match, since Draw
        // returns early on empty text.
        if (l.Source == text.Value && l.PixelSize == px && l.FontPath == text.EffectiveFont && l.Wrap == wrap
            && (wrap == HorizontalWrapMode.Overflow || MathF.Abs(l.WrapWidth - wrapWidth) < 0.5f))
            return l;
        l.Source = text.Value;
        l.PixelSize = px;
        l.FontPath = text.EffectiveFont;
        l.WrapWidth = wrapWidth;
        l.Wrap = wrap;
        l.Lines.Clear();
        l.Widths.Clear();
        foreach (var paragraph in text.Value.Replace("\r", "").Split('\n'))
        {
            if (wrap == HorizontalWrapMode.Overflow || wrapWidth <= 0)
            {
                AddLine(l, font, px, paragraph);
                continue;
            }
            // Runs of spaces inside a line survive as empty words, but spaces at the start of a
            // paragraph are lost, because an empty current is replaced by the next word.
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                // A break needs something on the line already, so a single word wider than the
                // rectangle stays whole and sticks out.
                if (current.Length > 0 && Measure(font, candidate, px) > wrapWidth)
                {
                    AddLine(l, font, px, current);
                    current = word;
                }
                else current = candidate;
            }
            // An empty paragraph still adds an empty line, which Draw skips but counts in the
            // block's height.
            AddLine(l, font, px, current);
        }
        return l;
    }

    private static float Measure(Font font, string s, float px) => s.Length == 0 ? 0 : Raylib.MeasureTextEx(font, s, px, 0f).X;

    private static void AddLine(TextLayout l, Font font, float px, string line)
    {
        // Lines and Widths are filled together because Draw reads both with the same index.
        l.Lines.Add(line);
        l.Widths.Add(Measure(font, line, px));
    }

    /// <summary>Forgets the layouts of texts gone or not drawn for a while.</summary>
    public void Prune(long frame)
    {
        _stale.Clear();
        foreach (var kv in _layouts)
            if (frame - kv.Value.LastUsed > 300 || kv.Key.IsDestroyed) _stale.Add(kv.Key);
        foreach (var t in _stale) _layouts.Remove(t);
    }
}
