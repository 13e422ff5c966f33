/*
 * Plays one short clip through two drivers, an Animator with a state controller and an
 * AnimationPlayer stepped by a GameLoop, and checks where the arm ends up and which events arrive.
 * Both work on the same rig: the clip moves a child object, and a log component on the root
 * gathers the event names in order. Each check comes well past the event time it waits for, so
 * rounding in the steps does not decide the result.
 */
using Torvane.Engine.Animation;

namespace Torvane.Tests.Engine.Animation;

public class AnimatorTests
{
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Events = new();
        public void OnAnimationEvent(string functionName) => Events.Add(functionName);
    }

    /// <summary>
    /// Height rises evenly from 0 to 10 over one second, so 0.25 s gives y = 2.5. The End event
    /// sits exactly on the last key, which tests that an event at the clip's very end is raised
    /// too.
    /// </summary>
    private static AnimationClip Swing(bool loop = false) => new()
    {
        Name = "Swing",
        Loop = loop,
        Tracks = { new AnimationTrack { Path = "Arm", Property = AnimatedProperty.Position, Keys = { new() { Time = 0, Value = Vector3.Zero }, new() { Time = 1, Value = new Vector3(0, 10, 0) } } } },
        Events = { new AnimationEvent { Time = 0.5f, Function = "Half" }, new AnimationEvent { Time = 1f, Function = "End" } },
    };

    /// <summary>
    /// The child must be called Arm, because the clip's track names its target by that path below
    /// the root. The log goes on the root, beside the animator or player the tests add there.
    /// </summary>
    private static (Scene scene, GameObject root, Transform arm, EventLog log) Rig()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        var arm = scene.CreateObject("Arm", root.Transform).Transform;
        var log = root.AddComponent<EventLog>();
        return (scene, root, arm, log);
    }

    [Fact]
    public void A_trigger_moves_the_controller_once_and_the_clip_returns_to_idle_at_its_end_raising_each_event_once()
    {
        var (_, root, arm, log) = Rig();
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            DefaultState = "Idle",
            States = { new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Strike", Clip = Swing() } },
            Transitions =
            {
                new AnimatorTransition { From = "Any", To = "Strike", Trigger = "strike" },
                new AnimatorTransition { From = "Strike", To = "Idle", HasExitTime = true },
            },
        };
        animator.Advance(0.1f);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("strike");
        // The waiting trigger is taken within this step and the clip still gets the whole 0.25 s,
        // hence the height of 2.5.
        animator.Advance(0.25f);
        Assert.Equal("Strike", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("strike")); // used up
        Assert.Equal(2.5f, arm.LocalPosition.Y, 4);
        animator.Advance(0.5f);
        Assert.Equal(new[] { "Half" }, log.Events);
        // The steps since the trigger now add up to 1.25 s, past the one-second clip: the arm
        // holds the last key's 10.
        animator.Advance(0.5f);
        Assert.Equal(new[] { "Half", "End" }, log.Events);
        Assert.Equal(10f, arm.LocalPosition.Y, 4);
        animator.Advance(0.1f);
        Assert.Equal("Idle", animator.CurrentState);
        animator.Advance(1f);
        Assert.Equal(2, log.Events.Count);
    }

    [Theory]
    // bool value set, expected state after a frame
    [InlineData(false, "Closed")]
    [InlineData(true, "Open")]
    public void A_bool_parameter_chooses_the_transition(bool value, string state)
    {
        var (_, root, _, _) = Rig();
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            States = { new AnimatorState { Name = "Closed" }, new AnimatorState { Name = "Open", Clip = Swing() } },
            Transitions = { new AnimatorTransition { From = "Closed", To = "Open", BoolName = "isOpened", BoolValue = true } },
        };
        animator.SetBool("isOpened", value);
        animator.Advance(0.1f);
        Assert.Equal(state, animator.CurrentState);
    }

    [Fact]
    public void The_clip_player_plays_a_named_clip_to_its_end_and_a_looping_clip_wraps_raising_its_events_every_cycle()
    {
        var (scene, root, arm, log) = Rig();
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(Swing(), "WindUp");
        var loop = new GameLoop(scene);
        Assert.True(player.Play("WindUp"));
        // A name that was never added gives false and leaves WindUp playing, as the ticks below
        // show.
        Assert.False(player.Play("Missing"));
        for (int i = 0; i < 70; i++) loop.Tick(1f / 60f);
        Assert.False(player.IsPlaying);
        Assert.Equal(10f, arm.LocalPosition.Y, 4);
        Assert.Equal(new[] { "Half", "End" }, log.Events);

        log.Events.Clear();
        player.AddClip(Swing(loop: true), "Loop");
        player.Play("Loop");
        // 155 ticks are about 2.58 s, which passes 0.5, 1, 1.5, 2 and 2.5 s: five events, with the
        // next one not due until 3 s.
        for (int i = 0; i < 155; i++) loop.Tick(1f / 60f);
        Assert.True(player.IsPlaying);
        Assert.Equal(new[] { "Half", "End", "Half", "End", "Half" }, log.Events);
    }
}
