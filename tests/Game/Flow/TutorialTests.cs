using System.Text.Json;
using Torvane.Tests.Game.Hero;
using Torvane.Tests.Game.Cosmetics;

namespace Torvane.Tests.Game.Flow;

/// <summary>The tutorial record: the first steering drag of an install, and the cue sound once per launch.</summary>
public sealed class TutorialTests
{
    // The first-drag events written, as their "is_during_tutorial" and "level_name" values. Events reach the file
    // through the analytics worker a few frames later: frames run until there are at least that many (or 3 s pass).
    private static List<(string during, string level)> FirstDrags(BootedGame b, int atLeast)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        List<(string, string)> found;
        do
        {
            b.Seconds(0.1);
            found = ReadFirstDrags(b);
        }
        while (found.Count < atLeast && wall.Elapsed.TotalSeconds < 3);
        return found;
    }

    private static List<(string during, string level)> ReadFirstDrags(BootedGame b)
    {
        string path = Path.Combine(b.Dir, Quavex.HyperCasual.LocalAnalyticsService.FileName);
        if (!File.Exists(path)) return new();
        var list = new List<(string, string)>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var e = JsonDocument.Parse(line).RootElement;
            if (!e.TryGetProperty("event", out var name) || name.GetString() != "zl_first_drag") continue;
            var ps = e.GetProperty("params").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("value").ToString());
            list.Add((ps["is_during_tutorial"], ps["level_name"]));
        }
        return list;
    }

    [Fact]
    public void The_first_drag_of_an_install_is_reported_once_and_stored_and_later_launches_report_nothing()
    {
        using var b = new BootedGame(level: 2);
        Assert.False(b.Main.saveManager!.isTutorialComplete);
        b.Hero.IsDraggingCallback!.Invoke();
        b.Hero.IsDraggingCallback!.Invoke();
        Assert.True(b.Main.saveManager.isTutorialComplete);
        Assert.Equal(1, new Preferences(b.Dir).GetInt(SaveManager.TutorialPrefsKey, 0));
        // A later level of the same launch subscribes no more.
        var level = b.Main.level!;
        b.Main.RestartLevel();
        b.UntilNewLevel(level);
        Assert.Null(b.Hero.IsDraggingCallback);
        Assert.Equal([("False", "levels/Level02")], FirstDrags(b, 1));

        b.Relaunch(level: 3);
        b.Hero.IsDraggingCallback!.Invoke();
        Assert.Equal(0, b.Main.tutorial!.FirstDragReports);
        Assert.Single(FirstDrags(b, 2));
    }

    [Fact]
    public void A_drag_in_a_tutorial_level_is_reported_as_during_the_tutorial()
    {
        using var b = new BootedGame();
        var tutorial = b.Main.tutorial!;
        // A fresh launch's manager, on a level whose name marks it as the drag tutorial.
        tutorial.ManualStart("Default", b.Main.saveManager, b.Main.systemService);
        b.Hero.IsDraggingCallback = null;
        tutorial.Initialize(false, b.Hero, 0, "levels/DragTutorial01");
        b.Hero.IsDraggingCallback!.Invoke();
        var drags = FirstDrags(b, 1);
        Assert.True(drags.Contains(("True", "levels/DragTutorial01")), string.Join("; ", drags) + " reports=" + tutorial.FirstDragReports + " complete=" + b.Main.saveManager!.isTutorialComplete);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cue_plays_once_a_launch_at_the_first_clear_or_drag(bool clearFirst)
    {
        using var b = new BootedGame();
        var tutorial = b.Main.tutorial!;
        var source = tutorial.TutorialSource!;
        var cue = tutorial.TutorialClips[0];
        // No frame runs in between, so every cue started is still playing.
        if (clearFirst) tutorial.ClearTutorial(false, -1, "", false);
        b.Hero.IsDraggingCallback!.Invoke();
        tutorial.ClearTutorial(false, -1, "", false);
        Assert.Equal(1, source.OneShots(cue));
        Assert.True(tutorial.isTutorialCleared);
        Assert.True(tutorial.isDragSuccess);
    }
}
