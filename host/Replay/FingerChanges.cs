namespace Torvane.Host.Replay;

/// <summary>
/// The mouse's changes between two game steps, in the order they happened, handed to the game one consistent finger
/// per step: every move up to the next press or release, and that edge with the point it happened at. Whatever came
/// after an edge waits for the next step, so a quick click still reaches the game as a press and a release, and the
/// game sees in each step exactly the finger a replay of the step feeds it.
/// </summary>
public sealed class FingerChanges
{
    private readonly Queue<(bool Down, bool Edge, Vector2 Point)> _events = new(64);

    /// <summary>Whether the finger is down after the last step taken.</summary>
    public bool Down { get; private set; }

    /// <summary>The finger's point after the last step taken.</summary>
    public Vector2 Point { get; private set; }

    /// <summary>Whether a move was seen since the queue started: before that the finger has no point.</summary>
    public bool HasPoint { get; private set; }

    /// <summary>Changes waiting for a later step.</summary>
    public int Pending => _events.Count;

    public void Move(Vector2 point) => _events.Enqueue((false, false, point));

    public void Press(Vector2 point) => _events.Enqueue((true, true, point));

    public void Release(Vector2 point) => _events.Enqueue((false, true, point));

    /// <summary>Takes the changes for one step; true when the finger changed (a move or an edge).</summary>
    public bool Take()
    {
        bool changed = false;
        while (_events.TryPeek(out var e))
        {
            if (e.Edge && e.Down != Down)
            {
                if (changed && e.Point != Point) return true; // the edge happens at its own point, in the next step
                _events.Dequeue();
                Down = e.Down;
                Point = e.Point;
                HasPoint = true;
                return true;
            }
            _events.Dequeue();
            if (!HasPoint || e.Point != Point) changed = true;
            Point = e.Point;
            HasPoint = true;
        }
        return changed;
    }
}
