/*
 * Checks what the bot and hero do in response to crashes, near misses and fire. The constructor
 * writes two small templates to a temporary folder, builds a level and a ragdoll on one scene,
 * fills in effects, clips and a proximity sensor, and starts the bot last. The crash and near-miss
 * tests mostly call the bot's handlers directly and then count effects under the level and
 * one-shots on the audio source; one test goes through the physics instead. The burn tests run on
 * a HeroFixture and advance BurnDamage by hand with Tick.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Ragdoll;

public class ReactionTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so tests running side by side do not share or delete
    /// each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "torvane-reactions-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene;
    private readonly RagdollFixture _f;
    private readonly Level _level;

    public ReactionTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, Resources.MarkerFile), "");
        File.WriteAllText(Path.Combine(_root, "Dust.template.json"), """{ "name": "Dust" }""");
        File.WriteAllText(Path.Combine(_root, "Flame.template.json"), """{ "name": "Flame" }""");
        _scene = new Scene { Resources = new Resources(_root) };
        _level = _scene.CreateObject("Level").AddComponent<Level>();
        _f = new RagdollFixture(_scene);
        _f.Bot.CrashEffectTemplate = _scene.Resources.Load<Template>("Dust");
        _f.Bot.NearMissEffectTemplate = _scene.Resources.Load<Template>("Dust");
        _f.Bot.CrashClips = new() { AudioProbe.Clip("crash") };
        // Crash and near-miss sounds share one source, so OneShots() without a clip counts both
        // kinds. Tests where both may play have to count by clip.
        _f.Bot.NearMissAudioSource = _f.Bot.CrashAudioSource;
        // The order matters: the near-miss tests pick the expected clip by index, 0 for slow, 1
        // for medium and 2 for fast.
        _f.Bot.NearMissClips = new() { AudioProbe.Clip("slow"), AudioProbe.Clip("medium"), AudioProbe.Clip("fast") };
        _f.Bot.NearMissTransform = _f.Root.Transform;
        var sensor = _scene.CreateObject("Proximity", _f.Root.Transform);
        // Kinematic, so gravity and contacts do not move the sensor away from the bot.
        sensor.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = sensor.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 3f;
        _f.Bot.BotProximity = sensor.AddComponent<BotProximity>();
        _f.Bot.BotProximity.Trigger = trigger;
        // Started only now, when the effects, clips and sensor are all in place.
        _f.Start(level: _level);
    }

    public void Dispose() => Directory.Delete(_root, true);

    private BoxCollider Wall(string name, Vector3 position)
    {
        var wall = _scene.CreateObject(name);
        wall.Transform.Position = position;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 10, 1);
        return box;
    }

    /// <summary>
    /// Counts the level's direct children by name. Crash and near-miss effects both use the Dust
    /// template, so either kind would be counted.
    /// </summary>
    private int Effects() => Enumerable.Range(0, _level.Transform.ChildCount).Count(i => _level.Transform.GetChild(i).GameObject.Name == "Dust");

    [Fact]
    public void A_wall_crashed_into_twice_or_a_wall_nearly_parallel_to_the_last_shows_one_effect()
    {
        var a = Wall("A", new Vector3(0, 0, 20));
        var b = Wall("B", new Vector3(0, 0, 40));
        var c = Wall("C", new Vector3(0, 0, 60));
        // The same collider and normal twice: the second call must add nothing.
        _f.Bot.HandleCrash(a, Vector3.Zero, Vec3.Back);
        _f.Bot.HandleCrash(a, Vector3.Zero, Vec3.Back);
        Assert.Equal(1, Effects());

        // B is a collider not hit before, so only the small angle of 10 degrees can hold its
        // effect back.
        var tilt10 = Vector3.Transform(Vec3.Back, Quat.Euler(0, 10, 0));
        _f.Bot.HandleCrash(b, Vector3.Zero, tilt10);
        Assert.Equal(1, Effects());

        var tilt30 = Vector3.Transform(Vec3.Back, Quat.Euler(0, 30, 0)); // 20 degrees from the last normal
        _f.Bot.HandleCrash(c, new Vector3(1, 2, 3), tilt30);
        Assert.Equal(2, Effects());
        // Four crashes gave two effects and two sounds, so a crash without an effect is silent
        // too.
        Assert.Equal(2, _f.Bot.CrashAudioSource!.OneShots());
    }

    /// <summary>
    /// The three speeds fall in three bands: 30 gives "slow", 50 "medium" and 70 "fast", so one
    /// limit lies between 30 and 50 and the other between 50 and 70.
    /// </summary>
    [Theory]
    [InlineData(70f, 2)]
    [InlineData(50f, 1)]
    [InlineData(30f, 0)]
    public void A_near_miss_plays_the_clip_of_its_speed(float speed, int clip)
    {
        var pillar = Wall("Pillar", new Vector3(2, 10, 0));
        // The speed is set before the pillar enters, because the speed on entry decides whether
        // the pass counts at all. The trigger methods are called directly, so no physics step
        // changes the velocity in between.
        _f.Bot.MainRb!.Velocity = new Vector3(0, 0, speed);
        _f.Bot.BotProximity!.OnTriggerEnter(pillar);
        _f.Bot.BotProximity.OnTriggerExit(pillar);
        Assert.Equal(1, _f.Bot.NearMissAudioSource!.OneShots(_f.Bot.NearMissClips[clip]));
        // The total is one as well, so no second clip was played along with the right one.
        Assert.Equal(1, _f.Bot.NearMissAudioSource!.OneShots());
    }

    [Fact]
    public void A_slow_start_or_a_touch_during_the_pass_is_no_near_miss()
    {
        var slow = Wall("Slow", new Vector3(2, 10, 0));
        var touched = Wall("Touched", new Vector3(-2, 10, 0));
        var own = Wall("Own", new Vector3(0, 12, 0));
        own.GameObject.Tag = "Player";

        // The first wall enters at 20, too slow to be followed, and the later rise to 80 must not
        // make up for it. The wall tagged "Player" enters at 80 and is still ignored, which leaves
        // only the touched wall in the list.
        _f.Bot.MainRb!.Velocity = new Vector3(0, 0, 20);
        _f.Bot.BotProximity!.OnTriggerEnter(slow);
        _f.Bot.MainRb.Velocity = new Vector3(0, 0, 80);
        _f.Bot.BotProximity.OnTriggerEnter(touched);
        _f.Bot.BotProximity.OnTriggerEnter(own);
        Assert.Equal(new[] { touched }, _f.Bot.ProximityColliders);

        // The crash comes while the wall is still in range, so its exit must not count as a near
        // miss. At speed 80 a near miss would play clip 2, so only that clip is counted; the
        // crash's own sound on the shared source does not matter.
        _f.Bot.HandleCrash(touched, Vector3.Zero, Vec3.Up);
        _f.Bot.BotProximity.OnTriggerExit(slow);
        _f.Bot.BotProximity.OnTriggerExit(touched);
        Assert.Equal(0, _f.Bot.NearMissAudioSource!.OneShots(_f.Bot.NearMissClips[2]));
    }

    [Fact]
    public void Falling_onto_the_ground_is_reported_as_a_crash_through_the_physics()
    {
        var ground = Wall("Ground", new Vector3(0, -1, 0));
        ground.Transform.LocalScale = Vector3.One;
        ((BoxCollider)ground).Size = new Vector3(50, 2, 50);
        // 150 steps of 0.02 s are 3 s. The fall takes under half of that, and in the rest more
        // parts can land, but the same ground with the same normal still gives one effect.
        for (int i = 0; i < 150; i++) _scene.Physics.Simulate(0.02f); // ~9 units of fall: about 13 units/s at impact
        Assert.Equal(1, Effects());
    }

    [Fact]
    public void Three_seconds_in_the_fire_burn_the_hero_to_death_and_added_burn_shortens_it()
    {
        // Without added burn death comes at 3 s; 1.5 of added burn takes half a second off that.
        foreach (var (added, seconds) in new[] { (0f, 3f), (1.5f, 2.5f) })
        {
            var h = new HeroFixture(p =>
            {
                var burn = p.GameObject.AddComponent<BurnDamage>();
                burn.killOnAllBurn = true;
                burn.BurnEffectTemplate = null;
            });
            var burn = h.Player.GetComponent<BurnDamage>()!;
            burn.AddBurn(added);
            burn.isBurning = true;
            float t = 0;
            // Stops just short of 0.05 s before the expected time, where the hero must still be
            // alive. Six more frames carry it past the limit, so a death that comes too early or
            // too late fails.
            while (t < seconds - 0.05f) { burn.Tick(HeroFixture.Frame); t += HeroFixture.Frame; }
            Assert.False(h.Player.IsDead);
            for (int i = 0; i < 6; i++) burn.Tick(HeroFixture.Frame);
            Assert.True(h.Player.IsDead);
            Assert.True(h.Level.End);
        }
    }

    [Fact]
    public void Flames_fade_after_the_fire_and_go_out_at_1_8_seconds()
    {
        using var h = new HeroFixture();
        var burn = h.Player.GameObject.AddComponent<BurnDamage>();
        // Set before Initialize, which makes one flame for each limb body and leaves them all
        // switched off until the burning starts.
        burn.BurnEffectTemplate = _scene.Resources.Load<Template>("Flame");
        // A flame with a particle system on each limb body.
        burn.Initialize(h.Player.BreakableBot!);
        Assert.Equal(h.Player.PartsRb!.Count, burn.BurnEffectInstances.Count);
        Assert.All(burn.BurnEffectInstances, f => Assert.False(f.ActiveSelf));
        burn.isBurning = true;
        burn.Tick(0.1f);
        Assert.All(burn.BurnEffectInstances, f => Assert.True(f.ActiveSelf));
        burn.isBurning = false;
        // Fading time adds up over the ticks once isBurning is false: at 1.0 s the flames are
        // still active, and at 1.0 + 0.85 = 1.85 s they are past the 1.8 s limit and off.
        burn.Tick(1.0f);
        Assert.All(burn.BurnEffectInstances, f => Assert.True(f.ActiveSelf));
        burn.Tick(0.85f);
        Assert.All(burn.BurnEffectInstances, f => Assert.False(f.ActiveSelf));
    }
}
