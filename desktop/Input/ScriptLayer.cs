using Torvane.Engine.Input;

namespace Torvane.Desktop.Input;

/// <summary>
/// Plays a <see cref="PointerScript"/> as the mouse (pointer 0) in the window, so a run can be watched and
/// screenshotted at a chosen frame. The script's clock starts on the first frame at which <c>started</c> says so
/// (the game: when the level exists; the demo: at once) and advances one fixed frame time per frame, as in the
/// headless companion's <c>play --script</c>. The window's own mouse is ignored meanwhile.
/// </summary>
public sealed class ScriptLayer : IDesktopLayer
{
    private readonly PointerScriptPlayer _player;
    private readonly Func<Scene, bool> _started;
    private readonly float _frameTime;
    private readonly string _source;
    private long _frames = -1;
    private bool _reportedEnd;

    /// <summary>Creates the layer for a loaded script.</summary>
    public ScriptLayer(PointerScript script, Func<Scene, bool> started, float frameTime)
    {
        ArgumentNullException.ThrowIfNull(script);
        _player = new PointerScriptPlayer(script);
        _started = started;
        _frameTime = frameTime;
        _source = script.Source;
    }

    /// <summary>Frames played since the script's clock started (-1 before).</summary>
    public long ScriptFrames => _frames;

    /// <inheritdoc />
    public void BeginFrame(DesktopContext context)
    {
        var scene = context.Scene;
        if (_frames < 0)
        {
            if (!_started(scene)) return;
            _frames = 0;
            Log.Message($"pointer script {_source} starts at frame {context.FrameIndex}");
        }
        _player.Advance(_frames++ * (double)_frameTime);
        _player.Feed(scene.Input, InputState.MousePointerId, context.ScreenWidth, context.ScreenHeight);
        if (_player.Finished && !_reportedEnd)
        {
            _reportedEnd = true;
            Log.Message($"pointer script {_source} played its last event at frame {context.FrameIndex} ({_player.Presses} presses)");
        }
    }
}
