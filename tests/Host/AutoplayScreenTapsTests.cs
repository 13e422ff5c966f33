/*
 * Plays headless games frame by frame with the Autoplayer as the only input. Each frame runs in a
 * fixed order: Decide chooses the finger state, SetFinger hands it to the game, and Tick advances
 * the game with it. The first test plays through several levels and times how long reward screens
 * and advert close buttons wait; the other two use FingerAlone with a stop condition for the
 * roadmap and the revive offer. Each test instance has its own data folder, so saved progress
 * starts empty.
 */
using Torvane.Host;
using Torvane.Host.Autoplay;
using Torvane.Host.Play;

namespace Torvane.Tests.Host;

/// <summary>
/// The autoplayer alone, with nothing closing screens for it (as in the window): it gets past the reward screen, the
/// advert cards and endless mode's revive offer and roadmap by tapping their buttons, so the run goes on.
/// </summary>
public sealed class AutoplayScreenTapsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-screentaps-" + Guid.NewGuid().ToString("N"));

    public AutoplayScreenTapsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_finger_alone_taps_past_reward_screens_and_adverts_from_level_to_level()
    {
        // Level 3 on a fresh folder has a gun in progress, so every clear opens the reward screen; the interstitial
        // falls due after 30 s of play.
        using var g = new HeadlessGame(_dir, levelNumber: 3, seed: 1);
        var main = g.Main;
        Autoplayer? player = null;
        Level? level = null;
        int attempts = 0, taps = 0, rewardScreens = 0, adverts = 0;
        float rewardOpen = 0f, longestReward = 0f, closeWaiting = 0f, longestClose = 0f;
        bool wasRewardOpen = false, wasAdvert = false;
        int frame = 0;
        // levelIndex counts from zero, so level 3 starts at index 2 and reaching 5 means levels 3,
        // 4 and 5 are cleared. The limit of 14,400 frames ends a run that gets stuck.
        for (; frame < 60 * 240 && main.levelIndex < 5; frame++)
        {
            // A new level object, whether the next level or another try, gets a new player with
            // the next seed. The old player's taps are added up first, since the count is kept per
            // player. While main.level is null the old player stays on.
            if (player == null || (main.level is { } now && !ReferenceEquals(now, level)))
            {
                taps += player?.ScreenTapCount ?? 0;
                level = main.level;
                player = new Autoplayer(g.Scene, main, seed: 1 + attempts++);
            }
            player.Decide(g.FrameTime * g.Scene.Time.TimeScale, g.ScreenWidth, g.ScreenHeight);
            g.SetFinger(player.Down, player.Pointer);
            g.Tick();

            bool rewardOpenNow = main.skinManager!.IsSkinGetUIOpen;
            // Only the change from closed to open counts, so a screen that stays up for many
            // frames is one screen. The timer returns to zero on closing, so longestReward is the
            // longest single stretch and not a sum.
            if (rewardOpenNow && !wasRewardOpen) rewardScreens++;
            rewardOpen = rewardOpenNow ? rewardOpen + g.FrameTime : 0f;
            longestReward = MathF.Max(longestReward, rewardOpen);
            wasRewardOpen = rewardOpenNow;

            bool advertNow = main.systemService!.adService!.Network!.ShownCard != null;
            if (advertNow && !wasAdvert) adverts++;
            wasAdvert = advertNow;
            // Runs only while a close button is waiting to be tapped, so time the advert shows
            // without one is not counted.
            closeWaiting = main.systemService.Ads.PendingCloseButton != null ? closeWaiting + g.FrameTime : 0f;
            longestClose = MathF.Max(longestClose, closeWaiting);
        }
        // The last player was never replaced, so its taps are still missing from the sum.
        taps += player?.ScreenTapCount ?? 0;

        Assert.True(main.levelIndex >= 5, $"the run reached level {main.levelIndex + 1} (levels 3, 4 and 5 should be cleared); after {frame} frames the reward screen is {(main.skinManager!.IsSkinGetUIOpen ? "open" : "closed")}, {taps} taps");
        Assert.True(rewardScreens >= 2, $"{rewardScreens} reward screens opened");
        // The lower limit shows that the finger looks at the screen before tapping, the upper one
        // that it taps within 0.2 s after that.
        Assert.InRange(longestReward, ScreenTaps.RewardLookTime, ScreenTaps.RewardLookTime + 0.2f);
        Assert.True(adverts >= 1, "an interstitial showed on the way");
        Assert.InRange(longestClose, ScreenTaps.CloseLookTime, ScreenTaps.CloseLookTime + 0.2f);
        // One tap for each screen: 3 reward screens and 1 advert must take exactly 4 taps, so a
        // missed or doubled tap shows up here.
        Assert.Equal(rewardScreens + adverts, taps);
    }

    /// <summary>Plays the finger alone until <paramref name="done"/> or the frames run out; returns the frames played.</summary>
    private static int FingerAlone(HeadlessGame g, Autoplayer player, int frames, Func<bool> done)
    {
        // The condition is tested before each frame, so one that already holds gives 0. Running
        // out of frames also just returns, so callers assert the condition themselves.
        int frame = 0;
        for (; frame < frames && !done(); frame++)
        {
            player.Decide(g.FrameTime * g.Scene.Time.TimeScale, g.ScreenWidth, g.ScreenHeight);
            g.SetFinger(player.Down, player.Pointer);
            g.Tick();
        }
        return frame;
    }

    /// <summary>
    /// The best distance decides which cards are in reach. At 3000 the sky reward can be unlocked
    /// and zone_2 cannot; at 1600 the reward stays locked too, so no reward screen opens.
    /// </summary>
    [Theory]
    [InlineData(3000f, "zone_0:U zone_1:U reward_sky:U zone_2:L", true)]    // the sky reward's screen closes the roadmap
    [InlineData(1600f, "zone_0:U zone_1:U reward_sky:L", false)]            // BACK
    public void On_the_roadmap_the_finger_unlocks_each_card_in_reach_and_gets_back_to_the_course(float best, string expected, bool reward)
    {
        using var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1, levelTable: "Endless");
        for (int i = 0; i < 5; i++) g.Tick();
        var m = g.Main.endlessManager!;
        // Saved before the roadmap opens, so the cards are shown against this distance.
        g.Main.saveManager!.SaveBestDistance(best);
        m.ToggleRoadmap(true, false);
        g.Tick();
        var player = new Autoplayer(g.Scene, g.Main, seed: 1);

        bool rewardShown = false;
        // The stop condition also keeps watch: a reward screen opens and closes again before the
        // loop ends, so each frame's state is gathered into rewardShown.
        FingerAlone(g, player, 60 * 30, () => { rewardShown |= g.Main.skinManager!.IsSkinGetUIOpen; return !m.IsRoadmapOpen; });

        Assert.False(m.IsRoadmapOpen, "the roadmap was left");
        Assert.Equal(reward, rewardShown);
        Assert.False(g.Main.skinManager!.IsSkinGetUIOpen);
        // Gives text such as "zone_0:U zone_1:U", with U for unlocked and L for locked. Only the
        // start is compared, so cards further along are left open.
        string states = string.Join(" ", m.RoadmapCards.Select(c => c.id + ":" + (c.is_unlocked ? "U" : "L")));
        Assert.StartsWith(expected, states, StringComparison.Ordinal);
        // Taps on the roadmap must not count as presses of play.
        Assert.Equal(0, player.Presses);
    }

    [Fact]
    public void The_finger_takes_the_free_revive_long_before_the_offer_runs_out()
    {
        using var g = EndlessRunner.EnterEndless(_dir, seed: 1);
        var m = g.Main.endlessManager!;
        var player = new Autoplayer(g.Scene, g.Main, seed: 1);
        // Until the level and player exist the comparison is null > 60, which is false, so the
        // finger keeps playing.
        FingerAlone(g, player, 60 * 10, () => m.IsSessionStarted && g.Main.levelEndless?.Player?.MainRb?.Position.Z > 60f);
        Assert.True(m.IsSessionStarted, "the run started at the first pull");
        // The offer can be taken for free only while this holds, so it is checked before the hero
        // is killed.
        Assert.True(g.Main.saveManager!.IsFreeRevive());
        g.Main.levelEndless!.Player!.Kill();
        FingerAlone(g, player, 60 * 5, () => m.IsRevivePopupOpen);
        Assert.True(m.IsRevivePopupOpen, "the revive is offered");

        int answered = FingerAlone(g, player, 60 * 10, () => !m.IsRevivePopupOpen);

        // The popup also goes away when its time runs out; this flag tells a tap from that.
        Assert.True(m.isReviveClicked, "REVIVE was tapped");
        // The popup must stay up for at least the look time and be answered a full second or more
        // before the offer would end.
        Assert.InRange(answered * g.FrameTime, ScreenTaps.EndlessLookTime, EndlessManager.REVIVE_TIME - 1f);
    }
}
