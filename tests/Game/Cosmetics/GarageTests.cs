/*
 * Checks when the garage offers its skin and gun buttons, what pressing them equips and when they
 * slide away. Each test boots a whole game through BootedGame; owned items are written by an
 * earlier launch on the same folder, so the launch under test reads them from the save. The shown
 * flags change at once, while the button positions need ticks to arrive.
 */
namespace Torvane.Tests.Game.Cosmetics;

/// <summary>The garage's two quick-switch buttons at the start of a level.</summary>
public sealed class GarageTests
{
    [Theory]
    // Extra owned skins and guns beyond the always-owned Banana skin and the basic gun; the buttons offered.
    [InlineData("", "", false, false)]
    [InlineData("Mint_Body", "", true, false)]
    [InlineData("", "Gun_Swift", false, true)]
    [InlineData("Mint_Body,Sky_Body", "Gun_Swift,Gun_Jet", true, true)]
    public void A_button_is_offered_only_when_more_than_one_item_of_its_kind_is_owned(string skins, string guns, bool skinButton, bool gunButton)
    {
        using var b = new BootedGame(prepare: save =>
        {
            // An empty string gives no entries here, so that case adds nothing to what is always
            // owned.
            foreach (var s in skins.Split(',', StringSplitOptions.RemoveEmptyEntries)) save.SaveSkinInventory(s);
            foreach (var g in guns.Split(',', StringSplitOptions.RemoveEmptyEntries)) save.SaveGunInventory(g);
        });
        var garage = b.Main.garageManager!;
        Assert.Equal(skinButton, garage.IsSkinButtonShown);
        Assert.Equal(gunButton, garage.IsGunButtonShown);
        b.Seconds(0.8);
        // The slide gets 0.8 s, which is 48 ticks, and the position may then be off by up to 1.
        Assert.Equal(skinButton ? GarageManager.ShownX : GarageManager.HiddenX, garage.SkinButtonRect!.AnchoredX, 1f);
        Assert.Equal(gunButton ? GarageManager.ShownX : GarageManager.HiddenX, garage.GunButtonRect!.AnchoredX, 1f);
    }

    [Fact]
    public void The_skin_button_wears_the_owned_skins_in_name_order_and_the_first_pull_slides_both_away()
    {
        using var b = new BootedGame(prepare: save =>
        {
            save.SaveSkinInventory("Sky_Body");
            save.SaveSkinInventory("Mint_Body");
            save.SaveGunInventory("Gun_Swift");
            // Banana is worn at the start and is first in name order, so the presses give Mint,
            // then Sky, then wrap round to Banana.
            save.SaveSkin("Banana_Body");
        });
        var garage = b.Main.garageManager!;
        var worn = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            garage.SkinButton!.Press();
            worn.Add(b.Hero.BodyRenderer!.SharedMaterial!.Name);
            Assert.Equal(worn[^1], b.Main.saveManager!.EquippedBodySkin);
        }
        Assert.Equal(["Mint_Body", "Sky_Body", "Banana_Body"], worn);
        garage.GunButton!.Press();
        Assert.Equal("Gun_Swift", b.Main.equipmentManager!.CurrentGrapplingGunName);

        // The callback is invoked by hand in place of a real pull on the rope.
        b.Hero.IsPullingCallback!.Invoke();
        b.Seconds(0.8);
        Assert.False(garage.IsSkinButtonShown || garage.IsGunButtonShown);
        Assert.Equal(GarageManager.HiddenX, garage.SkinButtonRect!.AnchoredX, 1f);
        // Pressed while away, they do nothing.
        garage.SkinButton!.Press();
        // Banana is worn at this point, so a press that still worked would have moved on to
        // Mint_Body.
        Assert.Equal("Banana_Body", b.Main.saveManager!.EquippedBodySkin);
    }

    [Fact]
    public void A_second_gun_earned_during_a_level_brings_the_gun_button_at_the_next_level_load()
    {
        using var b = new BootedGame();
        var garage = b.Main.garageManager!;
        Assert.False(garage.IsGunButtonShown);
        b.Main.saveManager!.SaveGunInventory("Gun_Swift");
        // Saving a gun does not refresh the garage by itself; the button waits for the level load
        // below.
        Assert.False(garage.IsGunButtonShown);
        var level = b.Main.level!;
        b.Main.RestartLevel();
        // The restart needs ticks to take effect, so the test waits for a different level object
        // before it looks again.
        b.UntilNewLevel(level);
        Assert.True(garage.IsGunButtonShown);
    }
}
