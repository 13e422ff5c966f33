using System.Numerics;
using Torvane.Engine.UI;

namespace Torvane.Engine.Tweening;

/// <summary>
/// Tweens of UI elements, run by their scene's runner. Each has the component as its target (so
/// <c>scene.Tweens.Kill(rect)</c> stops them) and is linked to it and its object (so it dies with the element, and
/// <c>image.GameObject.KillTweens()</c> stops it together with the element's transform tweens).
/// </summary>
public static class UITweens
{
    /// <summary>Moves the anchored position to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Bind(Runner(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);

    /// <summary>Moves the anchored x to <paramref name="end"/>, leaving y alone.</summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float end, float duration) =>
        Bind(Runner(rect).To(() => rect.AnchoredPosition.X,
            v => rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y), end, duration), rect);

    /// <summary>Moves the anchored y to <paramref name="end"/>, leaving x alone.</summary>
    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float end, float duration) =>
        Bind(Runner(rect).To(() => rect.AnchoredPosition.Y,
            v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), end, duration), rect);

    /// <summary>Resizes the size delta to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Bind(Runner(rect).To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration), rect);

    /// <summary>Moves the lower-left corner's offset from its anchor to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> TweenOffsetMin(this RectTransform rect, Vector2 end, float duration) =>
        Bind(Runner(rect).To(() => rect.OffsetMin, v => rect.OffsetMin = v, end, duration), rect);

    /// <summary>Moves the upper-right corner's offset from its anchor to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> TweenOffsetMax(this RectTransform rect, Vector2 end, float duration) =>
        Bind(Runner(rect).To(() => rect.OffsetMax, v => rect.OffsetMax = v, end, duration), rect);

    /// <summary>Punches the anchored position by <paramref name="punch"/> and returns to it.</summary>
    public static OffsetTweener<Vector2> PunchAnchorPos(this RectTransform rect, Vector2 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Bind(Runner(rect).Punch(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, punch, duration, vibrato,
            elasticity), rect);

    /// <summary>Shakes the anchored position within <paramref name="strength"/> per axis and returns to it.</summary>
    public static OffsetTweener<Vector2> ShakeAnchorPos(this RectTransform rect, float duration, Vector2 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Bind(Runner(rect).Shake(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, duration, strength,
            vibrato, randomness, snapping, fadeOut), rect);

    /// <summary>Shakes the anchored position by up to <paramref name="strength"/> on both axes and returns to it.</summary>
    public static OffsetTweener<Vector2> ShakeAnchorPos(this RectTransform rect, float duration, float strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakeAnchorPos(rect, duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Fills an image (a radial timer, a bar) to <paramref name="end"/> in 0..1.</summary>
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Bind(Runner(image).To(() => image.FillAmount, v => image.FillAmount = v, end, duration), image);

    /// <summary>Changes a graphic's colour (alpha included) to <paramref name="end"/>.</summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Bind(Runner(graphic).To(() => graphic.Color, v => graphic.Color = v, end, duration), graphic);

    /// <summary>Fades a graphic's alpha to <paramref name="end"/>, keeping its colour.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float end, float duration) =>
        Bind(Runner(graphic).To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), end, duration),
            graphic);

    /// <summary>Fades a canvas group's alpha to <paramref name="end"/>.</summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float end, float duration) =>
        Bind(Runner(group).To(() => group.Alpha, v => group.Alpha = v, end, duration), group);

    /// <summary>Scrolls a scroll view to a normalised position (0..1 per axis, 1 at the top and right).</summary>
    public static Tweener<Vector2> TweenNormalizedPos(this ScrollRect scroll, Vector2 end, float duration) =>
        Bind(Runner(scroll).To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration), scroll);

    /// <summary>Scrolls a scroll view vertically to a normalised position (1 is the top).</summary>
    public static Tweener<float> TweenVerticalNormalizedPos(this ScrollRect scroll, float end, float duration) =>
        Bind(Runner(scroll).To(() => scroll.NormalizedPosition.Y,
            v => scroll.NormalizedPosition = new Vector2(scroll.NormalizedPosition.X, v), end, duration), scroll);

    /// <summary>Moves a slider's value to <paramref name="end"/>.</summary>
    public static Tweener<float> TweenValue(this Slider slider, float end, float duration) =>
        Bind(Runner(slider).To(() => slider.Value, v => slider.Value = v, end, duration), slider);

    /// <summary>Kills the element's tweens, completing them first if asked; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) =>
        Runner(component).Kill(component, complete);

    private static TweenRunner Runner(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Scene.Tweens;
    }

    private static T Bind<T>(T tween, Component component) where T : Tween =>
        tween.SetTarget(component).SetLink(component).SetLink(component.GameObject);
}
