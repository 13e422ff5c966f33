/*
 * Runs the advert service against a simulated network whose load time, countdowns and failures
 * come from the settings each test passes in. A test starts the fixture, moves time forward with
 * Tick, Run or RunUntil, and reads the advert states between those steps. Showing an advert is a
 * flow that stays open until the card is closed, the display fails or the emergency button is
 * pressed. The tests press the buttons themselves and then step once more before reading the
 * outcome, so they do not rely on the press alone to end the flow.
 */
using Quavex.HyperCasual;

namespace Torvane.Tests.Sdk;

/// <summary>The ad service over the local network: load states, back-off, showing, the emergency button, clicks and revenue.</summary>
public sealed class AdServiceTests
{
    [Fact]
    public void Interstitial_goes_from_scheduled_to_loading_to_ready_and_is_scheduled_again_after_it_was_shown()
    {
        using var f = new AdFixture().Start();
        // Either state passes, because the test does not fix how far the start-up has already
        // carried the first load.
        Assert.True(f.Ads.IsInterstitialLoading || f.Ads.IsInterstitialScheduled);
        Assert.True(f.Ads.IsRewardedIdle, "a rewarded advert is loaded only when asked for");

        f.RunUntil(() => f.Ads.InterstitialReady, maxSeconds: 3);
        Assert.True(f.Service.InterstitialReady);
        Assert.False(f.Ads.IsInterstitialQueued);

        // The flow stays unfinished until the card is closed, so the test has to keep stepping and
        // press the button itself.
        var flow = f.Flow(f.Ads.CoShowInterstitial(null));
        f.Tick();
        Assert.True(f.Ads.Playing);
        Assert.Equal(1, f.Network.ShownCount(AdFormat.Interstitial));
        var card = f.Network.ShownCard!;
        Assert.Equal(AdFormat.Interstitial, card.Format);
        Assert.Null(card.CloseButton); // the countdown runs first
        // CloseButton is null while the countdown runs, so its appearance marks the end of the
        // countdown.
        f.RunUntil(() => card.CloseButton != null, maxSeconds: 6);
        card.CloseButton!.Press();
        f.Tick();

        Assert.True(flow.IsDone);
        Assert.True(f.Ads.LastAdShown);
        Assert.False(f.Ads.Playing);
        Assert.True(f.Ads.IsInterstitialQueued, "a new load starts soon after the advert was hidden");
        f.RunUntil(() => f.Ads.InterstitialReady, maxSeconds: 3);
        // The second advert is loaded by now but has not been shown, so the count stands at 1: it
        // follows adverts shown, not loads.
        Assert.Equal(1, f.Ads.Outcomes["interstitial.shown"]);
    }

    [Fact]
    public void Adverts_in_turn_share_one_card_filled_in_fresh_each_time()
    {
        // The two countdowns differ, 1 s and 2 s, and the two cards share no text, so anything
        // left over from the first show can be told apart in the second.
        var settings = new LocalAdNetwork.Settings { initializeSeconds = 0, loadSeconds = 0.1f, interstitialSeconds = 1, rewardedSeconds = 2 };
        settings.cards.Add(new LocalAdNetwork.Card { name = "one", title = "First", body = "a", action = "Go", colour = new Color(0.8f, 0.2f, 0.2f) });
        settings.cards.Add(new LocalAdNetwork.Card { name = "two", title = "Second", body = "b", action = "Try", colour = new Color(0.2f, 0.8f, 0.2f) });
        using var f = new AdFixture(settings).Start();

        f.RunUntil(() => f.Ads.InterstitialReady);
        var first = f.Flow(f.Ads.CoShowInterstitial(null));
        f.Tick();
        var card = f.Network.ShownCard!;
        Assert.Equal("one", card.CardName);
        Assert.Null(card.SkipButton);
        f.RunUntil(() => card.CloseButton != null);
        card.CloseButton!.Press();
        f.Tick();
        Assert.True(first.IsDone);
        Assert.Null(f.Network.ShownCard);
        Assert.False(card.Visible);

        f.Service.LoadRewarded();
        f.RunUntil(() => f.Service.RewardedReady);
        var second = f.Flow(f.Ads.CoShowRewarded());
        f.Tick();
        // The same object is used again, so whatever is not rewritten would carry over from the
        // interstitial. The checks below cover format, name, buttons, time left and texts.
        Assert.Same(card, f.Network.ShownCard);
        Assert.True(card.Visible);
        Assert.Equal(AdFormat.Rewarded, card.Format);
        Assert.Equal("two", card.CardName);
        Assert.Null(card.CloseButton);      // the countdown starts again
        Assert.NotNull(card.SkipButton);
        // One tick of the 2 s countdown has passed, so slightly less than 2 s must remain. A value
        // taken from the 1 s interstitial could not exceed 1.9.
        Assert.True(card.SecondsLeft > 1.9f);
        var texts = new List<Torvane.Engine.UI.Text>();
        // The search starts at the button's parent, so it collects the texts beside the button and
        // not just its own label.
        card.ActionButton.Transform.Parent!.GameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == "Second");
        Assert.DoesNotContain(texts, t => t.Value == "First");
        f.RunUntil(() => card.CloseButton != null);
        // The reward already counts as earned when the close button appears, before it is pressed.
        Assert.True(card.RewardEarned);
        card.CloseButton!.Press();
        f.Tick();
        Assert.True(second.IsDone);
        Assert.True(f.Ads.LastRewardedReceived);
    }

    [Fact]
    public void Rewarded_goes_from_idle_to_ready_when_asked_and_asking_again_while_loading_changes_nothing()
    {
        using var f = new AdFixture().Start();
        f.Service.LoadRewarded();
        // Asking schedules the load and the next tick starts it. The request is then repeated
        // while loading and again when ready, and in neither state may it restart the load or
        // discard the advert.
        Assert.True(f.Ads.IsRewardedScheduled);
        f.Tick();
        Assert.True(f.Ads.IsRewardedLoading);
        f.Service.LoadRewarded();
        Assert.True(f.Ads.IsRewardedLoading);
        f.RunUntil(() => f.Service.RewardedReady, maxSeconds: 3);
        f.Service.LoadRewarded();
        Assert.True(f.Service.RewardedReady);
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_then_64_seconds_and_a_load_resets_the_count()
    {
        var settings = new LocalAdNetwork.Settings { initializeSeconds = 0, loadSeconds = 0.5f, failLoads = true };
        using var f = new AdFixture(settings).Start();
        var delays = new List<float>();
        int seen = 0;
        // Seven failures take 2 + 4 + 8 + 16 + 32 + 64 = 126 s of waiting plus seven loads of 0.5
        // s, about 130 s. The 260 s bound just stops a run that never gets there.
        for (float t = 0; t < 260 && delays.Count < 7; t += 0.05f)
        {
            f.Tick(0.05f);
            // The timer is read in the same tick in which the failure count changes, before any of
            // the wait has been counted down. That is why the list can be compared with exact
            // values.
            if (f.Ads.InterstitialLoadFailCount != seen)
            {
                seen = f.Ads.InterstitialLoadFailCount;
                delays.Add(f.Ads.InterstitialLoadTimer);
            }
        }
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, delays);
        Assert.True(f.Logged(LogLevel.Message, "Interstitial Load Failed: 6 t=64"));

        // The network reads the same settings object, so the change takes effect without a
        // restart. The last failure left a 64 s wait and the load takes 0.5 s, which fits into the
        // 70 s allowed.
        settings.failLoads = false;
        f.RunUntil(() => f.Ads.InterstitialReady, maxSeconds: 70, dt: 0.05f);
        Assert.Equal(0, f.Ads.InterstitialLoadFailCount);
    }

    [Fact]
    public void An_offline_device_retries_every_two_seconds()
    {
        using var f = new AdFixture(new LocalAdNetwork.Settings { initializeSeconds = 0, online = false }).Start();
        // Nine seconds leave room for several retries of two seconds. The count must still be 1
        // and the timer at most 2 s: being offline does not climb the back-off, which would ask
        // for 4 s after a second failure.
        f.Run(9, dt: 0.05f);
        Assert.Equal(1, f.Ads.InterstitialLoadFailCount);
        Assert.InRange(f.Ads.InterstitialLoadTimer, 0.001f, 2f);
        Assert.False(f.Ads.InterstitialReady);
    }

    [Fact]
    public void A_scheduled_rewarded_load_holds_back_the_interstitial_load()
    {
        using var f = new AdFixture(new LocalAdNetwork.Settings { initializeSeconds = 0, failLoads = true, loadSeconds = 0.1f }).Start();
        f.RunUntil(() => f.Ads.InterstitialLoadFailCount == 1, maxSeconds: 3); // interstitial now waits 2 s
        f.Service.LoadRewarded();
        f.RunUntil(() => f.Ads.RewardedLoadFailCount == 1, maxSeconds: 3);    // rewarded now waits 2 s too
        // Both loads are waiting now. The run of 1 s is shorter than the rewarded wait of 2 s, so
        // the rewarded load stays scheduled throughout and the interstitial timer must not move by
        // even one frame.
        float interstitial = f.Ads.InterstitialLoadTimer;
        f.Run(1);
        Assert.True(f.Ads.IsRewardedScheduled);
        Assert.Equal(interstitial, f.Ads.InterstitialLoadTimer);
    }

    [Fact]
    public void An_advert_that_never_reports_back_gets_the_emergency_button_after_five_seconds()
    {
        using var f = new AdFixture(new LocalAdNetwork.Settings { initializeSeconds = 0, loadSeconds = 0.1f, interstitialSeconds = 1, neverReportHidden = true }).Start();
        f.RunUntil(() => f.Ads.InterstitialReady);
        var flow = f.Flow(f.Ads.CoShowInterstitial(null));
        f.RunUntil(() => f.Network.ShownCard?.CloseButton != null);
        f.Network.ShownCard!.CloseButton!.Press();
        f.Run(3);
        Assert.True(f.Ads.Playing, "the advert never said it was hidden");
        Assert.False(f.Ads.AnyVisible);

        // Together with the 3 s above this makes 5.1 s since the press, just past the five-second
        // limit.
        f.Run(2.1f);
        Assert.True(f.Ads.AnyVisible);
        Assert.Same(f.Ads.emergencyNextButton, f.Service.Ads.PendingCloseButton);
        // The emergency press stands in for the missing report: it ends the flow, and the advert
        // still counts as shown.
        f.Ads.emergencyNextButton!.Press();
        f.Tick();
        Assert.True(flow.IsDone);
        Assert.True(f.Ads.LastAdShown);
        Assert.False(f.Ads.AnyVisible);
    }

    [Fact]
    public void A_display_failure_sends_the_error_event_and_schedules_a_new_load()
    {
        using var f = new AdFixture(new LocalAdNetwork.Settings { initializeSeconds = 0, loadSeconds = 0.1f, failDisplay = true }).Start();
        f.RunUntil(() => f.Ads.InterstitialReady);
        var flow = f.Flow(f.Ads.CoShowInterstitial(null));
        f.Run(0.1f);
        // A failed display must end the flow as well, or the caller would wait for an advert that
        // never appeared.
        Assert.True(flow.IsDone);
        Assert.False(f.Ads.LastAdShown);
        Assert.True(f.Ads.IsInterstitialQueued);
        Assert.Equal(["AddService.InterstitialDisplayFailed"], f.StringParams("zl_error"));
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.02, 2)] // the interstitial and the banner impression
    public void Clicks_are_reported_once_per_advert_and_revenue_only_when_above_zero(double revenue, int revenueEvents)
    {
        using var f = new AdFixture(new LocalAdNetwork.Settings { initializeSeconds = 0, loadSeconds = 0.1f, revenue = revenue, interstitialSeconds = 0.5f }, banner: true).Start();
        // Waiting for the banner too makes sure its impression has happened before events are
        // counted. With a revenue of 0.02 it supplies one of the two revenue events.
        f.RunUntil(() => f.Ads.InterstitialReady && f.Network.Banner!.Visible);
        f.Flow(f.Ads.CoShowInterstitial("level_end"));
        f.Tick();
        var action = f.Network.ShownCard!.ActionButton;
        action.Press();
        action.Press();
        f.RunUntil(() => f.Network.ShownCard!.CloseButton != null);
        f.Network.ShownCard!.CloseButton!.Press();
        f.Tick();

        // One entry for two presses. It names the format, not the "level_end" argument given to
        // the flow.
        Assert.Equal(["interstitial"], f.StringParams("zl_ad_click"));
        Assert.Equal(revenueEvents, f.EventNames().Count(n => n == "zl_revenue"));
    }
}
