/*
 * Checks the bot's hook aiming, choice of hand, burning and forward speed cap on a bot made from
 * its template. xUnit creates the class anew for each test case, so the constructor gives each one
 * a fresh scene, level and bot. The tests call the bot's update methods themselves, and the brain
 * decides one frame before the bot acts on it.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Race;

/// <summary>The bot template in a bare level: aiming along the brain's vector, hands, and the forward cap.</summary>
public sealed class AIBotTests
{
    private const float Frame = 1f / 60f;

    private readonly Scene _scene = HeroTemplateTests.SceneWithContent();
    private readonly Level _level;
    private readonly AIBot _bot;
    private readonly AIBrainTimer _brain;

    public AIBotTests()
    {
        var levelObj = _scene.CreateObject("Level");
        _level = levelObj.AddComponent<Level>();
        _level.HookPoints = _scene.CreateObject("HookPoints", levelObj.Transform).Transform;
        var obj = _scene.Instantiate(_scene.Resources.Load<Template>("templates/race/Bot")!, levelObj.Transform);
        obj.Transform.Position = new Vector3(0, 30, 0);
        _bot = obj.GetComponent<AIBot>()!;
        _brain = obj.GetComponent<AIBrainTimer>()!;
        // Both ends of each range are equal, so each draw has a known result: no first wait, holds
        // of 0.2 s, waits of 0.1 s and an aim of (0, 10, 50). They are set before ManualStart so
        // that the brain begins with them.
        _brain.FirstHookDelay = new(0f, 0f);
        _brain.HookDuration = new(0.2f, 0.2f);
        _brain.HookInterval = new(0.1f, 0.1f);
        _brain.HookTargetX = new(0f, 0f);
        _brain.HookTargetY = new(10f, 10f);
        _brain.HookTargetZ = new(50f, 50f);
        _bot.ManualStart(_level, null, null);
    }

    /// <summary>
    /// Runs the two updates in pairs with the same time step and adds no physics simulation of its
    /// own.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _bot.ManualUpdate(Frame);
            _bot.ManualFixedUpdate(Frame);
        }
    }

    [Fact]
    public void A_bot_in_lava_burns_as_the_hero_does_flames_on_every_limb_and_a_full_burn_kills_it()
    {
        var burn = _bot.GetComponent<BurnDamage>()!;
        var body = _bot.BreakableBot!;
        Assert.Equal(body.PartsRb.Count, burn.BurnEffectInstances.Count);
        Assert.DoesNotContain(burn.BurnEffectInstances, f => f.ActiveSelf);

        var lava = _scene.CreateObject("Lava", _level.Transform).AddComponent<LavaPlane>();
        lava.OnTriggerEnter(body.PartsRb[0].GetComponent<Collider>()!);
        Assert.True(burn.isBurning);
        burn.Tick(1f);
        Assert.All(burn.BurnEffectInstances, f => Assert.True(f.ActiveSelf));
        Assert.False(body.isDead);
        // The bot outlives the first second of burning and must be dead after at most three more;
        // the loop stops at its death.
        for (int i = 0; i < 3 && !body.isDead; i++) burn.Tick(1f);
        Assert.True(body.isDead);
        Assert.Equal(1f, burn.BurnProgress);
    }

    [Fact]
    public void An_aim_that_hits_nothing_anchors_in_mid_air_at_the_body_plus_the_aim()
    {
        _bot.ManualUpdate(Frame); // the brain decides to hold
        // Read before the throwing frame, since the anchor is measured from where the body is at
        // that moment.
        var p = _bot.BreakableBot!.MainRb!.Position;
        _bot.ManualUpdate(Frame); // the hold reaches the bot: it aims and throws
        Assert.True(_bot.isHook);
        var target = _bot.CurrentHook!.NextTarget!.Position;
        Assert.Equal(p + new Vector3(0, 10, 50), target);
        Assert.Equal("Gun_Basic", _bot.GunName);
    }

    [Fact]
    public void An_aim_that_meets_a_wall_anchors_on_it_but_passes_through_bots_and_no_hook_surfaces()
    {
        // From y = 30 the aim rises 10 in 50, so it passes z = 10 at a height of 32, right through
        // the glass, and reaches the wall at about 34.
        var noHook = _scene.CreateObject("Glass", _level.Transform);
        noHook.Layer = GameLayers.NoHook;
        noHook.Transform.Position = new Vector3(0, 32, 10);
        noHook.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        var wall = _scene.CreateObject("Wall", _level.Transform);
        wall.Transform.Position = new Vector3(0, 33, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 2);
        // Colliders added to the scene wait as pending changes, so they are applied before the bot
        // casts its aim.
        _scene.Physics.ApplyPendingChanges();

        Frames(2);
        var target = _bot.CurrentHook!.NextTarget!.Position;
        // The wall's near face: centre 20 minus half its depth of 2. An anchor on the glass would
        // be near 9.5.
        Assert.Equal(19f, target.Z, 1);
    }

    [Fact]
    public void Hands_alternate_with_each_release_and_a_broken_arm_forces_the_other()
    {
        var hands = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            Frames(20); // a hold of 0.2 s and a wait of 0.1 s: one throw each 18-19 frames
            hands.Add(_bot.isLeftHook);
        }
        Assert.Contains(true, hands);
        Assert.Contains(false, hands);

        // Without its joint the left arm counts as broken, and from then on each sample must show
        // the right hand.
        var leftArm = _bot.BreakableBot!.LeftArmBodyParts[0].Joint!;
        _scene.DestroyImmediate(leftArm);
        for (int i = 0; i < 6; i++)
        {
            Frames(20);
            Assert.False(_bot.isLeftHook);
        }
    }

    /// <summary>
    /// A limit of -1 turns the cap off, 0 stops forward movement altogether, and 50 cuts 80 to 50
    /// but leaves 20 alone. The backward -30 stays in each case.
    /// </summary>
    [Theory]
    [InlineData(-1f, 80f, 20f, -30f)]
    [InlineData(0f, 0f, 0f, -30f)]
    [InlineData(50f, 50f, 20f, -30f)]
    public void The_forward_cap_lowers_forward_speed_only(float limit, float expectFast, float expectSlow, float expectBack)
    {
        _bot.forwardVelocityLimit = limit;
        // With the brain off no new hook is thrown, so only the cap can change the speeds set
        // here.
        _brain.isBrainOn = false;
        var parts = _bot.BreakableBot!.CoreBodyParts;
        parts[0].Rb!.Velocity = new Vector3(1, 2, 80);
        parts[1].Rb!.Velocity = new Vector3(0, 0, 20);
        _bot.BreakableBot.LeftLegBodyParts[0].Rb!.Velocity = new Vector3(0, 0, -30);
        _bot.ManualFixedUpdate(Frame);
        Assert.Equal(expectFast, parts[0].Rb!.Velocity.Z);
        Assert.Equal(2f, parts[0].Rb!.Velocity.Y);
        Assert.Equal(expectSlow, parts[1].Rb!.Velocity.Z);
        Assert.Equal(expectBack, _bot.BreakableBot.LeftLegBodyParts[0].Rb!.Velocity.Z);
    }
}
