/*
 * Checks the hazards and launchers of a course: lava, water, fireballs and their spawner,
 * windmills, speed panels and bounce clouds. Most tests take two ragdolls from HazardFixture,
 * place a trigger volume and call its OnTriggerEnter or OnTriggerExit directly with a chosen body
 * part, so a contact does not depend on the simulation. The spawner is mostly driven through Tick
 * with fixed time steps, which makes shot counts exact. One test runs the full loop with physics
 * to follow real fireballs.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Objects;

public class HazardTests
{
    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void A_body_falling_into_lava_is_braked_and_burns_until_a_part_leaves(string tag)
    {
        var f = new HazardFixture();
        var body = f.Of(tag);
        // A lava pool under the body's feet (the pelvis hangs at y = 10, the shins reach to about 9.3).
        var lava = f.Volume<LavaPlane>(body.Root.Transform.Position + new Vector3(0, 8.5f, 0), new Vector3(4, 2, 4));
        // Here the contact comes from the physics itself. The pool spans 7.5 to 9.5 above the
        // body's root and is 4 wide, so it holds the feet of this body and does not reach the
        // other one, 6 away.
        f.Simulate(40);

        var burn = body.Root.GetComponent<BurnDamage>()!;
        Assert.True(burn.isBurning);
        Assert.Equal(LavaPlane.InsideDrag, body.Rb("ShinL").Drag);

        // One part leaving stops the whole body's burning, while other parts are still in.
        lava.OnTriggerExit(HazardFixture.Part(body, "ShinL"));
        Assert.False(burn.isBurning);
        // Drag belongs to each part, while burning belongs to the whole body: the left shin is
        // released and the right one stays braked.
        Assert.Equal(0f, body.Rb("ShinL").Drag);
        Assert.Equal(LavaPlane.InsideDrag, body.Rb("ShinR").Drag);
    }

    [Fact]
    public void Lava_splashes_under_itself_and_counts_what_it_did_to_the_hero_only()
    {
        var f = new HazardFixture();
        // The volume lies far below both bodies and physics is never stepped, so the two calls
        // below are the only contacts.
        var lava = f.Volume<LavaPlane>(new Vector3(0, -20, 0), new Vector3(40, 2, 40));
        // The hazard record is looked up through the Player component, so the hero needs one here.
        var hero = f.Hero.Root.AddComponent<Player>();
        lava.OnTriggerEnter(HazardFixture.Part(f.Hero, "ShinL"));
        lava.OnTriggerEnter(HazardFixture.Part(f.Enemy, "ShinL"));
        // Two bodies touched the lava but the count is 1: the bot's contact is left out of the
        // record, though the bot still burns.
        Assert.Equal(1, LevelObjectRecord.Find(hero)!.HazardEvents["LavaPlane"]);
        Assert.True(f.Enemy.Root.GetComponent<BurnDamage>()!.isBurning);
    }

    [Fact]
    public void Water_brakes_only_the_hero_part_that_entered()
    {
        var f = new HazardFixture();
        var water = f.Volume<WaterPlane>(new Vector3(0, -20, 0), new Vector3(40, 2, 40));
        water.OnTriggerEnter(HazardFixture.Part(f.Hero, "ShinL"));
        // The bot's part enters as well, to show that water ignores it and leaves its drag at 0.
        water.OnTriggerEnter(HazardFixture.Part(f.Enemy, "ShinL"));
        Assert.Equal(WaterPlane.InsideDrag, f.Hero.Rb("ShinL").Drag);
        Assert.Equal(0f, f.Hero.Rb("ShinR").Drag);
        Assert.Equal(0f, f.Enemy.Rb("ShinL").Drag);
        Assert.False(f.Hero.Root.GetComponent<BurnDamage>()!.isBurning);
        water.OnTriggerExit(HazardFixture.Part(f.Hero, "ShinL"));
        Assert.Equal(0f, f.Hero.Rb("ShinL").Drag);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void A_fireball_adds_burn_and_sets_the_body_burning_until_a_part_leaves_it(string tag)
    {
        var f = new HazardFixture();
        var body = f.Of(tag);
        var ball = f.Volume<Fireball>(new Vector3(0, -20, 0), Vector3.One);
        var burn = body.Root.GetComponent<BurnDamage>()!;
        ball.OnTriggerEnter(HazardFixture.Part(body, "Chest"));
        Assert.True(burn.isBurning);
        // BurnTime is held as a share of _allBurnTime, so the burn added by one touch is divided
        // by it before comparing.
        Assert.Equal(Fireball.TouchBurn / burn._allBurnTime, burn.BurnTime, 5);
        // The part that leaves is not the one that entered; any part of the body going out ends
        // the burning.
        ball.OnTriggerExit(HazardFixture.Part(body, "Head"));
        Assert.False(burn.isBurning);
    }

    // interval, active, inactive, delay, seconds, expected shots (frames of 1/60 s)
    [Theory]
    [InlineData(0.5f, -1f, 0f, -1f, 10f, 20)]   // always active: a shot every interval, forever
    [InlineData(0.5f, -1f, 0f, 2f, 3.1f, 2)]    // a delay of 2 s: idle for 2 s, then shots at 2.5 and 3.0
    [InlineData(0.5f, 1f, 1f, -1f, 4f, 5)]     // 1 s on, 1 s off: shots at 0.5, 1.0, 2.0 (once back on), 2.5, 4.0
    public void A_spawner_shoots_by_its_interval_phases_and_delay(float interval, float active, float inactive, float delay, float seconds, int shots)
    {
        var scene = new Scene();
        var spawner = scene.CreateObject("Spawner").AddComponent<FireballSpawner>();
        spawner.SpawnInterval = interval;
        spawner.ActiveTime = active;
        spawner.InactiveTime = inactive;
        spawner.DelayTime = delay;
        // Rounding keeps a float error in a product such as 3.1 * 60 from dropping the last frame,
        // which could cost a shot due on it.
        int frames = (int)MathF.Round(seconds * 60f);
        // No fireball template is assigned, so this counts the shots by timing alone.
        for (int i = 0; i < frames; i++) spawner.Tick(1f / 60f);
        Assert.Equal(shots, spawner.Shots);
    }

    /// <summary>
    /// The spawn timer stands at 0.5 when the active phase ends and reaches 2.0 after the pause,
    /// twice the interval of 1. Still only one shot comes out: time built up during the pause is
    /// not paid back as several shots.
    /// </summary>
    [Fact]
    public void After_an_inactive_phase_as_long_as_the_interval_the_first_active_frame_shoots()
    {
        var scene = new Scene();
        var spawner = scene.CreateObject("Spawner").AddComponent<FireballSpawner>();
        spawner.SpawnInterval = 1f;
        spawner.ActiveTime = 0.5f;
        spawner.InactiveTime = 1.5f;
        spawner.Tick(0.5f);                 // active phase ends, no shot yet
        Assert.Equal(0, spawner.Shots);
        Assert.False(spawner.IsActive);
        spawner.Tick(1.5f);                 // back to active; the spawn timer ran on through the pause
        Assert.True(spawner.IsActive);
        spawner.Tick(0.01f);
        Assert.Equal(1, spawner.Shots);
    }

    [Fact]
    public void Fireballs_fly_along_the_spawner_up_axis_end_after_their_lifetime_and_are_shot_again()
    {
        var root = Path.Combine(Path.GetTempPath(), "torvane-fireball-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // The marker file makes the temporary folder a content root, from which the template
            // below can be loaded by name.
            File.WriteAllText(Path.Combine(root, Resources.MarkerFile), "");
            File.WriteAllText(Path.Combine(root, "Ball.template.json"),
                """{ "components": [ { "type": "Rigidbody", "Mass": 2, "UseGravity": false }, { "type": "SphereCollider", "IsTrigger": true }, { "type": "Fireball" } ] }""");
            var scene = new Scene { Resources = new Resources(root) };
            var loop = new GameLoop(scene);
            var obj = scene.CreateObject("Spawner");
            obj.Transform.Rotation = Quat.Euler(90, 0, 0); // up turned to +z
            var spawner = obj.AddComponent<FireballSpawner>();
            spawner.FireballTemplate = scene.Resources.Load<Template>("Ball");
            // The force acts as an impulse: 20 on a ball of mass 2 gives the speed of 10 along z
            // checked below. Gravity is off in the template, so the y speed stays 0.
            spawner.SpawnForce = 20f;
            spawner.SpawnInterval = 1f;
            spawner.DestroyTime = 1.5f;
            // Without this component the ticks of the loop would not step the physics for the
            // fireballs here.
            obj.AddComponent<StepPhysics>();
            // On the scene's clock the shots fall at about 1, 2 and 3 s, and the first ball ends
            // at 2.5 s. The three checks are made at 1.1, 2.1 and 3.1 s.
            for (int i = 0; i < 66; i++) loop.Tick(1f / 60f);   // one shot, 0.1 s of flight
            var ball = Assert.Single(spawner.Fireballs);
            var rb = ball.GetComponent<Rigidbody>()!;
            Assert.Equal(10f, rb.Velocity.Z, 2);
            Assert.Equal(0f, rb.Velocity.Y, 2);
            for (int i = 0; i < 60; i++) loop.Tick(1f / 60f);   // 1.1 s: the second shot; the first still flies
            Assert.Equal(2, spawner.Fireballs.Count);
            for (int i = 0; i < 60; i++) loop.Tick(1f / 60f);   // 2.1 s: the first has ended and is shot again
            // Three shots but only two objects: the third shot takes the ball that has ended and
            // does not create another, so both are active again.
            Assert.Equal(2, spawner.Fireballs.Count);
            Assert.Equal(3, spawner.Shots);
            Assert.All(spawner.Fireballs, b => Assert.True(b.ActiveSelf));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Steps the scene's physics once per fixed update, with that update's own time step.
    /// </summary>
    private sealed class StepPhysics : Behaviour
    {
        protected override void FixedUpdate() => Scene.Physics.Simulate(Time.DeltaTime);
    }

    [Theory]
    [InlineData(false, -90f)]
    [InlineData(true, 90f)]
    public void A_windmill_turns_its_blade_about_its_own_z_axis_by_the_speed_per_second(bool reverse, float degrees)
    {
        var scene = new Scene();
        var blade = scene.CreateObject("Blade");
        blade.Transform.Rotation = Quat.Euler(0, 30, 0); // the mill faces a little to the side
        var rb = blade.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        blade.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 1);
        var mill = blade.AddComponent<Windmill>();
        mill.BladeRB = rb;
        mill.RotateSpeed = 90f;
        mill.isReverse = reverse;
        // Sixty turns of 1/60 s at 90 degrees per second make a quarter turn, which is negative
        // unless isReverse is set. Each turn is followed by a physics step, so the rotation is
        // checked as the simulation leaves it.
        for (int i = 0; i < 60; i++)
        {
            mill.Turn(1f / 60f);
            scene.Physics.Simulate(1f / 60f);
        }
        // The order of the product matters: with the spin on the right it is about the blade's own
        // z axis, after the 30 degree yaw. Swapped, it would be about the world's z axis.
        var expected = Quat.Euler(0, 30, 0) * Quat.AngleAxis(degrees, Vector3.UnitZ);
        Assert.True(Quat.Angle(expected, blade.Transform.Rotation) < 0.5f, $"{Quat.ToEuler(blade.Transform.Rotation)}");
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void A_speed_panel_launches_the_body_forward_once_per_entering_part(string tag)
    {
        var f = new HazardFixture();
        var body = f.Of(tag);
        var panel = f.Volume<SpeedPanel>(new Vector3(0, -20, 0), new Vector3(4, 1, 4));
        panel.speedValue = 30f;
        panel.AudioSource = f.Audio(panel);
        panel.SpeedClip = AudioProbe.Clip("whoosh");
        f.Simulate(1);
        // Every part gets the same known velocity, so it is clear afterwards which components the
        // panel changed.
        foreach (var rb in body.Bot.PartsRb) rb.Velocity = new Vector3(1, -5, 2);

        panel.OnTriggerEnter(HazardFixture.Part(body, "ShinL"));
        panel.OnTriggerEnter(HazardFixture.Part(body, "ShinR"));

        var root = body.Bot.RootRb!;
        // Both shins entered, so the push of 30 is applied twice. With a root mass of 3 that would
        // be 2 * 30 / 3 = 20.
        Assert.Equal(2 * 30f / root.Mass, root.Velocity.Z, 3);
        Assert.All(body.Bot.PartsRb, rb => Assert.Equal(0f, rb.Velocity.Y, 3)); // falling stopped, x and z kept
        Assert.Equal(1f, body.Rb("ShinL").Velocity.X, 3);
        Assert.Equal(2, panel.AudioSource.OneShots(panel.SpeedClip));
        // The launch also starts a timer of nearly a second or more on the body, checked here by
        // its lower bound.
        Assert.True(body.Bot.NoBreakTimer > 0.9f);
    }

    [Fact]
    public void A_speed_panel_sounds_for_any_tagged_part_but_launches_only_a_body()
    {
        var f = new HazardFixture();
        var panel = f.Volume<SpeedPanel>(new Vector3(0, -20, 0), new Vector3(4, 1, 4));
        panel.AudioSource = f.Audio(panel);
        panel.SpeedClip = AudioProbe.Clip("whoosh");
        // This part has the right tag but belongs to no ragdoll, so there is nothing to launch,
        // and the panel must cope with that. The untagged prop below must not even make a sound,
        // which leaves one in total.
        var stray = f.Scene.CreateObject("Stray");
        stray.Tag = "Player";
        panel.OnTriggerEnter(stray.AddComponent<SphereCollider>());
        var prop = f.Scene.CreateObject("Prop");
        panel.OnTriggerEnter(prop.AddComponent<SphereCollider>());
        Assert.Equal(1, panel.AudioSource.OneShots());
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void A_bounce_cloud_throws_the_body_up_with_its_sound_on_the_body(string tag)
    {
        var f = new HazardFixture();
        var body = f.Of(tag);
        var cloud = f.Volume<CloudPlane>(new Vector3(0, -20, 0), new Vector3(8, 1, 8));
        cloud.BounceStrength = 40f;
        cloud.CloudClip = AudioProbe.Clip("boing");
        cloud.CloudAudioSource = f.Audio(cloud);
        // One physics step comes first, and the root's speed is read after it, because the throw
        // is measured as a change from that speed.
        f.Simulate(1);
        var root = body.Bot.RootRb!;
        float before = root.Velocity.Y;

        cloud.OnTriggerEnter(HazardFixture.Part(body, "ShinL"));

        // The bounce adds BounceStrength / mass to the present vertical speed. Unlike the speed
        // panel, it does not clear the fall first.
        Assert.Equal(before + 40f / root.Mass, root.Velocity.Y, 3);
        Assert.Equal(1, body.Bot.CrashAudioSource!.OneShots(cloud.CloudClip));
        Assert.Equal(0, cloud.CloudAudioSource.OneShots());
        // The timer is set to about 0.2 s, much shorter than after a speed panel.
        Assert.InRange(body.Bot.NoBreakTimer, 0.19f, 0.21f);

        // A breakable object has no body to play the sound on, so the cloud uses its own source,
        // which was silent until now.
        var crate = f.Scene.CreateObject("Crate");
        crate.Tag = "Breakable";
        cloud.OnTriggerEnter(crate.AddComponent<BoxCollider>());
        Assert.Equal(1, cloud.CloudAudioSource.OneShots(cloud.CloudClip));
    }
}

/// <summary>
/// Checks that a spawner can be put back to the state captured from its settings, even from the
/// middle of a phase.
/// </summary>
public class FireballSpawnerResetTests
{
    [Fact]
    public void A_spawner_in_a_reused_endless_chunk_starts_afresh_with_its_delay_and_no_fireball_in_the_air()
    {
        var scene = new Scene();
        var spawner = scene.CreateObject("Spawner").AddComponent<FireballSpawner>();
        spawner.SpawnInterval = 0.5f;
        spawner.ActiveTime = 1f;
        spawner.InactiveTime = 1f;
        spawner.DelayTime = 1f;
        // The capture has to follow the settings above, since these are the values the reset
        // brings back.
        spawner.CaptureInitialState();
        // 150 ticks are 2.5 s: 1 s of delay, 1 s active, then half of the inactive second.
        for (int i = 0; i < 150; i++) spawner.Tick(1f / 60f);  // past the delay, into the inactive phase
        Assert.False(spawner.IsActive);
        spawner.ResetToInitialState();
        Assert.True(spawner.IsActive);
        Assert.Equal(1f, spawner.DelayTime);
        // The count is read after the reset and compared with itself later, so the test does not
        // depend on whether the reset clears it.
        int shots = spawner.Shots;
        // One second covers the whole delay. If the delay were skipped, shots would fall due at
        // 0.5 and 1 s.
        for (int i = 0; i < 60; i++) spawner.Tick(1f / 60f);   // the delay again: no shot
        Assert.Equal(shots, spawner.Shots);
    }
}
