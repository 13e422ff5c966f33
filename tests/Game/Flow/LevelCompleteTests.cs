/*
 * Steps the level-clear banner by hand with fixed time steps and compares its scale and alpha with
 * exponential easing. Banner builds the object with its images, sound and speeds and leaves it
 * hidden, so each test begins with Show and then drives ManualUpdate.
 */
using Quavex.HyperCasual;
using Torvane.Engine.Audio;
using Torvane.Engine.UI;

namespace Torvane.Tests.Game.Flow;

public class LevelCompleteTests
{
    /// <summary>
    /// The speeds are chosen so that a 0.1 s step gives the exponents 1, 0.5 and 0.3 for main
    /// scale, back scale and back alpha.
    /// </summary>
    private static LevelComplete Banner(bool animated)
    {
        var scene = new Scene();
        var root = scene.CreateObject("Banner");
        var banner = root.AddComponent<LevelComplete>();
        banner.main = scene.CreateObject("Main", root.Transform).AddComponent<Image>();
        banner.back = scene.CreateObject("Back", root.Transform).AddComponent<Image>();
        banner.AudioSource = root.AddComponent<AudioSource>();
        banner.LevelCompleteClip = AudioClip.CreateTone("clear", 440, 0.5f);
        banner.animationEnabled = animated;
        banner.mainScaleSpeed = 10f;
        banner.backScaleSpeed = 5f;
        banner.backMaxScale = 2f;
        banner.backAlphaDecaySpeed = 3f;
        banner.Hide();
        return banner;
    }

    [Fact]
    public void An_animated_banner_grows_in_while_its_back_grows_past_it_and_fades()
    {
        var b = Banner(animated: true);
        b.Show();
        Assert.True(b.main!.Enabled && b.back!.Enabled);
        Assert.Equal(0f, b.main.Transform.LocalScale.X);
        Assert.True(b.AudioSource!.IsPlaying);

        b.ManualUpdate(0.1f);
        // Speed 10 times 0.1 s is 1, so the scale reaches about 0.632.
        float expectedMain = 1f - MathF.Exp(-1f);          // s ← s + (1 − s)(1 − e^(−speed·dt)) from 0
        Assert.Equal(expectedMain, b.main.Transform.LocalScale.X, 4);
        // The back eases towards backMaxScale 2 with exponent 0.5, reaching about 0.787, while its
        // alpha decays from 1 to about 0.741.
        Assert.Equal(2f * (1f - MathF.Exp(-0.5f)), b.back.Transform.LocalScale.X, 4);
        Assert.Equal(MathF.Exp(-0.3f), b.back.Color.A, 4);

        // Ten more seconds bring both scales to their limits within the tolerance.
        for (int i = 0; i < 100; i++) b.ManualUpdate(0.1f);
        Assert.Equal(1f, b.main.Transform.LocalScale.X, 3);
        Assert.Equal(2f, b.back.Transform.LocalScale.X, 3);

        b.Hide();
        Assert.False(b.main.Enabled || b.back.Enabled);
    }

    [Fact]
    public void Without_animation_the_banner_appears_at_full_size_with_no_back()
    {
        var b = Banner(animated: false);
        b.Show();
        Assert.True(b.main!.Enabled);
        Assert.False(b.back!.Enabled);
        Assert.Equal(1f, b.main.Transform.LocalScale.X);
        b.ManualUpdate(0.5f);
        Assert.Equal(1f, b.main.Transform.LocalScale.X);
    }
}
