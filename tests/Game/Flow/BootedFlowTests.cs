using Quavex.HyperCasual;
using Torvane.Engine.Physics;
using Torvane.Host;

namespace Torvane.Tests.Game.Flow;

/// <summary>The driver in the game's own boot scene (service layer, managers, real content), run headless.</summary>
public sealed class BootedFlowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-booted-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public BootedFlowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private int? StoredIndex
    {
        get
        {
            var prefs = new Preferences(_dir);
            return prefs.HasKey(Main.levelIndexKey) ? prefs.GetInt(Main.levelIndexKey) : null;
        }
    }

    private static void TickUntil(HeadlessGame g, Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f) && !condition(); i++) g.Tick();
        Assert.True(condition(), "condition not reached within " + seconds + " s");
    }

    [Fact]
    public void A_game_that_is_shut_down_lets_go_of_the_log()
    {
        SystemService service;
        using (var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1))
        {
            g.Tick();
            service = g.Main.systemService!;
            Log.Error("booted-flow: heard while running");
            Assert.Equal("booted-flow: heard while running", service.LastError);
        }
        // a service left listening would report other code's errors (and log its own lines into it) for ever
        Log.Error("booted-flow: after shut-down");
        Assert.Equal("booted-flow: heard while running", service.LastError);
        Assert.True(service.GameObject.IsDestroyed);
    }

    [Theory]
    // level number played → debug button → level index stored and played next
    [InlineData(1, +1, 1)]
    [InlineData(3, -1, 1)]
    [InlineData(1, -1, 0)]   // the first level has no previous one
    [InlineData(10, +1, 10)] // past the last course the table starts again (10 mod 10 = 0)
    public void The_service_layers_level_buttons_move_the_level_index_and_store_it(int levelNumber, int move, int expectedIndex)
    {
        using var g = new HeadlessGame(_dir, levelNumber, seed: 1);
        g.Tick();
        var first = g.Main.level!;
        var service = g.Main.systemService!;
        if (move > 0) service.PressNextLevelButton();
        else service.PressPrevLevelButton();

        g.Tick();
        Assert.Equal(expectedIndex, g.Main.levelIndex);
        Assert.Equal(expectedIndex, StoredIndex);
        Assert.False(g.Main.levelComplete!.IsShown || g.Main.levelFail!.IsShown);

        g.Tick();
        Assert.NotSame(first, g.Main.level);
        var names = g.Main.levelNames;
        Assert.Equal(names[expectedIndex % names.Length], g.Main.currentLevelName);
    }

    /// <summary>An endless course placed under the driver: the hero high above the chunk start, a goal far ahead.</summary>
    private static LevelEndless PlaceEndlessLevel(HeadlessGame g)
    {
        var scene = g.Scene;
        var root = scene.CreateObject("EndlessCourse", g.Main.Transform);
        var level = root.AddComponent<LevelEndless>();
        var goal = scene.CreateObject("Goal", root.Transform);
        goal.Transform.LocalPosition = new Vector3(0f, 0f, 2000f);
        goal.AddComponent<BoxCollider>().IsTrigger = true;
        level.Goal = goal.AddComponent<Goal>();
        var hero = scene.Instantiate(scene.Resources.Load<Template>("templates/hero/Hero")!, root.Transform);
        hero.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        g.Main.endlessManager!.startInEndlessMode = true;
        return level;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_in_an_endless_run_reloads_at_once_only_before_the_run_started(bool isInstantRestart)
    {
        using var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1);
        var level = PlaceEndlessLevel(g);
        g.Tick();
        Assert.Same(level, g.Main.levelEndless);
        g.Main.endlessManager!.isInstantRestart = isInstantRestart;

        g.Main.RestartLevel();
        Assert.True(level.End);
        Assert.Equal(isInstantRestart, g.Main.isRestart);
        Assert.Equal(!isInstantRestart, level.Player!.BreakableBot!.isDead);

        g.Tick();
        // A restart plays no failure sequence; a death shows the failure banner, and the revive offer follows.
        Assert.Equal(!isInstantRestart, g.Main.levelFail!.IsShown);
        if (isInstantRestart)
        {
            TickUntil(g, () => !ReferenceEquals(g.Main.level, level), 2f);
        }
        else
        {
            TickUntil(g, () => !g.Main.endlessManager.isRevivePopupClosed, 3f);
            Assert.Same(level, g.Main.level);
        }
    }

    [Fact]
    public void An_accepted_revive_puts_the_hero_back_above_the_chunk_start_and_the_same_run_goes_on()
    {
        using var g = new HeadlessGame(_dir, levelNumber: 2, seed: 1);
        var level = PlaceEndlessLevel(g);
        g.Tick();
        var endless = g.Main.endlessManager!;
        endless.isInstantRestart = false;
        var bot = level.Player!.BreakableBot!;
        var revivePos = level.CurrentLinkBegin + new Vector3(0f, 3f, 0f);

        level.Player.Kill();
        TickUntil(g, () => !endless.isRevivePopupClosed, 3f);
        Assert.False(g.Main.levelFail!.IsShown); // the offer replaces the banner
        g.Tick(); // the offer stays open while nobody answers
        Assert.False(endless.isRevivePopupClosed);

        endless.OnClickRevive();
        TickUntil(g, () => endless.isRevivePopupClosed, 1f); // the panel shrinks away first
        g.Tick();
        Assert.False(level.End);
        Assert.True(g.Main.coLevelRunning);
        Assert.True(level.Player.isRestoring);

        float closest = float.MaxValue;
        TickUntil(g, () =>
        {
            closest = MathF.Min(closest, Vector3.Distance(bot.RootBone!.Position, revivePos));
            return !bot.isDead;
        }, 3f);
        Assert.True(closest < 0.5f, "the pelvis came within " + closest + " of the revive point");
        Assert.Same(level, g.Main.level);
        Assert.Equal(1, g.Main.levelIndex);

        // The new routine waits for this level's next end: a second death offers the revive again.
        level.Player.Kill();
        TickUntil(g, () => !endless.isRevivePopupClosed, 3f);
        Assert.Same(level, g.Main.level);
    }

    [Fact]
    public void A_revive_offer_left_unanswered_is_declined_and_the_run_ends()
    {
        using var g = new HeadlessGame(_dir, levelNumber: 2, seed: 1);
        var level = PlaceEndlessLevel(g);
        g.Tick();
        var endless = g.Main.endlessManager!;
        endless.isInstantRestart = false;

        level.Player!.Kill();
        TickUntil(g, () => !endless.isRevivePopupClosed, 3f);
        // The panel grows (0.5 s), the countdown runs, the panel shrinks (0.5 s).
        TickUntil(g, () => endless.isRevivePopupClosed, EndlessManager.ReviveCountdownTime + 1.5f);
        Assert.False(endless.isReviveClicked);
        g.Tick(); // the level routine sees the closed offer
        Assert.True(g.Main.levelFail!.IsShown); // shown again while the run's end is reported

        TickUntil(g, () => !ReferenceEquals(g.Main.level, level), 2f);
        Assert.True(level.GameObject.IsDestroyed || !level.GameObject.ActiveSelf);
        Assert.Equal(1, g.Main.levelIndex);
        Assert.Equal(1, StoredIndex); // a lost run does not move the level index
    }
}
