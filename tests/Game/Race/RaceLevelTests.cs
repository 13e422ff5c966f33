/*
 * Boots one race level headless for each test and checks how bots, hero and race manager act
 * together. The constructor makes a temporary folder, starts the game and ticks it once, so a test
 * begins with a loaded level. Tests then either let the bots play for a number of ticks or shift
 * whole bodies along the course and tick, so that the race manager sees the new places. Dispose
 * takes it all down in reverse order.
 */
using Torvane.Host;

namespace Torvane.Tests.Game.Race;

/// <summary>A race course of the real game, booted headless: bots with the hero's body and guns, and the race bars.</summary>
public sealed class RaceLevelTests : IDisposable
{
    private const int Race01 = 5; // its place in the "16Race" table
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-race-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();
    private readonly HeadlessGame _game;

    public RaceLevelTests()
    {
        Directory.CreateDirectory(_dir);
        _game = new HeadlessGame(_dir, Race01, seed: 2, levelTable: "16Race");
        _game.Tick();
    }

    public void Dispose()
    {
        // The game closes first, while its log is still captured and before its folder is deleted.
        _game.Dispose();
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Read from Main at each use, so it is the level Main holds at that moment.
    /// </summary>
    private Level Level => _game.Main.level!;

    private void Ticks(int n)
    {
        for (int i = 0; i < n; i++) _game.Tick();
    }

    // The parts are nested under the pelvis: moving its transform carries the whole body.
    private static void MoveBody(BreakableBot body, Vector3 by)
    {
        body.RootBone!.Position += by;
        // Speeds are cleared so that a body starts from rest at its new place and the next ticks
        // carry it off only slightly.
        foreach (var rb in body.AllRb) rb.Velocity = Vector3.Zero;
    }

    [Fact]
    public void Bots_swing_on_their_own_guns_with_parts_that_are_theirs()
    {
        Assert.True(Level.IsRaceLevel);
        Assert.Equal(2, Level.AIBots.Count);
        var bot = Level.AIBots[0];
        float startZ = bot.ChestBone!.Position.Z;
        // The test gives no input here, so whatever distance the bot covers in these 120 ticks is
        // its own doing.
        Ticks(120);

        Assert.True(bot.ChestBone.Position.Z > startZ + 30f, "the bot has not swung forward");
        Assert.NotNull(bot.LeftGun);
        Assert.NotEqual("", bot.GunName);
        Assert.All(bot.BreakableBot!.PartsRb, rb =>
        {
            Assert.Equal(AIBot.BodyTag, rb.GameObject.Tag);
            Assert.Equal(GameLayers.Enemy, rb.GameObject.Layer);
        });
        Assert.Equal(GameLayers.Enemy, bot.LeftGun!.GrapplingHook.PullRb!.GameObject.Layer);
        Assert.NotSame(Level.Player!.LeftGun, bot.LeftGun);
    }

    [Fact]
    public void A_bot_in_the_goal_finishes_but_does_not_clear_the_level()
    {
        var bot = Level.AIBots[1];
        var goal = Level.Goal!.Transform.Position;
        // Goal minus chest is the exact shift that lands the chest on the goal, because the root
        // carries every part by the same amount.
        MoveBody(bot.BreakableBot!, goal - bot.ChestBone!.Position);
        Ticks(10);

        Assert.True(bot.isFinished);
        Assert.False(Level.End);
        Assert.False(Level.Cleared);
        // The finished bot counts as ahead, which leaves the hero second of three.
        Assert.Equal(2, _game.Main.raceManager!.Standing());
    }

    [Fact]
    public void The_bars_show_each_racers_share_of_the_heros_start_distance()
    {
        var race = _game.Main.raceManager!;
        Assert.Equal(Level.AIBots.Count, race.AIProgressList.Count);
        float total = race.TotalDistanceFromGoal;
        var ahead = Level.AIBots[0];
        var behind = Level.AIBots[1];
        // Shifts are shares of the whole distance, so the hero, moved by 0.3 of it, should show
        // about 0.3. The allowed 0.25 to 0.35 leaves room for one tick of movement.
        MoveBody(ahead.BreakableBot!, new Vector3(0f, 20f, total * 0.6f));
        MoveBody(behind.BreakableBot!, new Vector3(0f, 20f, total * 0.1f));
        MoveBody(Level.Player!.BreakableBot!, new Vector3(0f, 20f, total * 0.3f));
        Ticks(1);

        float hero = race.RaceProgress!.Value;
        // Bars stand in the order of Level.AIBots: index 0 belongs to the bot moved furthest.
        float first = race.AIProgressList[0].RaceProgress!.Value;
        float last = race.AIProgressList[1].RaceProgress!.Value;
        Assert.True(first > hero && hero > last, $"bars {first} > {hero} > {last}");
        Assert.InRange(hero, 0.25f, 0.35f);
        Assert.Equal(2, race.Standing());
        // Bars are tinted from the gradient's ends and spread from -12 to +12 around the hero's bar.
        Assert.NotEqual(race.AIProgressList[0].RaceProgress!.TargetGraphic!.Color, race.AIProgressList[1].RaceProgress!.TargetGraphic!.Color);
        Assert.Equal(-12f, race.AIProgressList[0].AIProgressBar!.GetComponent<Torvane.Engine.UI.RectTransform>()!.AnchoredPosition.Y, 3);
        Assert.Equal(12f, race.AIProgressList[1].AIProgressBar!.GetComponent<Torvane.Engine.UI.RectTransform>()!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_new_level_replaces_the_old_bars()
    {
        var race = _game.Main.raceManager!;
        var oldBars = race.AIProgressList.Select(p => p.AIProgressBar!).ToList();
        race.Initialize(Level);
        Assert.Equal(2, race.AIProgressList.Count);
        // No tick runs after Initialize, so the old bars must already be destroyed when it
        // returns.
        Assert.All(oldBars, b => Assert.True(b.IsDestroyed));
        Assert.Equal(2, race.RaceDisplayRect!.Transform.ChildCount - 2); // the goal mark and the hero's bar besides
    }
}
