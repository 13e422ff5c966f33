/*
 * Plays a recorded best clear of level 2 as a ghost beside a live game and checks that neither
 * disturbs the other. FolderWithBest records the clear once for a test and hands out copies of
 * that data folder. The tests then either let PlayRunner do a whole run and compare its results,
 * or step a HeadlessGame and a GhostRun by hand, with BeforeStep and AfterStep around the game's
 * tick. Comparisons of positions and velocities are exact, because the same seed and input must
 * give the same run.
 */
using System.Text.RegularExpressions;
using Torvane.Engine.Physics;
using Torvane.Host;
using Torvane.Host.Play;
using Torvane.Host.Replay;

namespace Torvane.Tests.Replay;

/// <summary>The ghost of a level's best run plays it exactly, in a world of its own that never touches the player's.</summary>
public sealed partial class GhostTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Cleaning up is best effort: a file still in use raises IOException, which must not fail
        // a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Strips the two parts of the JSON that may differ between runs, the elapsed wall time and the
    /// ghost's report. The pattern stops at the first closing brace, so it works only while the
    /// ghost object holds no nested object.
    /// </summary>
    [GeneratedRegex("\"wall_ms\":\\d+|,\"ghost\":\\{[^}]*\\}")]
    private static partial Regex Unshared();

    // A data folder whose replays hold a best clear of level 2, copied so each run starts from the same folder.
    private string FolderWithBest(string name, int seed)
    {
        string recorded = Path.Combine(_dir, "recorded");
        // xUnit makes a new instance for each test case, so the recording is made once per case.
        // The seed counts only on that first call, and later calls copy what is there.
        if (!Directory.Exists(recorded))
        {
            var best = PlayRunner.Run(recorded, new PlayOptions { Level = 2, Autoplay = true, Seconds = 30, Seed = seed });
            // Without a clear there would be no best run to play back, so the cause is reported
            // here and not as a missing ghost later.
            Assert.True(best.Cleared, best.ToJson());
        }
        string copy = Path.Combine(_dir, name);
        foreach (var file in Directory.GetFiles(recorded, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(recorded, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy refuses to overwrite, so a name can be used only once within a test.
            File.Copy(file, target);
        }
        return copy;
    }

    [Theory]
    [InlineData(3)] // the player plays the ghost's own run: side by side to the last step
    [InlineData(4)] // another run: the ghost goes its own way
    public void The_player_s_run_is_the_same_with_and_without_the_ghost_and_the_ghost_ends_as_recorded(int playerSeed)
    {
        using var quiet = Log.Capture();
        var options = new PlayOptions { Level = 2, Autoplay = true, Seconds = 30, Seed = playerSeed };
        var alone = PlayRunner.Run(FolderWithBest("alone", 3), options);
        // The options are copied with just Ghost changed, so any other difference in the result
        // comes from the ghost.
        var beside = PlayRunner.Run(FolderWithBest("beside", 3), options with { Ghost = true });

        Assert.Equal(Unshared().Replace(alone.ToJson(), ""), Unshared().Replace(beside.ToJson(), ""));
        Assert.Equal(alone.HeroPosition, beside.HeroPosition);
        Assert.Equal(alone.HeroVelocity, beside.HeroVelocity);
        Assert.Null(alone.Ghost);
        var ghost = beside.Ghost;
        Assert.NotNull(ghost);
        Assert.StartsWith("best-Default-levels_Level02", ghost.Replay, StringComparison.Ordinal);
        // With seed 3 the ghost has to finish, since the player repeats its run. With seed 4 the
        // player may finish first, so an unfinished ghost is accepted once it is at least a tenth
        // of the way.
        if (playerSeed == 3 || ghost.Ended)
        {
            Assert.True(ghost.Ended, beside.ToJson());
            Assert.True(ghost.Cleared);
            Assert.True(ghost.EndMatches, beside.ToJson());
            Assert.Equal(1, ghost.Progress);
        }
        else Assert.InRange(ghost.Progress, 0.1, 1);
    }

    [Fact]
    public void The_ghost_stepped_on_its_own_thread_plays_as_when_stepped_before_the_player()
    {
        using var quiet = Log.Capture();
        string data = FolderWithBest("threads", 1);
        (Vector3, Vector3, bool, Vector3, Vector3) Play(bool sideBySide)
        {
            using var game = new HeadlessGame(data, 2, seed: 5);
            // Declared after the game it is built on, so it is disposed before the game is.
            using var ghost = new GhostRun(game.Host, data, "Default") { SideBySide = sideBySide };
            for (int i = 0; i < 420; i++)
            {
                // The finger is down for 40 of each 90 steps. This fixed pattern gives both calls
                // the same input, leaving the way the ghost is stepped as the one difference.
                game.SetFinger(i % 90 < 40, new Vector2(270, 300));
                ghost.BeforeStep();
                game.Tick();
                // End values are read only after the last AfterStep, when the ghost's step for
                // that tick is done as well.
                ghost.AfterStep();
            }
            var d = ghost.Driver!;
            var hero = game.Main.level!.Player!.MainRb!;
            return (d.EndPosition, d.EndVelocity, d.Ended, hero.Position, hero.Velocity);
        }
        var apart = Play(sideBySide: true);
        // Item3 is Ended. Two ghosts that never finished could compare equal without showing
        // anything about the end.
        Assert.True(apart.Item3, "the ghost's level did not end");
        // Tuples compare item by item with no tolerance, so the smallest drift between the two
        // ways of stepping fails.
        Assert.Equal(Play(sideBySide: false), apart);
    }

    [Fact]
    public void The_ghost_figure_takes_the_ghost_hero_s_pose_without_a_body_of_its_own()
    {
        using var quiet = Log.Capture();
        string data = FolderWithBest("figure", 3);
        using var game = new HeadlessGame(data, 2, seed: 9);
        using var ghost = new GhostRun(game.Host, data, "Default");
        for (int i = 0; i < 240; i++)
        {
            ghost.BeforeStep();
            game.Tick();
            ghost.AfterStep();
        }
        var figure = ghost.Figure;
        Assert.NotNull(figure);
        Assert.NotSame(game.Scene, ghost.GhostGame!.Scene);
        Assert.NotSame(game.Scene.Physics, ghost.GhostGame.Scene.Physics);
        Assert.True(figure.BoneCount >= 10, $"{figure.BoneCount} bones");
        // Inactive children are searched too, so a collider that is merely switched off is also
        // caught. The figure is for show and must have nothing to collide with.
        Assert.Empty(figure.GameObject.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(figure.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.True(figure.GhostMaterial!.IsTransparent);

        // Every bone copy stands where the ghost hero's bone stands.
        var hero = ghost.GhostGame.Main.level!.Player!;
        // Several pieces can hang on one bone, so duplicates are dropped. Distinct keeps the order
        // of first appearance, which lets the two lists be paired by index below.
        var heroBones = hero.BodyRenderer!.DrawnPieces.Select(p => p.Bone!).Distinct().ToList();
        var copies = figure.GameObject.GetComponentsInChildren<Torvane.Engine.Rendering.SkinnedMeshRenderer>()[0].DrawnPieces.Select(p => p.Bone!).Distinct().ToList();
        Assert.Equal(heroBones.Count, copies.Count);
        for (int i = 0; i < heroBones.Count; i++) Assert.Equal(heroBones[i].Position, copies[i].Position);
        // Guards against a hollow pass in which the ghost never moved and the poses matched at the
        // start.
        Assert.True(ghost.Steps > 100);
    }

    [Fact]
    public void The_ghost_switch_is_a_saved_preference_and_off_means_no_ghost()
    {
        using var quiet = Log.Capture();
        string data = FolderWithBest("off", 3);
        // The block disposes the game before the next run opens the same data folder.
        using (var game = new HeadlessGame(data, 2, seed: 9))
        {
            Assert.True(GhostRun.IsOn(game.Scene));
            GhostRun.Switch(game.Scene, false);
        }
        var run = PlayRunner.Run(data, new PlayOptions { Level = 2, Seconds = 3, Ghost = true });
        // The options ask for a ghost, but the saved preference wins.
        Assert.Null(run.Ghost);
        Assert.Contains("\"GhostOn\"", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }
}
