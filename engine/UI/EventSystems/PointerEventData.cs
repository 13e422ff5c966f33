using System.Numerics;

namespace Torvane.Engine.UI;

/// <summary>What the event system knows about one pointer; handed to every pointer event handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Creates the record of a pointer.</summary>
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>Pointer id (0 = the mouse).</summary>
    public int PointerId { get; }

    /// <summary>Current position in pixels, origin lower left, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Position of the latest press.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The front-most hit this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The front-most hit at the latest press.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object under the pointer that received enter (the hit object).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (a down or click receiver), until release.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit at the press, whether or not it takes presses.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The click receiver found at the press.</summary>
    public GameObject? PointerClick { get; set; }

    /// <summary>The drag receiver found at the press.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>True while pressed.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the press has moved past the drag threshold.</summary>
    public bool Dragging { get; set; }

    /// <summary>False once the press can no longer become a click (it turned into a drag).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether the drag threshold applies (receivers may switch it off at the press).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Clicks in quick succession on the same receiver (1 for a single click).</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the latest click.</summary>
    public float ClickTime { get; set; }

    /// <summary>Objects currently hovered, from the hit object up to the top (receivers of enter).</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>Set by a handler to mark the event as handled (informational).</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event handled.</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}{(Dragging ? " dragging" : "")}";
}
