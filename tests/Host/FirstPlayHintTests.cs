/*
 * Follows the first-play hint through headless games: when it shows, when it hides, and where its
 * panel lies on the screen. Each test attaches the hint to a game and ticks some frames before
 * reading IsShown or a ScreenRect, so that the state and layout have caught up. The first test
 * opens a second game on the same folder to see that the first pull is remembered. The layout
 * tests compare the panel's top edge with the bottom edges of what hangs above it.
 */
using Torvane.Engine.UI;
using Torvane.Host;

namespace Torvane.Tests.Host;

public sealed class FirstPlayHintTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-hint-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public FirstPlayHintTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Ends the log capture first, so it is released whatever happens to the folder.
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_hint_shows_until_the_first_pull_and_never_again_after_it()
    {
        // The block closes the game before its folder is read again below, so the test sees what
        // was really saved.
        using (var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1))
        {
            var hint = FirstPlayHint.Attach(g.Scene, g.Main);
            Assert.NotNull(hint);
            for (int i = 0; i < 10; i++) g.Tick();
            Assert.True(hint!.IsShown);

            // A press that only throws does not count; holding until the rope pulls does.
            var aim = new Vector2(g.ScreenWidth * 0.5f, g.ScreenHeight * 0.62f);
            g.SetFinger(true, aim);
            g.Tick();
            Assert.True(hint.IsShown);
            // The finger stays down from the press above. The loop ends as soon as the hint hides,
            // and 120 frames is the longest the rope may take to pull.
            for (int i = 0; i < 120 && hint.IsShown; i++) g.Tick();
            Assert.False(hint.IsShown);
            g.SetFinger(false, aim);
            // Letting go must not bring the hint back.
            for (int i = 0; i < 10; i++) g.Tick();
            Assert.False(hint.IsShown);
        }
        // Read through a new Preferences object, so the value comes from the folder and not from
        // the closed game.
        Assert.Equal(1, new Preferences(_dir).GetInt(FirstPlayHint.DoneKey));
        // Once the key is set, Attach returns null, so there is no hint at all and not merely a
        // hidden one.
        using (var again = new HeadlessGame(_dir, levelNumber: 1, seed: 1))
            Assert.Null(FirstPlayHint.Attach(again.Scene, again.Main));
    }

    /// <summary>
    /// Passing true includes inactive objects, so the panel is found even while the hint is hidden.
    /// Without an object named "Panel", First throws.
    /// </summary>
    private static RectTransform Panel(FirstPlayHint hint) =>
        hint.GetComponentsInChildren<RectTransform>(true).First(r => r.GameObject.Name == "Panel");

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void The_hint_sits_below_the_header_and_its_boss_badge(int width, int height)
    {
        // The first game only tells which level is the next boss level, and is closed before the
        // second opens on the same folder. The index counts from zero and levelNumber from one, so
        // index 4 would mean level 5.
        int boss;
        using (var first = new HeadlessGame(_dir, levelNumber: 1, seed: 1))
        {
            for (int i = 0; i < 5; i++) first.Tick();
            boss = first.Main.levelDisplayManager!.nextBossLevelIndex;
        }
        Assert.True(boss > 0);
        using var g = new HeadlessGame(_dir, levelNumber: boss + 1, seed: 1, screenWidth: width, screenHeight: height);
        g.Scene.Screen.SetSize(width, height);
        var hint = FirstPlayHint.Attach(g.Scene, g.Main)!;
        // Gives the badge time to appear; its rectangle is only a fair test while it is active,
        // which is checked below.
        for (int i = 0; i < 60; i++) g.Tick();
        var header = g.Main.levelDisplayManager!.currentHeader!;
        Assert.True(hint.IsShown);
        Assert.True(header.BossAppearEffect!.ActiveInHierarchy, "the boss level shows its badge");

        // Rectangles are in screen pixels, with Y the bottom edge and YMax the top. At 540x960 the
        // panel's bottom edge must therefore lie above 480.
        var panel = Panel(hint).ScreenRect;
        var badge = header.BossAppearEffect.GetComponent<RectTransform>()!.ScreenRect;
        var bar = header.Display!.GetComponent<RectTransform>()!.ScreenRect;
        // Screen y runs up: the hint's top edge is below the badge's and the header's bottom edges.
        Assert.True(panel.YMax < badge.Y, $"hint {panel} overlaps the badge {badge}");
        Assert.True(panel.YMax < bar.Y, $"hint {panel} overlaps the header {bar}");
        // ... and above the hero, which stands in the lower half.
        Assert.True(panel.Y > height * 0.5f, $"hint {panel} reaches the lower half of a {width}x{height} screen");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void In_an_endless_run_the_hint_sits_below_the_distance_and_its_best_tags(int width, int height)
    {
        using var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1, screenWidth: width, screenHeight: height, levelTable: "Endless");
        g.Scene.Screen.SetSize(width, height);
        var hint = FirstPlayHint.Attach(g.Scene, g.Main)!;
        for (int i = 0; i < 30; i++) g.Tick();
        Assert.True(hint.IsShown);
        var m = g.Main.endlessManager!;
        var panel = Panel(hint).ScreenRect;
        // The distance and the two best tags each have their own rectangle, so the hint must clear
        // the lowest of them. The name in the message tells which one it hit.
        foreach (var hud in new[] { m.DistanceDisplay!.GameObject, m.BestTag!, m.WeeklyBestTag! })
        {
            var r = hud.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(panel.YMax < r.Y, $"hint {panel} overlaps {hud.Name} {r}");
        }
        Assert.True(panel.Y > height * 0.5f, $"hint {panel} reaches the lower half of a {width}x{height} screen");
    }

    [Fact]
    public void The_hint_steps_aside_while_the_roadmap_is_open()
    {
        using var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1);
        var hint = FirstPlayHint.Attach(g.Scene, g.Main)!;
        for (int i = 0; i < 10; i++) g.Tick();
        Assert.True(hint.IsShown);
        var endless = g.Main.endlessManager!;
        endless.ToggleRoadmap(true, true);
        // One tick is enough for the hint to hide once the roadmap is open.
        g.Tick();
        Assert.True(endless.IsRoadmapOpen);
        Assert.False(hint.IsShown);
        endless.ToggleRoadmap(false, true);
        // Coming back may take a few frames, so up to 30 are allowed and the loop stops at the
        // first one that shows it.
        for (int i = 0; i < 30 && !hint.IsShown; i++) g.Tick();
        Assert.True(hint.IsShown); // the player has still not pulled
    }
}
