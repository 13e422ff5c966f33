namespace Torvane.Engine.UI;

/// <summary>Finds event receivers on objects and calls them.</summary>
public static class ExecuteEvents
{
    /// <summary>True when the object has an enabled, active component implementing T.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is T && go.GetComponentAt(i).IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object from this one up its parents that handles T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Calls every enabled receiver of T on the object; false when there was none. Errors are logged.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        bool any = false;
        // Receivers may add or remove components: walk by index and re-check the bound each time.
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    /// <summary>Sends T to the first handler up the hierarchy; returns the object that took it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, data, call);
        return target;
    }

    /// <summary>Calls OnPointerDown.</summary>
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    /// <summary>Calls OnPointerUp.</summary>
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    /// <summary>Calls OnPointerClick.</summary>
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    /// <summary>Calls OnPointerEnter.</summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    /// <summary>Calls OnPointerExit.</summary>
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    /// <summary>Calls OnInitializePotentialDrag.</summary>
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    /// <summary>Calls OnBeginDrag.</summary>
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    /// <summary>Calls OnDrag.</summary>
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    /// <summary>Calls OnEndDrag.</summary>
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    /// <summary>Calls OnDrop.</summary>
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, d) => h.OnDrop(d);
    /// <summary>Calls OnScroll.</summary>
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
}
