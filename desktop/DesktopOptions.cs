using System.CommandLine;
using Torvane.Host.Cli;

namespace Torvane.Desktop;

/// <summary>The game's command-line options.</summary>
public sealed class DesktopOptions
{
    /// <summary>Default window width (portrait phone shape).</summary>
    public const int DefaultWidth = 540;

    /// <summary>Default window height.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Quit after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; private set; }

    /// <summary>Save the last frame as a PNG here before quitting.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>The persistent data folder given with --data-dir (null = the per-user default).</summary>
    public string? DataDir { get; private set; }

    /// <summary>The content folder given with --content (null = found by its marker).</summary>
    public string? ContentDir { get; private set; }

    /// <summary>Show the renderer's demo scene instead of the game.</summary>
    public bool Demo { get; private set; }

    /// <summary>Show the demo with the full slow-motion look.</summary>
    public bool DemoSlowMotion { get; private set; }

    /// <summary>Run this many frames without a frame cap and print the median frame time (0 = off).</summary>
    public int BenchFrames { get; private set; }

    /// <summary>A pointer script that plays the finger instead of the mouse (null = the mouse).</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>A stored replay to play (its header picks the seed, table, level and size; its events play the finger).</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Start at this level, counted from 1 (0 = the level the saved preferences name).</summary>
    public int Level { get; private set; }

    /// <summary>Play this level table ("Default", ...) instead of the one the A/B tests drew (null = the drawn one).</summary>
    public string? LevelTable { get; private set; }

    /// <summary>The scene's random seed (null = 1 with a script, else a fresh one each run).</summary>
    public int? Seed { get; private set; }

    /// <summary>The headless companion's autoplayer plays the finger instead of the mouse.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Quit this many frames after the first level ended (0 = off): for screenshots of the result banners.</summary>
    public int EndFrames { get; private set; }

    /// <summary>Kill the hero this many frames after the first level appears (0 = never): for the failure banner's screenshot.</summary>
    public int KillAfter { get; private set; }

    /// <summary>Open the pause overlay on the last frame (with --frames or --end-frames), for its screenshot.</summary>
    public bool PausedShot { get; private set; }

    /// <summary>Print the whole log on the console (by default only warnings and errors; the log file has everything).</summary>
    public bool Verbose { get; private set; }

    /// <summary>Whether a script or the autoplayer plays: frames then advance a fixed step.</summary>
    public bool Scripted => ScriptPath != null || Autoplay;

    /// <summary>Game seconds each frame advances: a fixed step with a script or the autoplayer (so frame N is always the same), else 0 for the real frame time.</summary>
    public float FixedStep => Scripted ? ScriptFrameTime : 0f;

    /// <summary>The fixed frame time of scripted runs (the headless companion's too).</summary>
    public const float ScriptFrameTime = 1f / 60f;

    /// <summary>The seed a run uses.</summary>
    public int EffectiveSeed => Seed ?? (Scripted ? 1 : Environment.TickCount);

    /// <summary>Frame rate cap; 0 = the display's refresh rate.</summary>
    public int Fps { get; private set; }

    /// <summary>Print the options and quit.</summary>
    public bool Help { get; private set; }

    /// <summary>A service screen opened at start: one of <see cref="OpenScreens"/>.</summary>
    public string? Open { get; private set; }

    /// <summary>The service screens <c>--open</c> knows.</summary>
    public static readonly string[] OpenScreens = ["debug", "fps", "interstitial", "rewarded", "review", "mediation", "creative", RoadmapScreen, AlbumScreen];

    /// <summary>The endless roadmap (a game screen, opened once the level shows; with the save in <c>--data-dir</c>).</summary>
    public const string RoadmapScreen = "roadmap";

    /// <summary>The photo feed (a game screen, opened once the level shows; with the photos in <c>--data-dir</c>).</summary>
    public const string AlbumScreen = "album";

    /// <summary>All arguments as given (other modules read their own options from them).</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    private static readonly Option<int> FramesOption = OptionKinds.Whole("--frames", "quit after N frames", min: 1);
    private static readonly Option<string?> ScreenshotOption = OptionKinds.Text("--screenshot", "save the last frame as a PNG before quitting (with --frames, or when the window is closed)");
    private static readonly Option<PixelSize> SizeOption = OptionKinds.Size("--size", "window size in pixels", new(DefaultWidth, DefaultHeight), min: 64, max: 8192);
    private static readonly Option<string?> DataDirOption = OptionKinds.Text("--data-dir", "folder for saves and preferences (default: $XDG_DATA_HOME/torvane or ~/.local/share/torvane)", "DIR");
    private static readonly Option<string?> ContentOption = OptionKinds.Text("--content", "content folder (default: found next to the program or above the working directory)", "DIR");
    private static readonly Option<int> FpsOption = OptionKinds.Whole("--fps", "frame rate cap (default: the display's refresh rate)", min: 1);
    private static readonly Option<bool> DemoOption = OptionKinds.Flag("--demo", "show the renderer's demo scene");
    private static readonly Option<bool> DemoSlowMotionOption = OptionKinds.Flag("--demo-slowmo", "show the demo scene with the full slow-motion look");
    private static readonly Option<int> BenchFramesOption = OptionKinds.Whole("--bench-frames", "draw N frames uncapped and print the median frame time", min: 1);
    private static readonly Option<int> LevelOption = OptionKinds.Whole("--level", "start at level N (1 = the first; stored as the current level, as playing it would)", min: 1);
    private static readonly Option<string?> TableOption = OptionKinds.Text("--table", "play the level table NAME (e.g. Default; Endless starts endless mode) instead of the one the A/B tests drew", "NAME");
    private static readonly Option<string?> ScriptOption = OptionKinds.Text("--script", "play a pointer script instead of the mouse; frames advance a fixed 1/60 s", "FILE");
    private static readonly Option<string?> ReplayOption = OptionKinds.Text("--replay", "play a stored run (the data folder's replays/) with its seed, table, level and size", "FILE");
    private static readonly Option<bool> AutoplayOption = OptionKinds.Flag("--autoplay", "the companion's autoplayer plays instead of the mouse; frames advance a fixed 1/60 s");
    private static readonly Option<int> EndFramesOption = OptionKinds.Whole("--end-frames", "quit N frames after the first level ends (a result banner's screenshot)", min: 1);
    private static readonly Option<bool> PausedOption = OptionKinds.Flag("--paused", "open the pause overlay on the last frame (its screenshot)");
    private static readonly Option<int> KillAfterOption = OptionKinds.Whole("--kill-after", "kill the hero N frames after the first level appears (the failure banner's screenshot)", min: 1);
    private static readonly Option<int?> SeedOption = OptionKinds.OptionalWhole("--seed", "the random seed (default: 1 with --script or --autoplay, else a fresh one; the demo: 7)", helpName: "K");
    private static readonly Option<string?> OpenOption = OptionKinds.Choice("--open", "start with a screen open: debug (the developer menu; F9 toggles it any time), fps (the frame-time overlay), interstitial, rewarded (an advert card), review (the review dialog), mediation, creative (the advert debuggers), roadmap (the endless roadmap), album (the photo feed)", OpenScreens, "SCREEN");
    private static readonly Option<bool> VerboseOption = OptionKinds.Flag("--verbose", "print the whole log on the console (default: warnings and errors only; torvane.log in the data folder has everything)", "-v");

    /// <summary>The game's command line: every option with its check, and the checks between options.</summary>
    public static RootCommand CommandLine { get; } = BuildCommandLine();

    private static RootCommand BuildCommandLine()
    {
        var root = CommandLines.Root("Torvane: a ragdoll grappling-hook action game, played with the mouse as the finger");
        foreach (var option in new Option[]
        {
            FramesOption, ScreenshotOption, SizeOption, DataDirOption, ContentOption, FpsOption, DemoOption, DemoSlowMotionOption, BenchFramesOption,
            LevelOption, TableOption, ScriptOption, ReplayOption, AutoplayOption, EndFramesOption, PausedOption, KillAfterOption, SeedOption, OpenOption,
            VerboseOption,
        })
            root.Add(option);
        root.Validators.Add(r =>
        {
            bool Given(Option o) => CommandLines.Given(r, o);
            bool demo = Given(DemoOption) || Given(DemoSlowMotionOption);
            if (demo && (Given(LevelOption) || Given(TableOption))) r.AddError("--level and --table pick a level of the game; the demo has none");
            else if (Given(AutoplayOption) && Given(ScriptOption)) r.AddError("--autoplay and --script both play the finger; give one");
            else if (demo && (Given(AutoplayOption) || Given(EndFramesOption) || Given(KillAfterOption))) r.AddError("--autoplay and --end-frames play a level of the game; the demo has none");
            else if (Given(ReplayOption) && (Given(ScriptOption) || Given(AutoplayOption) || demo || Given(LevelOption) || Given(TableOption) || Given(SeedOption)))
                r.AddError("--replay starts the run it stored: it goes without --script, --autoplay, --demo, --level, --table and --seed");
            else if (demo && Given(OpenOption)) r.AddError("--open opens a screen of the game's service layer or the roadmap; the demo has none");
        });
        return root;
    }

    /// <summary>Writes the help text (every option with its meaning) to <paramref name="output"/>.</summary>
    public static void WriteHelp(TextWriter output) =>
        CommandLines.Parse(CommandLine, ["--help"]).Invoke(new InvocationConfiguration { Output = output });

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line message on bad input.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var parsed = CommandLines.Parse(CommandLine, args);
        if (CommandLines.Error(parsed) is { } error) throw new ArgumentException(error);
        var o = new DesktopOptions { Arguments = args, Help = CommandLines.AsksForHelp(parsed) };
        if (o.Help) return o;
        o.Frames = parsed.GetValue(FramesOption);
        o.ScreenshotPath = parsed.GetValue(ScreenshotOption);
        (o.Width, o.Height) = parsed.GetValue(SizeOption);
        o.DataDir = parsed.GetValue(DataDirOption);
        o.ContentDir = parsed.GetValue(ContentOption);
        o.Fps = parsed.GetValue(FpsOption);
        o.DemoSlowMotion = parsed.GetValue(DemoSlowMotionOption);
        o.Demo = o.DemoSlowMotion || parsed.GetValue(DemoOption);
        o.BenchFrames = parsed.GetValue(BenchFramesOption);
        o.Level = parsed.GetValue(LevelOption);
        o.LevelTable = parsed.GetValue(TableOption);
        o.ScriptPath = parsed.GetValue(ScriptOption);
        o.ReplayPath = parsed.GetValue(ReplayOption);
        o.Autoplay = parsed.GetValue(AutoplayOption);
        o.EndFrames = parsed.GetValue(EndFramesOption);
        o.PausedShot = parsed.GetValue(PausedOption);
        o.KillAfter = parsed.GetValue(KillAfterOption);
        o.Seed = parsed.GetValue(SeedOption);
        o.Open = parsed.GetValue(OpenOption);
        o.Verbose = parsed.GetValue(VerboseOption);
        return o;
    }

    /// <summary>Takes the seed, table, level and screen size of the run a replay stored.</summary>
    internal void StartReplay(Torvane.Host.Replay.ReplayHeader header)
    {
        Seed = header.Seed;
        LevelTable = header.LevelTable;
        Level = header.Level;
        (Width, Height) = (header.ScreenWidth, header.ScreenHeight);
    }
}
