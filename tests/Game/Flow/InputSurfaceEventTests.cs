/*
 * Queues pointer input on the scene and ticks the game loop to see who receives a press: a UI
 * button or the full-screen handler behind it. Build supplies the scene, loop, handler and button
 * for the queued cases, where input takes effect only on a tick. The last case skips the loop and
 * calls the driver's own pointer methods, which pass the event on to the handler.
 */
using Quavex;
using Torvane.Engine.UI;

namespace Torvane.Tests.Game.Flow;

/// <summary>The full-screen surface as the event system sees it: behind every UI element, in front of nothing.</summary>
public class InputSurfaceEventTests
{
    private static (Scene scene, GameLoop loop, FullScreenInputHandler surface, Button button) Build()
    {
        var scene = new Scene();
        scene.Screen.SetSize(1080, 1920);
        var canvas = UIBuilder.CreateCanvas(scene, "Canvas");
        var button = UIBuilder.CreateButton(canvas.Transform, "Restart", "RESTART", new Vector2(0, 0), new Vector2(300, 150));
        var surface = scene.CreateObject("Surface").AddComponent<FullScreenInputHandler>();
        return (scene, new GameLoop(scene), surface, button);
    }

    [Fact]
    public void A_press_on_a_button_goes_to_the_button_and_only_moves_the_main_pointer()
    {
        var (scene, loop, surface, button) = Build();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Half of 1080 by 1920, where the button at offset (0, 0) takes the press.
        var centre = new Vector2(540, 960);

        scene.Input.QueuePointerDown(0, centre);
        loop.Tick(1 / 60f);
        Assert.False(surface.MainPointer.Down);
        // The pointer position follows even a press the button took; only Down stays false.
        Assert.Equal(centre, surface.MainPointer.ScreenPosition);

        scene.Input.QueuePointerUp(0, centre);
        loop.Tick(1 / 60f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_nobody_else_takes_reaches_the_surface_and_a_quick_tap_is_never_lost()
    {
        var (scene, loop, surface, _) = Build();
        // 340 left of and 540 above the centre, well outside the 300 by 150 button.
        var p = new Vector2(200, 1500);

        // Press and release queued in one frame: the press is seen for a whole frame, then the release.
        scene.Input.QueuePointerDown(0, p);
        scene.Input.QueuePointerUp(0, p);
        loop.Tick(1 / 60f);
        Assert.True(surface.MainPointer.Down);
        Assert.Equal(p, surface.MainPointer.DownScreenPosition);
        loop.Tick(1 / 60f);
        Assert.False(surface.MainPointer.Down);
    }

    [Fact]
    public void The_driver_forwards_presses_that_reach_its_own_object()
    {
        using var scene = new Scene();
        var surface = scene.CreateObject("Surface").AddComponent<FullScreenInputHandler>();
        var main = scene.CreateObject("Main", active: false).AddComponent<Main>();
        main.inputHandler = surface;
        // Id 3 rather than 0 shows that a press under another id sets both its own pointer and the
        // main one.
        var data = new PointerEventData(3) { Position = new Vector2(10, 20) };
        main.OnPointerDown(data);
        Assert.True(surface.MainPointer.Down);
        Assert.True(surface.GetPointer(3)!.Down);
        main.OnPointerUp(data);
        Assert.False(surface.MainPointer.Down);
    }
}
