/*
 * Checks how vibration pulses travel from a service, or from a bare vibrator, down to a device,
 * and what may stop them on the way. Two tests count pulses on a recording device, while another
 * plugs in a camera shake as the device and watches the camera move. Tests of the service set the
 * device or the stored prefs on a fixture first and only then start it. The toggle button is tried
 * by itself on a canvas, wired up by a helper.
 */
using Quavex.HyperCasual;
using Torvane.Engine.UI;

namespace Torvane.Tests.Sdk;

/// <summary>Vibration pulses, their interval gate, the player's switch and the toggle button.</summary>
public sealed class VibrationTests
{
    private sealed class CountingDevice : IVibrationDevice
    {
        /// <summary>
        /// Holds pulse lengths in call order. A default pulse has no length and is entered as -1,
        /// so it cannot pass for a timed one.
        /// </summary>
        public readonly List<int> Pulses = new();
        public bool HasVibrator { get; set; } = true;
        public void Vibrate(int milliseconds) => Pulses.Add(milliseconds);
        public void VibrateDefault() => Pulses.Add(-1);
    }

    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.2, 2)]
    public void Pulses_closer_than_an_eighth_of_a_second_are_dropped(double apart, int pulses)
    {
        double now = 10;
        var device = new CountingDevice();
        // The lambda reads the captured variable on each call, so raising it moves the vibrator's
        // clock. With 0.05 the second pulse comes at 10.05, inside the 0.125 gate, and is dropped;
        // with 0.2 both get through.
        var vibrator = new Vibrator(device, () => now);
        vibrator.VibrateWeak();
        now += apart;
        vibrator.VibrateWeak();
        Assert.Equal(pulses, device.Pulses.Count);
        Assert.All(device.Pulses, ms => Assert.Equal(Vibrator.AndroidWeakDuration, ms));
    }

    [Fact]
    public void The_switch_silences_the_service_and_is_saved()
    {
        var device = new CountingDevice();
        using (var f = new AdFixture())
        {
            f.Service.vibrationDevice = device;
            f.Start();
            Assert.True(f.Service.HasVibrator);
            f.Service.VibrateStrong();
            Assert.Equal([Vibrator.AndroidStrongDuration], device.Pulses);

            f.Service.SetEnableVibration(false);
            // Half a second is longer than the interval gate, so the silence that follows is down
            // to the switch and not to pulses coming too close.
            f.Run(0.5f);
            f.Service.VibrateStrong();
            // Goes round the service's own method, so the switch has to hold in the vibrator as
            // well.
            f.Service.Vibrator.VibrateWeak();
            Assert.Single(device.Pulses);
            Assert.Contains("\"vibrationEnabled\":false", f.Service.Prefs.GetString(SystemService.SaveDataKey), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_stored_switch_that_is_off_reads_back_off()
    {
        using var f = new AdFixture();
        f.Service.Prefs.SetString(SystemService.SaveDataKey, "{\"vibrationEnabled\":false,\"msaa\":1,\"urpDpi\":250}");
        f.Start();
        Assert.False(f.Service.VibrationEnabled);
    }

    [Fact]
    public void The_toggle_button_is_hidden_without_a_vibrator_and_flips_on_click()
    {
        using var f = new AdFixture();
        var canvas = UIBuilder.CreateCanvas(f.Scene, "C");
        var on = new Sprite("on");
        var off = new Sprite("off");
        Toggle(canvas.Transform, on, off, out var hidden).ManualStart(supported: false, isOn: true);
        Assert.False(hidden.GameObject.ActiveSelf);

        var toggle = Toggle(canvas.Transform, on, off, out var button);
        toggle.ManualStart(supported: true, isOn: true);
        Assert.Same(on, toggle.icon!.Sprite);
        button.Press();
        // The click flag stays set after the press until ResetClicked clears it, so a caller can
        // poll for it later.
        Assert.True(toggle.Clicked);
        Assert.False(toggle.IsOn);
        Assert.Same(off, toggle.icon.Sprite);
        toggle.ResetClicked();
        Assert.False(toggle.Clicked);
    }

    /// <summary>
    /// The icon is the button's own Image, so a sprite swap shows on the button itself. The caller
    /// still has to run ManualStart.
    /// </summary>
    private static VibrationToggleButton Toggle(Transform parent, Sprite on, Sprite off, out Button button)
    {
        button = UIBuilder.CreateButton(parent, "Vibration", "", Vector2.Zero, new Vector2(100, 100));
        var t = button.GameObject.AddComponent<VibrationToggleButton>();
        t.button = button;
        t.icon = button.GetComponent<Image>();
        t.onSprite = on;
        t.offSprite = off;
        return t;
    }

    [Fact]
    public void A_pulse_on_the_desktop_shakes_the_camera_and_puts_it_back()
    {
        using var f = new AdFixture();
        var cam = f.Scene.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Torvane.Engine.Rendering.Camera>();
        var shake = f.Scene.CreateObject("Shake").AddComponent<CameraShake>();
        f.Service.vibrationDevice = shake;
        f.Start();
        var start = cam.Transform.Position;
        f.Service.VibrateStrong();
        f.Tick();
        Assert.True(shake.Shaking);
        Assert.NotEqual(start, cam.Transform.Position);
        // By 0.3 seconds the shake must have ended and left no drift: the camera is compared with
        // the position read before the pulse.
        f.Run(0.3f);
        Assert.False(shake.Shaking);
        Assert.Equal(start, cam.Transform.Position);
    }
}
