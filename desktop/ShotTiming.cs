using Torvane.Engine.UI;
using Torvane.Host;

namespace Torvane.Desktop;

/// <summary>
/// Times a screenshot run: ends the run a set number of frames after the first level ended (the result banner on
/// screen), and opens the pause overlay on the run's last frame when asked.
/// </summary>
public sealed class ShotTiming : IDesktopLayer
{
    private readonly Func<GameHost?> _game;
    private long _endedAt = -1;

    /// <summary>Creates the timing for the game the function returns once it has started.</summary>
    public ShotTiming(Func<GameHost?> game) => _game = game;

    /// <inheritdoc />
    public void BeginFrame(DesktopContext context)
    {
        var options = context.Options;
        if (options.EndFrames > 0 && _game()?.Main.level is { End: true } && _endedAt < 0) _endedAt = context.FrameIndex;
        bool lastByEnd = _endedAt >= 0 && context.FrameIndex - _endedAt + 1 >= options.EndFrames;
        bool lastByCount = options.Frames > 0 && context.FrameIndex + 2 >= options.Frames;
        if (lastByEnd) context.QuitRequested = true;
        if (options.PausedShot && (lastByEnd || lastByCount) && PauseOverlay.Find(context.Scene) is { IsOpen: false } pause) pause.Open();
    }
}
