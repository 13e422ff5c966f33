/*
 * Tests a timed text script that plays a pointer: its parsing, the refusal of bad text and files,
 * and its playback. PointerScript turns text or a file into an ordered list of events,
 * PointerScriptPlayer steps through them by absolute time, and Feed hands the current state to the
 * scene's input. Bad input has to surface as a PointerScriptException with a reason, and with the
 * line where one is at fault. The last test joins player, input and game loop, calling advance,
 * feed and tick in that order in each frame.
 */
using Torvane.Engine.Input;

namespace Torvane.Tests.Engine.Input;

public class PointerScriptTests
{
    [Fact]
    public void A_script_reads_with_comments_and_blank_lines_and_plays_one_edge_per_frame()
    {
        var script = PointerScript.Parse("""
            # swing and let go
            0.5 press 0.5 0.75   # high, ahead

            0.5 release
            0.5 move 0.2 0.1
            1,press,0.25,0.5
            2 RELEASE 1 0
            """);
        Assert.Equal(5, script.Events.Count);
        Assert.Equal(new PointerEvent(1, PointerAction.Press, 0.25f, 0.5f, true, 6), script.Events[3]);

        var player = new PointerScriptPlayer(script);
        player.Advance(0.49);
        Assert.False(player.Down);
        player.Advance(0.5);
        Assert.True(player.Down); // the release due in the same frame waits for the next one
        // Script points are fractions of the screen: 0.5 of 540 is 270 and 0.75 of 960 is 720.
        Assert.Equal(new Vector2(270, 720), player.PointerOn(540, 960));
        // The release held back plays now, and the move behind it joins the same step because a
        // move is not an edge. The point becomes 0.2 of 540 and 0.1 of 960.
        player.Advance(0.52);
        Assert.False(player.Down);
        Assert.Equal(new Vector2(108, 96), player.PointerOn(540, 960));
        player.Advance(2.0);
        Assert.True(player.Down); // again one edge: the press at 1 s
        // Nothing new falls due here; the step only plays the release at 2 s that waited behind
        // the press.
        player.Advance(2.02);
        Assert.False(player.Down);
        Assert.True(player.Finished);
        Assert.Equal(2, player.Presses);
    }

    /// <summary>
    /// The cases cover state as well as syntax: a press while down and a release while up are
    /// errors too. Lines count from 1 with blank ones included. Control characters and the accented
    /// letter are echoed as codes, not as themselves.
    /// </summary>
    [Theory]
    [InlineData("0 press 0.5 0.5\nsoon release", 2, "'soon' is not a time")]
    [InlineData("1 press 0.5 0.5\n0.5 release", 2, "earlier than the line before")]
    [InlineData("-1 press 0.5 0.5", 1, "before the level's start")]
    [InlineData("0 tap 0.5 0.5", 1, "unknown action 'tap'")]
    [InlineData("0 press 0.5", 1, "takes a point 'x y'")]
    [InlineData("0 move", 1, "needs a point")]
    [InlineData("0 press 0.5 1.5", 1, "off the screen")]
    [InlineData("0 press x 0.5", 1, "x 'x' is not a number")]
    [InlineData("0 press 0.5 0.5\n1 press 0.5 0.5", 2, "already down")]
    [InlineData("\n\n0 release", 3, "finger is up")]
    [InlineData("1.5", 1, "action")]
    [InlineData("0.5\0 press 0.5 0.5", 1, "control character U+0000")]
    [InlineData("0 press 0.5 0.5\n1 \u001b[31mgo", 2, "control character U+001B")]
    [InlineData("0 press NaN 0.5", 1, "x 'NaN' is not a number")]
    [InlineData("0 pr\u00e9ss 0.5 0.5", 1, "unknown action 'pr\\u00e9ss'")]
    public void A_bad_line_is_an_error_naming_the_file_and_line(string text, int line, string reason)
    {
        var e = Assert.Throws<PointerScriptException>(() => PointerScript.Parse(text, "crash.txt"));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        Assert.StartsWith($"crash.txt:{line}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_word_is_echoed_cut_and_a_long_line_or_file_is_refused()
    {
        // Of the 150 letters the message keeps the first 32 and states the full length, so a huge
        // word cannot flood it.
        var word = Assert.Throws<PointerScriptException>(() => PointerScript.Parse("0 " + new string('x', 150), "a.txt"));
        Assert.Contains("'" + new string('x', 32) + "' (cut; 150 characters)", word.Message, StringComparison.Ordinal);
        // Apart from the trailing spaces this line is valid, so the limit must apply to the raw
        // line, before trimming.
        var line = Assert.Throws<PointerScriptException>(() => PointerScript.Parse("0 press 0.5 0.5 " + new string(' ', 5000), "a.txt"));
        Assert.Contains("at most " + PointerScript.MaxLineLength, line.Message, StringComparison.Ordinal);

        string big = Path.Combine(Path.GetTempPath(), "torvane-big-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // The repeated line is 15 bytes with its newline. The division can drop up to 14 bytes,
        // and the 10 extra lines put the file over the limit regardless.
        File.WriteAllText(big, string.Concat(Enumerable.Repeat("0 move 0.5 0.5\n", PointerScript.MaxBytes / 15 + 10)));
        try
        {
            Assert.Contains("larger than", Assert.Throws<PointerScriptException>(() => PointerScript.Load(big)).Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(big);
        }
        // This device gives bytes without end and has no useful length, so only a limit on what is
        // actually read can stop the load.
        if (File.Exists("/dev/zero"))
            Assert.Contains("larger than", Assert.Throws<PointerScriptException>(() => PointerScript.Load("/dev/zero")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_pipe_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        string fifo = Path.Combine(Path.GetTempPath(), "torvane-fifo-" + Guid.NewGuid().ToString("N"));
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        try
        {
            // Opening a pipe to read normally blocks until a writer comes, and none does here, so
            // a Load that simply opened it would hang the test.
            Assert.Contains("not a regular file", Assert.Throws<PointerScriptException>(() => PointerScript.Load(fifo)).Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    [Fact]
    public void An_empty_or_missing_script_is_an_error()
    {
        Assert.Contains("no events", Assert.Throws<PointerScriptException>(() => PointerScript.Parse("# nothing\n", "a.txt")).Message, StringComparison.Ordinal);
        var missing = Path.Combine(Path.GetTempPath(), "torvane-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // The message begins with the path and carries no line number, since no line was ever
        // read.
        Assert.StartsWith(missing + ": cannot read", Assert.Throws<PointerScriptException>(() => PointerScript.Load(missing)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Fed_to_a_frame_the_finger_moves_then_changes_only_on_its_edges()
    {
        var player = new PointerScriptPlayer(PointerScript.Parse("0 press 0.25 0.5\n0.1 move 0.5 0.5\n0.2 release"));
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        scene.Screen.SetSize(400, 800);
        var seen = new List<string>();
        for (int frame = 0; frame < 5; frame++)
        {
            // The order matters: the player must reach the frame's time before it feeds the input,
            // and the input must be fed before the tick whose result is read below.
            player.Advance(frame * 0.1);
            player.Feed(scene.Input, 3, 400, 800);
            loop.Tick(0.1f);
            var p = scene.Input.GetPointer(3);
            seen.Add(p == null ? "none" : $"{(p.IsDown ? "down" : "up")} {p.Position.X:0},{p.Position.Y:0}");
        }
        // The press lands at 0.25 of 400 and 0.5 of 800, the move takes x to 200, and the release
        // frame still shows the pointer, now up. From the next frame on it is gone and GetPointer
        // gives null.
        Assert.Equal(["down 100,400", "down 200,400", "up 200,400", "none", "none"], seen);
    }
}
