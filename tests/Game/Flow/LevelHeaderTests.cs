using Torvane.Host;

namespace Torvane.Tests.Game.Flow;

/// <summary>The level progress header: the count to the next boss level, its variants, and when it shows.</summary>
public sealed class LevelHeaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-header-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public LevelHeaderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string[] Table(int n, params int[] bosses)
    {
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = Array.IndexOf(bosses, i) >= 0 ? "levels/Boss" + i : "levels/Level" + i;
        return names;
    }

    private static LevelDisplayManager Manager(string[] names, int levelIndex)
    {
        var scene = new Scene();
        var m = scene.CreateObject("Header").AddComponent<LevelDisplayManager>();
        m.ManualStart(levelIndex, names, null);
        return m;
    }

    [Theory]
    // table size, boss indexes, level index → shown, fill count, filled steps (k)
    [InlineData(10, new[] { 4, 9 }, 0, true, 5, 1)]
    [InlineData(10, new[] { 4, 9 }, 3, true, 5, 4)]
    [InlineData(10, new[] { 4, 9 }, 4, true, 5, 5)]
    [InlineData(10, new[] { 4, 9 }, 5, true, 5, 1)]
    [InlineData(10, new[] { 2, 4 }, 3, true, 3, 2)]
    [InlineData(10, new[] { 4 }, 5, false, 5, 0)]    // no boss ahead: falls back to index 4, behind
    [InlineData(10, new[] { 4 }, 9, false, 5, 0)]
    [InlineData(10, new[] { 4 }, 10, true, 5, 1)]    // the table starts again
    [InlineData(20, new[] { 17, 19 }, 11, false, 5, 0)] // six levels away: not yet counting
    [InlineData(20, new[] { 17, 19 }, 12, true, 5, 0)]
    [InlineData(20, new[] { 17, 19 }, 18, true, 3, 2)]
    [InlineData(10, new int[0], 3, false, 5, 0)]    // no boss level: never shown
    public void The_header_counts_down_to_the_next_boss_level(int n, int[] bosses, int levelIndex, bool shown, int fillCount, int filled)
    {
        var m = Manager(Table(n, bosses), 0);
        m.UpdateAdaptive(levelIndex, true);
        Assert.Equal(shown, m.IsCountdown(levelIndex));
        Assert.Equal(fillCount, m.currentHeader.FillCount);
        if (shown) Assert.Equal(filled, m.FillStep(levelIndex));
    }

    [Theory]
    [InlineData(10, 9, 0, true)]   // the boss is the table's last level: the next index wraps to 0
    [InlineData(10, 4, 5, true)]
    [InlineData(10, 4, 4, false)]
    [InlineData(10, 4, 6, false)]
    public void Clearing_the_boss_plays_the_win(int n, int boss, int nextIndex, bool beaten)
    {
        var m = Manager(Table(n, boss), boss);
        Assert.Equal(beaten, m.IsJustBeaten(nextIndex));
    }

    [Fact]
    public void In_the_game_the_header_shows_before_a_boss_and_hides_at_the_first_pull()
    {
        // "Default": the statues are levels 16 and 18 (indexes 15 and 17); level 13 is three away.
        using var g = new HeadlessGame(_dir, levelNumber: 13, seed: 1, levelTable: "Default");
        for (int i = 0; i < 60; i++) g.Tick();
        var m = g.Main.levelDisplayManager!;
        Assert.True(m.isHeaderDisplayed);
        Assert.True(m.currentHeader.Display!.ActiveInHierarchy);
        Assert.Equal(LevelDisplayManager.ShownY, m.HeaderProgressRect!.AnchoredY, 1f);
        Assert.Equal(2f / 5f, m.currentHeader.LevelFill!.FillAmount, 3);
        // A hold fires the pull every frame: the header still slides out once and switches off.
        for (int i = 0; i < 60; i++)
        {
            g.Main.level!.Player!.IsPullingCallback?.Invoke();
            g.Tick();
        }
        Assert.False(m.isHeaderDisplayed);
        Assert.False(m.currentHeader.Display.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(15, 540, 960)]   // the step before the boss: the last step fills and "BOSS LEVEL!" shows
    [InlineData(16, 720, 1280)]  // the boss beaten: "WIN!"
    public void At_a_clear_the_header_shows_above_the_banner_clear_of_it(int levelNumber, int width, int height)
    {
        using var g = new HeadlessGame(_dir, levelNumber: levelNumber, seed: 1, levelTable: "Default", screenWidth: width, screenHeight: height);
        g.Scene.Screen.SetSize(width, height);
        for (int i = 0; i < 30; i++) g.Tick();
        g.Main.level!.ForceClear();
        for (int i = 0; i < 150; i++) g.Tick();
        var m = g.Main.levelDisplayManager!;
        Assert.True(m.isHeaderDisplayed);
        var banner = g.Main.levelComplete!.main!.RectTransform.ScreenRect;
        var header = m.currentHeader.Display!.GetComponent<Torvane.Engine.UI.RectTransform>()!.ScreenRect;
        var badge = (levelNumber == 16 ? m.currentHeader.BossWinEffect!.GameObject : m.currentHeader.BossAppearEffect!)
            .GetComponent<Torvane.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(badge.Width > 0);
        // Screen y runs up: the header and its badge sit wholly above the banner and below the top edge.
        Assert.True(badge.Y > banner.YMax && header.Y > banner.YMax, $"header {header}, badge {badge}, banner {banner}");
        Assert.True(header.YMax < height, $"header {header} leaves a {width}x{height} screen");
    }
}
