/*
 * Builds ready-made UI objects in code, each with its components added and set, and returns the
 * component the caller goes on to use. The larger helpers rest on the smaller ones: a rectangle
 * gets a graphic to become an image or a label, and buttons, sliders and radial timers start from
 * an image. Children are created in the scene of their parent's object, so the parent must already
 * belong to one; a canvas takes the scene directly and can serve as that first parent. No state is
 * kept between calls.
 */
using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>Shortcuts that build common UI objects in code (canvases, panels, labels, buttons, bars).</summary>
public static class UIBuilder
{
    /// <summary>A screen-space canvas scaled from the 1080×1920 reference, with a graphic raycaster.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        // Canvases draw from the lowest order up, so 10 appears over 0; equal orders keep the
        // order in which the canvases became active.
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty UI object with a rectangle under a parent.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors share one point, by default the parent's centre, so the size delta is the
        // real size: (200, 80) stays 200 by 80 however large the parent is.
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An object stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>A coloured image.</summary>
    public static Image CreateImage(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(parent, name, anchoredPosition, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A label.</summary>
    public static Text CreateText(Transform parent, string name, string text, Vector2 anchoredPosition, Vector2 size, int fontSize = 48,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name, anchoredPosition, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        // A colour cannot be a constant default argument, so null stands for white.
        t.Color = color ?? Color.White;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button: a tinted background image with a centred label as its child.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchoredPosition, Vector2 size,
        Color? background = null, int fontSize = 48, Action? onClick = null)
    {
        var img = CreateImage(parent, name, anchoredPosition, size, background ?? new Color(0.2f, 0.45f, 0.9f), Sprite.RoundedRect);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // The zero position and size are only passing values, as the label is stretched over the
        // button next. Text turns its own raycast target off, so presses on the label reach the
        // button.
        var text = CreateText(img.Transform, "Text", label, Vector2.Zero, Vector2.Zero, fontSize);
        text.RectTransform.Stretch();
        // AddListener throws on null, so a button made without a handler skips it; listeners can
        // still be added later through OnClick.
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider with a background, a fill and a handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, Color fill)
    {
        var bg = CreateImage(parent, name, anchoredPosition, size, new Color(0.15f, 0.15f, 0.15f, 0.8f), Sprite.RoundedRect);
        var area = CreateStretched(bg.Transform, "Fill Area");
        var f = CreateStretched(area.Transform, "Fill");
        var fillImg = f.GameObject.AddComponent<Image>();
        fillImg.Color = fill;
        fillImg.Sprite = Sprite.RoundedRect;
        // The handle is a square 1.2 times the bar's height: a bar 50 high gets a 60 by 60 handle,
        // which overhangs it by 5 above and below when centred.
        var handle = CreateRect(bg.Transform, "Handle", Vector2.Zero, new Vector2(size.Y * 1.2f, size.Y * 1.2f));
        var hImg = handle.GameObject.AddComponent<Image>();
        hImg.Sprite = Sprite.Circle;
        // The slider sits on the background's object, so moving or destroying that object takes
        // the fill and handle along.
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.FillRect = f;
        slider.HandleRect = handle;
        slider.TargetGraphic = hImg;
        // Comes after the assignments above, since it needs the fill and handle rectangles to
        // update them.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A round radial timer image filled clockwise from the top.</summary>
    public static Image CreateRadial(Transform parent, string name, Vector2 anchoredPosition, float diameter, Color color)
    {
        var img = CreateImage(parent, name, anchoredPosition, new Vector2(diameter, diameter), color, Sprite.Circle);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Top;
        img.FillClockwise = true;
        return img;
    }
}
