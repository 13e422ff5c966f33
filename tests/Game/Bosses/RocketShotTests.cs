/*
 * Follows the hero's rocket shot from preparation to recoil, without a boss. PrepareShoot sets the
 * target, TryReloadRocket puts a rocket in the free hand, Aim pulls that hand, and OnShootComplete
 * clears the state again. The tests call these steps directly, and use Frame_ with true or false
 * to play a touching or lifted finger. Tests that load a rocket start from HeroWithRockets, since
 * the rocket comes from a content template.
 */
using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Bosses;

public class RocketShotTests
{
    /// <summary>
    /// Gives both guns the template and a grab root, because either hand can be the free one that
    /// receives the rocket. It needs the content folder to be found on disk.
    /// </summary>
    private static HeroFixture HeroWithRockets()
    {
        var f = new HeroFixture();
        var resources = new Resources(Resources.LocateContentRoot()!);
        f.Scene.Resources = resources;
        var rocket = resources.Load<Template>("templates/bosses/HomingRocket")!;
        f.Player.LeftGun!.GrapplingHook.RocketTemplate = rocket;
        f.Player.RightGun!.GrapplingHook.RocketTemplate = rocket;
        f.Player.LeftGun.GrapplingHook.GrabRoot = f.Player.LeftGun.Transform;
        f.Player.RightGun.GrapplingHook.GrabRoot = f.Player.RightGun.Transform;
        return f;
    }

    [Fact]
    public void The_shot_is_ready_only_on_the_frame_the_finger_lifts_while_preparing()
    {
        var f = new HeroFixture();
        f.Frame_(true);
        f.Frame_(false);
        Assert.False(f.Player.isShootReady); // not preparing

        var target = f.Scene.CreateObject("Target").Transform;
        f.Player.PrepareShoot(target);
        Assert.Same(target, f.Player.shootTarget);
        f.Frame_(true);
        Assert.False(f.Player.isShootReady);
        f.Frame_(true);
        Assert.False(f.Player.isShootReady);
        // Readiness comes from the change from touching to lifted, so it holds for this one frame
        // and is gone on the next lifted one.
        f.Frame_(false);
        Assert.True(f.Player.isShootReady);
        f.Frame_(false);
        Assert.False(f.Player.isShootReady);

        f.Frame_(true);
        // Cancelling while the finger is down must make the following release count for nothing.
        f.Player.UnprepareShoot();
        f.Frame_(false);
        Assert.False(f.Player.isShootReady);
    }

    [Fact]
    public void Reloading_loads_one_rocket_into_the_free_hand_and_the_other_hand_throws_next()
    {
        var f = HeroWithRockets();
        var target = f.Scene.CreateObject("Target").Transform;
        target.Position = new Vector3(0, 20, 100);
        f.Player.isLeftHook = true;
        f.Player.SwitchCurrentHook();
        f.Player.PrepareShoot(target);

        f.Player.TryReloadRocket();
        Assert.True(f.Player.isRocketAvailable);
        var rocket = f.Player.Rockets.CurrentRocket!;
        Assert.True(f.Player.Right!.isShooting); // the free hand of a left current hook is the right one
        Assert.False(f.Player.Left!.isShooting);
        // The rocket hangs from the hand's pulled body, so it moves with the hand while aiming.
        Assert.Same(f.Player.Right.PullRb!.Transform, rocket.Transform.Parent);
        var homing = rocket.GetComponent<HomingRocket>()!;
        Assert.Same(target, homing.target);
        Assert.Same(f.Level.Transform, homing.onHomingContainer);
        Assert.True(f.Player.isLeftHook);

        f.Player.TryReloadRocket(); // a loaded rocket stays the only one
        Assert.Same(rocket, f.Player.Rockets.CurrentRocket);
        Assert.Single(f.Scene.FindObjectsOfType<HomingRocket>(true));
    }

    [Fact]
    public void Shot_complete_frees_the_hands_kicks_the_body_back_and_ends_the_preparation()
    {
        var f = HeroWithRockets();
        var target = f.Scene.CreateObject("Target").Transform;
        f.Player.PrepareShoot(target);
        f.Player.TryReloadRocket();
        f.Scene.Physics.ApplyPendingChanges();
        var chest = f.Player.ChestRb!;
        var pelvis = f.Player.RootRb!;
        // Set to a non-zero value so that the reset to 0 can be seen.
        chest.Drag = 10f;

        f.Player.OnShootComplete();

        Assert.False(f.Player.isRocketAvailable);
        Assert.False(f.Player.Left!.isShooting || f.Player.Right!.isShooting);
        Assert.False(f.Player.isPreparingShoot);
        Assert.Equal(0f, chest.Drag);
        // The recoil is an impulse along -z on the chest only, so its speed is the impulse over
        // the chest mass and the pelvis stays at rest.
        Assert.Equal(-HeroRockets.RecoilImpulse / chest.Mass, chest.Velocity.Z, 3);
        Assert.Equal(0f, pelvis.Velocity.Z, 3);
    }

    [Fact]
    public void Aiming_pulls_the_free_hand_towards_the_point_above_the_target_and_drags_the_body()
    {
        var f = new HeroFixture(p => p.Rockets.tuning.shootTargetOffset = 2f);
        f.Scene.Physics.ApplyPendingChanges();
        var target = f.Scene.CreateObject("Target").Transform;
        // The target is 8 units above the hand and the offset is only 2, so the aim point stays
        // above the hand and the pull must be upward.
        target.Position = f.Player.OtherHook!.PullRb!.Position + new Vector3(0, 8, 0); // straight up, minus the offset
        f.Player.PrepareShoot(target);

        f.Player.Aim(0.02f, false);
        // Aim's pull shows as velocity only after a physics step, here the same 0.02 s.
        f.Scene.Physics.Simulate(0.02f);
        var hand = f.Player.OtherHook.PullRb;
        Assert.True(hand.Velocity.Y > 0f, $"hand velocity {hand.Velocity}");
        Assert.Equal(HeroRockets.AimChestDrag, f.Player.ChestRb!.Drag);
        Assert.Equal(HeroRockets.AimPelvisDrag, f.Player.RootRb!.Drag);
    }
}
