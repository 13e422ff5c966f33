using Torvane.Engine.UI;
using Torvane.Host;

namespace Torvane.Desktop;

/// <summary>
/// Times a screenshot run: kills the hero a set number of frames after the first level appeared (a failure), ends
/// the run a set number of frames after the first level ended (the result banner on screen), and opens the pause
/// overlay on the run's last frame when asked.
/// </summary>
public sealed class ShotTiming : IDesktopLayer
{
    private readonly Func<GameHost?> _game;
    private long _endedAt = -1;
    private long _shownAt = -1;
    private bool _killed;

    /// <summary>Creates the timing for the game the function returns once it has started.</summary>
    public ShotTiming(Func<GameHost?> game) => _game = game;

    /// <inheritdoc />
    public void BeginFrame(DesktopContext context)
    {
        var options = context.Options;
        if (_shownAt < 0 && _game()?.LevelShown == true) _shownAt = context.FrameIndex;
        if (options.KillAfter > 0 && !_killed && _shownAt >= 0 && context.FrameIndex - _shownAt >= options.KillAfter
            && _game()?.Main.level?.Player is { } hero)
        {
            _killed = true;
            hero.Kill();
        }
        if (options.EndFrames > 0 && _game()?.Main.level is { End: true } && _endedAt < 0) _endedAt = context.FrameIndex;
        bool lastByEnd = _endedAt >= 0 && context.FrameIndex - _endedAt + 1 >= options.EndFrames;
        bool lastByCount = options.Frames > 0 && context.FrameIndex + 2 >= options.Frames;
        if (lastByEnd) context.QuitRequested = true;
        if (options.PausedShot && (lastByEnd || lastByCount) && PauseOverlay.Find(context.Scene) is { IsOpen: false } pause) pause.Open();
    }
}
