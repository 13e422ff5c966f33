using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>What happens when content is dragged past the viewport's edges.</summary>
public enum MovementType
{
    /// <summary>Free movement.</summary>
    Unrestricted,
    /// <summary>May overshoot and springs back.</summary>
    Elastic,
    /// <summary>Stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging (or the wheel) moves <see cref="Content"/> inside <see cref="Viewport"/>; the motion
/// coasts after release and is kept within the content's bounds. Assumes content and viewport are not rotated.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private Vector2 _velocity;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;

    /// <summary>The moving rectangle.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (this object's rectangle when not set).</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Allow horizontal movement.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Allow vertical movement.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Edge behaviour.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Spring-back time of elastic edges in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keep moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Current speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    private RectTransform ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Scroll position: 0..1 per axis (0,0 = content's lower-left at the viewport's lower-left; 1 at the upper-right).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            GetBounds(out var view, out var content);
            float nx = content.Width > view.Width ? (view.X - content.X) / (content.Width - view.Width) : 0f;
            float ny = content.Height > view.Height ? (view.Y - content.Y) / (content.Height - view.Height) : 0f;
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content == null) return;
            GetBounds(out var view, out var content);
            var shift = Vector2.Zero;
            if (content.Width > view.Width) shift.X = (view.X - value.X * (content.Width - view.Width)) - content.X;
            if (content.Height > view.Height) shift.Y = (view.Y - value.Y * (content.Height - view.Height)) - content.Y;
            Move(shift);
        }
    }

    // Bounds of the viewport and content in the viewport's parent units (canvas units, unrotated).
    private void GetBounds(out Rect view, out Rect content)
    {
        var vr = ViewRect;
        var vs = vr.ScreenRect;
        var cs = Content!.ScreenRect;
        float scale = PixelsPerUnit();
        view = new Rect(vs.X / scale, vs.Y / scale, vs.Width / scale, vs.Height / scale);
        content = new Rect(cs.X / scale, cs.Y / scale, cs.Width / scale, cs.Height / scale);
    }

    private float PixelsPerUnit()
    {
        var c = ViewRect.Canvas;
        float f = c != null ? c.RootCanvas.ScaleFactor : 1f;
        return f > 0 ? f : 1f;
    }

    private void Move(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // How far the content must move to sit inside the viewport (zero when it already does).
    private Vector2 CalculateOffset(Vector2 extraDelta)
    {
        if (Content == null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        GetBounds(out var view, out var content);
        content = new Rect(content.X + extraDelta.X, content.Y + extraDelta.Y, content.Width, content.Height);
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(view.X, view.XMax, content.X, content.XMax);
        if (Vertical) offset.Y = AxisOffset(view.Y, view.YMax, content.Y, content.YMax);
        return offset;
    }

    private static float AxisOffset(float vMin, float vMax, float cMin, float cMax)
    {
        float cSize = cMax - cMin, vSize = vMax - vMin;
        if (cSize <= vSize)
        {
            // Small content stays pinned to the top/left edge.
            return vMax - cMax;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        _dragging = true;
        // Measured from the press, so the content stays under the finger from the first pixel.
        _pointerStartLocal = eventData.PressPosition / PixelsPerUnit();
        _contentStart = Content.AnchoredPosition;
        _lastContentPosition = _contentStart;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null) return;
        var pointer = eventData.Position / PixelsPerUnit();
        var target = _contentStart + (pointer - _pointerStartLocal);
        if (!Horizontal) target.X = Content.AnchoredPosition.X;
        if (!Vertical) target.Y = Content.AnchoredPosition.Y;
        var delta = target - Content.AnchoredPosition;
        var offset = CalculateOffset(delta);
        delta += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Past the edge the content follows with growing resistance.
            GetBounds(out var view, out _);
            if (offset.X != 0) delta.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) delta.Y -= RubberDelta(offset.Y, view.Height);
        }
        Move(delta);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData)
    {
        // The speed measured while dragging carries on.
        _dragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
        if (!Horizontal) _velocity.X = 0;
        if (!Vertical) _velocity.Y = 0;
    }

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.ScrollDelta * ScrollSensitivity;
        // Wheel up shows what is above: content moves down.
        d.Y = -d.Y;
        if (Vertical && !Horizontal && d.Y == 0) d.Y = -d.X;
        Move(d);
        var off = CalculateOffset(Vector2.Zero);
        if (MovementType != MovementType.Unrestricted) Move(off);
    }

    private Vector2 _lastContentPosition;

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (_dragging)
        {
            // Smoothed speed of the content under the finger, for the coast after release.
            var measured = (Content.AnchoredPosition - _lastContentPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
            _lastContentPosition = Content.AnchoredPosition;
            return;
        }
        _lastContentPosition = Content.AnchoredPosition;
        var offset = CalculateOffset(Vector2.Zero);
        var move = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float off = axis == 0 ? offset.X : offset.Y;
            float vel = axis == 0 ? _velocity.X : _velocity.Y;
            if (MovementType == MovementType.Elastic && off != 0)
            {
                // Spring back over about Elasticity seconds.
                float k = Elasticity > 0 ? MathF.Min(1f, dt / Elasticity) : 1f;
                float step = off * k;
                if (axis == 0) move.X = step; else move.Y = step;
                vel = 0;
            }
            else if (Inertia)
            {
                vel *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(vel) < 1f) vel = 0;
                if (axis == 0) move.X = vel * dt; else move.Y = vel * dt;
            }
            else vel = 0;
            if (axis == 0) _velocity.X = vel; else _velocity.Y = vel;
        }
        if (MovementType == MovementType.Clamped) move += CalculateOffset(move);
        Move(move);
    }
}
