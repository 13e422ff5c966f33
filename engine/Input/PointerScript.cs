using System.Globalization;
using System.Numerics;

namespace Torvane.Engine.Input;

/// <summary>What one line of a pointer script does.</summary>
public enum PointerAction
{
    /// <summary>The finger touches the screen at the point.</summary>
    Press,
    /// <summary>The finger (down or hovering) moves to the point.</summary>
    Move,
    /// <summary>The finger leaves the screen (at the point, when one is given).</summary>
    Release,
}

/// <summary>One time-stamped pointer event; <see cref="X"/>, <see cref="Y"/> are fractions of the screen.</summary>
public readonly record struct PointerEvent(double Time, PointerAction Action, float X, float Y, bool HasPoint, int Line);

/// <summary>A script line that cannot be read: the file, the 1-based line and why.</summary>
public sealed class PointerScriptException(string file, int line, string reason)
    : Exception(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}

/// <summary>
/// A fixed sequence of finger presses, moves and releases that replaces the player's hand, so a run (swing, let go,
/// fly into a wall) can be reproduced exactly: headless in the companion (<c>play --script FILE</c>) and in the
/// window (<c>--script FILE</c>), both through <see cref="PointerScriptPlayer"/>.
/// </summary>
/// <remarks>
/// Text format, one event per line; blank lines and everything after '#' are ignored:
/// <code>
/// # time   action   x     y
/// 0.5      press    0.50  0.70
/// 0.9      move     0.55  0.70
/// 2.0      release
/// </code>
/// <list type="bullet">
/// <item><c>time</c>: seconds of the player's clock (unscaled: slow motion does not stretch it) since the level
/// appeared (the runner starts the script's clock then), not decreasing from line to line.</item>
/// <item><c>action</c>: <c>press</c>, <c>move</c> or <c>release</c> (case-insensitive). <c>press</c> and <c>move</c>
/// need a point; <c>release</c> takes one optionally (else the finger lifts where it is).</item>
/// <item><c>x</c>, <c>y</c>: the point as fractions of the screen, 0..1: x from the left edge, y from the bottom edge
/// (the game's screen coordinates), so a script fits any <c>--size</c>.</item>
/// </list>
/// A press while the finger is down, or a release while it is up, is an error. Events are applied at the start of
/// the first frame at or after their time; a press and a release that fall into one frame are spread over two
/// frames, since a touch that begins and ends within one frame is never seen by the game.
/// </remarks>
public sealed class PointerScript
{
    private PointerScript(string source, List<PointerEvent> events)
    {
        Source = source;
        Events = events;
    }

    /// <summary>Where the script came from (its file name, or the name given to <see cref="Parse"/>).</summary>
    public string Source { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<PointerEvent> Events { get; }

    /// <summary>The largest script read, 1 MiB (a script of a whole level is a few kilobytes).</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The longest line accepted, in characters.</summary>
    public const int MaxLineLength = 200;

    /// <summary>How much of a word an error message shows.</summary>
    private const int EchoLength = 32;

    /// <summary>
    /// Reads a script file (a regular file of at most <see cref="MaxBytes"/>); a missing, unreadable, oversize or
    /// non-regular file or a bad line throws <see cref="PointerScriptException"/>.
    /// </summary>
    public static PointerScript Load(string path)
    {
        string text;
        try
        {
            text = AtomicFile.ReadAllText(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PointerScriptException(path, 0, "cannot read the script: " + e.Message);
        }
        return Parse(text, path);
    }

    /// <summary>Parses script text; <paramref name="source"/> names it in error messages.</summary>
    public static PointerScript Parse(string text, string source = "script")
    {
        var events = new List<PointerEvent>();
        bool down = false;
        double lastTime = 0;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            if (line.Length > MaxLineLength) throw new PointerScriptException(source, lineNo, $"the line is {line.Length} characters long (at most {MaxLineLength})");
            foreach (char c in line)
            {
                // A NUL after a number would otherwise be read past as if it were not there.
                if (char.IsControl(c) && c is not '\t' and not '\r')
                    throw new PointerScriptException(source, lineNo, $"the line holds the control character U+{(int)c:X4}");
            }
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var words = line.Split([' ', '\t', '\r', ','], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time))
                throw new PointerScriptException(source, lineNo, $"{Quote(words[0])} is not a time in seconds");
            if (time < 0) throw new PointerScriptException(source, lineNo, $"time {Quote(words[0])} is before the level's start");
            if (time < lastTime)
                throw new PointerScriptException(source, lineNo, $"time {Quote(words[0])} is earlier than the line before ({lastTime.ToString(CultureInfo.InvariantCulture)})");
            if (words.Length < 2) throw new PointerScriptException(source, lineNo, "an action (press, move or release) is missing after the time");

            PointerAction action = words[1].ToLowerInvariant() switch
            {
                "press" => PointerAction.Press,
                "move" => PointerAction.Move,
                "release" => PointerAction.Release,
                _ => throw new PointerScriptException(source, lineNo, $"unknown action {Quote(words[1])} (expected press, move or release)"),
            };

            bool hasPoint = words.Length > 2;
            float x = 0, y = 0;
            if (hasPoint)
            {
                if (words.Length != 4) throw new PointerScriptException(source, lineNo, $"{Quote(words[1])} takes a point 'x y', got {words.Length - 2} value(s)");
                x = ParseFraction(words[2], "x", source, lineNo);
                y = ParseFraction(words[3], "y", source, lineNo);
            }
            else if (action != PointerAction.Release)
                throw new PointerScriptException(source, lineNo, $"{Quote(words[1])} needs a point 'x y' (fractions of the screen, 0..1)");

            if (action == PointerAction.Press)
            {
                if (down) throw new PointerScriptException(source, lineNo, "press while the finger is already down (release it first)");
                down = true;
            }
            else if (action == PointerAction.Release)
            {
                if (!down) throw new PointerScriptException(source, lineNo, "release while the finger is up (press first)");
                down = false;
            }

            events.Add(new PointerEvent(time, action, x, y, hasPoint, lineNo));
            lastTime = time;
        }
        if (events.Count == 0) throw new PointerScriptException(source, 0, "the script has no events");
        return new PointerScript(source, events);
    }

    /// <summary>A word of the input as an error message shows it: quoted, cut, with anything unprintable escaped.</summary>
    public static string Quote(string word)
    {
        var sb = new System.Text.StringBuilder("'");
        foreach (char c in word.Length > EchoLength ? word[..EchoLength] : word)
        {
            if (c is >= ' ' and <= '~' && c != '\'' && c != '\\') sb.Append(c);
            else sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
        }
        sb.Append('\'');
        if (word.Length > EchoLength) sb.Append(CultureInfo.InvariantCulture, $" (cut; {word.Length} characters)");
        return sb.ToString();
    }

    private static float ParseFraction(string word, string axis, string source, int line)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new PointerScriptException(source, line, $"{axis} {Quote(word)} is not a number");
        if (v < 0f || v > 1f) throw new PointerScriptException(source, line, $"{axis} {Quote(word)} is off the screen (fractions run from 0 to 1)");
        return v;
    }
}

/// <summary>Plays a <see cref="PointerScript"/> frame by frame, as the finger the game reads.</summary>
public sealed class PointerScriptPlayer(PointerScript script)
{
    private bool _fedDown;

    private readonly PointerScript _script = script;
    private int _next;
    private Vector2 _fraction = new(0.5f, 0.5f);

    /// <summary>Whether the finger is down after the last <see cref="Advance"/>.</summary>
    public bool Down { get; private set; }

    /// <summary>Presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Whether every event has been applied.</summary>
    public bool Finished => _next >= _script.Events.Count;

    /// <summary>The finger's position in pixels (origin lower left) for a screen of the given size.</summary>
    public Vector2 PointerOn(int screenWidth, int screenHeight) => new(_fraction.X * screenWidth, _fraction.Y * screenHeight);

    /// <summary>
    /// Applies every event due at <paramref name="time"/> (seconds since the level appeared), but at most one press
    /// or release per call: a second edge waits for the next frame so the game sees both.
    /// </summary>
    public void Advance(double time)
    {
        bool edge = false;
        while (_next < _script.Events.Count)
        {
            var e = _script.Events[_next];
            if (e.Time > time + 1e-9) break;
            bool isEdge = e.Action != PointerAction.Move;
            if (isEdge && edge) break;
            if (e.HasPoint) _fraction = new Vector2(e.X, e.Y);
            if (e.Action == PointerAction.Press)
            {
                Down = true;
                Presses++;
            }
            else if (e.Action == PointerAction.Release) Down = false;
            edge |= isEdge;
            _next++;
        }
    }

    /// <summary>
    /// Queues the finger's state after the last <see cref="Advance"/> on a frame's input as a window would: a move
    /// to its position, then a press or a release when it changed since the last call.
    /// </summary>
    public void Feed(InputState input, int pointerId, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(input);
        var position = PointerOn(screenWidth, screenHeight);
        input.QueuePointerMove(pointerId, position);
        if (Down && !_fedDown) input.QueuePointerDown(pointerId, position);
        else if (!Down && _fedDown) input.QueuePointerUp(pointerId, position);
        _fedDown = Down;
    }
}
