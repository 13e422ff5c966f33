/*
 * Drives the UI widgets with queued input in a scene without a window and checks the state they
 * end in. Each test builds its widgets on its own UiTestScene, so no state passes between tests.
 * Queued pointer and key events take effect when a frame runs, which is why a frame follows the
 * events and why one runs before the first tap, once the widgets are built. The screen is
 * 1080x1920 with y running upwards and one canvas unit is one pixel, so a widget 200 units left of
 * the centre is tapped at x 340.
 */
using Torvane.Engine.Input;
using Torvane.Engine.UI;

namespace Torvane.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Text_set_from_characters_reads_back_as_the_same_text_and_makes_its_string_once()
    {
        using var t = new UiTestScene();
        var text = UIBuilder.CreateText(t.Canvas().Transform, "T", "start", Vector2.Zero, new Vector2(200, 50), 30, Color.White);
        text.SetCharacters("12m");
        Assert.Equal("12m", text.Value);
        Assert.Same(text.Value, text.Value);
        var shown = text.Value;
        // A fresh array rules out a match by reference, so the comparison has to go by content to
        // keep the string already made.
        text.SetCharacters("12m".ToCharArray());   // the same characters change nothing
        Assert.Same(shown, text.Value);
        text.SetCharacters("a longer text than sixteen");
        Assert.Equal("a longer text than sixteen", text.Characters.ToString());
        text.Value = "set";
        Assert.Equal("set", text.Characters.ToString());
        text.SetCharacters("");
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_places_fill_and_handle()
    {
        using var t = new UiTestScene();
        // 600 wide, centred: x 240..840.
        var slider = UIBuilder.CreateSlider(t.Canvas().Transform, "S", Vector2.Zero, new Vector2(600, 40), Color.Blue);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        t.Frame();
        // (390 - 240) / 600 = 0.25: the press alone sets the value, before any drag.
        t.Down(new Vector2(390, 960));
        t.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        // A slider drags without a threshold.
        t.Move(new Vector2(395, 960));
        t.Frame();
        Assert.Equal(0.2583f, slider.Value, 3);
        // Far beyond the track's end at 840, so the value stops at 1 instead of reaching (2000 -
        // 240) / 600 = 2.93.
        t.Move(new Vector2(2000, 960));
        t.Frame();
        t.Up(new Vector2(2000, 960));
        t.Frame();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
        // The press and the two moves report 0.25, 0.2583 and 1; the release at the same point
        // must not add a fourth.
        Assert.Equal(3, values.Count);

        slider.WholeNumbers = true;
        // The limit goes up before the value is set, as 3.6 would be clamped under the old maximum
        // of 1 and never show the rounding.
        slider.MaxValue = 10;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        // NaN is neither below the minimum nor above the maximum, so a plain clamp would pass it
        // on; the slider has to fall back to 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        // Places a 100x100 toggle beside the canvas centre: A covers x 290 to 390 and B x 690 to
        // 790, so a tap can hit only one.
        Toggle Make(string name, float x)
        {
            var img = UIBuilder.CreateImage(canvas.Transform, name, new Vector2(x, 0), new Vector2(100, 100), Color.White);
            var toggle = img.GameObject.AddComponent<Toggle>();
            toggle.Group = group;
            return toggle;
        }
        var a = Make("A", -200);
        var b = Make("B", 200);
        t.Frame();
        t.Tap(new Vector2(340, 960));
        Assert.True(a.IsOn);
        t.Tap(new Vector2(740, 960));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The last one on stays on unless the group allows none.
        t.Tap(new Vector2(740, 960));
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        t.Tap(new Vector2(740, 960));
        Assert.False(b.IsOn);
    }

    [Fact]
    public void Scroll_view_drags_its_content_and_clamps_at_the_edges()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        // A 400x400 window at the screen's centre (x 340..740, y 760..1160) over a 400x1200 list.
        var view = UIBuilder.CreateImage(canvas.Transform, "View", Vector2.Zero, new Vector2(400, 400), Color.Gray);
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIBuilder.CreateRect(view.Transform, "Content", Vector2.Zero, new Vector2(400, 1200), anchor: new Vector2(0.5f, 1f));
        // With anchor and pivot both at the top edge, AnchoredPosition.Y is 0 when the list shows
        // its start and grows as the list is pushed up.
        content.Pivot = new Vector2(0.5f, 1f);
        var item = UIBuilder.CreateButton(content.Transform, "Item", "", new Vector2(0, -1000), new Vector2(400, 100), onClick: () => { });
        item.GameObject.GetComponent<RectTransform>()!.AnchorMin = item.GameObject.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.5f, 1f);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // Without coasting or overshoot the list moves exactly as far as the pointer, so the
        // positions below can be checked as fixed numbers.
        scroll.Inertia = false;
        t.Frame();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        // The masked item below the window cannot be pressed.
        var below = new Vector2(540, 960 + 200 - 1000);
        // The item hangs 1000 below the window's top edge at 1160, so its centre is y 160: on the
        // screen, but under the window's lower edge at 760.
        t.Tap(below);
        Assert.False(item.IsPressed);

        // Drag up by 300 pixels: the list moves up 300 units.
        t.Down(new Vector2(540, 900));
        t.Frame();
        for (int i = 1; i <= 3; i++) { t.Move(new Vector2(540, 900 + 100 * i)); t.Frame(); }
        t.Up(new Vector2(540, 1200));
        t.Frame();
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        // Dragging far past the end stops at the last row.
        t.Down(new Vector2(540, 800));
        t.Frame();
        t.Move(new Vector2(540, 1900));
        t.Frame();
        t.Up(new Vector2(540, 1900));
        t.Frame();
        // A 1200 list in a 400 window can move 800 at most; the 300 from before plus this drag of
        // 1100 would otherwise give 1400.
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Elastic_scroll_view_overshoots_with_resistance_springs_back_and_coasts()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var view = UIBuilder.CreateImage(canvas.Transform, "View", Vector2.Zero, new Vector2(400, 400), Color.Gray);
        var content = UIBuilder.CreateRect(view.Transform, "Content", Vector2.Zero, new Vector2(400, 1200), anchor: new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        // MovementType and Inertia keep their defaults, and the checks below depend on those being
        // elastic and coasting.
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        t.Frame();

        // Pulling down at the top: the list follows less than the finger.
        t.Down(new Vector2(540, 900));
        t.Frame();
        t.Move(new Vector2(540, 700));
        t.Frame();
        float pulled = content.AnchoredPosition.Y;
        // The finger went down 200, so this range means that the list moved, but by less than the
        // finger.
        Assert.InRange(pulled, -199f, -1f);
        t.Up(new Vector2(540, 700));
        t.Frames(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // A fling inside the range keeps moving after release and slows down.
        t.Down(new Vector2(540, 800));
        t.Frame();
        // Two moves of 30 pixels, one frame each, are a pointer speed of 1800 pixels a second,
        // which the list carries on from after release.
        t.Move(new Vector2(540, 830));
        t.Frame();
        t.Move(new Vector2(540, 860));
        t.Frame();
        t.Up(new Vector2(540, 860));
        t.Frame();
        float atRelease = content.AnchoredPosition.Y;
        t.Frames(5);
        Assert.True(content.AnchoredPosition.Y > atRelease + 1f);
        Assert.True(scroll.Velocity.Y > 0f);
        t.Frames(600);
        // Compared without tolerance: after ten seconds the coasting has to have come to a full
        // stop, not just to a very small speed.
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 800f);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_and_ends_on_enter()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var img = UIBuilder.CreateImage(canvas.Transform, "Field", Vector2.Zero, new Vector2(400, 100), Color.White);
        var field = img.GameObject.AddComponent<InputField>();
        field.TextComponent = UIBuilder.CreateText(img.Transform, "Text", "", Vector2.Zero, new Vector2(400, 100));
        field.ContentType = ContentType.IntegerNumber;
        field.CharacterLimit = 3;
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        t.Frame();
        // Characters typed without focus must be dropped, not held back, or they would turn up in
        // the field after the tap.
        foreach (char c in "12") t.Scene.Input.QueueChar(c);
        t.Frame();
        Assert.Equal("", field.Value); // not focused yet
        t.Tap(new Vector2(540, 960));
        Assert.True(field.IsFocused);
        // The x is not a digit and is dropped; 4, 5 and 6 fill the limit of three, so the 7 finds
        // no room.
        foreach (char c in "4x567") t.Scene.Input.QueueChar(c);
        t.Frame();
        Assert.Equal("456", field.Value);
        t.Scene.Input.QueueKeyDown(Key.Backspace);
        t.Frame();
        Assert.Equal("45", field.Value);
        t.Scene.Input.QueueKeyDown(Key.Enter);
        t.Frame();
        Assert.False(field.IsFocused);
        // ended is null until OnEndEdit runs, so this also proves that the event was raised.
        Assert.Equal("45", ended);
        Assert.Equal("45", field.TextComponent!.Value);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_switch_interaction_off()
    {
        using var t = new UiTestScene();
        var canvas = t.Canvas();
        var outer = UIBuilder.CreateStretched(canvas.Transform, "Outer");
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIBuilder.CreateStretched(outer.Transform, "Inner");
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        int clicks = 0;
        var button = UIBuilder.CreateButton(inner.Transform, "B", "", Vector2.Zero, new Vector2(200, 200), onClick: () => clicks++);
        t.Frame();
        var elements = new List<UIElement>();
        CanvasWalker.Collect(canvas, elements);
        var e = elements.Single(x => x.Graphic.GameObject == button.GameObject);
        // The outer 0.5 times the inner 0.5 gives 0.25.
        Assert.Equal(0.25f, e.FinalColor.A, 3);

        innerGroup.Interactable = false;
        t.Tap(new Vector2(540, 960));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        innerGroup.Interactable = true;
        t.Tap(new Vector2(540, 960));
        // The count comes from the second tap alone: the one made while the group was off is lost,
        // not delivered later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pause_overlay_holds_time_and_audio_and_reports_choices()
    {
        using var t = new UiTestScene();
        // Starting from a scale other than 1 tells restoring the former value on closing from
        // resetting to normal speed.
        t.Scene.Time.TimeScale = 0.5f;
        var overlay = PauseOverlay.Get(t.Scene);
        Assert.Same(overlay, PauseOverlay.Get(t.Scene));
        int restarts = 0;
        overlay.RestartRequested += () => restarts++;
        overlay.Toggle();
        Assert.True(overlay.IsOpen);
        Assert.Equal(0f, t.Scene.Time.TimeScale);
        Assert.True(t.Scene.Audio.Paused);
        t.Frame();
        // The Restart button sits 70 units below the centre of a 1080x1920 canvas.
        t.Tap(new Vector2(540, 960 - 70));
        // The tap has to work while the time scale is 0, and the one choice both raises the event
        // and closes the overlay.
        Assert.Equal(1, restarts);
        Assert.False(overlay.IsOpen);
        Assert.Equal(0.5f, t.Scene.Time.TimeScale);
        Assert.False(t.Scene.Audio.Paused);

        overlay.Open();
        t.Frame();
        t.Tap(new Vector2(540, 960 - 260));
        Assert.True(overlay.TakeQuitRequest());
        // Taking the request clears it, so one tap on the button is acted on once.
        Assert.False(overlay.TakeQuitRequest());
    }
}
