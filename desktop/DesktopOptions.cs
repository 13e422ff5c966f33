using System.Globalization;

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
    public static readonly string[] OpenScreens = ["debug", "fps", "interstitial", "rewarded", "review", "mediation", "creative", RoadmapScreen];

    /// <summary>The endless roadmap (a game screen, opened once the level shows; with the save in <c>--data-dir</c>).</summary>
    public const string RoadmapScreen = "roadmap";

    /// <summary>All arguments as given (other modules read their own options from them).</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>The usage text.</summary>
    public const string Usage = """
        Usage: Torvane [options]
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG before quitting
          --size WxH          window size in pixels (default 540x960)
          --data-dir DIR      folder for saves and preferences
          --content DIR       content folder (default: found next to the program or above the working directory)
          --fps N             frame rate cap (default: the display's refresh rate)
          --demo              show the renderer's demo scene
          --demo-slowmo       show the demo scene with the full slow-motion look
          --bench-frames N    draw N frames uncapped and print the median frame time
          --level N           start at level N (1 = the first; stored as the current level, as playing it would)
          --script FILE       play a pointer script instead of the mouse; frames advance a fixed 1/60 s
          --replay FILE       play a stored run (the data folder's replays/) as it was played
          --autoplay          the companion's autoplayer plays instead of the mouse; frames advance a fixed 1/60 s
          --end-frames N      quit N frames after the first level ends (a result banner's screenshot)
          --paused            open the pause overlay on the last frame (its screenshot)
          --kill-after N      kill the hero N frames after the first level appears (the failure banner's screenshot)
          --table NAME        play the level table NAME (e.g. Default) instead of the one the A/B tests drew
          --seed K            the random seed (default: 1 with --script or --autoplay, else a fresh one)
          --open SCREEN       start with a service screen open: debug (the developer menu; F9 toggles it any
                              time), fps (the frame-time overlay), interstitial, rewarded (an advert card),
                              review (the review dialog), mediation, creative (the ad debuggers)
          --verbose           print the whole log on the console (default: warnings and errors only;
                              the log file torvane.log in the data folder has everything)
          --help              show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions { Arguments = args };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--frames": o.Frames = PositiveInt(a, Value()); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(a, Value()); break;
                case "--size": (o.Width, o.Height) = Size(Value()); break;
                case "--data-dir": o.DataDir = NonEmpty(a, Value()); break;
                case "--content": o.ContentDir = NonEmpty(a, Value()); break;
                case "--fps": o.Fps = PositiveInt(a, Value()); break;
                case "--demo": o.Demo = true; break;
                case "--demo-slowmo": o.Demo = o.DemoSlowMotion = true; break;
                case "--bench-frames": o.BenchFrames = PositiveInt(a, Value()); break;
                case "--level": o.Level = PositiveInt(a, Value()); break;
                case "--script": o.ScriptPath = NonEmpty(a, Value()); break;
                case "--replay": o.ReplayPath = NonEmpty(a, Value()); break;
                case "--seed": o.Seed = AnyInt(a, Value()); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--end-frames": o.EndFrames = PositiveInt(a, Value()); break;
                case "--paused": o.PausedShot = true; break;
                case "--kill-after": o.KillAfter = PositiveInt(a, Value()); break;
                case "--verbose" or "-v": o.Verbose = true; break;
                case "--table": o.LevelTable = NonEmpty(a, Value()); break;
                case "--open":
                    o.Open = Value();
                    if (Array.IndexOf(OpenScreens, o.Open) < 0) throw new ArgumentException($"--open needs one of {string.Join(", ", OpenScreens)}, got \"{o.Open}\"");
                    break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    if (a.StartsWith('-')) throw new ArgumentException($"unknown option {a}");
                    throw new ArgumentException($"unexpected argument \"{a}\"");
            }
        }
        if (o.Demo && (o.Level > 0 || o.LevelTable != null)) throw new ArgumentException("--level and --table pick a level of the game; the demo has none");
        if (o.Autoplay && o.ScriptPath != null) throw new ArgumentException("--autoplay and --script both play the finger; give one");
        if (o.Demo && (o.Autoplay || o.EndFrames > 0 || o.KillAfter > 0)) throw new ArgumentException("--autoplay and --end-frames play a level of the game; the demo has none");
        if (o.ReplayPath != null && (o.ScriptPath != null || o.Autoplay || o.Demo || o.Level > 0 || o.LevelTable != null || o.Seed != null))
            throw new ArgumentException("--replay starts the run it stored: it goes without --script, --autoplay, --demo, --level, --table and --seed");
        if (o.Demo && o.Open != null) throw new ArgumentException("--open opens a screen of the game's service layer or the roadmap; the demo has none");
        return o;
    }

    /// <summary>Starts the run a replay stored: its seed, table, level and screen size, its events as the script.</summary>
    internal void StartReplay(Torvane.Host.Replay.ReplayHeader header)
    {
        ScriptPath = ReplayPath;
        Seed = header.Seed;
        LevelTable = header.LevelTable;
        Level = header.Level;
        (Width, Height) = (header.ScreenWidth, header.ScreenHeight);
    }

    private static int AnyInt(string name, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"{name} needs a whole number, got \"{v}\"");

    private static int PositiveInt(string name, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{name} needs a positive whole number, got \"{v}\"");

    private static string NonEmpty(string name, string v) => string.IsNullOrWhiteSpace(v) ? throw new ArgumentException($"{name} needs a value") : v;

    private static (int, int) Size(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new ArgumentException($"--size needs WIDTHxHEIGHT between 64 and 8192, got \"{v}\"");
    }
}
