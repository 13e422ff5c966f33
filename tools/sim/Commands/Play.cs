using System.Diagnostics;
using System.Globalization;
using Torvane.Engine.Input;
using Torvane.Sim.Autoplay;

namespace Torvane.Sim;

/// <summary>
/// "play": runs one level of the real game without a window and reports the outcome as one JSON line.
/// </summary>
public sealed class PlayCommand : ICommand
{
    public string Name => "play";
    public string Summary => "play --level N [--autoplay | --script FILE] [--seconds S] [--seed K] [--data-dir DIR] [--table NAME|ab] [--size WxH] [--trace]: run a level headless";

    public int Run(CommandArgs args)
    {
        int levelNumber = args.Int("--level", 1);
        if (levelNumber < 1) throw new CommandLineException("option --level: level numbers start at 1");
        bool autoplay = args.Flag("--autoplay");
        string? scriptPath = args.Value("--script");
        if (autoplay && scriptPath != null) throw new CommandLineException("options --autoplay and --script exclude each other");
        PointerScript? script;
        try { script = scriptPath != null ? PointerScript.Load(scriptPath) : null; }
        catch (PointerScriptException e) { throw new CommandLineException("option --script: " + e.Message); }
        double seconds = args.Double("--seconds", 90);
        if (seconds <= 0) throw new CommandLineException("option --seconds: must be above 0");
        int seed = args.Int("--seed", 1);
        string? dataDir = args.Value("--data-dir");
        bool tempDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "torvane-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);

        try
        {
            string table = args.Value("--table") ?? "Default";
            PlayRunner.TraceEvery = Math.Max(1, args.Int("--trace-every", 30));
            var (w, h) = ParseSize(args.Value("--size") ?? "540x960");
            var result = PlayRunner.Run(dataDir, levelNumber, autoplay, seconds, seed, args.Flag("--trace") ? Console.Out : null,
                table == "ab" ? null : table, w, h, script);
            Console.WriteLine(result.ToJson());
            return 0;
        }
        finally
        {
            if (tempDir) TryDelete(dataDir);
        }
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0) return (w, h);
        throw new CommandLineException($"option --size: '{text}' is not WIDTHxHEIGHT");
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The outcome of one headless level run.</summary>
/// <remarks>
/// <c>SimSeconds</c> counts frames at the fixed frame time (what a player's clock shows); <c>GameSeconds</c> is the
/// scaled game time inside it, shorter when slow motion ran.
/// </remarks>
public sealed record PlayResult(int Level, string LevelName, bool Cleared, bool Lost, double SimSeconds, double GameSeconds, int Frames, long WallMs, int Presses, int HitPresses, int LevelIndexAfter,
    IReadOnlyList<string>? BrokenGroups = null, bool Dead = false)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"level_name\":\"{LevelName}\",\"cleared\":{(Cleared ? "true" : "false")},\"lost\":{(Lost ? "true" : "false")},\"game_seconds\":{GameSeconds:0.###},\"presses\":{Presses},\"hit_presses\":{HitPresses},\"level_index_after\":{LevelIndexAfter},\"sim_seconds\":{SimSeconds:0.###},\"frames\":{Frames},\"wall_ms\":{WallMs},\"broken_groups\":{BodyState.JsonList(BrokenGroups)},\"dead\":{(Dead ? "true" : "false")}}}");
}

/// <summary>Plays one level until it ends or the time runs out.</summary>
public static class PlayRunner
{
    /// <summary>Frames between trace lines.</summary>
    public static int TraceEvery = 30;

    private static void Trace(TextWriter w, HeadlessGame game, bool down, int presses, double t)
    {
        var rb = game.Main.level?.Player?.MainRb;
        if (rb == null) return;
        var p = rb.Position;
        var v = rb.Velocity;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"t={t,6:0.0} pos=({p.X,7:0.0},{p.Y,6:0.0},{p.Z,7:0.0}) vel=({v.X,6:0.0},{v.Y,6:0.0},{v.Z,6:0.0}) down={down} presses={presses} broken={BodyState.JsonList(BodyState.Of(game.Main.level?.Player).BrokenGroups)} scale={game.Scene.Time.TimeScale:0.00}"));
    }

    public static PlayResult Run(string dataDir, int levelNumber, bool autoplay, double seconds, int seed, TextWriter? trace = null,
        string? levelTable = "Default", int screenWidth = 540, int screenHeight = 960, PointerScript? script = null)
    {
        var wall = Stopwatch.StartNew();
        using var game = new HeadlessGame(dataDir, levelNumber, seed, screenWidth: screenWidth, screenHeight: screenHeight, levelTable: levelTable);
        var player = autoplay ? new Autoplayer(game.Scene, game.Main, seed: seed) : null;
        var scripted = script != null ? new PointerScriptPlayer(script) : null;
        int levelFrames = 0;
        bool ended = false, cleared = false;
        string levelName = "";
        double simSeconds = 0, gameSeconds = 0;
        int frames = 0;
        bool probed = false;
        while (simSeconds < seconds)
        {
            if (player != null)
            {
                player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
                game.SetFinger(player.Down, player.Pointer);
            }
            else if (scripted != null && game.Main.level != null)
            {
                // The script's clock starts when the level appears.
                scripted.Advance(levelFrames++ * (double)game.FrameTime);
                game.SetFinger(scripted.Down, scripted.PointerOn(game.ScreenWidth, game.ScreenHeight));
            }
            game.Tick();
            frames++;
            if (trace != null && !probed && game.Main.level?.Player?.BreakableBot is { } bot)
            {
                // Every joint break is printed with its force as it happens.
                JointBreakProbe.AttachTo(bot, trace);
                probed = true;
            }
            simSeconds = frames * (double)game.FrameTime;
            if (trace != null && frames % TraceEvery == 0) Trace(trace, game, player?.Down ?? scripted?.Down ?? false, player?.Presses ?? scripted?.Presses ?? 0, simSeconds);
            gameSeconds += game.Scene.Time.DeltaTime;
            var level = game.Main.level;
            if (level != null) levelName = game.Main.currentLevelName;
            if (level != null && level.End)
            {
                ended = true;
                cleared = level.Cleared;
                break;
            }
        }
        var body = BodyState.Of(game.Main.level?.Player);
        // Let the end sequence run so a clear stores the next level index.
        if (ended && cleared)
        {
            int guard = 0;
            while (game.Main.coLevelRunning && guard++ < 600) game.Tick();
        }
        int indexAfter = game.Main.levelIndex;
        trace?.Flush();
        return new PlayResult(levelNumber, levelName, cleared, ended && !cleared, simSeconds, gameSeconds, frames, wall.ElapsedMilliseconds,
            player?.Presses ?? scripted?.Presses ?? 0, player?.HitPresses ?? 0, indexAfter, body.BrokenGroups, body.Dead);
    }
}

/// <summary>Adds the game-flow commands to the registry when the companion loads.</summary>
internal static class PlayCommandRegistration
{
#pragma warning disable CA2255 // the companion is an executable; this is its plug-in point for commands
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Commands.All.Add(new PlayCommand());
        Commands.All.Add(new TickBenchCommand());
    }
}
