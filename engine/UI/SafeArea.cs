using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>
/// Fits its rectangle to the screen's safe area (the part free of notches), so HUD children anchored to it stay
/// visible. Place it on a full-screen child of a canvas; it re-anchors whenever it is refreshed or the safe area changes.
/// </summary>
public sealed class SafeArea : Behaviour
{
    private Rect _applied = new(-1, -1, -1, -1);

    /// <summary>Re-anchors the rectangle to the current safe area.</summary>
    public void Refresh()
    {
        var screen = Scene.Screen;
        var area = screen.SafeArea;
        _applied = area;
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        float w = screen.Width, h = screen.Height;
        rt.AnchorMin = new Vector2(area.X / w, area.Y / h);
        rt.AnchorMax = new Vector2(area.XMax / w, area.YMax / h);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Scene.Screen.SafeArea != _applied) Refresh();
    }
}
