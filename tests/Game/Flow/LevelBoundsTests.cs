/*
 * Boots a headless game on level 1 and checks the box that ends a level once the hero is outside
 * it. One test moves the hero's bodies past a chosen face and ticks until the level ends; the
 * other compares the box with the start, the goal and the margins loaded from resources. Both must
 * tick until the level exists before reading its bounds.
 */
using Torvane.Host;

namespace Torvane.Tests.Game.Flow;

/// <summary>A hero that leaves its level's course (far past the goal, below it, off to the side) loses the level as a fall.</summary>
public sealed class LevelBoundsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-bounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that can't be deleted must not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the sign of a move picks the face to cross; a positive y is also used as a distance
    /// upwards.
    /// </summary>
    public static TheoryData<string, float, float, float> Moves => new()
    {
        { "far past the goal, above the arch", 0, 60, 1 },
        { "below the course", 0, -1, 0 },
        { "far to the side", 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Leaving_the_course_loses_the_level(string where, float x, float y, float z)
    {
        Log.ConsoleEnabled = false;
        using var game = new HeadlessGame(_dir, levelNumber: 1, seed: 1);
        while (game.Main.level == null) game.Tick();
        var level = game.Main.level;
        var box = Assert.NotNull(level.Bounds);
        var hero = level.Player!;
        game.Tick();
        Assert.False(level.End, where);

        // Put the whole body just outside the box, on the side the case names.
        var from = hero.MainRb!.Position;
        // For (0, 60, 1) the height rises by up to 60 but stops 1 below the top, so only the far Z
        // face is crossed.
        var target = new Vector3(
            x > 0 ? box.Max.X + 1 : from.X,
            y < 0 ? box.Min.Y - 1 : y > 0 ? MathF.Min(box.Max.Y - 1, from.Y + y) : from.Y,
            z > 0 ? box.Max.Z + 1 : from.Z);
        // Adding one shared offset to every body keeps the hero's pose while it moves.
        foreach (var rb in hero.AllRb!) rb.Position += target - from;
        for (int i = 0; i < 5 && !level.End; i++) game.Tick();

        Assert.True(level.End, where);
        Assert.False(level.Cleared, where);
    }

    [Fact]
    public void The_box_holds_the_start_and_the_goal_with_the_authored_margins()
    {
        Log.ConsoleEnabled = false;
        using var game = new HeadlessGame(_dir, levelNumber: 1, seed: 1);
        while (game.Main.level == null) game.Tick();
        var level = game.Main.level;
        var box = level.Bounds!.Value;
        var margins = game.Scene.Resources.Load<LevelBounds>(LevelBounds.Path)!;
        var start = level.Player!.MainRb!.Position;
        var goal = level.Goal!.Transform.Position;
        Assert.True(box.Contains(start) && box.Contains(goal));
        Assert.True(box.Max.Z >= MathF.Max(start.Z, goal.Z) + margins.Beyond);
        Assert.True(box.Min.Y <= MathF.Min(start.Y, goal.Y) - margins.Below);
    }
}
