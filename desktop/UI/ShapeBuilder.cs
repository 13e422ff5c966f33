/*
 * Turns round and rounded-rectangle images into plain triangle lists, three points each, which
 * UiLayer then transforms and draws. The public methods only append to the caller's list, so the
 * caller clears it first, and an empty fill adds nothing. Bar fills are first reduced to a
 * rectangle by FilledRect, which then clips the ellipse or becomes the rounded shape itself. The
 * two scratch lists are reused between calls, so one instance cannot serve two threads at once.
 */
using System.Numerics;
using Torvane.Engine.UI;

namespace Torvane.Desktop.UI;

/// <summary>Triangles of the built-in round and rounded-rectangle pictures, in the element's local units.</summary>
internal sealed class ShapeBuilder
{
    private readonly List<Vector2> _poly = new();
    private readonly List<Vector2> _cut = new();

    /// <summary>A round picture's triangles: the whole ellipse, a radial fill's sector or a bar fill's cut.</summary>
    public void BuildEllipse(Image img, Rect rect, List<Vector2> tris)
    {
        var c = rect.Center;
        var half = rect.Size * 0.5f;
        float start = 0f, sweep = 360f;
        if (img.Type == ImageType.Filled)
        {
            if (img.FillMethod == FillMethod.Radial360)
            {
                start = FillGeometry.StartAngle(img.FillOrigin);
                // Angles grow counter-clockwise with y up, so a clockwise fill sweeps negatively:
                // a quarter gives -90 degrees. That reverses the triangles' winding, which is
                // harmless while UiLayer has backface culling off.
                sweep = 360f * img.FillAmount * (img.FillClockwise ? -1f : 1f);
            }
            else
            {
                // A bar fill of a round picture: the circle cut by the fill's rectangle.
                if (FilledRect(img, rect, out var filled)) AddEllipseClipped(c, half, filled, tris);
                return;
            }
        }
        if (MathF.Abs(sweep) < 0.01f) return;
        // One segment covers at most 5 degrees: a full circle takes 72, a quarter 18, and a tiny
        // sector still gets 3.
        int segments = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        float prevA = start * MathF.PI / 180f;
        var prev = c + new Vector2(MathF.Cos(prevA), MathF.Sin(prevA)) * half;
        for (int i = 1; i <= segments; i++)
        {
            float a = (start + sweep * i / segments) * MathF.PI / 180f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            tris.Add(c); tris.Add(prev); tris.Add(p);
            prev = p;
        }
    }

    // The bounds of the part of rect the image's fill leaves; false when it leaves nothing.
    private bool FilledRect(Image img, Rect rect, out Rect filled)
    {
        var cut = _cut;
        cut.Clear();
        FillGeometry.Build(img, rect, cut);
        filled = default;
        if (cut.Count == 0) return false;
        var min = cut[0];
        var max = cut[0];
        // Only the bounding box of the fill's triangles is kept, which is exact for bar fills but
        // would lose the shape of a radial one.
        foreach (var p in cut) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        filled = Rect.FromMinMax(min, max);
        return true;
    }

    private static void AddEllipseClipped(Vector2 c, Vector2 half, Rect clip, List<Vector2> tris)
    {
        // Horizontal slices of the ellipse limited to the clip rectangle.
        const int slices = 48;
        for (int i = 0; i < slices; i++)
        {
            float y0 = c.Y - half.Y + 2 * half.Y * i / slices;
            float y1 = c.Y - half.Y + 2 * half.Y * (i + 1) / slices;
            // A slice crossing the clip edge is trimmed, not dropped: with a slice from 0 to 2 and
            // a clip starting at 1, the strip runs from 1 to 2.
            float lo = MathF.Max(y0, clip.Y), hi = MathF.Min(y1, clip.YMax);
            if (hi <= lo) continue;
            float ym = (lo + hi) * 0.5f;
            float t = (ym - c.Y) / half.Y;
            // The half-width comes from the ellipse equation at the strip's middle height; Max
            // keeps rounding at the poles from giving the square root of a negative number.
            float w = half.X * MathF.Sqrt(MathF.Max(0, 1 - t * t));
            float x0 = MathF.Max(c.X - w, clip.X), x1 = MathF.Min(c.X + w, clip.XMax);
            if (x1 <= x0) continue;
            tris.Add(new(x0, lo)); tris.Add(new(x1, lo)); tris.Add(new(x1, hi));
            tris.Add(new(x0, lo)); tris.Add(new(x1, hi)); tris.Add(new(x0, hi));
        }
    }

    /// <summary>A rounded rectangle's triangles (a bar fill rounds the filled part).</summary>
    public void BuildRounded(Image img, Rect rect, List<Vector2> tris)
    {
        // The out argument replaces rect, so the radius and corners below follow the filled part.
        // UiLayer sends radial fills of this sprite elsewhere.
        if (img.Type == ImageType.Filled && !FilledRect(img, rect, out rect)) return;
        float shortSide = MathF.Min(rect.Width, rect.Height);
        // The radius grows with the short side but stops at half of it and at 48: sides of 10, 44
        // and 300 give 5, 14.8 and 48.
        float radius = MathF.Min(shortSide * 0.5f, MathF.Min(shortSide * 0.2f + 6f, 48f));
        _poly.Clear();
        const int seg = 6;
        // The corners must be added in this counter-clockwise order, because each arc's last point
        // is joined to the next arc's first by a straight edge.
        AddCorner(new(rect.XMax - radius, rect.YMax - radius), radius, 0, seg);
        AddCorner(new(rect.X + radius, rect.YMax - radius), radius, 90, seg);
        AddCorner(new(rect.X + radius, rect.Y + radius), radius, 180, seg);
        AddCorner(new(rect.XMax - radius, rect.Y + radius), radius, 270, seg);
        var c = rect.Center;
        for (int i = 0; i < _poly.Count; i++)
        {
            tris.Add(c);
            tris.Add(_poly[i]);
            // The modulo closes the outline by joining the last point to the first. A fan from the
            // centre covers the shape because it is convex.
            tris.Add(_poly[(i + 1) % _poly.Count]);
        }
    }

    private void AddCorner(Vector2 centre, float r, float startDeg, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (startDeg + 90f * i / seg) * MathF.PI / 180f;
            _poly.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }
}
