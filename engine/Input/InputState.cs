using System.Numerics;
using System.Text;

namespace Torvane.Engine.Input;

/// <summary>
/// Pointer and keyboard state for one frame. The front end (or a test, or the headless companion) queues raw
/// events as they happen; <see cref="BeginFrame"/> turns them into this frame's state. A pointer or key changes at
/// most once per frame: a press and a release that arrive in the same frame are spread over two frames, so a quick
/// click is seen as down for one whole frame and never lost. Positions are pixels with the origin at the lower-left
/// corner and y up (see <see cref="Screen"/>).
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer id of the mouse.</summary>
    public const int MousePointerId = 0;

    private enum EventKind : byte { PointerDown, PointerMove, PointerUp, Scroll, KeyDown, KeyUp, Text }

    private readonly record struct RawEvent(EventKind Kind, int Id, Vector2 Position, Key Key, char Char);

    private readonly List<RawEvent> _queue = new();
    private readonly List<RawEvent> _deferred = new();
    private readonly HashSet<int> _changedPointers = new();
    private readonly HashSet<int> _blockedPointers = new();
    private readonly HashSet<Key> _changedKeys = new();
    private readonly HashSet<Key> _blockedKeys = new();
    private readonly List<PointerState> _pointers = new();
    private readonly bool[] _keyDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keyPressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keyReleased = new bool[Enum.GetValues<Key>().Length];
    private readonly StringBuilder _text = new();

    /// <summary>Number of frames begun.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The pointers present this frame (the mouse first once it has been seen), in the order they appeared.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Number of raw events still waiting for a later frame.</summary>
    public int PendingEventCount => _queue.Count;

    /// <summary>The pointer with that id, or null when it is not present.</summary>
    public PointerState? GetPointer(int id)
    {
        foreach (var p in _pointers)
            if (p.Id == id) return p;
        return null;
    }

    /// <summary>The mouse pointer, or null before the mouse has reported anything.</summary>
    public PointerState? Mouse => GetPointer(MousePointerId);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _keyDown[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keyPressed[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => _keyReleased[(int)key];

    /// <summary>Queues a press of a pointer at a position.</summary>
    public void QueuePointerDown(int id, Vector2 position) => _queue.Add(new RawEvent(EventKind.PointerDown, id, position, Key.None, '\0'));

    /// <summary>Queues a movement of a pointer (pressed or hovering).</summary>
    public void QueuePointerMove(int id, Vector2 position) => _queue.Add(new RawEvent(EventKind.PointerMove, id, position, Key.None, '\0'));

    /// <summary>Queues a release of a pointer at a position.</summary>
    public void QueuePointerUp(int id, Vector2 position) => _queue.Add(new RawEvent(EventKind.PointerUp, id, position, Key.None, '\0'));

    /// <summary>Queues wheel movement for a pointer (normally the mouse).</summary>
    public void QueueScroll(int id, Vector2 delta) => _queue.Add(new RawEvent(EventKind.Scroll, id, delta, Key.None, '\0'));

    /// <summary>Queues a key press.</summary>
    public void QueueKeyDown(Key key) => _queue.Add(new RawEvent(EventKind.KeyDown, 0, default, key, '\0'));

    /// <summary>Queues a key release.</summary>
    public void QueueKeyUp(Key key) => _queue.Add(new RawEvent(EventKind.KeyUp, 0, default, key, '\0'));

    /// <summary>Queues a typed character (for text fields).</summary>
    public void QueueChar(char c) => _queue.Add(new RawEvent(EventKind.Text, 0, default, Key.None, c));

    /// <summary>
    /// Starts a frame: clears last frame's edges, drops lifted fingers, then applies queued events in order. A pointer
    /// or key that already changed this frame keeps its later events (and everything after them for that pointer or
    /// key) queued for the next frame.
    /// </summary>
    public void BeginFrame()
    {
        FrameCount++;
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (!p.IsPresent) { _pointers.RemoveAt(i); continue; }
            p.WentDown = false;
            p.WentUp = false;
            p.Delta = Vector2.Zero;
            p.Scroll = Vector2.Zero;
        }
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
        _text.Clear();
        _changedPointers.Clear();
        _blockedPointers.Clear();
        _changedKeys.Clear();
        _blockedKeys.Clear();
        _deferred.Clear();

        foreach (var e in _queue)
        {
            switch (e.Kind)
            {
                case EventKind.PointerDown:
                case EventKind.PointerUp:
                    if (_blockedPointers.Contains(e.Id) || _changedPointers.Contains(e.Id))
                    {
                        _blockedPointers.Add(e.Id);
                        _deferred.Add(e);
                        break;
                    }
                    ApplyPointerEdge(e);
                    break;
                case EventKind.PointerMove:
                case EventKind.Scroll:
                    if (_blockedPointers.Contains(e.Id)) { _deferred.Add(e); break; }
                    ApplyPointerMove(e);
                    break;
                case EventKind.KeyDown:
                case EventKind.KeyUp:
                    if (_blockedKeys.Contains(e.Key) || _changedKeys.Contains(e.Key))
                    {
                        _blockedKeys.Add(e.Key);
                        _deferred.Add(e);
                        break;
                    }
                    ApplyKey(e);
                    break;
                case EventKind.Text:
                    _text.Append(e.Char);
                    break;
            }
        }
        _queue.Clear();
        _queue.AddRange(_deferred);
        TypedText = _text.Length == 0 ? "" : _text.ToString();
    }

    private PointerState GetOrAdd(int id, Vector2 position)
    {
        var p = GetPointer(id);
        if (p != null) return p;
        p = new PointerState(id) { Position = position };
        if (id == MousePointerId) _pointers.Insert(0, p);
        else _pointers.Add(p);
        return p;
    }

    private void ApplyPointerEdge(RawEvent e)
    {
        var p = GetOrAdd(e.Id, e.Position);
        bool down = e.Kind == EventKind.PointerDown;
        if (p.IsDown == down)
        {
            // A repeated press or release changes nothing but the position.
            MoveTo(p, e.Position);
            return;
        }
        _changedPointers.Add(e.Id);
        MoveTo(p, e.Position);
        p.IsDown = down;
        if (down)
        {
            p.WentDown = true;
            p.PressPosition = e.Position;
            p.IsPresent = true;
        }
        else
        {
            p.WentUp = true;
            // A lifted finger is gone after this frame; the mouse keeps hovering.
            if (!p.IsMouse) p.IsPresent = false;
        }
    }

    private void ApplyPointerMove(RawEvent e)
    {
        if (e.Kind == EventKind.Scroll)
        {
            var s = GetOrAdd(e.Id, GetPointer(e.Id)?.Position ?? Vector2.Zero);
            s.Scroll += e.Position;
            return;
        }
        var p = GetPointer(e.Id);
        // A finger that is not touching does not exist; only the mouse hovers.
        if (p == null && e.Id != MousePointerId) return;
        p ??= GetOrAdd(e.Id, e.Position);
        MoveTo(p, e.Position);
    }

    private static void MoveTo(PointerState p, Vector2 position)
    {
        p.Delta += position - p.Position;
        p.Position = position;
    }

    private void ApplyKey(RawEvent e)
    {
        int k = (int)e.Key;
        bool down = e.Kind == EventKind.KeyDown;
        if (_keyDown[k] == down) return;
        _changedKeys.Add(e.Key);
        _keyDown[k] = down;
        if (down) _keyPressed[k] = true;
        else _keyReleased[k] = true;
    }
}
