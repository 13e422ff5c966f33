using Torvane.Engine.UI;
using Torvane.Host;

namespace Torvane.Tests.Game.Endless;

/// <summary>The endless roadmap in the booted game: card order and states, one unlock at a time, zone and reward taps.</summary>
public sealed class RoadmapTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-roadmap-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public RoadmapTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Ticks(HeadlessGame g, int n)
    {
        for (int i = 0; i < n; i++) g.Tick();
    }

    private HeadlessGame Open(float best)
    {
        var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1, levelTable: "Endless");
        Ticks(g, 5);
        g.Main.saveManager!.SaveBestDistance(best);
        g.Main.endlessManager!.ToggleRoadmap(true, false);
        Ticks(g, 2);
        return g;
    }

    private static string States(EndlessManager m) => string.Join(" ", m.RoadmapCards.Select(c =>
        c.id + ":" + (c.is_unlocked ? "U" : c is RoadmapCardBase { isUnlockable: true } ? "N" : "L")));

    [Fact]
    public void Cards_come_in_distance_order_and_unlock_one_at_a_time()
    {
        using var g = Open(3000f);
        var m = g.Main.endlessManager!;
        Assert.Equal("zone_0:U zone_1:N reward_sky:L zone_2:L reward_gold:L zone_3:L zone_end:L", States(m));
        Assert.Equal(EndlessManager.FirstCardText, ((RoadmapCardBase)m.RoadmapCards[0]).DistanceText!.Value);
        Assert.Equal("1,500m", ((RoadmapCardBase)m.RoadmapCards[1]).DistanceText!.Value);

        // Tapping a locked card changes nothing; the unlockable one unlocks and the next becomes unlockable.
        ((UIRewardCard)m.RoadmapCards[2]).OnTap();
        Assert.Equal("zone_0:U zone_1:N reward_sky:L zone_2:L reward_gold:L zone_3:L zone_end:L", States(m));
        ((UIZoneCard)m.RoadmapCards[1]).OnTap();
        Assert.Equal("zone_0:U zone_1:U reward_sky:N zone_2:L reward_gold:L zone_3:L zone_end:L", States(m));
        Assert.Contains("zone_1", g.Main.saveManager!.UnlockRoadmapIds);

        // The reward unlocks and hands out its skin at once; beyond the best distance nothing more is unlockable.
        ((UIRewardCard)m.RoadmapCards[2]).OnTap();
        Assert.Equal("Sky_Body", m.LastRewardSkin);
        Assert.Equal("zone_0:U zone_1:U reward_sky:U zone_2:L reward_gold:L zone_3:L zone_end:L", States(m));

        // Unlocks are kept across a restart of the game.
        var saved = new SaveManagerProbe(_dir);
        Assert.Contains("reward_sky", saved.Ids);
    }

    [Fact]
    public void Every_card_but_the_coming_soon_one_shows_its_own_picture_untinted()
    {
        using var g = Open(3000f);
        var pictures = new List<Sprite>();
        foreach (var card in g.Main.endlessManager!.RoadmapCards)
        {
            switch (card)
            {
                case UIZoneCard zone:
                    Assert.Same(zone.Zone!.UnlockedBG, zone.BG!.Sprite);
                    Assert.Same(zone.Zone.LockedBG, zone.BGLocked!.Sprite);
                    Assert.Equal(Color.White, zone.BG.Color);
                    pictures.AddRange([zone.BG.Sprite!, zone.BGLocked.Sprite!]);
                    break;
                case UIRewardCard reward:
                    Assert.NotNull(reward.RewardSprite!.Sprite);
                    Assert.Equal(Color.White, reward.RewardSprite.Color);
                    pictures.Add(reward.RewardSprite.Sprite!);
                    break;
            }
        }
        // Four zones (open and locked) and two skins: ten different pictures, none of them a built-in shape.
        Assert.Equal(10, pictures.Distinct().Count());
        Assert.DoesNotContain(pictures, p => p == Sprite.RoundedRect || p == Sprite.Circle);
    }

    [Fact]
    public void The_headless_player_unlocks_each_card_in_reach_then_goes_back_to_the_course()
    {
        using var g = Open(3000f);
        var m = g.Main.endlessManager!;
        var answer = new Torvane.Host.Play.EndlessRunner.RoadmapAnswer(m);
        int rewardFrames = 0;
        for (int i = 0; i < 60 * 20 && m.IsRoadmapOpen; i++)
        {
            Torvane.Host.Play.PlayRunner.CloseRewardScreen(g, ref rewardFrames);
            answer.Step(g.FrameTime);
            g.Tick();
        }
        Assert.False(m.IsRoadmapOpen);
        Assert.False(g.Main.skinManager!.IsSkinGetUIOpen);
        Assert.Equal(2, answer.Taps);   // the 1,500 m zone and the sky reward; the 4,000 m zone is out of reach
        Assert.StartsWith("zone_0:U zone_1:U reward_sky:U zone_2:L", States(m));
    }

    [Fact]
    public void A_zone_card_starts_the_next_run_at_its_distance()
    {
        using var g = Open(2000f);
        var m = g.Main.endlessManager!;
        var zone = (UIZoneCard)m.RoadmapCards[1];
        zone.OnTap();   // unlock
        zone.OnTap();   // play from here
        Assert.Equal(1500f, m.CheckpointDistance);
        Assert.False(m.IsRoadmapOpen);
        Ticks(g, 240);
        Assert.Equal(1500f, m.LevelEndless!.CheckpointDistance);
        // The run starts in that zone, under its sky.
        Assert.Equal("Dusk", g.Main.skyCycler!.CurrentSky!.Name);
        Assert.Same(g.Main.skyCycler.CurrentSun, g.Scene.Rendering.Sun);
    }

    [Fact]
    public void With_no_best_distance_nothing_is_unlockable_and_closing_stops_every_pulse()
    {
        using var g = Open(0f);
        var m = g.Main.endlessManager!;
        Assert.Null(m.NextUnlockableCard());
        Assert.DoesNotContain(":N", States(m));
        m.ToggleRoadmap(false, false);
        Assert.All(m.RoadmapCards.OfType<RoadmapCardBase>(), c => Assert.False(c.UnlockableEffect?.ActiveSelf ?? false));
    }

    [Fact]
    public void The_list_scrolls_by_wheel_and_drag_and_stops_at_its_ends()
    {
        using var g = Open(0f);
        var m = g.Main.endlessManager!;
        Ticks(g, 40);   // the opening scroll to "zone_0" is done
        var scroll = m.RoadmapScrollRect!;
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 2);
        var centre = new Vector2(270f, 480f);
        g.Scene.Input.QueuePointerMove(0, centre);
        Ticks(g, 2);
        for (int i = 0; i < 40; i++)
        {
            g.Scene.Input.QueueScroll(0, new Vector2(0f, -1f));
            Ticks(g, 1);
        }
        Ticks(g, 30);
        float afterWheel = scroll.NormalizedPosition.Y;
        Assert.InRange(afterWheel, 0f, 0.99f);
        // Dragging down from the middle brings the list back to its top, and no further.
        g.Scene.Input.QueuePointerDown(0, centre);
        Ticks(g, 1);
        for (int i = 1; i <= 30; i++)
        {
            g.Scene.Input.QueuePointerMove(0, centre - new Vector2(0f, 40f * i));
            Ticks(g, 1);
        }
        g.Scene.Input.QueuePointerUp(0, centre - new Vector2(0f, 1200f));
        Ticks(g, 60);
        Assert.True(scroll.NormalizedPosition.Y > afterWheel);
        Assert.InRange(scroll.NormalizedPosition.Y, 0f, 1f);
    }

    [Theory]
    // content height, viewport height, card top, card height → scroll position (1 = top)
    [InlineData(3000f, 1000f, 0f, 300f, 1f)]       // the first card: as high as the content allows
    [InlineData(3000f, 1000f, 2700f, 300f, 0f)]    // the last card: the bottom
    [InlineData(3000f, 1000f, 1000f, 300f, 0.76f)] // centre 1150 rests 670 below the view's top
    [InlineData(800f, 1000f, 400f, 300f, 1f)]      // content shorter than the view stays at the top
    public void The_scroll_brings_the_card_to_two_thirds_of_the_view(float c, float v, float top, float h, float expected) =>
        Assert.Equal(expected, EndlessManager.ScrollPositionFor(c, v, top, h), 2);

    private sealed class SaveManagerProbe
    {
        public readonly string Ids;
        public SaveManagerProbe(string dir) => Ids = string.Join("\n", Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
    }
}
