using System.Globalization;

namespace Torvane.Host.Play;

/// <summary>
/// Writes an autoplayed run as a pointer script, so that the window can play the same run (a scripted run is the same
/// frame for frame): one line per press, move and release, timed from the level's appearance, with the pointer as
/// fractions of the screen. Comment lines mark the frames at which shots, throws, hits, the star and breaks happen, for
/// screenshots at those moments.
/// </summary>
public sealed class ScriptRecorder
{
    private readonly TextWriter _out;
    private int _levelFrames;
    private bool _down;
    private Vector2 _last;
    private bool _rocket, _star, _defeated, _held, _windUp;
    private int _hits, _broken;

    public ScriptRecorder(TextWriter output) => _out = output;

    /// <summary>Before the frame's tick: the finger the autoplayer chose for it.</summary>
    public void Finger(bool levelShown, float frameTime, bool down, Vector2 pointer, int width, int height)
    {
        if (!levelShown) return;
        float t = _levelFrames++ * frameTime;
        float x = width > 0 ? pointer.X / width : 0f, y = height > 0 ? pointer.Y / height : 0f;
        if (down && !_down) Line($"{t:0.0000} press {x:0.0000} {y:0.0000}");
        else if (down && (pointer - _last).LengthSquared() > 0.25f) Line($"{t:0.0000} move {x:0.0000} {y:0.0000}");
        else if (!down && _down) Line($"{t:0.0000} release");
        _down = down;
        _last = pointer;
    }

    /// <summary>After the frame's tick: marks what happened in it.</summary>
    public void Moments(int frame, Level? level)
    {
        var player = level?.Player;
        if (level == null || player == null) return;
        Mark(frame, ref _rocket, player.isRocketAvailable, "rocket loaded", "rocket away");
        Mark(frame, ref _star, player.isStarPowerup, "star on", "star off");
        var manager = level.GameObject.GetComponentInChildren<StatueBossManager>(true);
        if (manager != null)
        {
            if (manager.BossHitTimes != _hits) Line($"# frame {frame}: hit {manager.BossHitTimes}");
            _hits = manager.BossHitTimes;
            Mark(frame, ref _defeated, manager.IsDefeated, "head off", "");
        }
        var zombie = level.GameObject.GetComponentInChildren<ZombieBossManager>(true);
        if (zombie != null)
        {
            Mark(frame, ref _held, zombie.currentThrowable != null, "prop in hand", "prop away");
            Mark(frame, ref _windUp, zombie.isAiming, "wind-up", "");
            if (zombie.BossHitTimes != _hits) Line($"# frame {frame}: hit {zombie.BossHitTimes}");
            _hits = zombie.BossHitTimes;
            Mark(frame, ref _defeated, zombie.IsDefeated, "head down", "");
        }
        var tally = level.GameObject.GetComponentInChildren<BrokenObjects>(true);
        int broken = tally?.Counts.Values.Sum() ?? 0;
        if (broken != _broken) Line($"# frame {frame}: broken {string.Join(",", tally!.Counts.Select(c => c.Key + "=" + c.Value))}");
        _broken = broken;
    }

    private void Mark(int frame, ref bool state, bool now, string on, string off)
    {
        if (now != state && (now ? on : off).Length > 0) Line($"# frame {frame}: {(now ? on : off)}");
        state = now;
    }

    private void Line(FormattableString s) => _out.WriteLine(s.ToString(CultureInfo.InvariantCulture));

    private void Line(string s) => _out.WriteLine(s);
}
