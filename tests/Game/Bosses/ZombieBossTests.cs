/*
 * Builds a zombie boss arena around the test hero and checks how a fight runs: the order in which
 * weak points fall, winding up and throwing props, spare props, burns, the barrier and the loot.
 * ZombieFixture assembles the scene once, and each test then calls trigger, hit and tick methods
 * directly in place of real contacts and input. Three clocks run separately: Frames and Seconds
 * tick the game loop, SecondsWithPhysics also steps the physics world, and Hold advances only the
 * manager's control override. A test must pick the clock that drives what it checks, since a held
 * finger passes no game frames and a plain frame calls no Simulate.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Bosses;

/// <summary>The zombie's arena from its content template, in a level with the test hero; frames run through the game loop.</summary>
public sealed class ZombieFixture
{
    public HeroFixture F { get; }
    public GameLoop Loop { get; }
    public ZombieBoss Boss { get; }
    public ZombieBossManager Manager { get; }
    public FollowCamera Camera { get; }
    public Throwable Prop { get; }

    /// <summary>
    /// The order matters: resources must be on the scene before templates are instantiated, and the
    /// callback runs after the camera exists but before the boss does, so a test can add scene
    /// objects that the boss will find already in place.
    /// </summary>
    public ZombieFixture(Action<Scene>? before = null)
    {
        F = new HeroFixture();
        var resources = new Resources(Resources.LocateContentRoot()!);
        F.Scene.Resources = resources;
        Camera = F.Scene.CreateObject("CameraRig").AddComponent<FollowCamera>();
        before?.Invoke(F.Scene);
        var root = F.Scene.Instantiate(resources.Load<Template>("templates/bosses/ZombieBoss")!, F.Level.Transform);
        root.Transform.Position = new Vector3(0, 0, 200);
        var prop = F.Scene.Instantiate(resources.Load<Template>("templates/bosses/PropPumpkin")!, F.Level.Transform);
        prop.Transform.Position = new Vector3(0, 30, 60);
        Prop = prop.GetComponent<Throwable>()!;
        Boss = root.GetComponentInChildren<ZombieBoss>()!;
        Manager = root.GetComponentInChildren<ZombieBossManager>()!;
        Loop = new GameLoop(F.Scene);
        // One tick runs before a test sees the fixture, so tests start from the state after a
        // first frame, not from freshly instantiated objects.
        Frames(1);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Tick(HeroFixture.Frame);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so the time that passes can differ slightly from the time
    /// asked for. With a frame of 1/60 s, 0.32 s is 19.2 and gives 19 frames.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / HeroFixture.Frame));

    /// <summary>Frames with the physics world stepped after each, as the game's driver steps it.</summary>
    public void SecondsWithPhysics(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / HeroFixture.Frame); i++)
        {
            Loop.Tick(HeroFixture.Frame);
            F.Scene.Physics.Simulate(HeroFixture.Frame);
        }
    }

    public Collider Part(string name) => F.Body.Parts[name].GetComponent<Collider>()!;

    /// <summary>The hero's chest touches the prop (finger up) and the body enters the throw zone.</summary>
    public void GrabAndEnterZone(Throwable? prop = null)
    {
        (prop ?? Prop).OnTriggerEnter(Part("Chest"));
        // The prop is touched first, so it is already in hand when the zone reacts. Both contacts
        // use the chest collider.
        Manager.throwTrigger!.OnTriggerEnter(Part("Chest"));
    }

    /// <summary>Physics steps of held (or lifted) finger as the hero's swing consults the override.</summary>
    public bool Hold(bool down, float seconds)
    {
        // Only the answer of the last step is returned, so a caller learns whether the override
        // was in force at the end of the hold, not whether it ever was.
        bool overridden = false;
        // The small margin stops float error from adding a step. With a step of 0.02 s, 0.3 s must
        // give 15 steps, even if fifteen additions come to slightly less than 0.3.
        for (float t = 0f; t < seconds - 1e-4f; t += HeroFixture.Step) overridden = Manager.PlayerControlOverride(HeroFixture.Step, down);
        return overridden;
    }
}

public class ZombieBossTests
{
    [Fact]
    public void Hits_land_on_the_left_hand_then_the_right_hand_then_the_head_which_collapses_the_body_and_drops_the_capsule()
    {
        var z = new ZombieFixture();
        var boss = z.Boss;
        var m = z.Manager;
        Assert.True(z.F.Player.isUnbreakable);
        Assert.Same(boss.LeftTarget, z.Manager.throwTrigger!.ShootTarget);
        Assert.Same(boss.LeftTarget, boss.GetShootTarget());

        // While the left hand lives, hits on the head and the right hand are not counted, so the
        // hit count stays 0 and the left hand stays up.
        m.BossHit(boss.HeadTarget!); // out of order: nothing
        m.BossHit(boss.RightTarget!);
        Assert.Equal(0, m.BossHitTimes);
        Assert.False(boss.Left!.isDead);

        // The target is asked for again before each counted hit, so this also proves that
        // GetShootTarget moves on from left hand to right hand to head.
        m.BossHit(boss.GetShootTarget()!);
        Assert.True(boss.Left.isDead);
        Assert.False(boss.Left.col!.Enabled);
        // A fallen hand is handed over to physics: its collider and animators go off and its body
        // turns from kinematic to falling under gravity.
        Assert.False(boss.Left.rb!.IsKinematic);
        Assert.True(boss.Left.rb.UseGravity);
        Assert.All(boss.Left.Animators, a => Assert.False(a.Enabled));
        Assert.False(boss.Right!.isDead);
        Assert.Same(boss.RightTarget, boss.GetShootTarget());
        Assert.Same(boss.LeftTarget, z.Manager.throwTrigger.ShootTarget); // the zone's target is never updated; the order holds
        m.BossHit(boss.LeftTarget!); // the fallen hand again: nothing
        Assert.Equal(1, m.BossHitTimes);

        m.BossHit(boss.GetShootTarget()!);
        Assert.True(boss.Right.isDead);
        Assert.Same(boss.HeadTarget, boss.GetShootTarget());
        Assert.True(boss.isHeadAlive);
        // With both hands gone the barrier is active and the body still animates; only the head
        // hit below switches both off.
        Assert.True(m.windTrigger!.isActive);
        Assert.All(boss.bodyAnimator, a => Assert.True(a.Enabled));

        m.BossHit(boss.GetShootTarget()!);
        Assert.False(boss.isHeadAlive);
        Assert.True(m.IsDefeated);
        Assert.Equal(0, m.WeakPointsLeft);
        Assert.False(m.windTrigger.isActive);
        // Assert.All passes on an empty list, so this check keeps the next one from succeeding
        // without testing a single body.
        Assert.NotEmpty(boss.allRigidbody);
        Assert.All(boss.allRigidbody, rb => Assert.False(rb.IsKinematic));
        Assert.All(boss.bodyCollider, c => Assert.False(c.Enabled));
        Assert.All(boss.bodyAnimator, a => Assert.False(a.Enabled));
        Assert.True(boss.BossCapsuleDrop!.ActiveSelf); // no catalogue owns the skin: the body-skin capsule
        Assert.False(boss.HatCapsuleDrop!.ActiveSelf);

        // The collapse: the head is thrown up and the body falls.
        float headY = boss.HeadRb!.Position.Y, torsoY = boss.bodyCollider[0].Transform.Position.Y;
        z.SecondsWithPhysics(0.5f);
        // The head is checked after 0.5 s, while the upward throw still shows; the torso gets 2 s
        // in total to fall. Both heights were read before physics was stepped, so they are the
        // pose at the moment of collapse.
        Assert.True(boss.HeadRb.Position.Y > headY + 3f, $"head {headY} -> {boss.HeadRb.Position.Y}");
        z.SecondsWithPhysics(1.5f);
        Assert.True(boss.bodyCollider[0].Transform.Position.Y < torsoY - 5f, $"torso {torsoY} -> {boss.bodyCollider[0].Transform.Position.Y}");
    }

    [Fact]
    public void An_owned_body_skin_gives_the_hat_capsule_instead()
    {
        // The manager is created inside the fixture's constructor, so the callback hands it out
        // through this list for use afterwards.
        var skins = new List<SkinManager>();
        var z = new ZombieFixture(scene =>
        {
            var sm = scene.CreateObject("Skins").AddComponent<SkinManager>();
            sm.CurrentBodySkin = new SkinManager.BodySkin { BodyMaterial = new Torvane.Engine.Rendering.Material { Name = "ZombieSkin_Body" } };
            sm.SaveSkin(true);
            skins.Add(sm);
        });
        var capsule = z.Boss.BossCapsuleDrop!.GetComponent<Capsule>()!;
        // The capsule is made to offer the very skin the manager has just saved. That makes its
        // content already owned, and DropLoot, called here without a fight, has to choose the hat
        // capsule.
        capsule.PickUpBodySkin = skins[0].CurrentBodySkin;
        z.Boss.DropLoot();
        Assert.True(z.Boss.HatCapsuleDrop!.ActiveSelf);
        Assert.False(z.Boss.BossCapsuleDrop.ActiveSelf);
    }

    [Fact]
    public void A_release_after_0_3_s_throws_nothing_and_the_wind_up_time_adds_up_over_touches()
    {
        var z = new ZombieFixture();
        var p = z.F.Player;
        var m = z.Manager;

        // In the zone with nothing in hand: normal hook control.
        z.Manager.throwTrigger!.OnTriggerEnter(z.Part("Chest"));
        Assert.True(p.isPreparingShoot);
        Assert.False(z.Hold(true, 0.2f));
        Assert.False(m.isAiming);

        z.Prop.OnTriggerEnter(z.Part("Chest"));
        Assert.Same(z.Prop, m.currentThrowable);
        // Now both conditions hold, a prop in hand and the body in the zone, so the same held
        // finger that was ignored above takes over control and starts aiming.
        Assert.True(z.Hold(true, 0.3f));
        Assert.True(m.isAiming);
        Assert.Equal(ZombieBossManager.WindUpFov, p._targetFov);
        Assert.Equal(z.Camera.originalOffset + new Vector3(0, -0.25f, -1.5f), z.Camera.targetOffset);
        Assert.False(z.Hold(false, 0.02f));
        Assert.False(z.Prop.isThrown);
        // The early release neither throws nor clears the timer, and the released step adds no
        // time to it.
        Assert.Equal(0.3f, m.throwTimer, 3);

        // The second touch brings the total to 0.3 + 0.3 = 0.6 s, which is enough to throw on
        // release, although neither touch would have been enough alone.
        Assert.True(z.Hold(true, 0.3f));
        Assert.False(z.Hold(false, 0.02f));
        Assert.True(z.Prop.isThrown);
        Assert.Null(m.currentThrowable);
        Assert.False(m.isAiming);
        // A throw, unlike an early release, resets the wind-up, so the next prop starts again from
        // zero. The field of view target goes back to -1 and the camera to its original offset.
        Assert.Equal(0f, m.throwTimer);
        Assert.Equal(-1f, p._targetFov);
        Assert.Equal(z.Camera.originalOffset, z.Camera.targetOffset);
        Assert.False(p.isPreparingShoot); // the throw ends the preparation ...
        z.Manager.throwTrigger.OnTriggerStay(z.Part("Chest"));
        Assert.True(p.isPreparingShoot); // ... and a body still in the zone prepares the next one
    }

    [Fact]
    public void Leaving_the_zone_mid_wind_up_brings_the_view_back()
    {
        var z = new ZombieFixture();
        z.GrabAndEnterZone();
        z.Hold(true, 0.2f);
        z.Manager.throwTrigger!.OnTriggerExit(z.Part("Chest"));
        // The finger is still down here. One more step outside the zone is enough to drop the
        // override and restore the view, with no release needed.
        Assert.False(z.Hold(true, 0.02f));
        Assert.False(z.Manager.isAiming);
        Assert.Equal(-1f, z.F.Player._targetFov);
        Assert.Equal(z.Camera.originalOffset, z.Camera.targetOffset);
    }

    [Fact]
    public void A_thrown_prop_arcs_onto_the_moving_weak_point_and_strikes_it()
    {
        var z = new ZombieFixture();
        z.GrabAndEnterZone();
        Assert.Same(z.F.Player.CurrentHook!.HookStart, z.Prop.Transform.Parent);
        z.Hold(true, 0.6f);
        z.Hold(false, 0.02f);
        // On release the prop moves from the hook's start point to the level, so it no longer
        // follows the hand while it flies.
        Assert.Same(z.F.Level.Transform, z.Prop.Transform.Parent);
        Assert.Same(z.Boss.LeftTarget, z.Prop.ThrowTarget);

        var start = z.Prop.Transform.Position;
        float highest = float.NegativeInfinity;
        for (int i = 0; i < 36; i++) // half the flight
        {
            z.Frames(1);
            // Height is measured against the midpoint between the start and the target's present
            // position, re-read each frame because the target moves. With a start at 30 and a
            // target at 50 the midpoint is 40, so a prop at 48 counts as 8, inside the range of 6
            // to 11.
            var line = Vector3.Lerp(start, z.Boss.LeftTarget!.Position, 0.5f);
            highest = MathF.Max(highest, z.Prop.Transform.Position.Y - line.Y);
        }
        Assert.InRange(highest, 6f, 11f); // well above the straight line mid-flight
        Assert.Equal(0, z.Manager.BossHitTimes);

        // A whole flight time is added to the half already flown, which leaves a wide margin for
        // the landing.
        z.Seconds(Throwable.FlightTime);
        Assert.True(z.Prop.isLanded);
        Assert.Equal(1, z.Manager.BossHitTimes);
        Assert.True(z.Boss.Left!.isDead);
        Assert.True(z.Prop.ExplosionEffect!.ActiveSelf);
        // The comparison works both ways: renderers under the explosion effect must be on, and the
        // prop's other renderers must be off.
        Assert.All(z.Prop.GetComponentsInChildren<Torvane.Engine.Rendering.MeshRenderer>(),
            r => Assert.True(r.Enabled == r.Transform.IsChildOf(z.Prop.ExplosionEffect.Transform)));
    }

    [Fact]
    public void Eight_seconds_without_a_prop_brings_a_spare_to_the_hero_which_pops_into_the_hand()
    {
        var z = new ZombieFixture();
        var m = z.Manager;
        // The manager is ticked directly with one large step, so the wait needs no frames. 7.9 s
        // stays below the limit of eight, and the further 0.2 s makes 8.1 and crosses it.
        m.Tick(7.9f);
        var spares = m.AllThrowables!.GameObject.GetComponentsInChildren<Throwable>();
        Assert.All(spares, s => Assert.False(s.isFreeThrowable));
        m.Tick(0.2f);
        var spare = spares[0];
        Assert.True(spare.isFreeThrowable);
        Assert.Equal(z.F.Player.RootBone!.Position, spare.Transform.Position);
        Assert.False(spare.Trail!.Enabled);

        // The scale must be read before the touch, because picking up a spare sets it to zero and
        // then grows it back over SparePopTime.
        var scale = spare.Transform.LocalScale;
        spare.OnTriggerEnter(z.Part("Pelvis"));
        Assert.Same(spare, m.currentThrowable);
        Assert.Equal(Vector3.Zero, spare.Transform.LocalScale);
        Assert.True(spare.Trail.Enabled);
        z.Seconds(ZombieBossManager.SparePopTime + 0.05f);
        Assert.Equal(scale, spare.Transform.LocalScale);
        m.Tick(0.1f);
        // With a prop in hand the waiting time is held at zero, so the next spare is a full wait
        // away.
        Assert.Equal(0f, m.noThrowableTimer);
    }

    [Fact]
    public void A_living_hand_burns_the_hero_on_contact_and_a_fallen_one_burns_nothing()
    {
        var z = new ZombieFixture();
        var burn = z.F.Player.GameObject.AddComponent<BurnDamage>();
        var hand = z.Boss.Left!;
        hand.BurnDamage = burn;
        var touch = new Collision { Collider = z.Part("Chest"), ThisCollider = hand.col! };
        hand.OnCollisionEnter(touch);
        Assert.True(burn.isBurning);
        hand.OnCollisionExit(touch);
        Assert.False(burn.isBurning);

        // The hand is felled directly, without the manager. The same collision is then replayed,
        // so only the hand's death can explain the different result.
        hand.OnDamaged();
        hand.OnCollisionEnter(touch);
        Assert.False(burn.isBurning);
    }

    [Fact]
    public void The_barrier_slows_every_part_at_once_and_throws_each_back_and_up_later()
    {
        var z = new ZombieFixture();
        z.F.Scene.Physics.ApplyPendingChanges();
        var chest = z.F.Player.ChestRb!;
        var head = z.F.Player.HeadRb!;
        chest.Velocity = new Vector3(0, 0, 100);
        head.Velocity = new Vector3(0, 0, 80);
        z.Manager.windTrigger!.OnTriggerEnter(z.Part("Chest"));
        z.Manager.windTrigger.OnTriggerEnter(z.Part("Head"));
        // Each part keeps a tenth of its own speed: 100 becomes 10 and 80 becomes 8. Slowing is
        // per part, while the effect counted below appears once for both contacts.
        Assert.Equal(10f, chest.Velocity.Z, 3);
        Assert.Equal(8f, head.Velocity.Z, 3);
        Assert.True(z.F.Player.isForcedRetract);
        Assert.False(z.Hold(true, 0.1f)); // thrown back: no wind-up
        Assert.Equal(1, z.F.Scene.FindObjectsOfType<TimedDestroy>().Count(t => t.GameObject.Name.StartsWith("BarrierEffect", StringComparison.Ordinal)));
        z.Seconds(0.32f);
        // The throw back replaces the remaining forward speed instead of adding to it. A chest of
        // mass 3 would end at -100, not at 10 - 100 = -90. Seconds makes no Simulate call of its
        // own, so the result can be compared with the plain quotient.
        Assert.Equal(-300f / chest.Mass, chest.Velocity.Z, 1);
        Assert.True(chest.Velocity.Y > 0f);
    }
}
