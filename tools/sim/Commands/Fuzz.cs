/*
 * Stress-tests the headless game with random input and prints the totals as one JSON line. Run
 * gathers the levels of the tables that load, then for each session draws a level and a script
 * from one seeded generator, parses the script and ticks a game in its own temp folder until time
 * runs out, the level ends or a problem shows. A problem ends only its own session, so the rest
 * still run. RandomScript writes the texts and tells which are broken, which decides whether a
 * refusal counts as a crash.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Torvane.Engine.Input;
using Torvane.Host;

namespace Torvane.Sim;

/// <summary>Registers the fuzz command.</summary>
internal static class FuzzRegistration
{
    /// <summary>
    /// The runtime calls this when the module is initialized, so the command joins the list without
    /// a central place naming it.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => Commands.All.Add(new FuzzCommand());
}

/// <summary>
/// "fuzz": plays random pointer scripts over every level of every table, each session in a fresh data folder, and
/// feeds broken script texts to the script reader. Counts crashes (any exception but a script error for a broken
/// script), NaN or infinite hero positions, hangs (a session past its wall-clock limit) and content errors; exit
/// code 1 when any is above zero.
/// </summary>
public sealed class FuzzCommand : SimCommand
{
    /// <summary>
    /// The order matters for repeating a run: levels are drawn by index into the list built from
    /// these names, so a change here gives the same seed other levels.
    /// </summary>
    private static readonly string[] Tables = ["Default", "15ReorderRoom", "16Race", "Bosses", "Endless"];
    /// <summary>
    /// Simulated time, measured in frames times the frame time, unlike the wall-clock limit below.
    /// </summary>
    private const double SessionSeconds = 4;
    private const double HangWallSeconds = 60;

    private readonly Option<int> _sessions = OptionKinds.Whole("--sessions", "sessions to play, each on a random level with a random script", 100, min: 1);
    private readonly Option<int> _seed = OptionKinds.Whole("--seed", "the random seed of the levels and scripts", 1, helpName: "K");

    public FuzzCommand() : base("fuzz", "random pointer scripts (and broken ones) over every level of every table; counts crashes, NaN and hangs")
    {
        Add(_sessions); Add(_seed);
    }

    protected override int Run(ParseResult args)
    {
        int sessions = args.GetValue(_sessions);
        int seed = args.GetValue(_seed);
        Log.ConsoleEnabled = false;
        string content = Resources.LocateContentRoot() ?? throw new CommandLineException("no content folder found");
        var levels = new List<(string Table, int Number)>();
        var resources = new Resources(content);
        foreach (var t in Tables)
        {
            // A table that does not load adds no levels instead of stopping the run. Level numbers
            // start at 1, so a table with three names adds 1, 2 and 3.
            int count = LevelTable.Load(resources, t)?.levelNames.Length ?? 0;
            for (int i = 1; i <= count; i++) levels.Add((t, i));
        }
        if (levels.Count == 0) throw new CommandLineException("no level tables in " + content);

        // Levels, scripts and game seeds all come from this one generator, so adding, dropping or
        // reordering a draw changes everything after it for a given seed.
        var rng = new Random(seed);
        int crashes = 0, nans = 0, hangs = 0, errors = 0, refused = 0, ended = 0, frames = 0;
        var wall = Stopwatch.StartNew();
        for (int s = 0; s < sessions; s++)
        {
            // The draw is even over levels, not tables, so a table with more levels is played more
            // often.
            var (table, number) = levels[rng.Next(levels.Count)];
            string text = RandomScript(rng, out bool broken);
            PointerScript script;
            try
            {
                script = PointerScript.Parse(text, "fuzz-" + s);
            }
            catch (PointerScriptException)
            {
                // Counts every refusal, expected or not; only the refusal of a well-formed script
                // is also a crash.
                refused++;
                if (!broken) { crashes++; Console.WriteLine($"session {s}: a well-formed script was refused"); }
                continue;
            }
            catch (Exception e)
            {
                crashes++;
                Console.WriteLine($"session {s}: the script reader threw {e.GetType().Name}: {e.Message}");
                continue;
            }
            // The process id keeps runs side by side apart, and the session index keeps the
            // sessions of one run apart.
            string dir = Path.Combine(Path.GetTempPath(), "torvane-fuzz-" + Environment.ProcessId + "-" + s);
            var session = Stopwatch.StartNew();
            try
            {
                Directory.CreateDirectory(dir);
                // Declared inside the try so that the game is disposed before the finally block
                // deletes its folder, and so that an exception from starting or disposing it
                // counts as a crash.
                using var game = new HeadlessGame(dir, number, rng.Next(), levelTable: table);
                var player = new PointerScriptPlayer(script);
                int levelFrames = 0;
                // Time is worked out from the frame index, so no rounding error adds up. A frame
                // time of 1/64 s gives 256 frames, f = 0 to 255.
                for (int f = 0; f * (double)game.FrameTime < SessionSeconds; f++)
                {
                    // The script's clock starts at 0 on the first frame that shows the level and
                    // counts only such frames, so loading uses up none of the script. The finger
                    // is set before the tick that is to see it.
                    if (game.Host.LevelShown)
                    {
                        player.Advance(levelFrames++ * (double)game.FrameTime);
                        game.SetFinger(player.Down, player.PointerOn(game.ScreenWidth, game.ScreenHeight));
                    }
                    game.Tick();
                    frames++;
                    if (game.Host.ContentError is { } fault) { errors++; Console.WriteLine($"session {s}: {fault}"); break; }
                    // Null while there is no level, player or body yet; the check below then
                    // passes over the frame.
                    var p = game.Main.level?.Player?.MainRb?.Position;
                    if (p is { } pos && !(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z)))
                    {
                        nans++;
                        Console.WriteLine($"session {s}: {table} level {number}: the hero's position is {pos} at frame {f}");
                        break;
                    }
                    // Looked at between ticks, after the tick has returned.
                    if (session.Elapsed.TotalSeconds > HangWallSeconds)
                    {
                        hangs++;
                        Console.WriteLine($"session {s}: {table} level {number}: still running after {HangWallSeconds} s");
                        break;
                    }
                    if (game.Main.level is { End: true }) { ended++; break; }
                }
            }
            catch (Exception e)
            {
                crashes++;
                Console.WriteLine($"session {s}: {table} level {number}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                // Clean-up is best effort: a folder that is still locked must not end the run or
                // change its counts.
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"sessions\":{sessions},\"seed\":{seed},\"crashes\":{crashes},\"nan\":{nans},\"hangs\":{hangs},\"content_errors\":{errors},\"scripts_refused\":{refused},\"levels_ended\":{ended},\"frames\":{frames},\"wall_s\":{wall.Elapsed.TotalSeconds:0.0}}}"));
        // Refused scripts and ended levels are only reported; they do not affect the exit code.
        return crashes + nans + hangs + errors == 0 ? 0 : 1;
    }

    /// <summary>A random script; about one in eight is broken on purpose (and must be refused with a script error).</summary>
    private static string RandomScript(Random rng, out bool broken)
    {
        var sb = new StringBuilder();
        double t = 0;
        bool down = false;
        int events = rng.Next(1, 40);
        for (int i = 0; i < events; i++)
        {
            // Steps of up to 0.4 s keep the times rising. A long script can run past the session,
            // and its tail is then not played.
            t += rng.NextDouble() * 0.4;
            string point = string.Create(CultureInfo.InvariantCulture, $"{rng.NextDouble():0.###} {rng.NextDouble():0.###}");
            // Keeps the script well-formed: a press comes only while the finger is up, a move or
            // release only while it is down. While down, one draw in three moves and the others
            // release.
            string action = down ? (rng.Next(3) == 0 ? "move " + point : "release") : "press " + point;
            if (action == "release") down = false;
            else if (action.StartsWith("press", StringComparison.Ordinal)) down = true;
            sb.Append(CultureInfo.InvariantCulture, $"{t:0.###} {action}\n");
        }
        broken = rng.Next(8) == 0;
        if (!broken) return sb.ToString();
        // Each entry spoils a line in its own way, such as a NaN or negative time, a coordinate of
        // 2 or the unknown action "tap". It goes in front of the valid lines, so the reader meets
        // it first.
        string[] breakages = ["0.5\0 press 0.5 0.5\n", "NaN press 0.5 0.5\n", "1 press 2 0.5\n", "\u001b[31m1 press\n", new string('9', 300) + "\n", "1 tap 0.1 0.1\n", "-1 release\n"];
        return breakages[rng.Next(breakages.Length)] + sb;
    }
}
