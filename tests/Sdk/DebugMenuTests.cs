/*
 * Checks that a hidden menu opens when a code is tapped into a three by three grid of screen
 * cells, that a key closes it, and that the menu and overlay show the right values. The tap rules
 * are tested by calling the command directly, while the menu tests use a started scene in which
 * queued input is handled by the next tick. The last tests build text meshes and compare vertices,
 * with y growing upwards.
 */
using Quavex.HyperCasual;
using Torvane.Engine.Input;

namespace Torvane.Tests.Sdk;

/// <summary>The hidden tap code, the developer menu and the frame-time overlay.</summary>
public sealed class DebugMenuTests
{
    // Cell centres of a 300 × 300 screen, by digit: 1 2 3 along the bottom row, 7 8 9 along the top.
    private static Vector2 Cell(char digit)
    {
        // The remainder gives the column and the quotient the row: '6' gives i = 5, column 2 and
        // row 1, so the point (250, 150).
        int i = digit - '1';
        return new Vector2(50 + 100 * (i % 3), 50 + 100 * (i / 3));
    }

    [Theory]
    [InlineData("7931", "7931", 1)]
    [InlineData("7931", "55557931", 1)]   // only the last four taps count
    [InlineData("7931", "1397", 0)]       // the right cells in the wrong order
    [InlineData("7931", "79317931", 2)]
    [InlineData("7931", "793", 0)]
    [InlineData("", "123456789", 0)]      // no code set: nothing matches
    public void The_tap_code_matches_on_its_last_taps_in_order(string password, string taps, int matches)
    {
        using var f = new AdFixture();
        var command = f.Service.hiddenCommand!;
        command.password = password;
        int matched = 0;
        command.onMatch = () => matched++;
        // In "79317931" the last four taps match after the fourth and after the eighth tap. The
        // windows between them, such as 9317, do not, which gives 2.
        foreach (char c in taps) command.Press(Cell(c), 300, 300);
        Assert.Equal(matches, matched);
    }

    /// <summary>
    /// A coordinate must be below the screen size: x = 299 still lies in the third column, while x
    /// = 300 is outside and gives the null character.
    /// </summary>
    [Theory]
    [InlineData(0, 0, '1')]
    [InlineData(299, 0, '3')]
    [InlineData(0, 299, '7')]
    [InlineData(150, 150, '5')]
    [InlineData(300, 10, '\0')]
    public void Cells_are_numbered_row_by_row_from_the_bottom_left(float x, float y, char digit) =>
        Assert.Equal(digit, HiddenCommand.CellDigit(new Vector2(x, y), 300, 300));

    [Fact]
    public void Presses_seen_by_the_scene_and_the_key_open_and_close_the_menu()
    {
        using var f = new AdFixture().Start();
        var command = f.Service.hiddenCommand!;
        command.password = "7931";
        command.key = Key.F9;
        // The size must be the one Cell assumes, or the taps would land in other cells. Down and
        // up get a tick each, so the scene sees four separate presses.
        f.Scene.Screen.SetSize(300, 300);
        foreach (char c in "7931")
        {
            f.Scene.Input.QueuePointerDown(0, Cell(c));
            f.Tick();
            f.Scene.Input.QueuePointerUp(0, Cell(c));
            f.Tick();
        }
        Assert.True(f.Service.DebugMenu!.Visible);
        Assert.True(f.Service.canvas!.ActiveSelf);

        f.Scene.Input.QueueKeyDown(Key.F9);
        f.Tick();
        Assert.False(f.Service.DebugMenu.Visible);
    }

    [Fact]
    public void The_menu_shows_six_group_lines_its_resolution_and_the_last_error()
    {
        using var f = new AdFixture().Start();
        f.Service.OpenDebugMenu();
        var menu = f.Service.DebugMenu!;
        var lines = menu.testGroupText!.Value.Split('\n');
        Assert.Equal(7, lines.Length); // six lines, each ending in a line feed
        Assert.Equal("", lines[6]);
        Assert.StartsWith("0: LevelTable_", lines[0], StringComparison.Ordinal);
        // A group without a value keeps its line, so the numbering and the line count stay fixed.
        Assert.Equal("5: ", lines[5]);
        Assert.Matches(@"^\d+ x \d+ \d+(\.\d+)?dpi$", menu.resolutionText!.Value);
        Assert.StartsWith("app: ", menu.versionsText!.Value, StringComparison.Ordinal);

        Log.Error("something broke");
        // The menu gets 64 frames to pick up the error; the test does not ask for it at once.
        for (int i = 0; i < 64; i++) f.Tick();
        Assert.Equal("something broke", menu.errorText!.Value);
    }

    [Fact]
    public void The_overlay_switch_shows_frame_rates_and_keeps_the_canvas_on()
    {
        using var f = new AdFixture().Start();
        f.Service.OpenDebugMenu();
        f.Service.DebugMenu!.fpsToggle!.IsOn = true;
        f.Service.DebugMenu.Hide();
        for (int i = 0; i < 30; i++) f.Tick();
        var view = f.Service.Developer.FpsView!;
        Assert.True(view.Visible);
        Assert.True(f.Service.canvas!.ActiveSelf);
        Assert.InRange(view.AverageFps, 59f, 61f);
        Assert.StartsWith("AVG: 60.0\nSPK: 60.0\n", view.text!.Value, StringComparison.Ordinal);
        Assert.Contains("aa1 cs0", view.text.Value, StringComparison.Ordinal);

        // one slow frame pulls the spike rate far below the average
        view.Sample(0.25f);
        // A frame of 0.25 s is 4 frames a second. The average spreads it over the other samples
        // and falls far less.
        Assert.True(view.SpikeFps < view.AverageFps / 2, $"spike {view.SpikeFps} average {view.AverageFps}");
    }
}

/// <summary>The self-drawing developer text.</summary>
public sealed class DebugTextTests
{
    /// <summary>
    /// The rectangle has its left edge at x = -100 and its top edge at y = 50; the expected
    /// positions are worked out from these.
    /// </summary>
    private static Torvane.Engine.UI.UIMesh Mesh(string text)
    {
        var scene = new Scene(1);
        var t = scene.CreateObject("Text").AddComponent<DebugText>();
        t.Text = text;
        return t.GetMesh(new Rect(-100, -50, 200, 100));
    }

    [Fact]
    public void A_letter_a_line_feed_and_a_letter_draw_two_glyphs_one_line_apart_at_the_margin()
    {
        var mesh = Mesh("A\nB");
        Assert.Equal(12, mesh.Vertices.Count); // background + two glyphs
        Assert.Equal(18, mesh.Indices.Count);
        // Vertices 0 to 3 are the background and each glyph adds four, so 4 and 8 are the first
        // corners of A and B. A margin of 8 puts A at -100 + 8 and 50 - 8.
        var a = mesh.Vertices[4].Position;
        var b = mesh.Vertices[8].Position;
        Assert.Equal(new Vector2(-92, 42), a);
        Assert.Equal(a.X, b.X);
        Assert.Equal(a.Y - 36, b.Y);
        // 'A' (65) sits in column 1 of row 4 of the grid, counted from the top.
        Assert.Equal(new Vector2(1 / 16f, 1 - 4 / 16f), mesh.Vertices[4].Uv);
        // Vertex 6 is diagonally opposite vertex 4: a glyph is 16 wide and 32 high, which leaves 4
        // between lines that are 36 apart.
        Assert.Equal(new Vector2(-92 + 16, 42 - 32), mesh.Vertices[6].Position);
    }

    [Fact]
    public void Spaces_draw_only_the_background()
    {
        var mesh = Mesh("    ");
        Assert.Equal(4, mesh.Vertices.Count);
        // The four corners share one texture point, 15.5/16 and 8.5/16, the middle of a grid cell,
        // so the background takes a single colour.
        Assert.All(mesh.Vertices, v => Assert.Equal(new Vector2(0.96875f, 0.53125f), v.Uv));
    }
}
