/*
 * Runs the booted game headless on a temporary folder and plays the reward screen from the offer
 * to the saved record. Game boots level 3 and sets the ad network's timings, OfferSkin puts a body
 * skin on offer, and Run advances the game in frames, so the waits below are game time and depend
 * on those timings. The main test then disposes the game and reads the folder with a fresh
 * SaveManager, which tells a saved grant from one held only in memory.
 */
using Quavex.HyperCasual;
using Torvane.Host;

namespace Torvane.Tests.Game.Cosmetics;

/// <summary>
/// The reward screen's advert button in the booted game, on the local ad network: a body skin or the gun being earned
/// is granted and saved only when the rewarded advert is watched to the end.
/// </summary>
public sealed class RewardAdvertTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-rewardad-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public RewardAdvertTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The log capture is closed first; a folder that can't be deleted because of an IOException is
    /// left behind instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Level 3 has a gun in progress on a fresh folder.
    private HeadlessGame Game(bool noFill = false)
    {
        var g = new HeadlessGame(_dir, levelNumber: 3, seed: 1);
        var ads = g.Main.systemService!.adService!;
        // The level and the ad service may take some frames to come up, so up to 30 are run until
        // both are there. The timings are set only afterwards, on the running network.
        for (int i = 0; i < 30 && (g.Main.level == null || !ads.IsReady); i++) g.Tick();
        var settings = ads.Network!.Current;
        settings.noFill = noFill;
        settings.loadSeconds = 0.2f;
        settings.rewardedSeconds = 2f;
        return g;
    }

    private static void Run(HeadlessGame g, float seconds)
    {
        // Rounds up to whole frames, so at least about the asked time passes.
        for (float t = 0; t < seconds; t += g.FrameTime) g.Tick();
    }

    private static SkinManager.BodySkin OfferSkin(HeadlessGame g, string name)
    {
        var skins = g.Main.skinManager!;
        var skin = skins.FindBodySkin(name)!;
        skins.OnBodySkinDropped();
        skins.SetPickUpBodySkin(skin);
        return skin;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_advert_button_grants_the_offer_only_when_the_advert_is_watched_to_the_end(bool bodySkin, bool watched)
    {
        string skinName = "Mint_Body", gunName;
        float gunBefore;
        using (var g = Game())
        {
            var skins = g.Main.skinManager!;
            var save = g.Main.saveManager!;
            var network = g.Main.systemService!.adService!.Network!;
            string wornBefore = save.EquippedBodySkin;
            if (bodySkin) OfferSkin(g, skinName);
            else Assert.True(skins.isGetSkin, "a gun is being earned on level 3");
            // Name and progress are noted before the advert, since both can change once the gun is
            // earned; an unwatched advert must leave the progress at this value.
            gunName = save.OnProgressGun;
            skins.ToggleSkinGetUI(true);
            gunBefore = save.GetGunProgress(gunName);
            // The loop ends as soon as the advert is ready; the assert after it catches a load
            // that never finishes.
            for (int i = 0; i < 240 && !g.Main.systemService.RewardedReady; i++) g.Tick();
            Assert.True(g.Main.systemService.RewardedReady, "the offer loaded a rewarded advert");
            Run(g, 0.1f);
            Assert.False(skins.Screen!.AdLoading!.ActiveSelf);

            skins.Screen.GetButtonAdReward!.Press();
            Run(g, 0.6f);   // the sound fades out before the card
            var card = network.ShownCard!;
            Assert.Equal(AdFormat.Rewarded, card.Format);
            if (watched)
            {
                // 2.1 seconds outlast the 2 seconds set in Game, so the advert has run to its end
                // when it is closed. The other branch skips it soon after the card appears.
                Run(g, 2.1f);
                card.CloseButton!.Press();
            }
            else card.SkipButton!.Press();
            Run(g, 1.5f);

            Assert.True(skins.IsSkinGetUIOpen, "the screen stays open until it is closed");
            if (bodySkin)
            {
                Assert.Equal(watched, skins.OwnedBodySkins.Contains(skinName));
                Assert.Equal(watched ? skinName : wornBefore, save.EquippedBodySkin);
            }
            else
            {
                Assert.Equal(watched, g.Main.equipmentManager!.IsOwned(gunName));
                Assert.Equal(watched ? 1f : gunBefore, save.GetGunProgress(gunName));
            }
        }

        // What was granted is in the record on disk.
        using var scene = new Scene { DataPaths = new DataPaths(_dir), Preferences = new Preferences(_dir) };
        var stored = scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        stored.ManualStart();
        if (bodySkin)
        {
            Assert.Equal(watched, stored.BodySkinInventory.Contains(skinName));
            Assert.Equal(watched, stored.EquippedBodySkin == skinName);
        }
        else
        {
            Assert.Equal(watched, stored.GunInventory.Contains(gunName));
            Assert.Equal(watched, stored.EquippedGun == gunName);
        }
    }

    [Fact]
    public void With_no_advert_to_be_had_the_button_says_not_ready_and_nothing_is_granted()
    {
        using var g = Game(noFill: true);
        var skins = g.Main.skinManager!;
        var skin = OfferSkin(g, "Berry_Body");
        skins.ToggleSkinGetUI(true);
        // One second is five times the load time, so the offer has had its chance to load and the
        // button must still be disabled.
        Run(g, 1f);

        var loading = skins.Screen!.AdLoading!;
        Assert.True(loading.ActiveSelf);
        Assert.Equal(SkinManager.AdNotReadyText, loading.GetComponent<Torvane.Engine.UI.Text>()!.Value);
        Assert.False(skins.Screen.GetButtonAdReward!.Interactable);

        skins.GetSkinAdRewardCallback();   // reached without the button too: still nothing
        Run(g, 1f);
        Assert.Null(g.Main.systemService!.adService!.Network!.ShownCard);
        Assert.DoesNotContain(skin.Name, skins.OwnedBodySkins);
        Assert.Contains(_log.Entries, e => e.Text == "Rewarded advert not ready");
    }
}
