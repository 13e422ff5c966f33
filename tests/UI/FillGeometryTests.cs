/*
 * Checks the triangles built for partly filled images, both radial sweeps and straight bars. Each
 * test builds a triangle list through one helper and then measures it by area, by centroid or by
 * bounding box, so the checks do not depend on how the shape is cut up. The centroid helper also
 * asserts the winding of each triangle it visits.
 */
using Torvane.Engine.UI;

namespace Torvane.Tests.UI;

public class FillGeometryTests
{
    /// <summary>
    /// Centred on zero with an area of 10000, so the signs of a centroid name its quadrant and a
    /// share turns straight into an area.
    /// </summary>
    private static readonly Rect Square = new(-50, -50, 100, 100);

    private static List<Vector2> Build(FillMethod method, FillOrigin origin, bool clockwise, float amount, Rect? rect = null)
    {
        var tris = new List<Vector2>();
        FillGeometry.Build(method, origin, clockwise, amount, rect ?? Square, tris);
        return tris;
    }

    private static Vector2 Centroid(List<Vector2> tris)
    {
        // Area-weighted centroid of the triangles.
        Vector2 sum = Vector2.Zero;
        float area = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = tris[i]; var b = tris[i + 1]; var c = tris[i + 2];
            // Half the cross product of two edges, positive when the corners run
            // counter-clockwise: (0,0), (100,0), (0,100) gives 5000. The small negative tolerance
            // lets slivers of almost no area pass despite rounding.
            float ar = ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            Assert.True(ar >= -1e-3f, "triangles are counter-clockwise");
            sum += (a + b + c) / 3f * ar;
            area += ar;
        }
        // An empty or flat list has no area to divide by, so zero is returned instead of NaN.
        return area > 0 ? sum / area : Vector2.Zero;
    }

    [Theory]
    // At multiples of an eighth the swept share of a square equals the fill amount exactly.
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.375f, 0.375f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void Radial_fill_covers_the_share_of_the_square(float amount, float share)
    {
        // Tries the eight pairs of origin and direction; 0.125 must give 1250 each time. Amounts
        // outside 0..1 are clamped, so 1.5 fills the whole square and -1 nothing.
        foreach (var origin in new[] { FillOrigin.Top, FillOrigin.Bottom, FillOrigin.Left, FillOrigin.Right })
            foreach (bool cw in new[] { true, false })
                Assert.Equal(share * 10000f, FillGeometry.Area(Build(FillMethod.Radial360, origin, cw, amount)), 1);
    }

    [Theory]
    // A quarter fill from the top sweeps into the upper-right quadrant clockwise, the upper-left counter-clockwise.
    [InlineData(FillOrigin.Top, true, 1, 1)]
    [InlineData(FillOrigin.Top, false, -1, 1)]
    [InlineData(FillOrigin.Right, true, 1, -1)]
    [InlineData(FillOrigin.Bottom, true, -1, -1)]
    [InlineData(FillOrigin.Left, false, -1, -1)]
    public void Radial_fill_starts_at_the_origin_and_turns_the_right_way(FillOrigin origin, bool clockwise, int sx, int sy)
    {
        // A quarter from the right, clockwise, fills x 0..50 and y -50..0. Its centroid is (25,
        // -25), which gives the signs 1 and -1.
        var c = Centroid(Build(FillMethod.Radial360, origin, clockwise, 0.25f));
        Assert.Equal(sx, MathF.Sign(c.X));
        Assert.Equal(sy, MathF.Sign(c.Y));
    }

    [Fact]
    public void Radial_fill_of_a_wide_rectangle_sweeps_in_its_normalised_space()
    {
        var wide = new Rect(0, 0, 400, 100);
        Assert.Equal(0.25f * 40000f, FillGeometry.Area(Build(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, wide)), 1);
        // Three quarters clockwise from the top leave the upper-left quadrant empty.
        var tris = Build(FillMethod.Radial360, FillOrigin.Top, true, 0.75f, wide);
        Assert.Equal(0.75f * 40000f, FillGeometry.Area(tris), 1);
        var c = Centroid(tris);
        // The centre is (200, 50). The three filled quadrants have centroids (300, 75), (300, 25)
        // and (100, 25), which average to about (233, 42): right of the centre and below it.
        Assert.True(c.X > 200 && c.Y < 50);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, -50f, -50f, 30f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 20f, -50f, 30f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f, -50f, -50f, 100f, 60f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.6f, -50f, -10f, 100f, 60f)]
    public void Bar_fills_grow_from_their_origin_edge(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var tris = Build(method, origin, true, amount);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in tris) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        RectLayoutTests.AssertRect(new Rect(x, y, w, h), Rect.FromMinMax(min, max));
        // The bounding box alone would also fit a single triangle. An area equal to w * h shows
        // that the bar is filled.
        Assert.Equal(w * h, FillGeometry.Area(tris), 1);
    }
}
