/*
 * Tests SkinManager, RarityManager and the wearables on heroes and bots, using the shipped
 * catalogue. CatalogueIn fills a SkinManager from a scene's resources and starts it without its
 * other services, which is enough for drawing, dressing and knocking off. The tests of falling
 * wearables step their hand-built scene with GameLoop, as a wearable's joint becomes breakable
 * only with time. The last two tests need the record on disk as well, so they run whole games in a
 * temporary folder and delete it at the end.
 */
using Torvane.Engine.Physics;
using Torvane.Host;
using Torvane.Host.Play;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Cosmetics;

/// <summary>The catalogue on the hero and the bots, wearables falling off, and the rarity roll.</summary>
public sealed class SkinManagerTests
{
    private static SkinManager CatalogueIn(Scene scene)
    {
        var manager = scene.CreateObject("SkinManager").AddComponent<SkinManager>();
        manager.WearablePool = scene.Resources.Load<WearablePool>("cosmetics/WearablePool");
        manager.BossWearable = scene.Resources.Load<WearablePool>("cosmetics/BossWearable");
        manager.HalloweenWearable = scene.Resources.Load<WearablePool>("cosmetics/HalloweenWearable");
        manager.BodySkins = scene.Resources.Load<SkinManager.BodySkinCatalogue>("cosmetics/BodySkins");
        manager.ManualStart("OFF", null, null, null, null, null, hasCapsule: false);
        return manager;
    }

    [Fact]
    public void The_catalogue_holds_the_skins_and_wearables_every_roll_needs()
    {
        var manager = CatalogueIn(HeroTemplateTests.SceneWithContent());
        Assert.True(manager.BodySkinPool.Count >= 8);
        Assert.True(manager.AllWearables.Count >= 6);
        Assert.Equal(SkinManager.AlwaysOwnedSkin, manager.FindBodySkin(SkinManager.AlwaysOwnedSkin)?.Name);
        Assert.Contains(SkinManager.AlwaysOwnedSkin, manager.OwnedBodySkins);
        Assert.All(manager.BodySkinPool, s => Assert.NotNull(s.JointMaterial));
        // Both pools need a Normal and a Rare wearable, as those are the two rarities the roll
        // gives: a pool lacking one would draw nothing for it.
        foreach (var pool in new[] { manager.WearablePool!, manager.HalloweenWearable! })
            foreach (var rarity in new[] { RarityManager.Rarity.Normal, RarityManager.Rarity.Rare })
                Assert.Contains(pool.Contents, w => w.Rarity == rarity);
    }

    /// <summary>
    /// A roll up to and including 0.7 is Normal, one above it up to 1 is Rare. At 1.5 the walk ends
    /// without a match and falls back to Normal, so a value outside the table still gives a rarity.
    /// </summary>
    [Theory]
    [InlineData(0f, RarityManager.Rarity.Normal)]
    [InlineData(0.7f, RarityManager.Rarity.Normal)]
    [InlineData(0.7001f, RarityManager.Rarity.Rare)]
    [InlineData(1f, RarityManager.Rarity.Rare)]
    [InlineData(1.5f, RarityManager.Rarity.Normal)] // no index qualifies
    public void The_rarity_roll_walks_the_chance_table(float u, RarityManager.Rarity expected) =>
        Assert.Equal(expected, RarityManager.Roll(u));

    [Fact]
    public void The_seeded_roll_gives_rare_about_three_times_in_ten_and_never_epic_or_hero()
    {
        var scene = HeroTemplateTests.SceneWithContent();
        // The fixed seed makes the count repeatable. With a chance of 0.3, 10000 rolls give about
        // 3000 Rare with a standard deviation near 46, so the band of 200 either way is wide, yet
        // a chance of 0.33 would already leave it.
        scene.Random.Seed(42);
        var rarity = scene.CreateObject("Rarity").AddComponent<RarityManager>();
        var counts = new int[4];
        for (int i = 0; i < 10000; i++) counts[(int)rarity.Roll()]++;
        Assert.InRange(counts[1], 2800, 3200);
        Assert.Equal(0, counts[2] + counts[3]);
    }

    [Fact]
    public void A_capsule_draws_among_the_active_pools_wearables_of_the_rolled_rarity()
    {
        var scene = HeroTemplateTests.SceneWithContent();
        var manager = CatalogueIn(scene);
        for (int i = 0; i < 50; i++)
        {
            var rare = manager.Randomize(RarityManager.Rarity.Rare)!;
            Assert.Equal(RarityManager.Rarity.Rare, rare.Rarity);
            Assert.Contains(rare, manager.WearablePool!.Contents);
        }
        // No Epic in the normal pool: nothing is drawn.
        Assert.Null(manager.Randomize(RarityManager.Rarity.Epic));
    }

    [Fact]
    public void Bots_wear_random_skins_and_wearables_from_the_whole_catalogue()
    {
        var scene = HeroTemplateTests.SceneWithContent();
        // With the seed fixed the draws for the eight bots repeat, so the thresholds of three
        // different looks don't fail by chance from run to run.
        scene.Random.Seed(3);
        var manager = CatalogueIn(scene);
        var level = scene.CreateObject("Level").AddComponent<Level>();
        level.HookPoints = scene.CreateObject("HookPoints", level.Transform).Transform;
        var skins = new HashSet<string>();
        var hats = new HashSet<string>();
        for (int i = 0; i < 8; i++)
        {
            var bot = scene.Instantiate(scene.Resources.Load<Template>("templates/race/Bot")!, level.Transform).GetComponent<AIBot>()!;
            bot.ManualStart(level, manager, null);
            string skin = bot.BodyRenderer!.SharedMaterial!.Name;
            Assert.NotNull(manager.FindBodySkin(skin));
            skins.Add(skin);
            var head = bot.BreakableBot!.HeadRb!.Transform;
            // The wearable is found among the head's children by its template name, once the
            // suffix of an instance is cut off. Single also proves that the bot wears exactly one.
            var hat = Enumerable.Range(0, head.ChildCount).Select(head.GetChild).Single(c => manager.FindWearable(c.GameObject.Name.Replace(" (Clone)", "")) != null);
            hats.Add(hat.GameObject.Name);
            // The hat hangs on a joint to the head's body, not only on the transform, which is
            // what lets it be knocked off.
            Assert.Same(bot.BreakableBot.HeadRb, hat.GameObject.GetComponent<Joint>()!.ConnectedBody);
        }
        Assert.True(skins.Count >= 3, "skins: " + string.Join(", ", skins));
        Assert.True(hats.Count >= 3, "wearables: " + string.Join(", ", hats));
    }

    [Fact]
    public void A_worn_wearable_becomes_breakable_after_a_second_unless_the_body_is_unbreakable()
    {
        var scene = HeroTemplateTests.SceneWithContent();
        var manager = CatalogueIn(scene);
        var player = scene.Instantiate(scene.Resources.Load<Template>("templates/hero/Hero")!).GetComponent<Player>()!;
        player.Transform.Position = new Vector3(0, 50, 0);
        var unbreakable = scene.Instantiate(scene.Resources.Load<Template>("templates/race/Bot")!).GetComponent<AIBot>()!;
        unbreakable.Transform.Position = new Vector3(20, 50, 0);
        var level = scene.CreateObject("Level").AddComponent<Level>();
        level.HookPoints = scene.CreateObject("HookPoints", level.Transform).Transform;
        unbreakable.isUnbreakable = true;
        unbreakable.ManualStart(level, null, null);

        manager.CurrentWearable = manager.FindWearable("Hat_TopHat");
        manager.Initialize(player, false, 0);
        manager.CurrentWearable = manager.FindWearable("Hat_TopHat");
        manager.EquipWearable();
        var worn = manager.CurrentInstance!;
        var botHat = unbreakable.EquipWearable(manager.FindWearable("Hat_Cap")!)!;
        var botJoint = manager.SetupDroppable(botHat, unbreakable.BreakableBot!, unbreakable.BreakableBot!.HeadRb!.Transform)!;

        Assert.False(worn.GameObject.GetComponent<Collider>()!.IsTrigger);
        // An infinite break force means the joint can't give way, so no jolt can take the hat off
        // yet.
        Assert.True(float.IsPositiveInfinity(manager.SkinJoint!.BreakForce));
        // The hero's own limbs pass through its hat.
        var hatCollider = worn.GameObject.GetComponent<Collider>()!;
        var limbs = player.GameObject.GetComponentsInChildren<Collider>(true).Where(c => c != hatCollider && !c.IsTrigger).ToList();
        Assert.NotEmpty(limbs);
        Assert.All(limbs, c => Assert.True(Torvane.Engine.Physics.PhysicsWorld.GetIgnoreCollision(hatCollider, c), c.GameObject.Name));
        var loop = new GameLoop(scene);
        // 66 ticks of 1/60 second make 1.1 seconds, just past the second after which the hero's
        // joint gets a finite limit. That limit grows with the hat's mass, so a heavy one doesn't
        // come off more easily than a light one under the same acceleration; the unbreakable bot's
        // stays infinite.
        for (int i = 0; i < 66; i++) loop.Tick(1f / 60f);
        Assert.Equal(manager.DroppableBreakForcePerMass * worn.GameObject.GetComponent<Rigidbody>()!.Mass, manager.SkinJoint.BreakForce);
        Assert.True(float.IsPositiveInfinity(botJoint.BreakForce));

        // The physics world reports the break through the joint's notifier: the wearable leaves the body's set.
        using var log = Log.Capture();
        worn.GameObject.GetComponent<SkinJointBreak>()!.OnJointBreak(manager.SkinJoint.BreakForce);
        Assert.Contains(log.Entries, e => e.Text == "Wearable knocked off: " + worn.GameObject.Name);
    }

    /// <summary>
    /// The two speeds lie on either side of the joint's limit: both bring the hat to the ceiling,
    /// and only the fast one may break the joint.
    /// </summary>
    [Theory]
    // Speed the hero flies up into a ceiling at, whether its hat comes off.
    [InlineData(45f, true)]
    [InlineData(3f, false)]
    public void A_hard_knock_on_the_hat_knocks_it_off(float speed, bool lost)
    {
        var scene = HeroTemplateTests.SceneWithContent();
        var manager = CatalogueIn(scene);
        var level = scene.CreateObject("Level").AddComponent<Level>();
        level.HookPoints = scene.CreateObject("HookPoints", level.Transform).Transform;
        var player = scene.Instantiate(scene.Resources.Load<Template>("templates/hero/Hero")!, level.Transform).GetComponent<Player>()!;
        player.Transform.Position = new Vector3(0, 30, 0);
        player.isFreezeAtStart = false;
        player.ManualStart(level);
        manager.Initialize(player, false, 0);
        manager.CurrentWearable = manager.FindWearable("Hat_TopHat");
        manager.EquipWearable();
        var hat = manager.CurrentInstance!;
        var loop = new GameLoop(scene);
        // Without gravity the hero isn't pulled down during the warm-up or slowed on the way up.
        foreach (var rb in player.BreakableBot!.AllRb) rb.UseGravity = false;
        for (int i = 0; i < 70; i++) loop.Tick(1f / 60f); // droppable after a second
        var ceiling = scene.CreateObject("Ceiling", level.Transform);
        // The box is 1 high and centred 1.5 above the hat's position, so its underside is 1 unit
        // up. At 45 units a second that is under two ticks away; at 3, the 30 ticks below carry
        // 1.5 units, enough to touch as well.
        ceiling.Transform.Position = hat.Position + new Vector3(0, 1.5f, 0);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        scene.Physics.ApplyPendingChanges();
        // The hero's bodies get the same speed, so it rises as one instead of straining its own
        // joints.
        foreach (var rb in player.BreakableBot.AllRb) rb.Velocity = new Vector3(0, speed, 0);
        using var log = Log.Capture();
        for (int i = 0; i < 30; i++)
        {
            loop.Tick(1f / 60f);
            scene.Physics.Simulate(1f / 60f);
        }
        Assert.Equal(lost, log.Entries.Any(e => e.Text.StartsWith(SkinManager.KnockedOffLog, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_saved_looks_are_worn_at_every_level_start_and_an_unknown_skin_falls_back_to_the_default()
    {
        string dir = Directory.CreateTempSubdirectory("torvane-looks").FullName;
        try
        {
            // Each game is disposed before the next one starts on the same folder, so the looks
            // travel only through the record.
            using (var game = new HeadlessGame(dir, 1, seed: 1))
            {
                game.Tick();
                var save = game.Main.saveManager!;
                save.SaveSkin("Mint_Body");
                save.SaveWearable("Hat_Helmet");
            }
            using (var game = new HeadlessGame(dir, 1, seed: 1))
            {
                for (int i = 0; i < 5 && game.Main.level == null; i++) game.Tick();
                var hero = game.Main.level!.Player!;
                Assert.Equal("Mint_Body", hero.BodyRenderer!.SharedMaterial!.Name);
                // The joint material comes with the body skin: only the skin's name was saved.
                Assert.Equal("Mint_Joint", hero.JointRenderer!.SharedMaterial!.Name);
                Assert.Equal("Hat_Helmet", game.Main.skinManager!.CurrentWearable?.Name);
                Assert.Same(hero.HeadRb!.Transform, game.Main.skinManager.CurrentInstance!.Parent);
                game.Main.saveManager!.SaveSkin("Retired_Body");
            }
            using (var game = new HeadlessGame(dir, 1, seed: 1))
            {
                for (int i = 0; i < 5 && game.Main.level == null; i++) game.Tick();
                var skins = game.Main.skinManager!;
                Assert.Equal(skins.BodySkinPool[0].Name, game.Main.level!.Player!.BodyRenderer!.SharedMaterial!.Name);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Each_cleared_level_advances_the_gun_being_earned_until_it_is_earned_and_equipped()
    {
        string dir = Directory.CreateTempSubdirectory("torvane-reward").FullName;
        try
        {
            // Gun_Swift is earned from level index 2 over three clears.
            var rewards = new List<string?>();
            // Level 3 has index 2, where the gun falls due, and levels 3 to 5 give the three
            // clears. The step of 1/3 + 0.001 shows as 0.334, twice that as 0.669, and the third
            // clear ends at 1 and earns the gun.
            LevelSequence.Run(dir, new PlayOptions { Level = 3, Autoplay = true, Seconds = 60 }, lastLevel: 5, l => rewards.Add(l.Run.Reward));
            Assert.Equal(["gun Gun_Swift 0.334", "gun Gun_Swift 0.669", "gun Gun_Swift 1 earned"], rewards);
            string record = File.ReadAllText(Path.Combine(dir, SaveManager.UserDataFileName));
            // The replace puts a space after the colon when the record is written compactly, so
            // the check holds for either layout.
            Assert.Contains("\"EquippedGun\": \"Gun_Swift\"", record.Replace("\":\"", "\": \""));
        }
        finally { Directory.Delete(dir, true); }
    }
}
