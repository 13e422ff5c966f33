using Torvane.Desktop.Input;
using Torvane.Engine.UI;
using Torvane.Host;
using Torvane.Host.Replay;

namespace Torvane.Desktop.Replay;

/// <summary>
/// The player's game in the window, step by step: with the mouse playing, the game advances in fixed steps (the
/// frame loop's <see cref="DesktopContext.Clock"/>), each step gets one consistent finger and every level attempt is
/// stored as a replay (<see cref="LiveRecorder"/>); in every game the ghost of the level's best run plays beside the
/// hero (<see cref="GhostRun"/>). The pause screen gains "Watch last run" and the ghost's switch.
/// </summary>
public sealed class LiveLayer : IDesktopLayer, IDisposable
{
    private readonly Func<GameHost?> _game;
    private readonly string _dataDir;
    private readonly int _seed;
    private readonly string? _levelTable;
    private readonly FingerChanges? _finger;
    private readonly ReplayLayer _replays;
    private GameHost? _started;
    private LiveRecorder? _recorder;
    private GhostRun? _ghost;
    private Text? _ghostLabel;

    /// <summary>
    /// Plays <paramref name="game"/>; <paramref name="finger"/> is the mouse's changes when the mouse plays (the run is
    /// then stepped and recorded), null when a script or the autoplayer does.
    /// </summary>
    public LiveLayer(Func<GameHost?> game, string dataDir, int seed, string? levelTable, FingerChanges? finger, ReplayLayer replays)
    {
        _game = game;
        _dataDir = dataDir;
        _seed = seed;
        _levelTable = levelTable;
        _finger = finger;
        _replays = replays;
    }

    /// <summary>The ghost beside the player (for the bench and checks).</summary>
    public GhostRun? Ghost => _ghost;

    /// <inheritdoc />
    public void Initialize(DesktopContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_finger != null && _game() != null) context.Clock = new StepClock(DesktopOptions.ScriptFrameTime);
    }

    private bool Ours(DesktopContext context)
    {
        var game = _game();
        if (game == null || context.Scene != game.Scene) return false; // a replay is showing
        if (_started != game) Begin(game);
        return true;
    }

    private void Begin(GameHost game)
    {
        _started = game;
        _recorder = _finger != null ? new LiveRecorder(game, _dataDir, _seed, _levelTable, DesktopOptions.ScriptFrameTime) : null;
        _ghost = new GhostRun(game, _dataDir, _levelTable);
        if (PauseOverlay.Find(game.Scene) is not { } pause) return;
        pause.AddButton("WatchLastRun", "Watch last run", new Color(0.42f, 0.26f, 0.62f), _replays.WatchLastRun);
        var ghostButton = pause.AddButton("Ghost", GhostText(game.Scene), new Color(0.2f, 0.4f, 0.46f), () =>
        {
            GhostRun.Switch(game.Scene, !GhostRun.IsOn(game.Scene));
            if (_ghostLabel != null) _ghostLabel.Value = GhostText(game.Scene);
        });
        _ghostLabel = ghostButton.GameObject.GetComponentInChildren<Text>();
    }

    private static string GhostText(Scene scene) => GhostRun.IsOn(scene) ? "Ghost: on" : "Ghost: off";

    /// <inheritdoc />
    public void BeforeStep(DesktopContext context)
    {
        if (!Ours(context)) return;
        _ghost?.BeforeStep();
        if (_finger == null || _recorder == null) return;
        _finger.Take();
        _recorder.BeforeStep(_finger.Down, _finger.Point, _finger.HasPoint);
        context.HoldTime = _recorder.HoldsTime;
    }

    /// <inheritdoc />
    public void AfterStep(DesktopContext context)
    {
        if (!Ours(context)) return;
        _recorder?.AfterStep();
        _ghost?.AfterStep();
    }

    /// <inheritdoc />
    public void Shutdown(DesktopContext context) => Dispose();

    public void Dispose()
    {
        _ghost?.Dispose();
        _ghost = null;
    }
}
