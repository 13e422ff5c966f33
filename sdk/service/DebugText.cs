using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// A self-drawing monospaced text for developer screens: a background quad in <see cref="backGroundColor"/> and one
/// glyph quad per visible character from a font grid of 16 × 16 equal cells holding the codes 0–255 row by row from
/// the top-left (the cell of code 127 is a solid block, which the background samples). Glyphs are twice as high as
/// wide; a line feed starts a new line <see cref="lineHeight"/> lower; nothing is wrapped or clipped.
/// </summary>
public sealed class DebugText : MeshGraphic
{
    /// <summary>The font grid shipped with the service layer.</summary>
    public static readonly Sprite DefaultFont = new("Quavex/fonts/DebugFont.png");

    private Sprite? fontTexture = DefaultFont;
    private string text = "";

    public Color backGroundColor = new(0, 0, 0, 0.5f);
    public float charWidth = 16f;
    public float charSpace = 1f;
    public float lineHeight = 36f;
    public float margin = 8f;

    public DebugText()
    {
        MainTexture = fontTexture;
        RaycastTarget = false;
    }

    /// <summary>The font grid (also the graphic's texture).</summary>
    public Sprite? FontTexture
    {
        get => fontTexture;
        set
        {
            fontTexture = value;
            MainTexture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The text shown; setting it rebuilds the mesh.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            SetVerticesDirty();
        }
    }

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        // The background: the rectangle's corners (relative to the pivot), all sampling the solid block's centre.
        var block = new Vector2(0.96875f, 0.53125f);
        Quad(mesh, new Vector2(rect.X, rect.YMax), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.XMax, rect.Y), new Vector2(rect.X, rect.Y),
            block, block, block, block, backGroundColor);
        float x0 = rect.X + margin;
        float x = x0, y = rect.YMax - margin;
        const float cell = 1f / 16f;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                x = x0;
                y -= lineHeight;
                continue;
            }
            if (c > 32)
            {
                float u0 = (c % 16) * cell, v0 = 1f - (c / 16) * cell;
                Quad(mesh, new Vector2(x, y), new Vector2(x + charWidth, y), new Vector2(x + charWidth, y - 2 * charWidth), new Vector2(x, y - 2 * charWidth),
                    new Vector2(u0, v0), new Vector2(u0 + cell, v0), new Vector2(u0 + cell, v0 - cell), new Vector2(u0, v0 - cell), Color.White);
            }
            x += charWidth + charSpace;
        }
    }

    private static void Quad(UIMesh mesh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color color)
    {
        int i = mesh.AddVertex(a, ua, color);
        mesh.AddVertex(b, ub, color);
        mesh.AddVertex(c, uc, color);
        mesh.AddVertex(d, ud, color);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i + 2, i + 3, i);
    }
}
