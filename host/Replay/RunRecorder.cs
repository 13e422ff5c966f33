using System.Globalization;
using System.Text;
using Torvane.Engine.Input;

namespace Torvane.Host.Replay;

/// <summary>
/// Records the finger of one level run, frame by frame, as a pointer script that plays the same run again: one event
/// per press, release and change of the pointer while it is down, timed by the frame's clock since the level appeared.
/// </summary>
/// <remarks>
/// The events go into a buffer sized for a long run, so recording a frame allocates nothing; the text is built once,
/// when the run is written. Times and points are written so that they read back to the same numbers: a replayed
/// finger lands on the very pixel coordinates the recorded one had.
/// </remarks>
public sealed class RunRecorder
{
    private PointerEvent[] _events = new PointerEvent[4096];
    private int _count;
    private int _levelFrames;
    private bool _down;
    private Vector2 _last;

    /// <summary>Events recorded so far.</summary>
    public int Count => _count;

    /// <summary>
    /// Before the frame's tick: the finger fed to the game for it. Frames before the level appears are not counted, as
    /// a pointer script's clock starts with the level.
    /// </summary>
    public void Finger(bool levelShown, float frameTime, bool down, Vector2 pointer, int width, int height)
    {
        if (!levelShown) return;
        double t = _levelFrames++ * (double)frameTime;
        if (down == _down && (!down || pointer == _last)) return;
        var action = down && !_down ? PointerAction.Press : down ? PointerAction.Move : PointerAction.Release;
        Add(new PointerEvent(t, action, Fraction(pointer.X, width), Fraction(pointer.Y, height), true, 0));
        _down = down;
        _last = pointer;
    }

    /// <summary>
    /// The point a replay of this recording puts the finger on: a pointer script holds fractions of the screen, and not
    /// every pixel coordinate is a fraction times the screen's size, so a recorded run feeds the game this point.
    /// </summary>
    public static Vector2 OnScreen(Vector2 pointer, int width, int height) =>
        new(Fraction(pointer.X, width) * width, Fraction(pointer.Y, height) * height);

    /// <summary>The fraction of the screen that a pointer script turns back into exactly <paramref name="pixels"/>.</summary>
    internal static float Fraction(float pixels, int size)
    {
        if (size <= 0) return 0f;
        float f = Math.Clamp(pixels / size, 0f, 1f);
        if (f * size == pixels) return f;
        float up = MathF.BitIncrement(f), down = MathF.BitDecrement(f);
        if (up <= 1f && up * size == pixels) return up;
        if (down >= 0f && down * size == pixels) return down;
        return f;
    }

    private void Add(PointerEvent e)
    {
        // A run longer than the buffer holds doubles it: once in a very long run, not every frame.
        if (_count == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_count++] = e;
    }

    /// <summary>The recorded events as pointer-script lines, after <paramref name="header"/> (comment lines).</summary>
    public string ToScript(string header)
    {
        var sb = new StringBuilder(header.Length + _count * 40);
        sb.Append(header);
        for (int i = 0; i < _count; i++)
        {
            var e = _events[i];
            string action = e.Action switch { PointerAction.Press => "press", PointerAction.Move => "move", _ => "release" };
            sb.Append(CultureInfo.InvariantCulture, $"{e.Time:R} {action} {e.X:R} {e.Y:R}\n");
        }
        return sb.ToString();
    }
}
