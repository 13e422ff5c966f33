using Torvane.Host;
using Torvane.Host.Autoplay;

namespace Torvane.Tests.Host;

/// <summary>
/// The autoplayer alone, with nothing closing screens for it (as in the window): it gets past the reward screen and
/// the advert cards by tapping their buttons, so the run goes on from level to level.
/// </summary>
public sealed class AutoplayScreenTapsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-screentaps-" + Guid.NewGuid().ToString("N"));

    public AutoplayScreenTapsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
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
        for (; frame < 60 * 240 && main.levelIndex < 5; frame++)
        {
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
            if (rewardOpenNow && !wasRewardOpen) rewardScreens++;
            rewardOpen = rewardOpenNow ? rewardOpen + g.FrameTime : 0f;
            longestReward = MathF.Max(longestReward, rewardOpen);
            wasRewardOpen = rewardOpenNow;

            bool advertNow = main.systemService!.adService!.Network!.ShownCard != null;
            if (advertNow && !wasAdvert) adverts++;
            wasAdvert = advertNow;
            closeWaiting = main.systemService.Ads.PendingCloseButton != null ? closeWaiting + g.FrameTime : 0f;
            longestClose = MathF.Max(longestClose, closeWaiting);
        }
        taps += player?.ScreenTapCount ?? 0;

        Assert.True(main.levelIndex >= 5, $"the run reached level {main.levelIndex + 1} (levels 3, 4 and 5 should be cleared); after {frame} frames the reward screen is {(main.skinManager!.IsSkinGetUIOpen ? "open" : "closed")}, {taps} taps");
        Assert.True(rewardScreens >= 2, $"{rewardScreens} reward screens opened");
        Assert.InRange(longestReward, ScreenTaps.RewardLookTime, ScreenTaps.RewardLookTime + 0.2f);
        Assert.True(adverts >= 1, "an interstitial showed on the way");
        Assert.InRange(longestClose, ScreenTaps.CloseLookTime, ScreenTaps.CloseLookTime + 0.2f);
        Assert.Equal(rewardScreens + adverts, taps);
    }
}
