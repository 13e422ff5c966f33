using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>One graphic of a canvas, placed for drawing and hit tests.</summary>
public struct UIElement
{
    /// <summary>The graphic.</summary>
    public Graphic Graphic;
    /// <summary>From the graphic's local space to screen pixels (y up).</summary>
    public Matrix3x2 ToScreen;
    /// <summary>The graphic's rectangle in its local space (relative to its pivot).</summary>
    public Rect LocalRect;
    /// <summary>Product of the canvas groups' alphas above it.</summary>
    public float GroupAlpha;
    /// <summary>Whether the canvas groups above allow interaction.</summary>
    public bool Interactable;
    /// <summary>Whether the canvas groups above let it be hit.</summary>
    public bool BlocksRaycasts;
    /// <summary>Screen rectangle that clips it (from masks above it), when <see cref="HasClip"/>.</summary>
    public Rect Clip;
    /// <summary>True when a mask above clips it.</summary>
    public bool HasClip;
    /// <summary>Draw order in its canvas, from 0 (drawn first, behind).</summary>
    public int Depth;

    /// <summary>The drawn colour: the graphic's colour × its tint, with the group alpha applied.</summary>
    public readonly Color FinalColor
    {
        get
        {
            var c = Graphic.Color * Graphic.Tint;
            c.A *= GroupAlpha;
            return c;
        }
    }

    /// <summary>True when the screen point lies on the element (inside its clip and its shape).</summary>
    public readonly bool Contains(Vector2 screenPoint)
    {
        if (HasClip && !Clip.Contains(screenPoint)) return false;
        if (!Matrix3x2.Invert(ToScreen, out var inv)) return false;
        return Graphic.HitTest(Vector2.Transform(screenPoint, inv), LocalRect);
    }

    /// <summary>Corner of the local rectangle on screen, by normalised position (0,0 lower left).</summary>
    public readonly Vector2 ScreenPoint(float u, float v) =>
        Vector2.Transform(new Vector2(LocalRect.X + LocalRect.Width * u, LocalRect.Y + LocalRect.Height * v), ToScreen);
}

/// <summary>Walks a canvas's tree in draw order and lists its visible graphics with their placement.</summary>
public static class CanvasWalker
{
    /// <summary>Fills the list (cleared first) with the canvas's active graphics, back to front.</summary>
    public static void Collect(Canvas canvas, List<UIElement> output)
    {
        output.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        int depth = 0;
        Visit(canvas.Transform, canvas.GetRootLocalRect(), canvas.RootToScreenMatrix, 1f, true, true, default, false, isRoot: true, output, ref depth);
    }

    private static void Visit(Transform t, Rect parentRect, Matrix3x2 parentToScreen, float alpha, bool interactable, bool blocks,
        Rect clip, bool hasClip, bool isRoot, List<UIElement> output, ref int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;

        // The root draws in the canvas's own rectangle; below it a rect transform places its children.
        var rect = parentRect;
        var toScreen = parentToScreen;
        if (!isRoot && go.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.ComputeLocalRect(parentRect);
            toScreen = rt.ComputeLocalMatrix(parentRect) * parentToScreen;
        }

        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Graphic g || !g.Enabled) continue;
            output.Add(new UIElement
            {
                Graphic = g,
                ToScreen = toScreen,
                LocalRect = rect,
                GroupAlpha = alpha,
                Interactable = interactable,
                BlocksRaycasts = blocks,
                Clip = clip,
                HasClip = hasClip,
                Depth = depth++,
            });
        }

        if (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true })
        {
            var screenRect = ScreenBounds(rect, toScreen);
            clip = hasClip ? clip.Intersect(screenRect) : screenRect;
            hasClip = true;
        }

        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i), rect, toScreen, alpha, interactable, blocks, clip, hasClip, false, output, ref depth);
    }

    /// <summary>The axis-aligned screen bounds of a local rectangle.</summary>
    public static Rect ScreenBounds(Rect local, Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(local.Min, toScreen);
        var b = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        var c = Vector2.Transform(local.Max, toScreen);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
