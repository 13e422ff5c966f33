/*
 * Two disposable set-ups for the endless tests: a bare scene with the content loaded and a loop
 * that the test steps itself, and the headless game already taken into endless mode. Both start
 * capturing the log in a field initialiser, before the constructor body runs, so errors raised
 * during set-up count in Errors too. Dispose closes the scene or game first and the capture after
 * it, which keeps messages logged while closing.
 */
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Endless;

/// <summary>A scene on the game's own content (chunk templates, the endless settings), with no driver.</summary>
public sealed class EndlessContentFixture : IDisposable
{
    private readonly LogCapture _capture = Log.Capture();

    public EndlessContentFixture()
    {
        Log.ConsoleEnabled = false;
        Scene = new Scene(3);
        var root = Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder");
        Scene.Resources = new Resources(root);
        GameBoot.RegisterBuiltinMeshes(Scene.Resources);
        Settings = Scene.Resources.Load<EndlessSettings>(EndlessSettings.Path) ?? throw new InvalidOperationException("no endless settings");
        Loop = new GameLoop(Scene);
    }

    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public EndlessSettings Settings { get; }

    /// <summary>
    /// Throws on a missing template, so the test stops at the chunk's name and not at a later null.
    /// </summary>
    public Template Chunk(string name) => Scene.Resources.Load<Template>("endless/chunks/" + name) ?? throw new InvalidOperationException("no chunk " + name);

    public int Errors => _capture.Count(LogLevel.Error) + _capture.Count(LogLevel.Exception);

    public bool Logged(string textStart) => _capture.Entries.Any(e => e.Text.StartsWith(textStart, StringComparison.Ordinal));

    public void Dispose()
    {
        Scene.Dispose();
        _capture.Dispose();
    }
}

/// <summary>The whole game headless in endless mode, entered through the mode button, in a throw-away data folder.</summary>
public sealed class EndlessGame : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so saves of tests running side by side can't
    /// mix.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-endless-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _capture = Log.Capture();

    public EndlessGame()
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(_dir);
        Game = EndlessRunner.EnterEndless(_dir, seed: 1);
    }

    public Torvane.Host.HeadlessGame Game { get; }
    public Main Main => Game.Main;
    /// <summary>
    /// Read from Main at each access, so a level replaced during play is the one returned next.
    /// </summary>
    public LevelEndless Level => Game.Main.levelEndless!;
    public EndlessManager Manager => Game.Main.endlessManager!;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Game.Tick();
    }

    public int Errors => _capture.Count(LogLevel.Error) + _capture.Count(LogLevel.Exception);

    public void Dispose()
    {
        Game.Dispose();
        _capture.Dispose();
        // Deleted only after the game is disposed; a file still in use must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
