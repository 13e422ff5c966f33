using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public struct Padding
{
    /// <summary>Left margin.</summary>
    public float Left;
    /// <summary>Right margin.</summary>
    public float Right;
    /// <summary>Top margin.</summary>
    public float Top;
    /// <summary>Bottom margin.</summary>
    public float Bottom;

    /// <summary>Creates a padding.</summary>
    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }
}

/// <summary>
/// Base of the layout groups: places the active children's rectangles every late frame (after the game's updates,
/// so children added this frame are drawn in place) and on <see cref="LayoutNow"/>. Children without a
/// <see cref="RectTransform"/>, or marked with <see cref="LayoutIgnore"/>, are left alone.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _children = new();

    /// <summary>Margins inside the rectangle.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grow or shrink this rectangle along the stacking direction to fit the children (for scroll contents).</summary>
    public bool FitToContent { get; set; }

    /// <summary>The group's rectangle transform.</summary>
    protected RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Places the children now.</summary>
    public void LayoutNow()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<LayoutIgnore>() != null) continue;
            if (go.GetComponent<RectTransform>() is { } rt) _children.Add(rt);
        }
        Arrange(_children);
        _children.Clear();
    }

    /// <summary>Places the given children.</summary>
    protected abstract void Arrange(List<RectTransform> children);

    /// <summary>Changes this rectangle's height (keeping its top edge where the pivot allows) to the given value.</summary>
    protected void SetHeight(float height)
    {
        var rt = Rect;
        float current = rt.Rect.Height;
        if (MathF.Abs(current - height) < 0.001f) return;
        rt.SizeDelta += new Vector2(0, height - current);
    }

    /// <summary>Changes this rectangle's width to the given value.</summary>
    protected void SetWidth(float width)
    {
        var rt = Rect;
        float current = rt.Rect.Width;
        if (MathF.Abs(current - width) < 0.001f) return;
        rt.SizeDelta += new Vector2(width - current, 0);
    }

    /// <summary>Horizontal share (0 left, 0.5 centre, 1 right) of the alignment.</summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    /// <summary>Vertical share from the top (0 top, 0.5 middle, 1 bottom) of the alignment.</summary>
    protected float AlignYFromTop => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y from the top) of this rectangle with the given size.</summary>
    protected static void Place(RectTransform child, float x, float yFromTop, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + p.X * size.X, -(yFromTop + (1 - p.Y) * size.Y));
    }

    protected override void OnEnable() => LayoutNow();

    protected override void LateUpdate() => LayoutNow();
}

/// <summary>Marks a child that its layout group must not move.</summary>
public sealed class LayoutIgnore : Component { }

/// <summary>Lays children out in a grid of equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between cells.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    /// <summary>The columns used for the current width.</summary>
    public int Columns
    {
        get
        {
            if (ColumnCount > 0) return ColumnCount;
            float inner = Rect.Rect.Width - Padding.Left - Padding.Right;
            return Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / MathF.Max(0.001f, CellSize.X + Spacing.X)));
        }
    }

    /// <inheritdoc />
    protected override void Arrange(List<RectTransform> children)
    {
        int cols = Columns;
        int rows = (children.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, children.Count));
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        if (FitToContent) SetHeight(blockH + Padding.Top + Padding.Bottom);
        var r = Rect.Rect;
        float x0 = Padding.Left + (r.Width - Padding.Left - Padding.Right - blockW) * AlignX;
        float y0 = Padding.Top + MathF.Max(0, r.Height - Padding.Top - Padding.Bottom - blockH) * AlignYFromTop;
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

/// <summary>Stacks children top to bottom, each keeping its height; optionally stretched to the group's width.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between children.</summary>
    public float Spacing { get; set; }

    /// <summary>Give every child the group's inner width.</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <inheritdoc />
    protected override void Arrange(List<RectTransform> children)
    {
        float total = 0;
        foreach (var c in children) total += c.Rect.Height;
        total += Math.Max(0, children.Count - 1) * Spacing;
        if (FitToContent) SetHeight(total + Padding.Top + Padding.Bottom);
        var r = Rect.Rect;
        float inner = r.Width - Padding.Left - Padding.Right;
        float y = Padding.Top + MathF.Max(0, r.Height - Padding.Top - Padding.Bottom - total) * AlignYFromTop;
        foreach (var c in children)
        {
            var size = c.Rect.Size;
            if (ControlChildWidth) size.X = inner;
            float x = Padding.Left + (inner - size.X) * AlignX;
            Place(c, x, y, size);
            y += size.Y + Spacing;
        }
    }
}

/// <summary>Lines children up left to right, each keeping its width; optionally stretched to the group's height.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between children.</summary>
    public float Spacing { get; set; }

    /// <summary>Give every child the group's inner height.</summary>
    public bool ControlChildHeight { get; set; } = true;

    /// <inheritdoc />
    protected override void Arrange(List<RectTransform> children)
    {
        float total = 0;
        foreach (var c in children) total += c.Rect.Width;
        total += Math.Max(0, children.Count - 1) * Spacing;
        if (FitToContent) SetWidth(total + Padding.Left + Padding.Right);
        var r = Rect.Rect;
        float inner = r.Height - Padding.Top - Padding.Bottom;
        float x = Padding.Left + MathF.Max(0, r.Width - Padding.Left - Padding.Right - total) * AlignX;
        foreach (var c in children)
        {
            var size = c.Rect.Size;
            if (ControlChildHeight) size.Y = inner;
            float y = Padding.Top + (inner - size.Y) * AlignYFromTop;
            Place(c, x, y, size);
            x += size.X + Spacing;
        }
    }
}
