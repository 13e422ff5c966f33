using Torvane.Tests.Save;

namespace Torvane.Tests.Game.Endless;

/// <summary>The session's stored results, the daily free revive and the advert announcement, on a save with a set clock.</summary>
public class EndlessSessionTests
{
    private static (SaveFixture, SaveManager, EndlessManager) Session(DateTime now)
    {
        var f = new SaveFixture();
        var save = f.Started(now);
        var m = f.Scene.CreateObject("EndlessManager").AddComponent<EndlessManager>();
        m.ManualStart(null, null, null, save, null, null, hasWeeklyBest: true, hasEndlessAd: true);
        m.Initialize(null, null, isShowLocked: true, isUnlocked: true, unlockProgress: 10, endlessVersion: "V2");
        return (f, save, m);
    }

    // Frames as the driver runs them: the scene's tick, then the manager's own update.
    private static void Tick(SaveFixture f, float seconds, EndlessManager? m = null)
    {
        var loop = new GameLoop(f.Scene);
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            loop.Tick(1f / 60f);
            m?.ManualUpdate(1f / 60f);
        }
    }

    [Theory]
    // run, best, weekly best, weekly stamp (days before now) → best, weekly after the run
    [InlineData(1200f, 1000f, 1300f, 0, 1200f, 1300f)]    // a new best below this week's weekly best
    [InlineData(1200f, 1000f, 1300f, 7, 1200f, 1200f)]    // last week's weekly best no longer counts
    [InlineData(900f, 1000f, 800f, 1, 1000f, 900f)]       // same week: only the weekly best rises
    [InlineData(500f, 1000f, 800f, 1, 1000f, 800f)]       // neither
    public void A_finished_run_raises_the_best_and_the_weekly_best_it_beats(float run, float best, float weekly, int stampDaysAgo,
        float bestAfter, float weeklyAfter)
    {
        var now = new DateTime(2024, 1, 5, 12, 0, 0);   // a Friday
        var (f, save, m) = Session(now.AddDays(-stampDaysAgo));
        using var _ = f;
        save.SaveBestDistance(best);
        save.SaveWeeklyDistance(weekly);
        ((FixedClock)save.Clock).Local = now;
        int plays = save.EndlessPlayCount;

        m.OnEndEndless(run);
        Assert.Equal(bestAfter, save.BestDistance);
        Assert.Equal(weeklyAfter, m.WeeklyDistance);
        Assert.Equal(plays + 1, save.EndlessPlayCount);
    }

    [Fact]
    public void One_revive_a_day_is_free_and_the_next_day_starts_at_midnight()
    {
        var (f, save, m) = Session(new DateTime(2024, 1, 3, 23, 58, 0));
        using var _ = f;
        m.ToggleRevivePopup(true);
        Assert.True(m.IsRevivePopupOpen);
        m.OnClickRevive();
        Assert.True(m.isReviveClicked);
        Tick(f, 0.6f);
        Assert.True(m.isRevivePopupClosed);
        Assert.NotEqual(0, save.LastReviveTime);

        // The same evening a revive needs a rewarded advert, and there is none: the offer stays open, no revive.
        ((FixedClock)save.Clock).Local = new DateTime(2024, 1, 3, 23, 59, 30);
        m.ToggleRevivePopup(true);
        Tick(f, 0.6f);
        m.OnClickRevive();
        Tick(f, 0.6f);
        Assert.False(m.isReviveClicked);
        Assert.False(m.isRevivePopupClosed);
        Assert.False(m.IsReviveCountdown, "a failed advert stops the countdown");
        m.OnClickNoRevive();
        Tick(f, 0.6f);
        Assert.True(m.isRevivePopupClosed);

        ((FixedClock)save.Clock).Local = new DateTime(2024, 1, 4, 0, 0, 0);
        Assert.True(save.IsFreeRevive());
        m.ToggleRevivePopup(true);
        m.OnClickRevive();
        Assert.True(m.isReviveClicked);
    }

    [Fact]
    public void An_unanswered_offer_counts_down_from_seven_after_the_panel_grew_and_is_declined()
    {
        var (f, _, m) = Session(new DateTime(2024, 1, 3, 12, 0, 0));
        using var __ = f;
        m.RevivePopup = f.Scene.CreateObject("RevivePopup").AddComponent<Torvane.Engine.UI.RectTransform>();
        m.ToggleRevivePopup(true);
        Tick(f, 0.3f, m);
        Assert.False(m.IsReviveCountdown, "the timer waits for the panel");
        Tick(f, 0.25f, m);
        Assert.True(m.IsReviveCountdown);
        Tick(f, EndlessManager.REVIVE_TIME - 0.2f, m);
        Assert.False(m.isRevivePopupClosed);
        Tick(f, 0.3f + 0.55f, m);
        Assert.True(m.isRevivePopupClosed);
        Assert.False(m.isReviveClicked);
    }

    [Theory]
    [InlineData(26f, false)]   // 26 + 3 is not above 30
    [InlineData(27.5f, true)]
    [InlineData(30f, true)]
    public void An_interstitial_is_announced_when_it_is_due_within_the_countdown(float timer, bool due)
    {
        var (f, _, m) = Session(new DateTime(2024, 1, 3, 12, 0, 0));
        using var __ = f;
        Assert.Equal(due, m.IsAdDue(timer));
    }

    [Theory]
    [InlineData(1500.7f, "1,500m")]
    [InlineData(0f, "0m")]
    [InlineData(999.99f, "999m")]
    [InlineData(1234567.5f, "1,234,567m")]
    public void Distances_read_as_whole_metres_with_grouping(float distance, string text)
    {
        Assert.Equal(text, EndlessManager.FormatDistance(distance));   // the game runs with the invariant number format
        Span<char> buffer = stackalloc char[16];
        Assert.Equal(text, new string(buffer[..EndlessManager.FormatDistance(distance, buffer)]));
    }

    [Fact]
    public void The_best_marker_waits_1900_metres_ahead_then_stands_where_the_best_was_reached()
    {
        var (f, _, m) = Session(new DateTime(2024, 1, 3, 12, 0, 0));
        using var __ = f;
        m.CheckpointDistance = 3000f;
        var marker = f.Scene.CreateObject("Best").AddComponent<BestDistance>();
        var sign = f.Scene.CreateObject("Sign", marker.Transform);
        marker.CanvasTransform = sign.Transform;
        marker.Initialize(m, 5000f);

        marker.UpdatePosition(3000f);
        Assert.Equal(1900f, marker.Transform.LocalPosition.Z, 3);
        Assert.Equal(1f, sign.Transform.LocalScale.X, 3);
        marker.UpdatePosition(3100f);
        Assert.Equal(2000f, marker.Transform.LocalPosition.Z, 3);
        marker.UpdatePosition(4800f);     // 200 m to go: a tenth of its size
        Assert.Equal(0.1f, sign.Transform.LocalScale.X, 3);

        marker.Initialize(m, 0f);          // no best yet: behind the course
        Assert.Equal(BestDistance.HiddenZ, marker.Transform.LocalPosition.Z);
    }
}
