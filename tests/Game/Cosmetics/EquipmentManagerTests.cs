/*
 * Checks that equipping a grappling gun copies its handling values to the hero without tying the
 * two records together. The manager is given one gun template and started, and Initialize then
 * equips the hero; the test compares the values and finally changes the hero's record to see that
 * the gun's stays put.
 */
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Cosmetics;

public class EquipmentManagerTests
{
    [Fact]
    public void Equipping_a_gun_gives_the_hero_its_own_copy_of_the_guns_handling_record()
    {
        var scene = HeroTemplateTests.SceneWithContent();
        var player = scene.Instantiate(scene.Resources.Load<Template>("templates/hero/Hero")!).GetComponent<Player>()!;
        var manager = scene.CreateObject("EquipmentManager").AddComponent<EquipmentManager>();
        manager.GrapplingGunTemplates.Add(scene.Resources.Load<Template>("templates/hero/GrapplingGun")!);
        // The template is added before the start, and the start comes before Initialize, which
        // equips the gun.
        manager.ManualStart("ON_LOOP", null);
        player.EquipmentStats.pullDelay = 0.5f; // a hero record the gun's must replace
        using (var log = Log.Capture())
        {
            manager.Initialize(player);
            Assert.Contains(log.Entries, e => e.Text == "Equipping Hook: " + player.LeftGun!.EquipmentStats!.id);
        }

        var gunStats = player.LeftGun!.EquipmentStats!;
        // Equal values alone would also pass with a shared record, so the test first demands two
        // separate objects.
        Assert.NotSame(gunStats, player.EquipmentStats);
        Assert.Equal(gunStats.id, player.EquipmentStats.id);
        Assert.Equal(gunStats.pullDelay, player.pullDelay);
        Assert.Equal(gunStats.retractDelay, player.retractDelay);
        Assert.Equal(gunStats.hookSpeed, player.hookSpeed);
        Assert.Equal(gunStats.speedAdjustBegin, player.speedAdjustBegin);
        Assert.Equal(gunStats.speedAdjustEnd, player.speedAdjustEnd);
        Assert.Equal(gunStats.minHookDistance, player.minHookDistance);
        Assert.Equal(gunStats.maxHookDistance, player.maxHookDistance);
        Assert.Equal(gunStats.forwardVelocityLimit, player.forwardVelocityLimit);
        Assert.Equal(gunStats.strafeSpeed, player.strafeSpeed);

        // Tuning the hero afterwards leaves the gun's record as its template made it.
        player.EquipmentStats.hookSpeed = 1f;
        // Were the record shared, the 1 written to the hero would show up here.
        Assert.NotEqual(1f, gunStats.hookSpeed);
    }
}
