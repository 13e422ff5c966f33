/*
 * Tests the star and armour pick-ups with objects built in code, calling OnTriggerEnter by hand
 * with the hero's part colliders so that no physics step has to bring them together. Objects are
 * placed and a frame is ticked before a trigger is fired; where buildings are involved, pending
 * physics changes are applied in between. Results are read from the player's star flag, the flags
 * on buildings and pick-ups, and the hero's object record.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Objects;

public class PowerupTests
{
    /// <summary>
    /// Built inactive and switched on last, so the building becomes active only once its collider
    /// and its intact and broken children are in place. The box reaches 4 units from its centre on
    /// each side.
    /// </summary>
    private static BreakableBuilding Building(HeroFixture f, Vector3 at)
    {
        var obj = f.Scene.CreateObject("Building", f.Level.Transform, active: false);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(8, 8, 8);
        var building = obj.AddComponent<BreakableBuilding>();
        building.BeforeBreak = f.Scene.CreateObject("Intact", obj.Transform);
        building.AfterBreak = f.Scene.CreateObject("Pieces", obj.Transform, active: false);
        obj.SetActive(true);
        return building;
    }

    /// <summary>
    /// Without a parent the pick-up hangs directly under the level; the chunk test passes one,
    /// because there the pick-up must belong to the chunk.
    /// </summary>
    private static T Pickup<T>(HeroFixture f, Vector3 at, Transform? parent = null) where T : Powerup, new()
    {
        var obj = f.Scene.CreateObject(typeof(T).Name, parent ?? f.Level.Transform);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10, 10, 2);
        return obj.AddComponent<T>();
    }

    private static Collider Part(HeroFixture f, string name) => f.Body.Parts[name].GetComponent<Collider>()!;

    [Fact]
    public void A_star_pick_up_shatters_the_buildings_just_ahead_and_gives_the_star_once_however_many_parts_enter()
    {
        var f = new HeroFixture();
        var loop = new GameLoop(f.Scene);
        var star = Pickup<PowerupStar>(f, new Vector3(0, 30, 100));
        var ahead = Building(f, new Vector3(4, 30, 100 + PowerupStar.ClearAhead + 10));   // inside the cleared sphere
        var behind = Building(f, new Vector3(0, 30, 90));                                // behind the pick-up, still inside
        // The box reaches 4 units back from its centre, so its near face still lies 4 units past
        // the sphere's edge and cannot be caught by a mere touch.
        var far = Building(f, new Vector3(0, 30, 100 + PowerupStar.ClearAhead + PowerupStar.ClearRadius + 8)); // beyond it
        loop.Tick(HeroFixture.Frame);
        // Brings the physics world up to date with the objects just placed, since the trigger
        // below is fired by hand without a simulation step before it.
        f.Scene.Physics.ApplyPendingChanges();

        star.OnTriggerEnter(Part(f, "Chest"));
        // No frame runs between these three calls, so the count of 1 below cannot depend on the
        // star having been removed by a later frame.
        star.OnTriggerEnter(Part(f, "Head"));
        star.OnTriggerEnter(Part(f, "Pelvis"));
        Assert.True(f.Player.isStarPowerup);
        Assert.True(ahead.isCollided);
        Assert.False(behind.isCollided); // the sphere lies ahead: 10 units back is outside it
        Assert.False(far.isCollided);
        Assert.Equal(1, LevelObjectRecord.Find(f.Player)!.Powerups["PowerupStar"]);
        loop.Tick(HeroFixture.Frame);
        Assert.True(star.IsDestroyed);

        // The building beyond the sphere still shatters when the hero flies into it under the star.
        far.OnTriggerEnter(Part(f, "Chest"));
        Assert.True(far.isCollided);
    }

    [Fact]
    public void An_armour_pick_up_gives_the_star_and_breaks_nothing_and_a_stray_collider_takes_nothing()
    {
        var f = new HeroFixture();
        var loop = new GameLoop(f.Scene);
        var armor = Pickup<PowerupArmor>(f, new Vector3(0, 30, 100));
        var ahead = Building(f, new Vector3(0, 30, 125));
        loop.Tick(HeroFixture.Frame);
        f.Scene.Physics.ApplyPendingChanges();

        // The stray goes first, while the pick-up is untaken; after the hero's chest the flag
        // would already be set and this check would show nothing.
        armor.OnTriggerEnter(f.Scene.CreateObject("Stray").AddComponent<SphereCollider>());
        Assert.False(armor.isPickedUp);
        armor.OnTriggerEnter(Part(f, "Chest"));
        Assert.True(armor.isPickedUp);
        Assert.True(f.Player.isStarPowerup);
        Assert.False(ahead.isCollided);
        Assert.Equal(1, LevelObjectRecord.Find(f.Player)!.Powerups["PowerupArmor"]);
    }

    [Fact]
    public void In_an_endless_chunk_a_taken_pick_up_is_switched_off_and_back_when_the_chunk_is_reused()
    {
        var f = new HeroFixture();
        var loop = new GameLoop(f.Scene);
        // Kept inactive until the pick-up hangs under it, so that the chunk has its content when
        // it is switched on and can list it in Resettables.
        var chunkObj = f.Scene.CreateObject("Chunk", f.Level.Transform, active: false);
        var armor = Pickup<PowerupArmor>(f, new Vector3(0, 30, 100), chunkObj.Transform);
        var chunk = chunkObj.AddComponent<LevelChunk>();
        chunkObj.SetActive(true);
        loop.Tick(HeroFixture.Frame);
        Assert.Contains(armor, chunk.Resettables);

        armor.OnTriggerEnter(Part(f, "Chest"));
        loop.Tick(HeroFixture.Frame);
        // A star outside a chunk is destroyed once taken, but here the object must survive,
        // because reusing the chunk switches the same one on again.
        Assert.False(armor.IsDestroyed);
        Assert.False(armor.GameObject.ActiveSelf);

        chunkObj.SetActive(false); // returned to its pool
        chunkObj.SetActive(true);  // taken again
        Assert.True(armor.GameObject.ActiveInHierarchy);
        Assert.False(armor.isPickedUp);
    }
}
