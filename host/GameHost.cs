using Quavex;
using Torvane.Engine.UI;

namespace Torvane.Host;

/// <summary>
/// The booted game: a seeded scene with its preferences and the game's boot scene built into it, and the frame
/// loop that ticks it. The window and the headless runs start the game through this one path.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>How the game is started.</summary>
    public sealed class Options
    {
        /// <summary>Folder for saves and preferences.</summary>
        public required string DataDir;
        /// <summary>Level to start at (1 = the first); stored as the current level, as reaching it by play would. 0 keeps the stored one.</summary>
        public int LevelNumber;
        public int Seed;
        /// <summary>Plays this level table instead of the one the A/B tests drew.</summary>
        public string? LevelTable;
        /// <summary>The content folder; located from the program's and the working folder when not given.</summary>
        public string? ContentRoot;
        public int ScreenWidth = 540;
        public int ScreenHeight = 960;
        public int RefreshRate = 60;
        /// <summary>Builds the pause screen (Esc) and lets its Restart restart the level; a window wants it, a headless run does not.</summary>
        public bool PauseOverlay;
        /// <summary>Shows the controls until the player's first pull (<see cref="Host.FirstPlayHint"/>); a window wants it.</summary>
        public bool FirstPlayHint;
    }

    private GameHost(Scene scene, GameBoot boot, ContentFaults faults)
    {
        Scene = scene;
        Boot = boot;
        _faults = faults;
        Loop = new GameLoop(scene);
    }

    private readonly ContentFaults _faults;

    public Scene Scene { get; }

    /// <summary>
    /// The first content fault of the run (one line naming file, object, field and reason), or null. A game with a
    /// fault cannot be played as authored: the hosts stop and report it.
    /// </summary>
    public string? ContentError => _faults.First;
    public GameLoop Loop { get; }
    public GameBoot Boot { get; }
    public Main Main => Boot.Main;
    public FullScreenInputHandler Input => Boot.InputHandler;

    /// <summary>Whether a level is on screen: pointer scripts count their time from then.</summary>
    public bool LevelShown => Boot.Main.level != null;

    /// <summary>
    /// Throws an <see cref="ArgumentException"/> naming the folder searched when the content has no level table
    /// <paramref name="name"/> (the game itself would fall back to the default table with only a log line).
    /// </summary>
    public static void RequireLevelTable(string contentRoot, string name)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(name);
        if (!File.Exists(Path.Combine(contentRoot, LevelTable.PathPrefix + name + ".json")))
            throw new ArgumentException($"no level table \"{name}\" in {Path.Combine(contentRoot, "LevelTables")}");
    }

    /// <summary>Builds the game's scene for a run; a content file that cannot be used throws <see cref="ContentException"/>.</summary>
    public static GameHost Start(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var faults = new ContentFaults();
        try
        {
            return Start(options, faults);
        }
        catch
        {
            faults.Dispose();
            throw;
        }
    }

    private static GameHost Start(Options options, ContentFaults faults)
    {
        var scene = new Scene(options.Seed);
        var prefs = new Preferences(options.DataDir);
        if (options.LevelNumber > 0)
        {
            prefs.SetInt(Main.levelIndexKey, options.LevelNumber - 1);
            prefs.Save();
        }
        var boot = GameBoot.Build(scene, new GameBoot.Options
        {
            DataDir = options.DataDir,
            Preferences = prefs,
            ContentRoot = options.ContentRoot,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            RefreshRate = options.RefreshRate,
            LevelTable = options.LevelTable,
        });
        if (options.LevelNumber > 0) scene.CreateObject("LevelNumberCheck").AddComponent<LevelNumberCheck>().Set(boot.Main, options.LevelNumber);
        // The pause screen's Restart restarts the level as the game's own restart button does.
        if (options.PauseOverlay) PauseOverlay.Get(scene).RestartRequested += boot.Main.RestartLevel;
        if (options.FirstPlayHint) Host.FirstPlayHint.Attach(scene, boot.Main);
        // A fault logged while building (a settings record that fell back to defaults) stops the start as a throw would,
        // and so does a sound that would only fail once it first plays.
        if ((faults.First ?? SoundCheck.FirstFault(scene.Resources.Root)) is { } fault)
        {
            boot.Dispose();
            throw new ContentFaultException(fault);
        }
        return new GameHost(scene, boot, faults);
    }

    public void Dispose()
    {
        Boot.Dispose();
        _faults.Dispose();
    }
}

/// <summary>
/// Warns once, when the driver has read its level table, that a level number asked for lies past the table's end
/// (the game then plays the level the repeating list puts there).
/// </summary>
internal sealed class LevelNumberCheck : Behaviour
{
    private Main? _main;
    private int _number;

    public void Set(Main main, int number)
    {
        _main = main;
        _number = number;
    }

    protected override void Update()
    {
        if (_main == null) return;
        int count = _main.levelNames.Length;
        if (_number > count)
            Log.Warning($"level {_number} asked for, but the level table has {count} levels: playing level {(_number - 1) % count + 1}, as the list repeats");
        Enabled = false;
        _main = null;
    }
}
