using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. The anchors are fractions of the parent's rectangle; the
/// pivot is a fraction of the element's own rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from
/// the anchor reference point (the anchors blended by the pivot); <see cref="SizeDelta"/> is the size beyond the
/// anchors' span. Scale and rotation (about Z, counter-clockwise in degrees) come from the object's transform
/// (<see cref="Transform.LocalScale"/>, <see cref="Transform.LocalEulerAngles"/>), so scale tweens and punches act on it.
/// Units are canvas units: pixels divided by the canvas's scale factor. Screen positions are pixels, y up.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element's rectangle that is placed and rotated/scaled about (0..1 on each axis).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the span of the anchors, in canvas units (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Shorthand for the X of <see cref="AnchoredPosition"/> (tweens move one axis).</summary>
    public float AnchoredX
    {
        get => AnchoredPosition.X;
        set => AnchoredPosition = new Vector2(value, AnchoredPosition.Y);
    }

    /// <summary>Shorthand for the Y of <see cref="AnchoredPosition"/>.</summary>
    public float AnchoredY
    {
        get => AnchoredPosition.Y;
        set => AnchoredPosition = new Vector2(AnchoredPosition.X, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches the element over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle relative to the pivot, in this element's own units (parent's rectangle needed, so it walks up).</summary>
    public Rect Rect => ComputeLocalRect(GetParentRect());

    /// <summary>The element's size in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle in its own local space (the canvas's for a top element).</summary>
    public Rect GetParentRect()
    {
        var parent = ParentRectOrNull(out var canvas);
        if (parent != null) return parent.Rect;
        return canvas != null ? canvas.GetRootLocalRect() : new Rect(0, 0, 0, 0);
    }

    /// <summary>The rectangle relative to the pivot, given the parent's rectangle.</summary>
    public Rect ComputeLocalRect(Rect parentRect)
    {
        var size = ComputeSize(parentRect);
        return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The element's size given the parent's rectangle.</summary>
    public Vector2 ComputeSize(Rect parentRect) => (AnchorMax - AnchorMin) * parentRect.Size + SizeDelta;

    /// <summary>Where the pivot lies in the parent's local space, given the parent's rectangle.</summary>
    public Vector2 ComputePivotPosition(Rect parentRect)
    {
        var aMin = parentRect.PointAt(AnchorMin);
        var aMax = parentRect.PointAt(AnchorMax);
        var reference = aMin + (aMax - aMin) * Pivot;
        return reference + AnchoredPosition;
    }

    /// <summary>The matrix from this element's local space to its parent's, given the parent's rectangle.</summary>
    public Matrix3x2 ComputeLocalMatrix(Rect parentRect) => LocalMatrix(Transform, ComputePivotPosition(parentRect));

    internal static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotPosition)
    {
        var s = t.LocalScale;
        float zDeg = t.LocalRotation == Quaternion.Identity ? 0f : t.LocalEulerAngles.Z;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (zDeg != 0f) m *= Matrix3x2.CreateRotation(zDeg * MathF.PI / 180f);
        m *= Matrix3x2.CreateTranslation(pivotPosition);
        return m;
    }

    /// <summary>The matrix from this element's local space to screen pixels (y up).</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            var parent = ParentRectOrNull(out var canvas);
            if (parent != null) return ComputeLocalMatrix(parent.Rect) * parent.LocalToScreenMatrix;
            if (canvas == null) return Matrix3x2.Identity;
            if (canvas.RectTransformOrNull == this) return canvas.RootToScreenMatrix;
            return ComputeLocalMatrix(canvas.GetRootLocalRect()) * canvas.RootToScreenMatrix;
        }
    }

    /// <summary>The four corners on screen in pixels: lower left, upper left, upper right, lower right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("need room for four corners", nameof(corners));
        var r = Rect;
        var m = LocalToScreenMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned screen rectangle around the element, in pixels (y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a screen point (pixels, y up) into this element's local space; false if the element is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>True when the screen point lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var l) && Rect.Contains(l);

    /// <summary>The canvas this element belongs to (nearest one up the hierarchy), or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    private RectTransform? ParentRectOrNull(out Canvas? canvas)
    {
        canvas = null;
        var own = GameObject.GetComponent<Canvas>();
        if (own != null && own.IsRootCanvas) { canvas = own; return null; }
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.IsRootCanvas) { canvas = c; return null; }
            if (rt != null) return rt;
        }
        return null;
    }
}
