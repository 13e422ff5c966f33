/*
 * Checks how queued pointer and key events are handed out over frames. Events are queued first,
 * and each BeginFrame then releases at most one press or release per pointer or key, so that a
 * quick tap is not lost between two frames. The tests step the frames by hand and read the state
 * after each one.
 */
using Torvane.Engine.Input;

namespace Torvane.Tests.UI;

public class InputStateTests
{
    [Fact]
    public void Edges_arriving_in_one_frame_are_spread_over_frames_in_order()
    {
        var input = new InputState();
        var p = new Vector2(10, 20);
        // A double click between two frames: down, up, down, up.
        input.QueuePointerDown(0, p);
        input.QueuePointerUp(0, p);
        input.QueuePointerDown(0, p + Vector2.One);
        input.QueuePointerUp(0, p + Vector2.One);
        var seen = new List<string>();
        // Four edges need four frames; the fifth shows that nothing repeats. In each entry D or U
        // marks an edge in that frame, and + or - tells whether the button is held.
        for (int i = 0; i < 5; i++)
        {
            input.BeginFrame();
            var m = input.Mouse!;
            seen.Add($"{(m.WentDown ? "D" : "")}{(m.WentUp ? "U" : "")}{(m.IsDown ? "+" : "-")}");
        }
        Assert.Equal(["D+", "U-", "D+", "U-", "-"], seen);
        Assert.Equal(p + Vector2.One, input.Mouse!.Position);
        Assert.Equal(0, input.PendingEventCount);
    }

    [Fact]
    public void Moves_after_a_deferred_edge_wait_with_it_and_other_pointers_are_not_held_back()
    {
        var input = new InputState();
        input.QueuePointerDown(1, new Vector2(1, 1));
        input.QueuePointerUp(1, new Vector2(2, 2));
        input.QueuePointerDown(2, new Vector2(50, 50));
        input.BeginFrame();
        // The release queued at (2, 2) is held for the next frame and its position with it, so the
        // pointer still reads (1, 1).
        Assert.Equal(new Vector2(1, 1), input.GetPointer(1)!.Position);
        Assert.True(input.GetPointer(2)!.WentDown);
        input.BeginFrame();
        var f = input.GetPointer(1)!;
        Assert.True(f.WentUp);
        Assert.Equal(new Vector2(2, 2), f.Position);
        Assert.Equal(new Vector2(1, 1), f.Delta);
        // A lifted finger disappears the frame after; the mouse would stay.
        input.BeginFrame();
        Assert.Null(input.GetPointer(1));
        Assert.NotNull(input.GetPointer(2));
    }

    [Fact]
    public void Keys_keep_their_edges_too()
    {
        var input = new InputState();
        input.QueueKeyDown(Key.Escape);
        input.QueueKeyUp(Key.Escape);
        input.QueueChar('a');
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        // The character was queued after the key's release, yet it arrives in the first frame: the
        // waiting release does not hold it back. It lasts for one frame only.
        Assert.Equal("a", input.TypedText);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        Assert.Equal("", input.TypedText);
    }

    [Fact]
    public void A_finger_moving_without_touching_does_not_appear()
    {
        var input = new InputState();
        input.QueuePointerMove(3, new Vector2(5, 5));
        input.QueuePointerMove(0, new Vector2(5, 5));
        input.BeginFrame();
        Assert.Null(input.GetPointer(3));
        Assert.NotNull(input.Mouse);
        // The mouse, pointer 0, exists without a press. Its first known position must not count as
        // a jump from the origin to (5, 5).
        Assert.Equal(Vector2.Zero, input.Mouse!.Delta);
    }
}
