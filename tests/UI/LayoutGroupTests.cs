/*
 * Checks that layout groups place their children when a frame runs, and that a mesh graphic builds
 * its mesh only when it has to. The layout tests set up the group, add children, run a frame and
 * compare screen rectangles, using the check shared with the rectangle tests. Screen y grows
 * upwards, so rows further down have smaller values. The mesh test needs no frame, as it calls
 * GetMesh directly and counts the builds.
 */
using Torvane.Engine.UI;

namespace Torvane.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void Grid_fills_rows_from_the_top_left_and_grows_to_fit()
    {
        using var t = new UiTestScene();
        // 500 wide: two 200-unit columns with a 20-unit gap and 30 of padding each side fit (30+200+20+200+30 = 480).
        var grid = UIBuilder.CreateRect(t.Canvas().Transform, "Grid", Vector2.Zero, new Vector2(500, 100), anchor: new Vector2(0, 1));
        grid.Pivot = new Vector2(0, 1);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(200, 150);
        layout.Spacing = new Vector2(20, 10);
        layout.Padding = new Padding(30, 30, 5, 5);
        layout.FitToContent = true;
        var cards = Enumerable.Range(0, 5).Select(i => UIBuilder.CreateRect(grid.Transform, "C" + i, Vector2.Zero, Vector2.One)).ToList();
        // Leaves four active cards, so the last one moves up into the fourth cell.
        cards[3].GameObject.SetActive(false);
        t.Frame();

        Assert.Equal(2, layout.Columns);
        // Grid's top-left is the screen's top-left (0, 1920).
        RectLayoutTests.AssertRect(new Rect(30, 1920 - 5 - 150, 200, 150), cards[0].ScreenRect);
        RectLayoutTests.AssertRect(new Rect(250, 1920 - 5 - 150, 200, 150), cards[1].ScreenRect);
        RectLayoutTests.AssertRect(new Rect(30, 1920 - 5 - 310, 200, 150), cards[2].ScreenRect);
        // The inactive card takes no cell.
        RectLayoutTests.AssertRect(new Rect(250, 1920 - 5 - 310, 200, 150), cards[4].ScreenRect);
        // The grid was created 100 high. Fitting to its content makes it 320: two rows, one gap
        // and the padding above and below.
        Assert.Equal(5 + 150 + 10 + 150 + 5, grid.Rect.Height, 2);

        // A card added this frame is in place when the frame is drawn.
        var late = UIBuilder.CreateRect(grid.Transform, "Late", Vector2.Zero, Vector2.One);
        t.Frame();
        // As the fifth active card it opens a third row, whose bottom is three cells and two gaps
        // (470) below the top padding.
        RectLayoutTests.AssertRect(new Rect(30, 1920 - 5 - 470, 200, 150), late.ScreenRect);
    }

    [Fact]
    public void Vertical_stack_keeps_heights_and_stretches_widths()
    {
        using var t = new UiTestScene();
        var list = UIBuilder.CreateRect(t.Canvas().Transform, "List", Vector2.Zero, new Vector2(400, 1000));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        var a = UIBuilder.CreateRect(list.Transform, "A", Vector2.Zero, new Vector2(50, 100));
        var b = UIBuilder.CreateRect(list.Transform, "B", Vector2.Zero, new Vector2(50, 60));
        t.Frame();
        // List spans x 340..740, top at 1460.
        RectLayoutTests.AssertRect(new Rect(340, 1360, 400, 100), a.ScreenRect);
        RectLayoutTests.AssertRect(new Rect(340, 1290, 400, 60), b.ScreenRect);
    }

    private sealed class Triangle : MeshGraphic
    {
        /// <summary>
        /// Counts real rebuilds; a GetMesh call answered from the kept mesh leaves it unchanged.
        /// </summary>
        public int Builds;
        protected override void PopulateMesh(UIMesh mesh, Rect rect)
        {
            Builds++;
            int a = mesh.AddVertex(rect.Min, Vector2.Zero, Color.White);
            int b = mesh.AddVertex(new Vector2(rect.XMax, rect.Y), Vector2.UnitX, Color.White);
            int c = mesh.AddVertex(rect.Max, Vector2.One, Color.White);
            mesh.AddTriangle(a, b, c);
        }
    }

    [Fact]
    public void Mesh_graphic_rebuilds_only_when_dirty_or_resized()
    {
        using var t = new UiTestScene();
        var rt = UIBuilder.CreateRect(t.Canvas().Transform, "Mesh", Vector2.Zero, new Vector2(100, 100));
        var g = rt.GameObject.AddComponent<Triangle>();
        var m = g.GetMesh(rt.Rect);
        g.GetMesh(rt.Rect);
        Assert.Equal(1, g.Builds);
        Assert.Equal(3, m.Vertices.Count);
        // Marking it dirty forces a second build at the same size. The new width then forces a
        // third with no dirty call.
        g.SetVerticesDirty();
        g.GetMesh(rt.Rect);
        rt.SizeDelta = new Vector2(200, 100);
        g.GetMesh(rt.Rect);
        Assert.Equal(3, g.Builds);
        // Vertex 1 lies at the right edge, which moves from 50 to 100 when the centred rectangle
        // widens to 200. It is read through the mesh from the first call, so the rebuild refills
        // that same mesh.
        Assert.Equal(100f, m.Vertices[1].Position.X);
    }
}
