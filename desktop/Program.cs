/*
 * Starts the program in one pass: options, replay, pointer script and folders are checked first,
 * so a bad one ends the run with a console line before the app is created. The log file opens
 * next, then layers are added to the app according to the options. Run finally calls back to build
 * the demo, the replay or the game. Layers made before the game exists reach it through lambdas
 * over the shared local variable game, which stays null until that callback sets it.
 */
using Torvane.Desktop.Demo;
using Torvane.Engine.Input;
using Torvane.Host;

namespace Torvane.Desktop;

/// <summary>The game's entry point: parses the options, opens the window and runs the main loop.</summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after the help, 2 for bad options, script or folders, 1 for a refused replay, and
    /// otherwise what the app's run returns.
    /// </summary>
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Torvane: {e.Message} (Torvane --help lists the options)");
            return 2;
        }
        if (options.Help)
        {
            DesktopOptions.WriteHelp(Console.Out);
            return 0;
        }

        // A non-null result is the reason for refusal. After this, a non-null replay is what
        // selects the replay paths below.
        if (ReplayStart.Prepare(options, out var replay) is { } refusal)
        {
            Console.Error.WriteLine($"Torvane: --replay: {refusal}");
            return 1;
        }
        ContentFolder.Choice contentChoice;
        string content;
        DataPaths data;
        PointerScript? script;
        try
        {
            // Loaded this early so that a bad script fails before folders are touched; null means
            // no script drives the pointer.
            script = options.ScriptPath != null ? PointerScript.Load(options.ScriptPath) : null;
        }
        catch (PointerScriptException e)
        {
            Console.Error.WriteLine($"Torvane: --script: {e.Message}");
            return 2;
        }
        try
        {
            contentChoice = ContentFolder.Choose(options.ContentDir, AppContext.BaseDirectory, Directory.GetCurrentDirectory());
            content = contentChoice.Folder;
            if (options.LevelTable is { } table)
            {
                // Rethrown with the option's name in front, so the outer catch prints a message
                // that says which option was wrong.
                try { GameHost.RequireLevelTable(content, table); }
                catch (ArgumentException e) { throw new ArgumentException("--table: " + e.Message, e); }
            }
            data = options.DataDir != null ? new DataPaths(options.DataDir) : new DataPaths(DataPaths.DefaultFolder());
            // Must come before the log file is opened: LogFile does not create its folder, and a
            // missing one would switch the log off.
            data.EnsureExists();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Torvane: {e.Message}");
            return 2;
        }

        // The console shows warnings and errors; the log file in the data folder has every line.
        if (!options.Verbose) Log.ConsoleLevel = LogLevel.Warning;
        // Declared before replays, so it is disposed after it, and after the game in the finally
        // block; entries logged during their shutdown still reach the file.
        using var logFile = new LogFile(data.PersistentDataPath);
        // As a warning this reaches the console even without the verbose option; the plain message
        // below then goes to the file only.
        if (contentChoice.MissingSource != null) Log.Warning(contentChoice.Describe());
        else Log.Message(contentChoice.Describe());
        var app = new DesktopApp(options);
        // The lambdas capture this variable, not its present value, so they see the game once the
        // callback in Run assigns it. In the demo and in a replay started at launch it stays null,
        // which they have to accept.
        GameHost? game = null;
        if (!options.Demo) app.AddLayer(new ContentFaultWatch(() => game));
        // The real mouse is left out when a script or autoplay moves the pointer, so two sources
        // do not compete.
        var input = new Input.InputLayer { UseMouse = script == null && !options.Autoplay };
        // The mouse playing the game: its changes go to the game one step at a time, and its runs are recorded.
        var finger = !options.Demo && replay == null && input.UseMouse ? new Torvane.Host.Replay.FingerChanges() : null;
        // Null in the demo, in a replay, and whenever the mouse is not in use.
        input.Finger = finger;
        app.AddLayer(input);
        // Created in the demo too, but added as a layer only outside it.
        using var replays = new Replay.ReplayLayer(content, data.PersistentDataPath, input);
        if (!options.Demo) app.AddLayer(replays);
        if (!options.Demo && replay == null) app.AddLayer(new Replay.LiveLayer(() => game, data.PersistentDataPath, options.EffectiveSeed, options.LevelTable, finger, replays));
        // Hands over null until the level is shown, so autoplay has no game to act on before that.
        if (options.Autoplay) app.AddLayer(new Input.AutoplayLayer(() => game?.LevelShown == true ? game : null, options.EffectiveSeed));
        if (options.EndFrames > 0 || options.PausedShot || options.KillAfter > 0) app.AddLayer(new ShotTiming(() => game));
        if (script != null)
        {
            // The script's clock starts when the level appears (in the demo: at once), as in the companion's play.
            app.AddLayer(new Input.ScriptLayer(script, _ => options.Demo || game?.LevelShown == true, options.FixedStep));
        }
        if (options.Demo) app.AddLayer(new DemoOverlay(options.DemoSlowMotion));
        app.AddLayer(new UI.UiLayer(content));
        app.AddLayer(new Audio.AudioLayer());
        // One of three: the roadmap opener, the album opener, or the service layer, which gets any
        // other Open value.
        if (!options.Demo && options.Open == DesktopOptions.RoadmapScreen) app.AddLayer(new RoadmapOpener(() => game));
        else if (!options.Demo && options.Open == DesktopOptions.AlbumScreen) app.AddLayer(new AlbumOpener(() => game));
        else if (!options.Demo) app.AddLayer(new Service.ServiceLayer(() => game?.Main.systemService, options.Open));
        if (!options.Demo) app.AddLayer(new Replay.ReplayHud(replays, content));
        try
        {
            // The scene and loop are built inside this callback because they need the context's
            // screen size and the monitor's refresh rate.
            return app.Run(content, ctx =>
            {
                if (options.Demo)
                {
                    // Without a seed option the demo uses 7, so its runs start from the same seed.
                    var demo = DemoContent.Build(new Resources(content), options.DemoSlowMotion, options.Seed ?? 7);
                    demo.DataPaths = data;
                    demo.Preferences = new Preferences(data);
                    return (demo, new GameLoop(demo));
                }
                if (replay != null) return replays.StartAtLaunch(replay, ctx);
                // A monitor that reports a refresh rate of 0 or less is taken as 60.
                game = GameHost.Start(new GameHost.Options
                {
                    DataDir = data.PersistentDataPath,
                    LevelNumber = options.Level,
                    Seed = options.EffectiveSeed,
                    LevelTable = options.LevelTable,
                    ContentRoot = content,
                    ScreenWidth = ctx.ScreenWidth,
                    ScreenHeight = ctx.ScreenHeight,
                    RefreshRate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor()) is > 0 and var hz ? hz : 60,
                    PauseOverlay = true,
                    FirstPlayHint = true,
                });
                // Sharing a photo opens the folder that holds the share picture.
                if (game.Main.skyfolioManager is { } feed) feed.ShareSheet = ShareFolderOpener.ForThisMachine();
                return (game.Scene, game.Loop);
            });
        }
        finally
        {
            // Runs whether Run returns or throws; game is null if it was never started.
            game?.Dispose();
        }
    }
}
