/*
 * Exercises tweens on UI components by stepping a scene's tween manager by hand, with no game loop
 * or real clock. Each test builds its own scene, starts tweens through methods on the component or
 * its transform, then advances time with scene.Tweens.Update and reads the result. Time moves only
 * through those calls, so the step sizes decide which phase of a tween a check sees.
 */
using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

namespace Torvane.Tests.Engine.Tweening;

public class UITweenTests
{
    [Fact]
    public void Slide_with_delay_moves_only_the_anchored_x()
    {
        using var scene = new Scene();
        var rect = scene.CreateObject("Button").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(300f, 40f);
        rect.TweenAnchorPosX(-10f, 0.5f).SetEase(Ease.OutExpo).SetDelay(0.1f);
        // This step uses up exactly the 0.1 s delay, so the position must still be the starting
        // one.
        scene.Tweens.Update(0.1f, 0.1f);
        Assert.Equal(new Vector2(300f, 40f), rect.AnchoredPosition);
        // 0.05 s is a tenth of the 0.5 s duration: 1 - 2^(-10 * 0.1) = 0.5 of the way from 300 to
        // -10, about 145.
        scene.Tweens.Update(0.05f, 0.05f);
        Assert.InRange(rect.AnchoredPosition.X, 0f, 200f); // out-expo: half the way in a tenth of the time
        scene.Tweens.Update(0.5f, 0.5f);
        Assert.Equal(new Vector2(-10f, 40f), rect.AnchoredPosition);
    }

    [Fact]
    public void Countdown_fill_reports_its_elapsed_time_to_the_update_callback()
    {
        using var scene = new Scene();
        var image = scene.CreateObject("Timer").AddComponent<Image>();
        var shown = new List<int>();
        // Declared before it is assigned because the callback captures the variable; the callback
        // reads it during updates, after the assignment.
        Tweener<float>? countdown = null;
        countdown = image.TweenFillAmount(0f, 7f).From(1f).SetEase(Ease.Linear)
            .OnUpdate(() => shown.Add((int)MathF.Ceiling(7f - countdown!.ElapsedTime)));
        // 14 steps of 0.5 s make exactly 7 s. Elapsed 0.5 shows ceil(6.5) = 7, 1.0 and 1.5 both
        // show 6, and 7.0 shows 0.
        for (int i = 0; i < 14; i++) scene.Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(new[] { 7, 6, 5, 4, 3, 2, 1, 0 }, shown.Distinct()); // 0 on the completing update
    }

    [Fact]
    public void Killing_an_objects_tweens_completes_its_transform_and_ui_tweens_together()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("Card");
        var image = go.AddComponent<Image>();
        image.TweenFillAmount(0.25f, 1f);
        go.Transform.TweenScale(new Vector3(1.05f), 0.8f).SetLoops(-1, LoopType.Yoyo);
        image.TweenFade(0f, 1f);
        var other = scene.CreateObject("Other").AddComponent<Image>();
        other.TweenFillAmount(0f, 1f);

        scene.Tweens.Update(0.1f, 0.1f);
        // Counts two tweens on the image and one on the transform. The endless yoyo has no natural
        // end, yet it must be counted and removed too.
        Assert.Equal(3, go.KillTweens(complete: true));
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(0f, image.Color.A);
        Assert.False(scene.Tweens.IsTweeningLinked(go));
        Assert.True(scene.Tweens.IsTweening(other));
    }

    [Fact]
    public void Removing_the_component_kills_its_tweens()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("Label");
        var image = go.AddComponent<Image>();
        int kills = 0;
        image.TweenColor(Color.Red, 1f).OnKill(() => kills++);
        scene.DestroyImmediate(image);
        scene.Tweens.Update(0.1f, 0.1f);
        Assert.Equal(1, kills);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void Locked_shake_moves_sideways_only_and_settles_back()
    {
        using var scene = new Scene();
        var rect = scene.CreateObject("Lock").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(12f, -4f);
        rect.ShakeAnchorPos(0.5f, new Vector2(6f, 0f), vibrato: 10, randomness: 90f, snapping: false, fadeOut: true);
        float maxOffset = 0f;
        for (int i = 0; i < 30; i++)
        {
            scene.Tweens.Update(1f / 60f, 1f / 60f);
            maxOffset = MathF.Max(maxOffset, MathF.Abs(rect.AnchoredPosition.X - 12f));
            Assert.Equal(-4f, rect.AnchoredPosition.Y);
        }
        // Thirty steps of 1/60 s may round to just under 0.5 s, so one more step makes sure the
        // shake has ended.
        scene.Tweens.Update(0.1f, 0.1f);
        Assert.InRange(maxOffset, 1f, 6f + 1e-4f);
        Assert.Equal(new Vector2(12f, -4f), rect.AnchoredPosition);
    }
}
