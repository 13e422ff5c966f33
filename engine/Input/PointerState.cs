using System.Numerics;

namespace Torvane.Engine.Input;

/// <summary>One pointer (the mouse or a finger) as seen in the current frame.</summary>
public sealed class PointerState
{
    internal PointerState(int id) => Id = id;

    /// <summary>Pointer id: 0 for the mouse, the platform's touch id otherwise.</summary>
    public int Id { get; }

    /// <summary>Position in pixels, origin at the lower-left corner, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Position of the latest press.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True while pressed (at the end of this frame's events).</summary>
    public bool IsDown { get; internal set; }

    /// <summary>True in the frame in which the pointer was pressed.</summary>
    public bool WentDown { get; internal set; }

    /// <summary>True in the frame in which the pointer was released.</summary>
    public bool WentUp { get; internal set; }

    /// <summary>False for a finger that has been lifted and is gone; the mouse stays present.</summary>
    public bool IsPresent { get; internal set; } = true;

    /// <summary>True for the mouse, which hovers while not pressed.</summary>
    public bool IsMouse => Id == InputState.MousePointerId;

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public Vector2 Scroll { get; internal set; }

    public override string ToString() => $"pointer {Id} at {Position} {(IsDown ? "down" : "up")}{(WentDown ? " pressed" : "")}{(WentUp ? " released" : "")}";
}
