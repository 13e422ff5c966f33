using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>
/// Draws a copy of the graphic on the same object behind it, offset and tinted (a drop shadow that keeps HUD text
/// readable over a bright sky). With <see cref="Outline"/> the copy is drawn at four offsets around the graphic.
/// </summary>
public sealed class Shadow : Component
{
    /// <summary>Colour of the copy (its alpha is multiplied by the graphic's drawn alpha).</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the copy in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(3, -3);

    /// <summary>Draw the copy on all four diagonal sides instead of one.</summary>
    public bool Outline { get; set; }
}
