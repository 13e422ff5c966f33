using Torvane.Engine.UI;

namespace Torvane.Tests.UI;

public class RectLayoutTests
{
    // Screen 1080x1920, canvas scale 1 (matches the reference): canvas units are pixels, origin lower left.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(200, 100), new Rect(10, 20, 200, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(200, 100), new Rect(870, 1800, 200, 100) },
        // Stretched over the parent with a 50-unit inset on every side.
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-100, -100), new Rect(50, 50, 980, 1820) },
        // Top strip: stretched horizontally, anchored to the top edge, pivot on its top.
        { new(0, 1), new(1, 1), new(0.5f, 1f), new(0, -30), new(0, 150), new Rect(0, 1740, 1080, 150) },
        // Pivot at the right edge: the anchored position places the right edge.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f), new(-50, 0), new(200, 100), new Rect(290, 910, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var rt = UIBuilder.CreateRect(canvas.Transform, "e", pos, size);
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void Children_anchor_inside_their_parent_and_inherit_scale_and_rotation()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var parent = UIBuilder.CreateRect(canvas.Transform, "parent", Vector2.Zero, new Vector2(400, 200));
        var child = UIBuilder.CreateRect(parent.Transform, "child", Vector2.Zero, new Vector2(100, 50), anchor: new Vector2(1, 1));
        child.Pivot = new Vector2(1, 1);
        // Parent spans x 340..740, y 860..1060; the child sits in its upper-right corner.
        AssertRect(new Rect(640, 1010, 100, 50), child.ScreenRect);

        // Doubling the parent's scale doubles the child's size and distance from the parent's pivot (the screen centre).
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(740, 1060, 200, 100), child.ScreenRect);

        // A quarter turn counter-clockwise carries the upper-right corner to the upper-left.
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new Rect(540 - 100, 960 + 100, 50, 100), child.ScreenRect);
        Assert.True(child.ContainsScreenPoint(new Vector2(470, 1110)));
        Assert.False(child.ContainsScreenPoint(new Vector2(640, 1010)));
    }

    [Fact]
    public void Offsets_move_edges_without_moving_the_others()
    {
        using var t = new UiTestScene();
        var rt = UIBuilder.CreateRect(t.Canvas().Transform, "e", Vector2.Zero, new Vector2(200, 100));
        rt.Pivot = new Vector2(0.25f, 0.75f); // spans x 490..690, y 885..985
        rt.OffsetMin = rt.OffsetMin - new Vector2(40, 10);
        AssertRect(new Rect(450, 875, 240, 110), rt.ScreenRect);
        rt.OffsetMax = rt.OffsetMax + new Vector2(60, 0);
        AssertRect(new Rect(450, 875, 300, 110), rt.ScreenRect);
    }

    public static TheoryData<int, int, float, float> ScaleCases => new()
    {
        { 1080, 1920, 0f, 1f },
        { 1080, 1920, 1f, 1f },
        { 540, 960, 0.5f, 0.5f },
        { 720, 1280, 0f, 2f / 3f },
        // A square screen: width ratio 1, height ratio 0.5625; match blends them in log space.
        { 1080, 1080, 0f, 1f },
        { 1080, 1080, 1f, 0.5625f },
        { 1080, 1080, 0.5f, 0.75f },
        // Landscape 1920x1080 matched on height.
        { 1920, 1080, 1f, 0.5625f },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Canvas_scaler_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        using var t = new UiTestScene(w, h);
        var canvas = t.Canvas(match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, canvas.Size.X, 2);
    }

    [Fact]
    public void Scaled_canvas_maps_reference_layout_onto_a_smaller_screen()
    {
        using var t = new UiTestScene(540, 960);
        var canvas = t.Canvas();
        var rt = UIBuilder.CreateRect(canvas.Transform, "e", new Vector2(100, 200), new Vector2(200, 100), anchor: Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        AssertRect(new Rect(50, 100, 100, 50), rt.ScreenRect);
        // A resize re-lays the UI without touching the element.
        t.Scene.Screen.SetSize(1080, 1920);
        AssertRect(new Rect(100, 200, 200, 100), rt.ScreenRect);
    }

    [Fact]
    public void Safe_area_insets_the_hud_root()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var root = UIBuilder.CreateStretched(canvas.Transform, "Safe");
        root.GameObject.AddComponent<SafeArea>();
        t.Frame();
        AssertRect(new Rect(0, 0, 1080, 1920), root.ScreenRect);
        t.Scene.Screen.SafeArea = new Rect(0, 60, 1080, 1780);
        t.Frame();
        AssertRect(new Rect(0, 60, 1080, 1780), root.ScreenRect);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        const float eps = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }
}
