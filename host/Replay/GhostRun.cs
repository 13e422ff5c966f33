using Torvane.Engine.Rendering;
using Torvane.Engine.UI;

namespace Torvane.Host.Replay;

/// <summary>
/// The ghost of a level's best run beside the player: when a level appears that has a stored fastest clear (recorded
/// on this content), that run is played again in a game of its own (<see cref="ReplayDriver"/>: its own scene and
/// physics world, its own fresh data folder), one step for every step of the player's level, and a translucent copy
/// of its hero (<see cref="GhostFigure"/>) takes the ghost hero's pose in the player's scene. The copy has no
/// colliders and the ghost's world shares nothing with the player's, so the player's run is the same with or
/// without it; the ghost's sounds stay in its own scene, which nothing plays.
/// </summary>
public sealed class GhostRun : IDisposable
{
    /// <summary>The preference that switches the ghost on (1, the default) or off (0).</summary>
    public const string PreferenceKey = "GhostOn";

    /// <summary>The ghost's colour: a pale blue, mostly see-through.</summary>
    public static readonly Color Tint = new(0.6f, 0.92f, 1f, 0.45f);

    private readonly GameHost _player;
    private readonly string _dataDir;
    private readonly string? _levelTable;
    private bool _pending;
    private ReplayDriver? _driver;
    private GhostStepper? _stepper;
    private bool _stepBegun;
    private GhostFigure? _figure;

    /// <summary>Watches the levels of <paramref name="player"/> for best runs stored in <paramref name="dataDir"/>.</summary>
    public GhostRun(GameHost player, string dataDir, string? levelTable)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        _dataDir = dataDir;
        _levelTable = levelTable;
        player.Main.LevelLoading += OnLevelLoading;
    }

    /// <summary>Whether the ghost is switched on in the player's preferences.</summary>
    public static bool IsOn(Scene scene) => scene?.HasPreferences != true || scene.Preferences.GetInt(PreferenceKey, 1) != 0;

    /// <summary>Switches the ghost on or off and saves the choice.</summary>
    public static void Switch(Scene scene, bool on)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Preferences.SetInt(PreferenceKey, on ? 1 : 0);
        scene.Preferences.Save();
    }

    /// <summary>The replay the ghost plays, while one does.</summary>
    public ReplayFile? Replay => _driver?.Replay;

    /// <summary>The ghost's game (its own scene and physics world), while a ghost plays.</summary>
    public GameHost? GhostGame => _driver?.Game;

    /// <summary>The ghost's player, while a ghost plays.</summary>
    public ReplayDriver? Driver => _driver;

    /// <summary>The ghost's figure in the player's scene, while a ghost plays.</summary>
    public GhostFigure? Figure => _figure;

    /// <summary>Level steps the ghost has run.</summary>
    public int Steps { get; private set; }

    /// <summary>
    /// Whether the ghost's step runs on a thread of its own while the player's step runs (the default where the
    /// machine has more than one processor), or before it on the caller's thread. Both give the same runs.
    /// </summary>
    public bool SideBySide { get; init; } = Environment.ProcessorCount > 1;

    /// <summary>
    /// Bytes the ghost's last step allocated on its own thread (0 when it ran on the caller's thread, whose own count
    /// then holds them).
    /// </summary>
    public long LastStepAllocatedBytes { get; private set; }

    private void OnLevelLoading()
    {
        Stop();
        _pending = true;
    }

    /// <summary>
    /// Before one of the player's steps: starts the ghost in the step after a level appeared (when one is stored and
    /// the ghost is on), and otherwise runs the ghost one step, unless the pause screen holds the game.
    /// </summary>
    public void BeforeStep()
    {
        var scene = _player.Scene;
        if (_pending && _player.Main.level != null)
        {
            _pending = false;
            if (IsOn(scene) && _player.Main.endlessManager is not { isEndlessMode: true }) Start();
        }
        if (_driver == null || PauseOverlay.Find(scene)?.IsOpen == true) return;
        if (!IsOn(scene))
        {
            Stop();
            return;
        }
        LastStepAllocatedBytes = 0;
        if (!_driver.Ended)
        {
            if (_stepper != null)
            {
                _stepper.Begin();
                _stepBegun = true;
            }
            else _driver.Step();
        }
        Steps++;
    }

    /// <summary>After the player's step: waits for the ghost's step, then the figure takes the ghost hero's pose.</summary>
    public void AfterStep()
    {
        if (_stepper != null && _stepBegun)
        {
            _stepBegun = false;
            _stepper.Wait();
            LastStepAllocatedBytes = _stepper.LastStepAllocatedBytes;
        }
        _figure?.Sync();
    }

    private void Start()
    {
        string path = ReplayStore.BestPath(_dataDir, _levelTable, _player.Main.currentLevelName);
        if (!File.Exists(path)) return;
        string root = _player.Scene.Resources.Root;
        try
        {
            var replay = ReplayFile.Load(path);
            if (replay.Script == null) return;
            if (replay.ContentMismatch(root) is { } other)
            {
                Log.Message($"no ghost: {other}");
                return;
            }
            var driver = new ReplayDriver(replay, root);
            try
            {
                driver.StepToLevel();
                var hero = driver.Game.Main.level?.Player;
                if (hero == null) throw new ReplayException($"{path}: the ghost's level has no hero");
                // The limbs make the figure; the joint balls between them would double its draws for little.
                var bodies = new List<SkinnedMeshRenderer>();
                if (hero.BodyRenderer != null) bodies.Add(hero.BodyRenderer);
                var figure = _player.Scene.CreateObject("Ghost").AddComponent<GhostFigure>();
                figure.Build(bodies, hero.GameObject.GetComponentsInChildren<RopeMesh>(includeInactive: true), Tint);
                _figure = figure;
                _driver = driver;
                if (SideBySide) _stepper = new GhostStepper(driver);
                Steps = 0;
                Log.Message($"ghost of {path} ({replay.Header.LevelSeconds:0.00} s) beside the player");
            }
            catch
            {
                driver.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is ReplayException or IOException or UnauthorizedAccessException or ContentException)
        {
            Log.Warning($"no ghost: {e.Message}");
        }
    }

    /// <summary>Removes the ghost (its figure and its game).</summary>
    public void Stop()
    {
        var stepper = _stepper;
        _stepper = null;
        _stepBegun = false;
        stepper?.Dispose();
        if (_figure != null && !_figure.GameObject.IsDestroyed) _player.Scene.Destroy(_figure.GameObject);
        _figure = null;
        _driver?.Dispose();
        _driver = null;
    }

    public void Dispose()
    {
        _player.Main.LevelLoading -= OnLevelLoading;
        Stop();
    }
}
