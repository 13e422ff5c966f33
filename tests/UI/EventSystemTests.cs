/*
 * Drives pointer input through a test scene frame by frame and checks which object receives it: a
 * button, a canvas in front or behind, or a full-screen surface that is not part of any canvas.
 * Input is queued by Down, Move and Up and takes effect when a frame runs, so the number of frames
 * between calls matters; Tap covers a whole press and release. Results are read from string logs
 * filled by button listeners and by two recording components. Most cases share one scene with a
 * centred button over the surface, and those about canvas or sibling order build their own.
 */
using Torvane.Engine.UI;

namespace Torvane.Tests.UI;

public class EventSystemTests
{
    /// <summary>A whole-screen surface behind the UI that records what reaches it, like the game's touch surface.</summary>
    private sealed class Surface : BaseRaycaster, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public int Raycasts;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            var p = eventData.Position;
            // The range is half open: on a 1080 wide screen x = 0 hits and x = 1080 misses. A
            // pointer off the screen adds no result and is not counted.
            if (p.X < 0 || p.Y < 0 || p.X >= Scene.Screen.Width || p.Y >= Scene.Screen.Height) return;
            Raycasts++;
            resultAppendList.Add(new RaycastResult { GameObject = GameObject, Module = this, Distance = 10, Index = resultAppendList.Count, ScreenPosition = p });
        }

        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.PointerId}");

        /// <summary>Null: behind every canvas, as the game's touch surface is.</summary>
        public int? Priority;

        /// <summary>
        /// With no priority set, the base class decides, which puts the surface behind the
        /// canvases. A number makes it compete with their sorting orders.
        /// </summary>
        public override int SortOrderPriority => Priority ?? base.SortOrderPriority;
    }

    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Builds the shared scene: the surface, then a canvas with one button that logs its clicks. A
    /// frame is run before returning, so tests start with a scene that has already been updated
    /// once.
    /// </summary>
    private static (UiTestScene t, Surface surface, Button button, List<string> clicks) Setup()
    {
        var t = new UiTestScene();
        var surface = t.Scene.CreateObject("Input").AddComponent<Surface>();
        var canvas = t.Canvas();
        var clicks = new List<string>();
        // Button centred on screen: x 440..640, y 910..1010.
        var button = UIBuilder.CreateButton(canvas.Transform, "Button", "Go", Vector2.Zero, new Vector2(200, 100), onClick: () => clicks.Add("button"));
        t.Frame();
        return (t, surface, button, clicks);
    }

    [Fact]
    public void Button_in_front_takes_the_press_and_the_surface_behind_gets_the_rest()
    {
        var (t, surface, _, clicks) = Setup();

        t.Tap(new Vector2(540, 960));
        Assert.Equal(["button"], clicks);
        Assert.Empty(surface.Events);

        // This point lies outside the button's x 440..640, so nothing covers the surface. The
        // click list must stay at one entry.
        t.Tap(new Vector2(100, 100));
        Assert.Equal(["button"], clicks);
        Assert.Equal(["down 0", "up 0", "click 0"], surface.Events);
        // The surface is asked every frame for the hovering mouse, pressed or not.
        Assert.True(surface.Raycasts >= 2);
    }

    [Fact]
    public void Press_and_release_queued_in_one_frame_still_click()
    {
        var (t, _, _, clicks) = Setup();
        t.Down(new Vector2(540, 960));
        t.Up(new Vector2(540, 960));
        // One frame takes only the press, as a pointer gets one edge per frame. The release waits
        // for the next frame, which is why the mouse still reads as down and no click has come
        // yet.
        t.Frame();
        Assert.Empty(clicks);
        Assert.True(t.Scene.Input.Mouse!.IsDown);
        t.Frame();
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void Things_that_let_presses_through()
    {
        var (t, surface, button, clicks) = Setup();
        var centre = new Vector2(540, 960);

        // A disabled button still blocks: the press is its (nothing happens), the surface gets nothing.
        button.Interactable = false;
        t.Tap(centre);
        Assert.Empty(clicks);
        Assert.Empty(surface.Events);
        button.Interactable = true;

        // A canvas group that does not block lets the press through to the surface.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        t.Tap(centre);
        Assert.Empty(clicks);
        Assert.Equal(["down 0", "up 0", "click 0"], surface.Events);
        group.BlocksRaycasts = true;
        surface.Events.Clear();

        // An inactive button is not there at all.
        button.GameObject.SetActive(false);
        t.Tap(centre);
        Assert.Empty(clicks);
        // The log was cleared above, so three entries are one full down, up and click from this
        // tap alone.
        Assert.Equal(3, surface.Events.Count);
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_in_front_whatever_the_creation_order()
    {
        using var t = new UiTestScene();
        var log = new List<string>();
        var top = t.Canvas(order: 10);
        var bottom = t.Canvas(order: 0);
        UIBuilder.CreateButton(top.Transform, "Top", "", Vector2.Zero, new Vector2(300, 300), onClick: () => log.Add("top"));
        UIBuilder.CreateButton(bottom.Transform, "Bottom", "", Vector2.Zero, new Vector2(600, 600), onClick: () => log.Add("bottom"));
        t.Frame();
        t.Tap(new Vector2(540, 960));
        // At x = 790 the point is outside the top button (390..690) but inside the bottom one
        // (240..840), so the lower canvas gets its turn.
        t.Tap(new Vector2(540 + 250, 960));
        Assert.Equal(["top", "bottom"], log);
        // The canvas list runs from back to front by sorting order, although the top canvas was
        // created first.
        Assert.Equal(new[] { bottom, top }, t.Scene.UI.Canvases);
    }

    [Fact]
    public void A_custom_surface_is_behind_every_canvas_unless_it_claims_a_higher_priority()
    {
        using var t = new UiTestScene();
        var surface = t.Scene.CreateObject("Input").AddComponent<Surface>();
        var clicks = new List<string>();
        // A canvas ordered far back still sits in front of a surface that claims no priority.
        var back = t.Canvas(order: -50);
        UIBuilder.CreateButton(back.Transform, "Button", "Go", Vector2.Zero, new Vector2(200, 100), onClick: () => clicks.Add("button"));
        t.Frame();
        t.Tap(new Vector2(540, 960));
        Assert.Equal(["button"], clicks);
        Assert.Empty(surface.Events);

        // A surface that claims a priority above the canvas's order takes the press over the button...
        surface.Priority = -10;
        t.Tap(new Vector2(540, 960));
        Assert.Equal(["button"], clicks);
        Assert.Equal(["down 0", "up 0", "click 0"], surface.Events);

        // ...until a canvas ordered above it covers the same point.
        var front = t.Canvas(order: 5);
        UIBuilder.CreateButton(front.Transform, "Front", "", Vector2.Zero, new Vector2(100, 100), onClick: () => clicks.Add("front"));
        t.Frame();
        t.Tap(new Vector2(540, 960));
        Assert.Equal(["button", "front"], clicks);
        // Still the three entries from the tap before, so the front canvas kept this one from the
        // surface.
        Assert.Equal(3, surface.Events.Count);
    }

    [Fact]
    public void Later_sibling_is_drawn_and_hit_in_front()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var log = new List<string>();
        // Both buttons cover the same square on the same canvas, which leaves sibling order as the
        // only thing that can decide the hit.
        UIBuilder.CreateButton(canvas.Transform, "A", "", Vector2.Zero, new Vector2(300, 300), onClick: () => log.Add("A"));
        UIBuilder.CreateButton(canvas.Transform, "B", "", Vector2.Zero, new Vector2(300, 300), onClick: () => log.Add("B"));
        t.Frame();
        t.Tap(new Vector2(540, 960));
        Assert.Equal(["B"], log);
    }

    [Fact]
    public void Release_outside_or_a_drag_cancels_the_click()
    {
        var (t, _, button, clicks) = Setup();
        t.Down(new Vector2(540, 960));
        t.Frame();
        Assert.True(button.IsPressed);
        // The press began on the button but ends far from it. Both the click and the pressed state
        // must go.
        t.Up(new Vector2(100, 100));
        t.Frame();
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);

        // Inside a scroll view, dragging the button's press past the threshold hands it to the scroll view.
        var drag = button.GameObject.Transform.Parent!.GameObject.AddComponent<DragRecorder>();
        t.Down(new Vector2(540, 960));
        t.Frame();
        // This moves about 20.6 pixels, past the threshold, and gives begin and drag in the same
        // frame. The next step of about 10 pixels adds only a drag, since the drag is already
        // under way.
        t.Move(new Vector2(545, 980));
        t.Frame();
        t.Move(new Vector2(546, 990));
        t.Frame();
        // The release point is still inside the button (x 440..640, y 910..1010), so it is the
        // drag, not the position, that cancels the click.
        t.Up(new Vector2(546, 990));
        t.Frame();
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(["begin", "drag", "drag", "end"], drag.Events);
    }

    [Fact]
    public void Two_fingers_are_tracked_apart()
    {
        var (t, surface, _, clicks) = Setup();
        t.Down(new Vector2(540, 960), id: 5);
        t.Down(new Vector2(100, 100), id: 6);
        t.Frame();
        // Finger 5 landed on the button, so the surface hears of finger 6 alone.
        Assert.Equal(["down 6"], surface.Events);
        t.Up(new Vector2(540, 960), id: 5);
        t.Frame();
        // The button clicks while finger 6 is still held, so one finger's release must not wait
        // for or end the other's press.
        Assert.Equal(["button"], clicks);
        t.Up(new Vector2(100, 100), id: 6);
        t.Frame();
        Assert.Equal(["down 6", "up 6", "click 6"], surface.Events);
        // A lifted finger can still be looked up in the frame of its release. One more frame is
        // needed before its input state and its event data are gone.
        t.Frame();
        Assert.Null(t.Scene.Input.GetPointer(5));
        Assert.Null(t.Scene.EventSystem.GetPointerData(6));
    }

    [Fact]
    public void Button_tint_follows_hover_and_press()
    {
        var (t, _, button, _) = Setup();
        var img = (Image)button.TargetGraphic!;
        Assert.Equal(Color.White, img.Tint);
        t.Move(new Vector2(540, 960));
        // Ten frames let the tint settle before it is compared to three decimals. The same wait
        // follows each change of state below.
        t.Frames(10);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(0.96f, img.Tint.R, 3);
        t.Down(new Vector2(540, 960));
        t.Frames(10);
        Assert.Equal(0.78f, img.Tint.R, 3);
        button.Interactable = false;
        t.Frames(10);
        Assert.Equal(0.5f, img.Tint.A, 3);
    }

    [Fact]
    public void A_throwing_click_listener_does_not_stop_the_others()
    {
        var (t, _, button, clicks) = Setup();
        // Sits between the listener added in Setup and the one below. The exception must neither
        // skip the later listener nor escape from Tap, which would fail the test.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        t.Tap(new Vector2(540, 960));
        Assert.Equal(["button", "after"], clicks);
    }

    [Fact]
    public void A_button_destroyed_while_pressed_gets_nothing_more_and_nothing_breaks()
    {
        var (t, surface, button, clicks) = Setup();
        t.Down(new Vector2(540, 960));
        t.Frame();
        // Removes the button between the frame of its press and the frame of its release, while
        // the pointer still has it as its pressed object.
        t.Scene.DestroyImmediate(button.GameObject);
        t.Up(new Vector2(540, 960));
        t.Frame();
        Assert.Empty(clicks);
        // The surface behind now takes the next press.
        t.Tap(new Vector2(540, 960));
        // One set of three shows that the earlier release, made over the bare surface, sent it no
        // stray up or click.
        Assert.Equal(["down 0", "up 0", "click 0"], surface.Events);
    }
}
