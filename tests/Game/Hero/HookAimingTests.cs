/*
 * Checks which hand throws, where the hook lands and how throw and retract are timed, on a
 * HeroFixture without a player's real input. Each Frame_ call is one frame with the finger down or
 * up, so the order of calls is the input, and dt decides how far the timers move. A press aims and
 * sets CurrentHook.NextTarget, holding carries the head there and starts the pull, and a release
 * retracts it and picks the hand for the next press.
 */
using Torvane.Engine.Physics;

namespace Torvane.Tests.Game.Hero;

public class HookAimingTests
{
    [Fact]
    public void Hands_alternate_with_every_release_and_flip_on_the_first_released_frame()
    {
        using var f = new HeroFixture();
        Assert.False(f.Player.isLeftHook);
        f.Frame_(true);
        Assert.Same(f.Player.Right, f.Player.CurrentHook);
        f.Frame_(false);
        Assert.True(f.Player.isLeftHook); // chosen while the right hook still returns
        // A second released frame must not flip the hand back: the change belongs to the moment of
        // release, not to the time the finger is up.
        f.Frame_(false);
        Assert.True(f.Player.isLeftHook);
        f.Frame_(true);
        Assert.Same(f.Player.Left, f.Player.CurrentHook);
        f.Frame_(false);
        f.Frame_(true);
        Assert.Same(f.Player.Right, f.Player.CurrentHook);
    }

    [Theory]
    // broken segment, hand the template starts with -> every throw uses the left hand?
    [InlineData("LowerArmL", true, false)]
    [InlineData("UpperArmL", false, false)]
    [InlineData("LowerArmR", false, true)]
    [InlineData("UpperArmR", true, true)]
    public void A_broken_arm_throws_every_hook_with_the_other_hand(string broken, bool startLeft, bool expectLeft)
    {
        using var f = new HeroFixture(p => p.isLeftHook = startLeft);
        f.Body.Break(broken);
        // Four rounds, because plain alternation would return to the broken hand by the second
        // one.
        for (int i = 0; i < 4; i++)
        {
            // The tap ends with a release, which chooses the hand; the press after it shows that
            // this hand really throws.
            f.Tap(2, 2);
            Assert.Equal(expectLeft, f.Player.isLeftHook);
            f.Frame_(true);
            Assert.Same(expectLeft ? f.Player.Left : f.Player.Right, f.Player.CurrentHook);
            f.Frame_(false);
        }
    }

    [Fact]
    public void While_frozen_at_start_the_right_hand_is_chosen_on_every_release()
    {
        var f = new HeroFixture(p => { p.isFreezeAtStart = true; p.isLeftHook = true; });
        // Short presses never reach the pull, so the hero stays frozen.
        for (int i = 0; i < 3; i++)
        {
            f.Tap(2, 2);
            Assert.True(f.Player.isFreeze);
            Assert.False(f.Player.isLeftHook);
        }
    }

    [Fact]
    public void Losing_both_arms_kills_the_hero_and_loses_the_level()
    {
        using var f = new HeroFixture();
        // One upper and one lower segment: losing either makes the arm useless. The frame
        // afterwards is where the hero finds both arms gone.
        f.Body.Break("UpperArmL");
        f.Body.Break("LowerArmR");
        f.Frame_(false);
        Assert.True(f.Player.IsDead);
        Assert.True(f.Level.End);
        Assert.False(f.Level.Cleared);
    }

    /// <summary>
    /// Reach runs from 65 to 120 units, and 92.5 is halfway between them at a speed of 137.5. A
    /// slow 10 still gives the minimum and 400 stops at the maximum.
    /// </summary>
    [Theory]
    // forward speed (z), sideways speed (x) -> distance along the ray
    [InlineData(137.5f, 0f, 92.5f)]
    [InlineData(0f, 0f, 65f)]
    [InlineData(10f, 0f, 65f)]
    [InlineData(400f, 0f, 120f)]
    [InlineData(-137.5f, 0f, 65f)]      // flying backwards: the shortest reach
    [InlineData(1f, 137.5f, 92.5f)]     // the whole speed counts once the hero moves forward at all
    public void A_missed_aim_reaches_further_the_faster_the_hero_flies_forward(float vz, float vx, float distance)
    {
        using var f = new HeroFixture();
        // Set before the press, because the reach is worked out when the hook is aimed.
        f.Player.MainRb!.Velocity = new Vector3(vx, 0, vz);
        f.Frame_(true);
        var target = f.Player.CurrentHook!.NextTarget!;
        // Nothing was hit, so the target is a marker from the level's own container.
        Assert.Same(f.Level.HookPoints, target.Parent);
        // The camera sits at the origin; its rays start on the near plane.
        Assert.Equal(distance + f.Camera.NearClipPlane, target.Position.Length(), 2);
    }

    [Fact]
    public void Released_hook_points_are_placed_anew_and_do_not_pile_up()
    {
        using var f = new HeroFixture();
        var container = f.Level.HookPoints!;
        var used = new HashSet<Transform>();
        for (int i = 0; i < 8; i++)
        {
            // The reach alternates between 65 and 92.5, so a reused marker that kept its place
            // from a throw at the other speed would be 27.5 units off.
            float speed = i % 2 == 0 ? 0f : 137.5f, distance = i % 2 == 0 ? 65f : 92.5f;
            f.Player.MainRb!.Velocity = new Vector3(0, 0, speed);
            f.Frame_(true);
            var target = f.Player.CurrentHook!.NextTarget!;
            used.Add(target);
            Assert.True(target.GameObject.ActiveSelf);
            Assert.NotSame(f.Player.OtherHook!.NextTarget, target); // the other hand keeps its own last point
            Assert.Equal(distance + f.Camera.NearClipPlane, target.Position.Length(), 2);
            f.Frame_(false);
            Assert.False(target.GameObject.ActiveSelf);
        }
        // Both hands' last points and the one being thrown: three markers, each used again and again.
        Assert.Equal(3, container.ChildCount);
        Assert.Equal(3, used.Count);
    }

    [Fact]
    public void Aim_ray_passes_a_little_above_the_finger_and_stops_at_the_first_surface()
    {
        using var f = new HeroFixture();
        var wall = f.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 50);
        wall.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 1);
        f.Frame_(true);
        var p = f.Player.CurrentHook!.NextTarget!.Position;
        // The wall is 1 thick around Z = 50, so the face towards the camera is at 49.5.
        Assert.Equal(49.5f, p.Z, 2);
        Assert.True(p.Y > 0f); // the aim point lies screen height / 20 above the finger at the centre
    }

    [Fact]
    public void Hook_head_reaches_the_target_exactly_after_the_pull_delay()
    {
        using var f = new HeroFixture();
        f.Frame_(true, dt: 0.1f);
        var hook = f.Player.CurrentHook!;
        var target = hook.NextTarget!.Position;
        // After 0.1 s of the 0.3 s pull delay the head is still on its way.
        Assert.NotEqual(target, hook.HookEnd!.Position);
        Assert.True(hook.Renderer!.Enabled);
        f.Frame_(true, dt: 0.1f);
        f.Frame_(true, dt: 0.1f);
        // Compared without tolerance: the third frame completes the 0.3 s and must put the head on
        // the target, not just near it. Its parent is then the level, so the hero's own movement
        // does not drag it along.
        Assert.Equal(target, hook.HookEnd.Position);
        Assert.Same(f.Level.Transform, hook.HookEnd.Parent);
    }

    [Fact]
    public void Pulling_callback_fires_on_every_held_frame_after_the_pull_delay()
    {
        using var f = new HeroFixture();
        int pulls = 0, clicks = 0;
        f.Player.IsPullingCallback += () => pulls++;
        f.Player.IsClickedCallback += () => clicks++;
        for (int i = 0; i < 10; i++) f.Frame_(true, dt: 0.25f); // 0.3 s passed on the 2nd frame
        // The timer stands at 0.25 s on the first frame and 0.5 s on the second, so nine of the
        // ten frames pull.
        Assert.Equal(9, pulls);
        f.Tap();
        // The counter has run since before the ten held frames, so hold and tap together give one
        // click.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_retracts_the_hook_and_hides_the_target()
    {
        using var f = new HeroFixture();
        // One frame of 0.3 s covers the whole pull delay, so the hook is fully out before the
        // release.
        f.Frame_(true, dt: 0.3f);
        var hook = f.Player.CurrentHook!;
        var point = hook.NextTarget!.GameObject;
        f.Frame_(false, dt: 0.1f);
        Assert.False(point.ActiveSelf);
        Assert.True(hook.Renderer!.Enabled);
        f.Frame_(false, dt: 0.1f);
        f.Frame_(false, dt: 0.1f); // the retract timer has passed 0.15 s
        Assert.False(hook.Renderer.Enabled);
        // Once home, the head hangs beside HookStart again and moves with the gun.
        Assert.Same(hook.HookStart!.Parent, hook.HookEnd!.Parent);
    }

    [Fact]
    public void Forced_retract_releases_a_held_rope_without_the_retract_sound()
    {
        using var f = new HeroFixture();
        f.Frame_(true);
        var hook = f.Player.CurrentHook!;
        // Taken after the press, so the sound of the throw is already in the count.
        int before = hook.AudioSource!.OneShots();
        f.Player.SetForcedRetract(1f);
        f.Frame_(true);
        // The finger is still down, yet the throw timer is back at zero: a forced retract outranks
        // the press.
        Assert.Equal(0f, f.Player.HookThrowTimer);
        f.Frame_(false);
        Assert.Equal(before, hook.AudioSource!.OneShots());
    }
}
