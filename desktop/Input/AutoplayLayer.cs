using Torvane.Engine.Input;
using Torvane.Host;
using Torvane.Host.Autoplay;

namespace Torvane.Desktop.Input;

/// <summary>
/// Lets the headless companion's autoplayer play the finger (pointer 0) in the window, frame for frame as in its
/// <c>play --autoplay</c>, so a whole level can be watched or screenshotted without a hand on the mouse. Each level
/// attempt gets a fresh autoplayer (the first with the run's seed, as in <c>play</c>), and the screens between levels
/// are tapped away as a player taps them, so the run goes on from level to level.
/// </summary>
public sealed class AutoplayLayer : IDesktopLayer
{
    private readonly Func<GameHost?> _game;
    private readonly int _seed;
    private Autoplayer? _player;
    private Level? _level;
    private int _attempts;
    private bool _down;

    /// <summary>Creates the layer for the game the function returns once it has started.</summary>
    public AutoplayLayer(Func<GameHost?> game, int seed)
    {
        _game = game;
        _seed = seed;
    }

    /// <inheritdoc />
    public void BeginFrame(DesktopContext context)
    {
        if (_game() is not { } game) return;
        if (_player == null || (game.Main.level is { } level && !ReferenceEquals(level, _level)))
        {
            _level = game.Main.level;
            _player = new Autoplayer(game.Scene, game.Main, seed: _seed + _attempts++);
        }
        var scene = game.Scene;
        _player.Decide(context.RealDeltaTime * scene.Time.TimeScale, context.ScreenWidth, context.ScreenHeight);
        var input = scene.Input;
        input.QueuePointerMove(InputState.MousePointerId, _player.Pointer);
        if (_player.Down && !_down) input.QueuePointerDown(InputState.MousePointerId, _player.Pointer);
        else if (!_player.Down && _down) input.QueuePointerUp(InputState.MousePointerId, _player.Pointer);
        _down = _player.Down;
    }
}
