using Torvane.Engine.Input;

namespace Torvane.Host.Replay;

/// <summary>
/// A stored run played again step by step in a game of its own: booted from the replay's seed, table, level and
/// screen, its level started from the recorded random state, the recorded gun equipped, and the recorded finger fed
/// from the step after the level appeared, exactly as <c>torvane-sim replay</c> plays it. The window watches one with
/// speed controls; the ghost is one stepped beside the player's run.
/// </summary>
public sealed class ReplayDriver : IDisposable
{
    private readonly PointerScriptPlayer? _script;
    private readonly string _gun;
    private readonly UInt128? _random;
    private bool _randomSet;
    private readonly string? _ownedDir;
    private int _levelSteps;

    /// <summary>
    /// Boots the replay's game with its saves in <paramref name="dataDir"/>; null gives it a fresh folder of its own,
    /// removed on <see cref="Dispose"/> (a replay plays as recorded on a fresh folder, and never touches the player's).
    /// </summary>
    public ReplayDriver(ReplayFile replay, string? contentRoot, string? dataDir = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Replay = replay;
        var h = replay.Header;
        _script = replay.Script != null ? new PointerScriptPlayer(replay.Script) : null;
        _gun = h.Gun;
        _random = h.Random;
        if (dataDir == null)
        {
            _ownedDir = Path.Combine(Path.GetTempPath(), "torvane-replay-" + Guid.NewGuid().ToString("N"));
            dataDir = _ownedDir;
        }
        Game = GameHost.Start(new GameHost.Options
        {
            DataDir = dataDir,
            LevelNumber = h.Level,
            Seed = h.Seed,
            LevelTable = h.LevelTable,
            ContentRoot = contentRoot,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
        });
        Game.Main.LevelLoading += OnLevelLoading;
    }

    /// <summary>Seconds one step advances (the fixed frame time runs were recorded at).</summary>
    public const float StepSeconds = 1f / 60f;

    public ReplayFile Replay { get; }
    public GameHost Game { get; }

    /// <summary>Steps run so far, from boot.</summary>
    public int Steps { get; private set; }

    /// <summary>Seconds of the level played so far.</summary>
    public double LevelSeconds => _levelSteps * (double)StepSeconds;

    /// <summary>Whether the replayed level has ended (its run is over: the game then goes on to its end sequence).</summary>
    public bool Ended { get; private set; }

    /// <summary>Whether the replayed level ended cleared.</summary>
    public bool Cleared { get; private set; }

    /// <summary>The level being replayed, once it appeared.</summary>
    public Level? Level { get; private set; }

    /// <summary>The hero's root body as the level ended (its last state before then).</summary>
    public Vector3 EndPosition { get; private set; }
    public Vector3 EndVelocity { get; private set; }

    private void OnLevelLoading()
    {
        if (_randomSet) return;
        _randomSet = true;
        if (_random is { } r) Game.Scene.Random.State = r;
    }

    /// <summary>Steps until the level has appeared, so the next <see cref="Step"/> is the level's first.</summary>
    public void StepToLevel(int maxSteps = 600)
    {
        for (int i = 0; i < maxSteps && !Game.LevelShown && Game.ContentError == null; i++) Step();
    }

    /// <summary>Runs one step: the recorded finger for it once the level is on screen, then the game's tick.</summary>
    public void Step()
    {
        BeforeTick();
        Game.Loop.Tick(StepSeconds);
        AfterTick();
    }

    /// <summary>
    /// The first half of <see cref="Step"/>, for a front end that ticks the game itself (<c>Game.Loop.Tick</c> with
    /// <see cref="StepSeconds"/>), then calls <see cref="AfterTick"/>.
    /// </summary>
    public void BeforeTick()
    {
        var scene = Game.Scene;
        if (Game.LevelShown && !Ended)
        {
            Level ??= Game.Main.level;
            if (_script != null)
            {
                // The script's clock starts when the level appears, as in a headless replay.
                _script.Advance(_levelSteps * (double)StepSeconds);
                var point = _script.PointerOn(scene.Screen.Width, scene.Screen.Height);
                var input = scene.Input;
                input.QueuePointerMove(HeadlessGame.FingerId, point);
                if (_script.Down && !_fingerDown) input.QueuePointerDown(HeadlessGame.FingerId, point);
                else if (!_script.Down && _fingerDown) input.QueuePointerUp(HeadlessGame.FingerId, point);
                _fingerDown = _script.Down;
            }
            _levelSteps++;
        }
    }

    /// <summary>The second half of <see cref="Step"/>: after the game's tick.</summary>
    public void AfterTick()
    {
        Steps++;
        if (Steps == 1 && _gun.Length > 0 && Game.Main.equipmentManager is { } equipment && equipment.GetGun(_gun) != null) equipment.EquipGun(_gun);
        if (!_endTaken && Level?.Player?.MainRb is { } rb)
        {
            EndPosition = rb.Position;
            EndVelocity = rb.Velocity;
        }
        if (!Ended && Level != null && Level.End)
        {
            Ended = true;
            Cleared = Level.Cleared;
            _endTaken = true;
        }
    }

    private bool _fingerDown;
    private bool _endTaken;

    public void Dispose()
    {
        Game.Dispose();
        if (_ownedDir != null)
        {
            try { Directory.Delete(_ownedDir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"replay folder {_ownedDir} not removed: {e.Message}"); }
        }
    }
}
