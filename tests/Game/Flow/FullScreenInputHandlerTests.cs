/*
 * Feeds pointer events straight into the handler and checks its two kinds of record: one per
 * finger, found by id, and the main pointer, which follows the finger in use. RaycastPointer
 * reports a position, while OnPointerDown and OnPointerUp change the pressed state. The frame
 * number comes from a delegate, so a test decides when a pointer counts as stale.
 */
using Quavex;

namespace Torvane.Tests.Game.Flow;

public class FullScreenInputHandlerTests
{
    private static FullScreenInputHandler Portrait(int frame = 1) =>
        new() { ScreenWidth = 1080, ScreenHeight = 1920, FrameSource = () => frame };

    /// <summary>
    /// The far edges are exclusive: on a 1080 by 1920 screen, x = 1080 and y = 1920 are already
    /// outside, as is anything below zero.
    /// </summary>
    [Theory]
    [InlineData(1080f, 500f)]
    [InlineData(500f, 1920f)]
    [InlineData(-0.01f, 500f)]
    [InlineData(500f, -1f)]
    public void Positions_off_the_screen_yield_no_hit_and_move_nothing(float x, float y)
    {
        var h = Portrait();
        h.RaycastPointer(0, new Vector2(100, 100));

        Assert.False(h.RaycastPointer(0, new Vector2(x, y)));
        Assert.Equal(new Vector2(100, 100), h.MainPointer.ScreenPosition);
        Assert.Equal(new Vector2(100, 100), h.GetPointer(0)!.ScreenPosition);
    }

    [Fact]
    public void Normalising_divides_by_the_shorter_side()
    {
        // On this portrait screen both axes are divided by 1080, giving 0.5 and about 0.889, so
        // the longer axis can exceed 1 and proportions are kept.
        var p = FullScreenInputHandler.NormalizePointer(new Vector2(540, 960), 1080, 1920);
        Assert.Equal(0.5f, p.X, 5);
        Assert.Equal(960f / 1080f, p.Y, 5);
        var landscape = FullScreenInputHandler.NormalizePointer(new Vector2(960, 540), 1920, 1080);
        Assert.Equal(new Vector2(960f / 1080f, 0.5f), landscape);
    }

    [Fact]
    public void Lifting_one_of_two_fingers_releases_the_main_pointer_which_keeps_following_the_other()
    {
        var h = Portrait();
        h.RaycastPointer(1, new Vector2(100, 100));
        h.OnPointerDown(1, new Vector2(100, 100));
        h.RaycastPointer(2, new Vector2(800, 900));
        h.OnPointerDown(2, new Vector2(800, 900));

        // Finger 2 is still pressed, yet the main pointer goes up with finger 1. It keeps the
        // press position of finger 2, the latest press, and goes on tracking its moves.
        h.OnPointerUp(1);

        Assert.False(h.MainPointer.Down);
        Assert.True(h.GetPointer(2)!.Down);
        h.RaycastPointer(2, new Vector2(820, 950));
        Assert.Equal(new Vector2(820, 950), h.MainPointer.ScreenPosition);
        Assert.Equal(new Vector2(800, 900), h.MainPointer.DownScreenPosition);
    }

    [Fact]
    public void A_press_taken_by_the_UI_moves_the_main_pointer_but_leaves_it_up()
    {
        var h = Portrait();
        h.RaycastPointer(0, new Vector2(300, 400)); // the raycast runs; the press goes to a button in front
        Assert.Equal(new Vector2(300, 400), h.MainPointer.ScreenPosition);
        Assert.False(h.MainPointer.Down);
    }

    [Fact]
    public void A_press_forwarded_twice_leaves_the_state_of_one_press()
    {
        var h = Portrait();
        h.OnPointerDown(0, new Vector2(300, 400));
        // The pointer count is part of the snapshot so that a second record for the same id would
        // show up.
        var once = (h.MainPointer.Down, h.MainPointer.ScreenPosition, h.MainPointer.DownScreenPosition, h.GetPointers().Count());
        h.OnPointerDown(0, new Vector2(300, 400));
        Assert.Equal(once, (h.MainPointer.Down, h.MainPointer.ScreenPosition, h.MainPointer.DownScreenPosition, h.GetPointers().Count()));
    }

    [Fact]
    public void Drag_deltas_are_measured_from_the_press_until_reset()
    {
        var h = Portrait();
        h.OnPointerDown(0, new Vector2(540, 960));
        h.RaycastPointer(0, new Vector2(648, 960));
        var m = h.MainPointer;
        Assert.Equal(new Vector2(108, 0), m.DownScreenPositionDelta);
        // 108 pixels over the shorter side of 1080 gives 0.1.
        Assert.Equal(0.1f, m.DownNormalizedScreenPositionDelta.X, 5);

        m.ResetDownPointer();
        Assert.Equal(Vector2.Zero, m.DownScreenPositionDelta);
        Assert.Equal(FullScreenInputHandler.MainPointerId, m.Id);
    }

    [Fact]
    public void Late_pruning_drops_stale_records_and_releases_the_main_pointer()
    {
        // The lambda captures this variable, so assigning 2 below advances the handler's frame.
        int frame = 1;
        var h = new FullScreenInputHandler { FrameSource = () => frame };
        h.RaycastPointer(1, new Vector2(10, 10));
        h.OnPointerDown(1, new Vector2(10, 10));
        frame = 2;
        h.RaycastPointer(2, new Vector2(20, 20));

        // Pointer 1 was last reported in frame 1 and is dropped; pointer 2 was reported in the
        // current frame and stays. The main pointer was held by pointer 1's press, so it must be
        // released too.
        h.ManualLateUpdate();

        Assert.Null(h.GetPointer(1));
        Assert.NotNull(h.GetPointer(2));
        Assert.False(h.MainPointer.Down);
    }
}
