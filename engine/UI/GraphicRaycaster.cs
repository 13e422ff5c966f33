using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>
/// The canvas's raycaster: reports every graphic under the pointer that takes presses (raycast target on,
/// canvas groups blocking), front-most first. Put it on the canvas's object.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<UIElement> _elements = new();

    private Canvas? CanvasOrNull => GameObject.GetComponent<Canvas>();

    /// <inheritdoc />
    public override int SortOrderPriority => CanvasOrNull is { } c ? c.RootCanvas.SortingOrder : int.MinValue;

    /// <inheritdoc />
    public override int RenderOrderPriority => CanvasOrNull is { } c ? c.RootCanvas.RenderOrder : int.MinValue;

    /// <inheritdoc />
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = CanvasOrNull;
        if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return;
        var pos = eventData.Position;
        if (!Scene.Screen.Contains(pos)) return;
        CanvasWalker.Collect(canvas, _elements);
        int order = canvas.SortingOrder;
        int first = resultAppendList.Count;
        // Front-most first: walk from the last drawn.
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (!e.Graphic.RaycastTarget || !e.BlocksRaycasts) continue;
            if (!e.Contains(pos)) continue;
            resultAppendList.Add(new RaycastResult
            {
                GameObject = e.Graphic.GameObject,
                Module = this,
                Distance = 0f,
                Index = resultAppendList.Count - first,
                Depth = e.Depth,
                SortingOrder = order,
                WorldPosition = new Vector3(pos, 0),
                WorldNormal = -Vector3.UnitZ,
                ScreenPosition = pos,
            });
        }
        _elements.Clear();
    }
}
