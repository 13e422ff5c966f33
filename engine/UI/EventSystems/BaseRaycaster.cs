namespace Torvane.Engine.UI;

/// <summary>
/// Finds what lies under a pointer for the event system. A raycaster registers with its scene's event system while
/// enabled and active; overrides of <see cref="OnEnable"/> and <see cref="OnDisable"/> must call the base.
/// Custom raycasters (a full-screen input surface, a 3D picker) derive from this and report hits on their own objects.
/// </summary>
public abstract class BaseRaycaster : Component
{
    /// <summary>Appends the hits at the pointer's position to the list (never clears it).</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>Raycasters with a higher priority are in front of all hits of lower ones (overlay canvases: their sort order).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Tie-break after <see cref="SortOrderPriority"/>: the canvas draw order for UI.</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    protected override void OnEnable() => Scene.EventSystem.RegisterRaycaster(this);

    protected override void OnDisable() => Scene.EventSystem.UnregisterRaycaster(this);
}
