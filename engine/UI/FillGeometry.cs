using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>
/// The shape of a partly filled image as triangles in the image's local space. A radial fill sweeps around the
/// rectangle's centre in the rectangle's normalised space, so a square sweeps in true angles and a quarter fill of
/// any rectangle reaches exactly one corner-to-corner quadrant.
/// </summary>
public static class FillGeometry
{
    /// <summary>
    /// Appends the filled area of an image as triangles (three points each) to the list. Simple images, and filled
    /// ones at amount 1, give the whole rectangle; amount 0 gives nothing.
    /// </summary>
    public static void Build(Image image, Rect rect, List<Vector2> triangles)
    {
        if (image.Type == ImageType.Simple) { AddQuad(rect, triangles); return; }
        Build(image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount, rect, triangles);
    }

    /// <summary>Appends the filled area for explicit fill settings.</summary>
    public static void Build(FillMethod method, FillOrigin origin, bool clockwise, float amount, Rect rect, List<Vector2> triangles)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                float x = origin == FillOrigin.Right ? rect.XMax - w : rect.X;
                AddQuad(new Rect(x, rect.Y, w, rect.Height), triangles);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                float y = origin == FillOrigin.Top ? rect.YMax - h : rect.Y;
                AddQuad(new Rect(rect.X, y, rect.Width, h), triangles);
                break;
            }
            default:
                AddRadial(origin, clockwise, amount, rect, triangles);
                break;
        }
    }

    /// <summary>The angle in degrees (counter-clockwise from +X, y up) at which a radial fill from that origin starts.</summary>
    public static float StartAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Top => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };

    private static void AddRadial(FillOrigin origin, bool clockwise, float amount, Rect rect, List<Vector2> triangles)
    {
        if (amount >= 1f) { AddQuad(rect, triangles); return; }
        float start = StartAngle(origin);
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var center = rect.Center;
        var half = rect.Size * 0.5f;

        // Break the sweep at every corner (45°, 135°, ... in normalised space) so each triangle has a straight far edge.
        float prev = start;
        var prevPoint = OnSquare(prev);
        float step = clockwise ? -1f : 1f;
        // First corner after the start in the sweep direction.
        float corner = clockwise
            ? MathF.Floor((start - 45f) / 90f) * 90f + 45f
            : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += 90f * step;
        while (clockwise ? corner > end : corner < end)
        {
            var p = OnSquare(corner);
            AddTriangle(center, half, prevPoint, p, clockwise, triangles);
            prevPoint = p;
            corner += 90f * step;
        }
        AddTriangle(center, half, prevPoint, OnSquare(end), clockwise, triangles);
    }

    // The point where the ray at this angle leaves the square [-1, 1]².
    private static Vector2 OnSquare(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float x = MathF.Cos(r), y = MathF.Sin(r);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(x / m, y / m);
    }

    private static void AddTriangle(Vector2 center, Vector2 half, Vector2 a, Vector2 b, bool clockwise, List<Vector2> triangles)
    {
        // Always emit counter-clockwise triangles (y up) so the front end can draw them without culling surprises.
        var pa = center + a * half;
        var pb = center + b * half;
        triangles.Add(center);
        if (clockwise) { triangles.Add(pb); triangles.Add(pa); }
        else { triangles.Add(pa); triangles.Add(pb); }
    }

    private static void AddQuad(Rect r, List<Vector2> triangles)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var a = r.Min;
        var b = new Vector2(r.XMax, r.Y);
        var c = r.Max;
        var d = new Vector2(r.X, r.YMax);
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
        triangles.Add(a); triangles.Add(c); triangles.Add(d);
    }

    /// <summary>The area covered by a list of triangles (for checks and tests).</summary>
    public static float Area(List<Vector2> triangles)
    {
        float sum = 0;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
