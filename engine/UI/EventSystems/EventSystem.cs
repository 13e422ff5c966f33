using System.Numerics;
using Torvane.Engine.Input;

namespace Torvane.Engine.UI;

/// <summary>
/// Turns the frame's pointers into UI events. Each frame, for every pointer present, it asks every registered
/// raycaster for hits, orders them (front-most first: raycaster priority, sort order, depth, distance) and sends
/// enter/exit, press, release, click, drag and scroll to the front-most receiver. One per scene (<c>scene.EventSystem</c>).
/// </summary>
public sealed class EventSystem
{
    private readonly Scene _scene;
    private readonly List<BaseRaycaster> _raycasters = new();
    private readonly Dictionary<int, PointerEventData> _pointerData = new();
    private readonly List<int> _staleIds = new();
    private readonly List<RaycastResult> _results = new();
    private readonly List<GameObject> _newHover = new();
    private int _frameNumber;

    internal EventSystem(Scene scene) => _scene = scene;

    /// <summary>Presses that move less than this many pixels stay clicks rather than drags.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second click on the same receiver counts as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>When false the event system sends nothing (pointers are still tracked by input).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object last pressed or chosen by a selectable (text fields use it for focus).</summary>
    public GameObject? CurrentSelected { get; private set; }

    /// <summary>Raycasters currently registered, in registration order.</summary>
    public IReadOnlyList<BaseRaycaster> Raycasters => _raycasters;

    /// <summary>Raised when <see cref="CurrentSelected"/> changes (old, new).</summary>
    public event Action<GameObject?, GameObject?>? SelectionChanged;

    /// <summary>Adds a raycaster (done by raycasters themselves when they become active).</summary>
    public void RegisterRaycaster(BaseRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    /// <summary>Removes a raycaster.</summary>
    public void UnregisterRaycaster(BaseRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>The event record of a pointer id, or null when that pointer has not been seen.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointerData.GetValueOrDefault(pointerId);

    /// <summary>Sets the selected object (null clears it).</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (CurrentSelected == go) return;
        var old = CurrentSelected;
        CurrentSelected = go;
        SelectionChanged?.Invoke(old, go);
    }

    /// <summary>True when the pointer's current front-most hit is an object of a UI canvas (not a custom surface).</summary>
    public bool IsPointerOverUI(int pointerId) =>
        _pointerData.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast.IsValid && d.PointerCurrentRaycast.Module is GraphicRaycaster;

    /// <summary>Collects every hit at the pointer from every raycaster, front-most first, into the list.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        for (int i = 0; i < _raycasters.Count; i++)
        {
            var r = _raycasters[i];
            if (!r.IsActiveAndEnabled) continue;
            try { r.Raycast(eventData, results); }
            catch (Exception e) { Log.Exception(e); }
        }
        results.Sort(Comparer);
    }

    private static readonly Comparison<RaycastResult> Comparer = RaycastComparer;

    /// <summary>Orders hits front-most first.</summary>
    public static int RaycastComparer(RaycastResult lhs, RaycastResult rhs)
    {
        if (lhs.Module != rhs.Module && lhs.Module != null && rhs.Module != null)
        {
            if (lhs.Module.SortOrderPriority != rhs.Module.SortOrderPriority)
                return rhs.Module.SortOrderPriority.CompareTo(lhs.Module.SortOrderPriority);
            if (lhs.Module.RenderOrderPriority != rhs.Module.RenderOrderPriority)
                return rhs.Module.RenderOrderPriority.CompareTo(lhs.Module.RenderOrderPriority);
        }
        if (lhs.SortingLayer != rhs.SortingLayer) return rhs.SortingLayer.CompareTo(lhs.SortingLayer);
        if (lhs.SortingOrder != rhs.SortingOrder) return rhs.SortingOrder.CompareTo(lhs.SortingOrder);
        if (lhs.Depth != rhs.Depth && lhs.Module == rhs.Module) return rhs.Depth.CompareTo(lhs.Depth);
        if (lhs.Distance != rhs.Distance) return lhs.Distance.CompareTo(rhs.Distance);
        return lhs.Index.CompareTo(rhs.Index);
    }

    /// <summary>Processes this frame's pointers from the scene's input. Called once per frame by the scene.</summary>
    public void Process(InputState input)
    {
        _frameNumber++;
        if (!Enabled) return;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!_pointerData.TryGetValue(p.Id, out var data))
            {
                data = new PointerEventData(p.Id) { Position = p.Position };
                _pointerData[p.Id] = data;
            }
            ProcessPointer(p, data);
        }
        // Fingers that are gone leave their hover; nothing else is pending for them.
        _staleIds.Clear();
        foreach (var kv in _pointerData)
            if (input.GetPointer(kv.Key) == null) _staleIds.Add(kv.Key);
        foreach (int id in _staleIds)
        {
            var d = _pointerData[id];
            if (d.IsPressed) Release(d, null);
            UpdateHover(d, null);
            _pointerData.Remove(id);
        }
    }

    private void ProcessPointer(PointerState p, PointerEventData data)
    {
        data.ResetUsed();
        data.Delta = p.Position - data.Position;
        data.Position = p.Position;
        data.ScrollDelta = p.Scroll;

        RaycastAll(data, _results);
        var current = _results.Count > 0 ? _results[0] : default;
        data.PointerCurrentRaycast = current;
        _results.Clear();
        var hit = current.GameObject;

        if (p.WentDown) Press(data, hit, current);
        else if (data.IsPressed && !p.IsDown && !p.WentUp) Release(data, hit); // pressed state lost: close the press cleanly

        // Fingers only hover while touching; the mouse hovers all the time.
        bool hovers = p.IsMouse || p.IsDown || p.WentUp;
        if (hovers) UpdateHover(data, hit);

        if (data.IsPressed) ProcessDrag(data);

        if (p.WentUp) Release(data, hit);

        if (!p.IsMouse && p.WentUp) UpdateHover(data, null);

        if (p.Scroll != Vector2.Zero && hit != null)
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.Scroll);
    }

    private void Press(PointerEventData data, GameObject? hit, RaycastResult current)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = current;

        // Selection follows presses: pressing empty space or a non-selectable clears it.
        var selectable = ExecuteEvents.GetEventHandler<Selectable>(hit);
        SetSelectedGameObject(selectable);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDown);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        pressed ??= click;

        float now = _scene.Time.RealtimeSinceStartup;
        if (pressed != null && pressed == data.PointerPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;

        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerClick = click;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag != null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null) return;
        if (!data.Dragging)
        {
            bool past = !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= PixelDragThreshold * PixelDragThreshold;
            if (!past) return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
            // Once the press turns into a drag of another receiver, the pressed one is released without a click.
            if (data.PointerPress != data.PointerDrag)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    private static void Release(PointerEventData data, GameObject? hit)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.PointerPress != null && data.EligibleForClick && (data.PointerPress == clickHandler || data.PointerClick == clickHandler) && clickHandler != null)
            ExecuteEvents.Execute(clickHandler, data, ExecuteEvents.PointerClick);
        else if (data.PointerDrag != null && data.Dragging && hit != null)
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.Drop);

        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);

        data.IsPressed = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void UpdateHover(PointerEventData data, GameObject? hit)
    {
        _newHover.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _newHover.Add(t.GameObject);
        var old = data.Hovered;
        // Leave the innermost first.
        for (int i = 0; i < old.Count; i++)
        {
            var go = old[i];
            if (_newHover.Contains(go) || go.IsDestroyed) continue;
            ExecuteEvents.Execute(go, data, ExecuteEvents.PointerExit);
        }
        // Enter the outermost first.
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var go = _newHover[i];
            if (old.Contains(go)) continue;
            ExecuteEvents.Execute(go, data, ExecuteEvents.PointerEnter);
        }
        old.Clear();
        old.AddRange(_newHover);
        data.PointerEnter = hit;
    }
}
