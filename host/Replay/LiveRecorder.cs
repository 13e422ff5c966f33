using Torvane.Engine.Input;
using Torvane.Engine.UI;

namespace Torvane.Host.Replay;

/// <summary>
/// Feeds the finger to a game played live (the window's mouse) one fixed step at a time and stores every level
/// attempt as a replay: from the step after the level appeared to the step in which it ended, with the random state
/// the level started from and where the hero ended. The finger goes to the game exactly as a replay feeds it (a move,
/// then the press or release at the same point, on a point a pointer script writes exactly), so the stored run played
/// headless is the same run. Steps with the pause screen open are not part of the run: the run's clock and finger
/// stand still while the mouse works the pause screen.
/// </summary>
public sealed class LiveRecorder
{
    private readonly GameHost _game;
    private readonly string _dataDir;
    private readonly int _seed;
    private readonly string? _levelTable;
    private readonly float _step;
    private bool _down;
    private Attempt? _attempt;

    private sealed class Attempt
    {
        public readonly RunRecorder Recorder = new();
        public UInt128 Random;
        public int Level;
        public string Gun = "";
        public int Width, Height;
        public Level? Played;
        public int Steps;
    }

    /// <summary>Records the levels of <paramref name="game"/>, whose every tick advances <paramref name="step"/> seconds.</summary>
    public LiveRecorder(GameHost game, string dataDir, int seed, string? levelTable, float step)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _dataDir = dataDir;
        _seed = seed;
        _levelTable = levelTable;
        _step = step;
        game.Main.LevelLoading += OnLevelLoading;
    }

    /// <summary>Whether a level attempt is being recorded.</summary>
    public bool Recording => _attempt?.Played != null;

    /// <summary>Seconds of the level attempt recorded so far.</summary>
    public double LevelSeconds => (_attempt?.Steps ?? 0) * (double)_step;

    /// <summary>The replay stored last, or null.</summary>
    public string? LastStored { get; private set; }

    /// <summary>Raised with a stored replay's path.</summary>
    public event Action<string>? Stored;

    private void OnLevelLoading()
    {
        var main = _game.Main;
        _attempt = null;
        // Endless runs have no fixed course to play again.
        if (main.endlessManager is { isEndlessMode: true }) return;
        // A replay boots the game afresh: the level must start from the view a fresh game has, as where the finger's
        // point lands in the world depends on it.
        if (main.FollowCamera is { } camera)
        {
            camera.offset = FollowCamera.DefaultOffset;
            camera.speedOffset = Vector3.Zero;
        }
        _attempt = new Attempt
        {
            Random = _game.Scene.Random.State,
            Level = main.levelIndex + 1,
            Gun = main.equipmentManager?.CurrentGrapplingGunName ?? "",
            Width = _game.Scene.Screen.Width,
            Height = _game.Scene.Screen.Height,
        };
    }

    /// <summary>Before a step: the finger for it, fed to the game and recorded while a level attempt runs.</summary>
    public void BeforeStep(bool down, Vector2 point, bool hasPoint)
    {
        var scene = _game.Scene;
        int w = scene.Screen.Width, h = scene.Screen.Height;
        // The attempt's clock starts in the step after its level was built, as a pointer script's does.
        if (_attempt is { Played: null } a && _game.Main.level is { } shown) a.Played = shown;
        bool paused = PauseOverlay.Find(scene)?.IsOpen == true;
        var input = scene.Input;
        HoldsTime = paused && _attempt is { Played: not null };
        if (HoldsTime)
        {
            // The run's finger holds as it was while the pause screen is open (a release there would reach the hero,
            // in a step no replay has); the mouse works the pause screen as a second finger. Whatever the mouse did
            // meanwhile reaches the run in its first step after the pause, as it will in the replay.
            if (down && !_overlayDown) input.QueuePointerDown(OverlayFingerId, point);
            else if (down) input.QueuePointerMove(OverlayFingerId, point);
            else if (_overlayDown) input.QueuePointerUp(OverlayFingerId, point);
            _overlayDown = down;
            return;
        }
        if (_overlayDown)
        {
            input.QueuePointerUp(OverlayFingerId, point);
            _overlayDown = false;
        }
        if (_attempt is { Played: not null } rec && !paused)
        {
            if (w != rec.Width || h != rec.Height)
            {
                // The camera sees another picture: the rest of the attempt is not the run a replay would play.
                Log.Message("window resized during the level: its run is not stored as a replay");
                _attempt = null;
            }
            else
            {
                point = RunRecorder.OnScreen(point, w, h);
                rec.Recorder.Finger(true, _step, down, point, w, h);
                rec.Steps++;
            }
        }
        if (hasPoint) input.QueuePointerMove(InputState.MousePointerId, point);
        if (down && !_down) input.QueuePointerDown(InputState.MousePointerId, point);
        else if (!down && _down) input.QueuePointerUp(InputState.MousePointerId, point);
        _down = down;
    }

    /// <summary>
    /// Whether the step about to run must advance no time: the pause screen holds a level attempt, and the game's own
    /// clocks that run on unscaled time (slow motion's) must stand still too, or the run after the pause is another run.
    /// </summary>
    public bool HoldsTime { get; private set; }

    /// <summary>The pointer id the mouse works the pause screen with while a level attempt is held.</summary>
    public const int OverlayFingerId = 1;

    private bool _overlayDown;

    /// <summary>After a step: stores the attempt once its level has ended.</summary>
    public void AfterStep()
    {
        if (_attempt is not { Played: { } level } a || !level.End) return;
        _attempt = null;
        var rb = level.Player?.MainRb;
        var main = _game.Main;
        var header = new ReplayHeader
        {
            Seed = _seed,
            LevelTable = _levelTable,
            Level = a.Level,
            LevelName = main.currentLevelName,
            Version = ReplayHeader.GameVersion,
            ContentHash = ReplayHeader.ContentHashOf(_game.Scene.Resources.Root),
            ScreenWidth = a.Width,
            ScreenHeight = a.Height,
            Seconds = Math.Ceiling(a.Steps * (double)_step) + 60,
            Gun = a.Gun,
            Cleared = level.Cleared,
            SimSeconds = a.Steps * (double)_step,
            LevelSeconds = a.Steps * (double)_step,
            Random = a.Random,
            EndPosition = rb?.Position,
            EndVelocity = rb?.Velocity,
        };
        if (ReplayStore.Save(_dataDir, header, a.Recorder.ToScript(header.ToText())) is { } path)
        {
            LastStored = path;
            Log.Message($"run stored as {path}");
            Stored?.Invoke(path);
        }
    }
}
