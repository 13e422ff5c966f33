/*
 * Runs the advert coroutines of SystemService against the local ad network and checks the timers,
 * time scale, sound level and saved state around them. A test makes an advert due with
 * Ads.Advance, starts a flow through the fixture and then runs frames, since nothing moves on
 * between ticks. An open card or dialog holds its flow until one of its buttons is pressed. More
 * frames are then needed before the flow is done and the sound and time scale are back.
 */
using Quavex.HyperCasual;

namespace Torvane.Tests.Sdk;

/// <summary>Interstitial pacing, the rewarded flow, the silencing around adverts and the one-time review prompt.</summary>
public sealed class AdPacingTests
{
    /// <summary>
    /// Returns with an interstitial loaded, but a rewarded advert must still be asked for. The
    /// caller disposes the fixture.
    /// </summary>
    private static AdFixture Loaded(LocalAdNetwork.Settings? settings = null)
    {
        var f = new AdFixture(settings ?? new LocalAdNetwork.Settings { initializeSeconds = 0, loadSeconds = 0.1f, interstitialSeconds = 1, rewardedSeconds = 2 }).Start();
        f.RunUntil(() => f.Ads.InterstitialReady);
        return f;
    }

    /// <summary>
    /// The close button is null until the card may be closed, so it is awaited first. The tick
    /// after the press lets the flow notice it.
    /// </summary>
    private static void CloseCardWhenItCanBeClosed(AdFixture f)
    {
        f.RunUntil(() => f.Network.ShownCard?.CloseButton != null);
        f.Network.ShownCard!.CloseButton!.Press();
        f.Tick();
    }

    /// <summary>
    /// The limit is inclusive: with an interval of 30, a timer of 29.9 shows nothing and 30.0 shows
    /// the advert.
    /// </summary>
    [Theory]
    [InlineData(29.9f, false)]
    [InlineData(30.0f, true)]
    public void An_interstitial_shows_once_the_timer_has_reached_the_interval(float timer, bool shows)
    {
        using var f = Loaded();
        // The frames run while loading have already moved the timer, which would carry the 29.9
        // case past 30.
        f.Service.ResetInterstitialTimer();
        f.Service.Ads.Advance(timer);
        var flow = f.Flow(f.Service.CoTryShowInterstitial(30, null));
        // No tick is needed before this check, because starting the routine runs it up to its
        // first wait.
        Assert.Equal(shows, f.Ads.Playing);
        if (shows) CloseCardWhenItCanBeClosed(f);
        f.Run(0.6f);

        Assert.True(flow.IsDone);
        Assert.Equal(shows, f.Service.LastInterstitialShown);
        // A shown advert restarts the timer, so it holds no more than the short run since then. An
        // attempt that comes too early leaves it counting.
        if (shows) Assert.InRange(f.Service.InterstitialTimer, 0f, 0.7f);
        else Assert.True(f.Service.InterstitialTimer > 29.9f);
    }

    [Fact]
    public void Play_time_level_time_and_the_interstitial_timer_stand_still_while_an_advert_plays()
    {
        using var f = Loaded();
        f.Service.Ads.Advance(30);
        f.Flow(f.Service.CoTryShowInterstitial(30, null));
        f.Tick();
        Assert.True(f.Service.AdPlaying);
        // Taken while the advert is up, so exact equality after half a second proves that nothing
        // was added.
        float timer = f.Service.InterstitialTimer, level = f.Service.LevelTime;
        double total = f.Service.Store.Data.totalPlayTime;
        f.Run(0.5f);
        Assert.Equal(timer, f.Service.InterstitialTimer);
        Assert.Equal(level, f.Service.LevelTime);
        Assert.Equal(total, f.Service.Store.Data.totalPlayTime);
        CloseCardWhenItCanBeClosed(f);
        f.Run(0.2f);
        Assert.True(f.Service.LevelTime > level);
    }

    // A slow motion that writes its time scale every frame, as the hero's does.
    private sealed class SlowMotion : Behaviour
    {
        /// <summary>
        /// Setting the scale to 0 once would not last against this, so the pause has to win over a
        /// write made in every frame.
        /// </summary>
        protected override void Update() => Time.TimeScale = 0.5f;
    }

    [Fact]
    public void Under_an_advert_scaled_time_and_physics_stand_still_and_the_slow_motion_comes_back_after()
    {
        using var f = Loaded();
        f.Scene.CreateObject("SlowMotion").AddComponent<SlowMotion>();
        f.Run(0.2f);
        bool waited = false;
        f.Service.StartRoutine(Wait());
        System.Collections.IEnumerator Wait()
        {
            // Counts scaled time, so at half speed it needs a full second of frames.
            yield return new WaitForSeconds(0.5f);
            waited = true;
        }
        f.Service.Ads.Advance(30);
        f.Flow(f.Service.CoTryShowInterstitial(30, null));
        f.Run(0.7f);   // the sound fades out, the card comes up
        Assert.True(f.Service.AdPlaying);
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        // Scale 0 alone is not enough proof, so the physics steps and the frame time are compared
        // as well.
        long steps = f.Scene.Time.FixedStepCount;
        float elapsed = f.Scene.Time.FrameElapsed;
        f.Run(0.5f);
        Assert.Equal(steps, f.Scene.Time.FixedStepCount);
        Assert.Equal(elapsed, f.Scene.Time.FrameElapsed);
        Assert.False(waited, "a scaled wait does not run on under the card");

        CloseCardWhenItCanBeClosed(f);
        f.Run(0.7f);
        Assert.False(f.Service.IsSuspendedByAd);
        Assert.Equal(0.5f, f.Scene.Time.TimeScale);
        Assert.True(f.Scene.Time.FixedStepCount > steps);
        // At half speed 1.2 seconds give 0.6 scaled seconds, enough for the whole wait even if
        // none of it had passed before the advert.
        f.Run(1.2f);
        Assert.True(waited);
    }

    [Fact]
    public void Not_ready_when_due_sends_the_event_and_keeps_the_timer()
    {
        // Built directly, because Loaded would wait for an interstitial that this network does not
        // deliver.
        using var f = new AdFixture(new LocalAdNetwork.Settings { initializeSeconds = 0, noFill = true }).Start();
        f.Service.Ads.Advance(40);
        var flow = f.Flow(f.Service.CoTryShowInterstitial(30, null));
        f.Run(0.6f);
        Assert.True(flow.IsDone);
        Assert.False(f.Service.LastInterstitialShown);
        // The timer is not reset, so the next attempt is due at once.
        Assert.True(f.Service.InterstitialTimer >= 40);
        Assert.Contains("zl_interstitial_not_ready", f.EventNames());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_advert_grants_its_reward_only_when_watched_to_the_end(bool watched)
    {
        using var f = Loaded();
        f.Service.LoadRewarded();
        f.RunUntil(() => f.Service.RewardedReady);
        var flow = f.Flow(f.Service.CoShowRewarded());
        f.Tick();
        var card = f.Network.ShownCard!;
        Assert.Equal(AdFormat.Rewarded, card.Format);
        if (watched)
        {
            f.RunUntil(() => card.CloseButton != null);
            card.CloseButton!.Press();
        }
        else
        {
            // One second is half of the two-second advert, so the skip comes before the reward is
            // earned.
            f.Run(1);
            card.SkipButton!.Press();
        }
        f.Run(0.6f);

        Assert.True(flow.IsDone);
        Assert.Equal(watched, f.Service.LastRewardedReceived);
        // Earned: no new load until asked; skipped: loaded again at once.
        Assert.Equal(watched, f.Ads.IsRewardedIdle);
        // Single also returns the key it found, so this checks both that there is one rewarded
        // outcome and which one it is.
        Assert.Equal(watched ? "rewarded.rewarded" : "rewarded.skipped", Assert.Single(f.Ads.Outcomes.Keys, k => k.StartsWith("rewarded.", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no advert loaded: the game is silenced and restored all the same
    public void The_master_level_is_faded_out_for_an_advert_and_back_afterwards(bool loaded)
    {
        using var f = loaded ? Loaded() : new AdFixture(new LocalAdNetwork.Settings { initializeSeconds = 0, noFill = true }).Start();
        var sound = f.Service.soundManager!;
        // A level other than 0 shows that the earlier volume is restored and not a fixed one.
        sound.MasterVolume = -6f;
        f.Service.Ads.Advance(30);
        f.Flow(f.Service.CoTryShowInterstitial(30, null));
        if (loaded)
        {
            f.Run(0.6f);
            Assert.Equal(sound.SilenceThresholdDb, sound.MasterVolume);
            CloseCardWhenItCanBeClosed(f);
        }
        f.Run(0.7f);
        Assert.Equal(-6f, sound.MasterVolume, 3);
    }

    [Fact]
    public void The_review_prompt_takes_the_place_of_one_interstitial_once_enough_has_been_played()
    {
        using var f = Loaded();
        // Exactly the required play time, which is enough for the prompt to come up.
        f.Service.Store.Data.totalPlayTime = f.Service.reviewRequestTimeInSeconds;
        f.Service.Ads.Advance(30);

        var first = f.Flow(f.Service.CoTryShowInterstitial(30, null));
        f.Tick();
        Assert.False(f.Ads.Playing);
        var dialog = f.Service.Ads.Review.Dialog!;
        // While the prompt is open, its refusing button is also the service's pending close
        // button.
        Assert.Same(dialog.NotNowButton, f.Service.Ads.PendingCloseButton);
        Assert.True(f.Service.canvas!.ActiveSelf);
        dialog.NotNowButton.Press();
        f.Tick();
        Assert.True(first.IsDone);
        Assert.False(f.Service.LastInterstitialShown);
        // Refusing counts as asked, and the flag is already in the stored preferences, so it can
        // outlast this session.
        Assert.True(f.Service.Store.Data.reviewRequested);
        Assert.Contains("zl_store_review", f.EventNames());
        Assert.Contains("\"reviewRequested\":true", f.Service.Prefs.GetString(SystemService.SaveDataKey), StringComparison.Ordinal);

        // The timer is not advanced again: the prompt did not reset it, so this attempt is due
        // right away.
        f.Flow(f.Service.CoTryShowInterstitial(30, null));
        Assert.True(f.Ads.Playing, "the next attempt shows an advert");
        Assert.Null(f.Service.Ads.Review.Dialog);
        Assert.Equal(1, f.Service.Ads.Review.LaunchCount);
    }
}
