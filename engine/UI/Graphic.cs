using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its object's <see cref="RectTransform"/>: it has a colour, can be hit by
/// presses (<see cref="RaycastTarget"/>) and can be tinted by a selectable. The drawn colour is
/// <see cref="Color"/> × tint × the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Component
{
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintDuration;
    private float _tintElapsed;

    /// <summary>Base colour (alpha included).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses stop at this graphic (false lets them through to what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a selectable's transition currently multiplies in.</summary>
    public Color Tint => _tint;

    /// <summary>The element's rectangle transform (added if missing).</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Starts fading the tint to a colour over a duration (0 = at once); advanced by <see cref="UpdateTint"/>.</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0f)
        {
            _tint = _tintFrom = _tintTo = target;
            _tintDuration = 0;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintDuration = duration;
        _tintElapsed = 0;
    }

    /// <summary>Advances a running tint fade by unscaled seconds.</summary>
    public void UpdateTint(float unscaledDelta)
    {
        if (_tintDuration <= 0f) return;
        _tintElapsed += unscaledDelta;
        float t = Math.Clamp(_tintElapsed / _tintDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) _tintDuration = 0f;
    }

    /// <summary>True when the screen point hits this graphic's shape (the rectangle unless a subclass narrows it).</summary>
    public virtual bool HitTest(Vector2 localPoint, Rect localRect) => localRect.Contains(localPoint);

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}

/// <summary>Clips the drawing and the hits of everything below it to its rectangle (axis-aligned on screen).</summary>
public sealed class RectMask2D : Component
{
    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
