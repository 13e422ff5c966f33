/*
 * Drives the seasonal-event switch in a booted game and checks what follows from it: which button
 * is on show, which level loads next and which wearables can be drawn. Two separate facts are kept
 * apart throughout: CurrentEvent follows the button presses, while isHalloween follows the level
 * that is loaded.
 */
using Torvane.Tests.Game.Cosmetics;

namespace Torvane.Tests.Game.Flow;

/// <summary>The seasonal-event switch and what a Halloween level changes.</summary>
public sealed class EventManagerTests
{
    [Fact]
    public void Each_press_switches_the_event_and_restarts_into_its_levels_and_two_bring_back_the_start()
    {
        using var b = new BootedGame(level: 2);
        var events = b.Main.eventManager!;
        Assert.Same(events.Normal, events.CurrentEvent);
        // The visible button belongs to the event that is not in force, since pressing it switches
        // to that event.
        Assert.True(events.Halloween.Rect!.GameObject.ActiveSelf);
        Assert.False(events.Normal.Rect!.GameObject.ActiveSelf);
        Assert.True(events.IsButtonShown);

        // Taken before the press, because UntilNewLevel needs the old level to tell when another
        // has replaced it.
        var level = b.Main.level!;
        events.Halloween.Button!.Press();
        Assert.True(events.IsHalloweenEvent);
        Assert.True(events.Normal.Rect.GameObject.ActiveSelf);
        Assert.False(events.Halloween.Rect.GameObject.ActiveSelf);
        b.UntilNewLevel(level);
        Assert.Equal("event/Halloween02", b.Main.currentLevelName);
        Assert.True(events.isHalloween);

        level = b.Main.level!;
        b.Seconds(0.7);
        events.Normal.Button!.Press();
        b.UntilNewLevel(level);
        Assert.Same(events.Normal, events.CurrentEvent);
        Assert.True(events.Halloween.Rect.GameObject.ActiveSelf);
        Assert.Equal("levels/Level02", b.Main.currentLevelName);
        Assert.False(events.isHalloween);
        // Index 1 is level 2, the level the game was booted with: both restarts swapped the course
        // (Halloween02, then Level02) without moving the player's progress.
        Assert.Equal(1, b.Main.levelIndex);
    }

    [Fact]
    public void The_switch_slides_away_at_the_first_pull()
    {
        using var b = new BootedGame();
        var events = b.Main.eventManager!;
        b.Seconds(0.8);
        Assert.Equal(EventManager.OpenX, events.Halloween.Rect!.AnchoredX, 1f);
        b.Hero.IsPullingCallback!.Invoke();
        b.Seconds(0.8);
        Assert.False(events.IsButtonShown);
        Assert.Equal(EventManager.ClosedX, events.Halloween.Rect.AnchoredX, 1f);
    }

    [Theory]
    [InlineData("Halloween", true)]
    [InlineData("Default", false)]
    public void A_level_named_for_halloween_draws_capsules_from_its_pool_and_dresses_the_reward_screen(string table, bool halloween)
    {
        using var b = new BootedGame(table: table);
        var skins = b.Main.skinManager!;
        // The level's name decides, whatever event is in force.
        Assert.Same(b.Main.eventManager!.Normal, b.Main.eventManager.CurrentEvent);
        Assert.Equal(halloween, b.Main.eventManager.isHalloween);
        var pool = (halloween ? skins.HalloweenWearable : skins.WearablePool)!.Contents;
        // The draw is random, so a single hit could come from the wrong pool by luck; ten draws
        // make that less likely.
        for (int i = 0; i < 10; i++) Assert.Contains(skins.Randomize(RarityManager.Rarity.Normal)!, pool);
        skins.ToggleSkinGetUI(true);
        Assert.Equal(halloween, skins.Screen!.HalloweenDecor!.ActiveInHierarchy);
        skins.ToggleSkinGetUI(false);
    }
}
