/*
 * Tests the props that break, explode, crumble, open or fly in the boss levels. Most tests place a
 * component in a HeroFixture scene and call OnTriggerEnter directly with a chosen collider, so
 * contact is decided by the test and not by simulated motion. A GameLoop is ticked where a
 * component needs frames to start up or to run its timers. Pending physics changes are applied
 * before velocities are set or read on bodies that have just been created or switched on.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Bosses;

public class BreakablesTests
{
    /// <summary>
    /// Builds an inactive breakable with an active "Before" child and an inactive "After" child
    /// holding the pieces. It is returned still inactive, so the caller can set further fields
    /// before calling SetActive(true).
    /// </summary>
    private static T Make<T>(HeroFixture f, string name, bool withPieces, out List<Rigidbody> pieces) where T : Component, new()
    {
        var obj = f.Scene.CreateObject(name, f.Level.Transform, active: false);
        obj.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var before = f.Scene.CreateObject("Before", obj.Transform);
        var after = f.Scene.CreateObject("After", obj.Transform, active: false);
        pieces = new List<Rigidbody>();
        // With withPieces false the loop never runs and the list stays empty.
        for (int i = 0; withPieces && i < 3; i++)
        {
            var p = f.Scene.CreateObject("P" + i, after.Transform);
            // Spreads the pieces along x at -2, 0 and 2.
            p.Transform.LocalPosition = new Vector3(i * 2 - 2, 0, 0);
            p.AddComponent<BoxCollider>();
            var rb = p.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            rb.UseGravity = false;
            pieces.Add(rb);
        }
        var c = obj.AddComponent<T>();
        // The Before and After fields are set per concrete type; any other T would come back with
        // neither assigned.
        switch (c)
        {
            case BreakableBuilding b: b.BeforeBreak = before; b.AfterBreak = after; break;
            case BreakableDoor d: d.BeforeBreak = before; d.AfterBreak = after; break;
        }
        return c;
    }

    private static Collider BodyCollider(HeroFixture f, string part = "Chest") => f.Body.Parts[part].GetComponent<Collider>()!;

    [Fact]
    public void A_building_is_solid_without_the_star_passable_with_it_and_shatters_only_under_it()
    {
        var f = new HeroFixture();
        var building = Make<BreakableBuilding>(f, "Building", true, out var pieces);
        building.GameObject.SetActive(true);
        var loop = new GameLoop(f.Scene);
        var col = building.GetComponent<BoxCollider>()!;
        loop.Tick(HeroFixture.Frame);
        Assert.False(col.IsTrigger);

        building.OnTriggerEnter(BodyCollider(f)); // no star: nothing
        Assert.False(building.isCollided);

        f.Player.OnStarPowerUp();
        // The building picks up the star during a tick, so one frame must pass before its collider
        // can be checked.
        loop.Tick(HeroFixture.Frame);
        Assert.True(col.IsTrigger); // passable the frame the power-up starts

        f.Scene.Physics.ApplyPendingChanges();
        f.Player.ChestRb!.Velocity = new Vector3(0, 0, 30);
        building.OnTriggerEnter(f.Scene.CreateObject("Stray").AddComponent<BoxCollider>()); // untagged: nothing
        Assert.False(building.isCollided);
        building.OnTriggerEnter(BodyCollider(f));
        Assert.True(building.isCollided);
        Assert.False(col.Enabled);
        Assert.False(building.BeforeBreak!.ActiveSelf);
        Assert.True(building.AfterBreak!.ActiveSelf);
        f.Scene.Physics.ApplyPendingChanges();

        // Runs just over 2.1 s, by which time the shattered pieces must have been removed from the
        // scene.
        for (float t = 0; t < 2.1f; t += HeroFixture.Frame) loop.Tick(HeroFixture.Frame);
        Assert.All(pieces, rb => Assert.True(rb.GameObject.IsDestroyed));
        Assert.Equal(1, f.Scene.FindObjectOfType<BrokenObjects>(true)!.Counts["BreakableBuilding"]);

        // With the earlier 2.1 s this passes 6.1 s, beyond the 5.2 s star effect and the half
        // second its state lasts after that.
        for (float t = 0; t < 4f; t += HeroFixture.Frame) loop.Tick(HeroFixture.Frame);
        Assert.False(col.IsTrigger); // solid again once the star is over
    }

    [Fact]
    public void A_door_burst_by_a_bot_throws_its_pieces_along_the_bot_at_six_tenths_of_its_speed_once()
    {
        var f = new HeroFixture();
        var door = Make<BreakableDoor>(f, "Door", true, out var pieces);
        // Must be set before activation: the trigger flag and the lighter piece mass are both
        // checked straight after SetActive.
        door.isEasyBreak = true;
        door.GameObject.SetActive(true);
        Assert.True(door.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.All(pieces, rb => Assert.Equal(BreakableDoor.EasyFragmentMass, rb.Mass));

        var bot = new Torvane.Tests.Game.Ragdoll.RagdollFixture(f.Scene);
        foreach (var part in bot.Parts.Values) part.Tag = "Enemy";
        f.Scene.Physics.ApplyPendingChanges();
        bot.Bot.RootRb!.Velocity = new Vector3(0, 0, 50);

        door.OnTriggerEnter(bot.Parts["Chest"].GetComponent<Collider>()!);
        // If this contact counted as well, the pieces would get a second impulse and the broken
        // count would be 2.
        door.OnTriggerEnter(bot.Parts["Head"].GetComponent<Collider>()!); // a second part in the same step
        f.Scene.Physics.ApplyPendingChanges();
        Assert.True(door.isCollided);
        Assert.Equal(1, f.Scene.FindObjectOfType<BrokenObjects>(true)!.Counts["BreakableDoor"]);
        // The step is tiny, so the impulse shows up as velocity with hardly any movement. It runs
        // once per piece, 0.0003 s in total.
        foreach (var rb in pieces)
        {
            // Activated this frame, the pieces take the impulse as they join the world.
            f.Scene.Physics.Simulate(0.0001f);
            // The push is an impulse of 0.6 * 50 = 30, so each piece's speed is 30 divided by its
            // mass, compared to the nearest whole number.
            Assert.Equal(0.6f * 50f / BreakableDoor.EasyFragmentMass, rb.Velocity.Z, 0);
        }
    }

    /// <summary>
    /// The share is 1 - distance / 20, held at zero beyond the range: 5 units gives 0.75, 19 gives
    /// 0.05, and 21 gives 0 instead of a negative pull.
    /// </summary>
    [Theory]
    // distance from the blast (world units), share of the force the part gets
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.75f)]
    [InlineData(10f, 0.5f)]
    [InlineData(19f, 0.05f)]
    [InlineData(21f, 0f)]
    public void An_exploding_prop_blows_the_touching_part_away_with_a_force_falling_off_over_20_units(float distance, float share)
    {
        var f = new HeroFixture();
        var obj = f.Scene.CreateObject("Barrel");
        var prop = f.Scene.CreateObject("Prop", obj.Transform);
        var explode = obj.AddComponent<Explode>();
        explode.ExplodeObject = prop;
        explode.ExplodeForce = 60f;
        f.Scene.Physics.ApplyPendingChanges();
        var chest = f.Player.ChestRb!;
        // The blast sits 0.3 below the prop; put the chest's centre of mass straight ahead of it.
        prop.Transform.Position = chest.WorldCenterOfMass + new Vector3(0, 0.3f, -distance);

        explode.OnTriggerEnter(BodyCollider(f));
        explode.OnTriggerEnter(BodyCollider(f, "Head")); // once only
        Assert.True(explode.isExploded);
        Assert.False(prop.ActiveSelf);
        float speed = chest.Velocity.Length();
        // The force acts as an impulse, so speed is force times share over mass; at 5 units that
        // is 45 / mass.
        Assert.Equal(60f * share / chest.Mass, speed, 2);
    }

    [Fact]
    public void A_breakable_statue_crumbles_from_a_foreign_piece_but_not_from_its_own()
    {
        var f = new HeroFixture();
        var obj = f.Scene.CreateObject("Statue");
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var root = f.Scene.CreateObject("Root", obj.Transform);
        var block = f.Scene.CreateObject("Block", root.Transform);
        // The statue's own block carries the same tag as the foreign fragment below, so the tag
        // alone cannot tell them apart.
        block.Tag = Statue.BreakableTag;
        var own = block.AddComponent<BoxCollider>();
        var rb = block.AddComponent<Rigidbody>();
        var statue = obj.AddComponent<Statue>();
        statue.Root = root.Transform;
        statue.MainTrigger = trigger;
        statue.isBreakableBreakable = true;
        // One tick lets the statue prepare its blocks: they become kinematic triggers, so they
        // hold still until it crumbles.
        new GameLoop(f.Scene).Tick(HeroFixture.Frame);
        Assert.True(own.IsTrigger);
        Assert.True(rb.IsKinematic);

        statue.OnTriggerEnter(own);
        Assert.False(statue.isCrumbled);
        var foreign = f.Scene.CreateObject("Fragment");
        foreign.Tag = Statue.BreakableTag;
        statue.OnTriggerEnter(foreign.AddComponent<BoxCollider>());
        // Crumbling reverses the preparation: blocks turn solid and dynamic, and the main trigger
        // is switched off.
        Assert.True(statue.isCrumbled);
        Assert.False(own.IsTrigger);
        Assert.False(rb.IsKinematic);
        Assert.False(trigger.Enabled);
    }

    [Fact]
    public void A_capsule_holds_the_hero_from_its_opening_until_its_completion_and_reports_its_content()
    {
        var f = new HeroFixture();
        var obj = f.Scene.CreateObject("Capsule");
        var capsule = obj.AddComponent<Capsule>();
        capsule.isHasCapsule = true;
        var loop = new GameLoop(f.Scene);
        loop.Tick(HeroFixture.Frame);
        f.Scene.Physics.ApplyPendingChanges();

        capsule.OnTriggerEnter(BodyCollider(f));
        Assert.True(capsule.isOpened);
        // Either sign of a pause is accepted: a stored velocity to resume with, or drag on the
        // chest.
        Assert.True(f.Body.Bot.isResumeVelocitySet || f.Player.ChestRb!.Drag > 0f); // paused
        // The object has no component but the Capsule, and the waits follow its Fallback times.
        // The extra 0.05 s carries over into the second loop, so the total ends past
        // FallbackComplete.
        for (float t = 0; t < Capsule.FallbackOpenB + 0.05f; t += HeroFixture.Frame) loop.Tick(HeroFixture.Frame);
        Assert.NotNull(capsule.Reward);
        Assert.Equal(CapsuleReward.WearableKind, capsule.Reward!.Value.Kind);
        // The rarity may come out as either value, so the test accepts both.
        Assert.Contains(capsule.Reward.Value.Rarity, new[] { "Normal", "Rare" });
        Assert.False(capsule.IsComplete); // the hero waits for the completion event
        for (float t = 0; t < Capsule.FallbackComplete - Capsule.FallbackOpenB; t += HeroFixture.Frame) loop.Tick(HeroFixture.Frame);
        Assert.True(capsule.IsComplete);
    }

    /// <summary>
    /// Height follows 4 * 10 * u * (1 - u): u = 0.25 gives 7.5 and u = 0.5 gives the peak of 10.
    /// </summary>
    [Theory]
    // time ratio, height above the straight line (the throw's arc is 10 high)
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 7.5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(1f, 0f)]
    public void A_throw_arcs_ten_units_above_the_line_at_half_time(float u, float above)
    {
        var start = new Vector3(0, 0, 0);
        var target = new Vector3(0, 0, 40);
        var p = Throwable.ArcPosition(start, target, u, Throwable.ArcHeight);
        Assert.Equal(above, p.Y, 3);
        // Travel along the line is eased while the height uses the raw u. At u = 0.25, s = 0.1875
        // - 0.03125 = 0.15625, so z is 6.25.
        float s = 3 * u * u - 2 * u * u * u;
        Assert.Equal(40f * s, p.Z, 3);
    }
}
