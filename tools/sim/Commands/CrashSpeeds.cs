/*
 * Three batches of simulated throws feed one report: wall hits, drops, and rope swings let go. Run
 * reads the options into float arrays; RunCell then makes one Cell per pose and value by calling
 * Crash once per variant, while the swings call Release for each mix of wall distance, hold time
 * and variant. A JSON line is printed as each throw ends, and the text tables follow after the
 * last one, built from the collected results. PrintTable finds cells by exact float value, so it
 * must get the same arrays the cells were made from.
 */
using System.Globalization;
using System.Text;
using Torvane.Host.Play;
using Torvane.Host.Scenes;
using static Torvane.Host.Scenes.CrashScene;

namespace Torvane.Sim;

/// <summary>
/// "crash-speeds": throws the real hero template, with no rope held, into a wall at a range of speeds and poses (and
/// drops it onto flat ground from a range of heights in a range of poses) and reports which limb groups come off, the
/// joint that broke with its force and the highest joint force of the throw — the numbers behind the break-force
/// tuning. Ends with a table of the lowest speed at which anything breaks, per pose.
/// </summary>
public sealed class CrashSpeedsCommand : SimCommand
{
    private readonly Option<double[]> _speeds = OptionKinds.Numbers("--speeds", "speeds (m/s) the hero flies into the wall at", [20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 150, 200], above: 0);
    private readonly Option<double[]> _heights = OptionKinds.Numbers("--heights", "heights (m) the hero is dropped from", [5, 10, 20, 30, 40, 60, 80], above: 0);
    private readonly Option<double[]> _walls = OptionKinds.Numbers("--walls", "distances (m) to the wall of the rope-release runs", [50, 80, 110, 150, 200], above: 0);
    private readonly Option<double[]> _holds = OptionKinds.Numbers("--holds", "seconds the rope is held before the release", [0.35, 0.45, 0.55, 0.7, 0.85, 1, 1.2, 1.4], above: 0);
    private readonly Option<bool> _noReleases = OptionKinds.Flag("--no-releases", "skip the rope-release runs");
    /// <summary>
    /// The minimum of 1 matters beyond the input check: Cell.PeakForce takes a Max, which throws on
    /// a cell with no results.
    /// </summary>
    private readonly Option<int> _variants = OptionKinds.Whole("--variants", $"poses per cell (at most {Variants.Length})", 3, min: 1);
    private readonly Option<double> _step = OptionKinds.Number("--step", "physics step (s)", 1.0 / 60.0, above: 0);
    /// <summary>
    /// Has no lower bound, so zero and negative speeds are accepted. Only the drops receive it;
    /// wall throws use RunCell's default of 0.
    /// </summary>
    private readonly Option<double> _forward = OptionKinds.Number("--forward", "forward speed (m/s) of the drops", 0, helpName: "V");

    public CrashSpeedsCommand() : base("crash-speeds", "limbs lost flying into a wall or falling, per speed and pose, with a summary table")
    {
        Add(_speeds); Add(_heights); Add(_walls); Add(_holds); Add(_noReleases); Add(_variants); Add(_step); Add(_forward);
    }

    protected override int Run(ParseResult args)
    {
        var speeds = Floats(args.GetValue(_speeds)!);
        var heights = Floats(args.GetValue(_heights)!);
        // Asking for more poses than the table holds is cut down silently, so the loops below can
        // index Variants without a check.
        int variants = Math.Min(args.GetValue(_variants), Variants.Length);
        float step = (float)args.GetValue(_step);
        // Drops may carry a forward speed too: the hero usually lands while flying on.
        float forward = (float)args.GetValue(_forward);
        var root = Resources.LocateContentRoot() ?? throw new CommandLineException("no content folder found");
        // The hero logs every aim; only warnings and errors belong in this report.
        Log.ConsoleLevel = LogLevel.Warning;

        var wallCells = new List<Cell>();
        // Each cell is simulated to its end before the next starts. For a wall throw the tabled
        // value and the launch speed are the same number, hence v twice.
        foreach (var (pose, euler) in WallPoses)
            foreach (var v in speeds)
                wallCells.Add(RunCell(root, step, "wall", pose, euler, v, v, variants, wall: true));
        var dropCells = new List<Cell>();
        foreach (var (pose, euler) in DropPoses)
            foreach (var h in heights)
            {
                // Free fall from h reaches sqrt(2 g h) at the ground.
                float v = MathF.Sqrt(2f * 9.81f * h);
                // The height itself never reaches Crash: h only labels the cell, and the body is
                // launched at the speed the fall would have given it. For 20 m that is sqrt(2 *
                // 9.81 * 20), about 19.8 m/s downwards.
                dropCells.Add(RunCell(root, step, "drop", pose, euler, h, v, variants, wall: false, forward));
            }

        // Stays empty under --no-releases, which also drops the whole swing section of the report.
        var releases = new List<(float wall, float hold, CrashResult r)>();
        if (!args.GetValue(_noReleases))
        {
            var walls = Floats(args.GetValue(_walls)!);
            var holds = Floats(args.GetValue(_holds)!);
            // The run count is the product of the three loops: with the defaults, 5 walls * 8
            // holds * 3 variants = 120 swings.
            foreach (var wd in walls)
                foreach (var hold in holds)
                    for (int i = 0; i < variants; i++)
                    {
                        var (pointer, left) = ReleaseVariants[i];
                        var r = Release(root, step, wd, hold, pointer, left);
                        releases.Add((wd, hold, r));
                        // The invariant culture keeps the decimal point a point on any machine; a
                        // decimal comma would break the JSON. Doubled braces print as single ones.
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{{\"kind\":\"release\",\"wall\":{wd},\"hold\":{hold},\"variant\":{i},\"surface\":\"{r.Surface}\",\"impact_speed\":{r.ImpactSpeed:0.#},\"held_at_impact\":{(r.HeldAtImpact ? "true" : "false")},\"broken_groups\":{BodyState.JsonList(r.BrokenGroups)},\"breaks\":{r.BreaksJson()},\"peak_joint_force\":{r.PeakJointForce:0}}}"));
                    }
        }

        if (releases.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("Swings let go: throws that lost a limb, by what the body hit first and the speed it hit it with (units/s)");
            Console.WriteLine("(holding at the impact keeps the joints whole: those runs are counted apart)");
            // Neighbouring edges form a bucket that includes its lower edge and excludes its upper
            // one, so an impact at exactly 40 counts under 40-60.
            float[] edges = [0, 20, 40, 60, 80, 100, 120, 150, 200, 1000];
            foreach (var surface in new[] { "wall", "ground" })
                for (int b = 0; b + 1 < edges.Length; b++)
                {
                    // A swing that hit nothing has a negative ImpactSpeed, so it falls below the
                    // first edge and is counted only in the closing line.
                    var inBucket = releases.Where(x => x.r.Surface == surface && !x.r.HeldAtImpact && x.r.ImpactSpeed >= edges[b] && x.r.ImpactSpeed < edges[b + 1]).ToList();
                    if (inBucket.Count == 0) continue;
                    int broken = inBucket.Count(x => x.r.BrokenGroups.Count > 0);
                    // Counts group losses, not throws: a throw that lost two groups adds one to
                    // each, so these numbers can sum to more than the broken count.
                    var groups = inBucket.SelectMany(x => x.r.BrokenGroups).GroupBy(g => g).Select(g => $"{g.Key} {g.Count()}");
                    // Takes only the first entry of each throw's Breaks, so one throw adds at most
                    // one joint however many gave way after it. The most frequent joint comes
                    // first.
                    var joints = inBucket.SelectMany(x => x.r.Breaks.Take(1)).GroupBy(j => j.joint).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}");
                    // The last bucket is printed open-ended: at b = 8 the test is 10 < 10, giving
                    // "200+", while b = 7 still gives "150-200".
                    string range = b + 2 < edges.Length ? $"{edges[b]:0}-{edges[b + 1]:0}" : $"{edges[b]:0}+";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {surface,-6} {range,-8} {broken,3}/{inBucket.Count,-3} {string.Join(", ", groups)}")
                        + (broken > 0 ? $"  (first joint: {string.Join(", ", joints)})" : ""));
                }
            int held = releases.Count(x => x.r.HeldAtImpact);
            int heldBroken = releases.Count(x => x.r.HeldAtImpact && x.r.BrokenGroups.Count > 0);
            int missed = releases.Count(x => x.r.ImpactSpeed < 0f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  holding at impact: {heldBroken}/{held} lost a limb; hit nothing: {missed}"));
        }

        Console.WriteLine();
        Console.WriteLine("Wall throws: share of throws that lost a limb (groups lost), per speed (units/s)");
        PrintTable(wallCells, WallPoses.Select(p => p.name), speeds, "speed");
        Console.WriteLine();
        Console.WriteLine("Drops onto flat ground: share of drops that lost a limb, per height (units; landing speed in brackets)");
        PrintTable(dropCells, DropPoses.Select(p => p.name), heights, "height");
        return 0;
    }

    /// <summary>The throws of one pose and speed.</summary>
    private sealed record Cell(string Kind, string Pose, float Value, float Speed, List<CrashResult> Results)
    {
        /// <summary>
        /// Counts throws, so one that lost three groups still adds one.
        /// </summary>
        public int BrokenCount => Results.Count(r => r.BrokenGroups.Count > 0);
        public float PeakForce => Results.Max(r => r.PeakJointForce);
    }

    /// <summary>
    /// Value is the number the tables look up and print, speed the one the body is launched with;
    /// they differ for drops.
    /// </summary>
    private static Cell RunCell(string root, float step, string kind, string pose, Vector3 euler, float value, float speed, int variants, bool wall, float forward = 0f)
    {
        var cell = new Cell(kind, pose, value, speed, new List<CrashResult>());
        for (int i = 0; i < variants; i++)
        {
            // The variant's angles are added to the pose's, so every cell repeats the same set of
            // offsets. Walls are hit along +z; drops go down -y, with any forward speed along +z.
            var r = Crash(root, step, euler + Variants[i], wall ? new Vector3(0, 0, speed) : new Vector3(0, -speed, forward), wall);
            cell.Results.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"kind\":\"{kind}\",\"{(wall ? "speed" : "height")}\":{value},\"landing_speed\":{speed:0.#},\"pose\":\"{pose}\",\"variant\":{i},\"broken_groups\":{BodyState.JsonList(r.BrokenGroups)},\"breaks\":{r.BreaksJson()},\"peak_joint_force\":{r.PeakJointForce:0},\"dead\":{(r.Dead ? "true" : "false")}}}"));
        }
        return cell;
    }

    /// <summary>
    /// Prints one row per pose and one column per value. The word passed as what also picks the
    /// header format: "height" adds the landing speed, so 80 becomes "80(40)".
    /// </summary>
    private static void PrintTable(List<Cell> cells, IEnumerable<string> poses, float[] values, string what)
    {
        var head = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{"pose",-11}"));
        foreach (var v in values)
        {
            string label = what == "height" ? string.Create(CultureInfo.InvariantCulture, $"{v:0}({MathF.Sqrt(2f * 9.81f * v):0})") : v.ToString("0.#", CultureInfo.InvariantCulture);
            head.Append(string.Create(CultureInfo.InvariantCulture, $" {label,9}"));
        }
        head.Append("  first break");
        Console.WriteLine(head);
        foreach (var pose in poses)
        {
            var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{pose,-11}"));
            // Doubles as the "nothing found yet" flag, so only the first breaking column is kept.
            // Columns run in the order given, which makes it the lowest value only when the list
            // ascends, as the defaults do.
            string first = "none";
            foreach (var v in values)
            {
                // Exact float comparison works because both sides come from the same converted
                // array. If a value was given twice, both columns show the first matching cell.
                var c = cells.First(x => x.Pose == pose && x.Value == v);
                line.Append(string.Create(CultureInfo.InvariantCulture, $" {c.BrokenCount + "/" + c.Results.Count,9}"));
                if (first == "none" && c.BrokenCount > 0)
                {
                    // Merges the groups lost over all the cell's variants, naming each once, so
                    // the list may combine limbs from different throws.
                    var groups = c.Results.SelectMany(r => r.BrokenGroups).Distinct();
                    first = string.Create(CultureInfo.InvariantCulture, $"{v:0} ({string.Join("+", groups)})");
                }
            }
            line.Append("  ").Append(first);
            Console.WriteLine(line);
        }
        // The bottom row takes the maximum over every pose in a column, including throws in which
        // nothing broke.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"peak force",-11}") + string.Concat(values.Select(v =>
            string.Create(CultureInfo.InvariantCulture, $" {cells.Where(x => x.Value == v).Max(x => x.PeakForce),9:0}"))) + "  (highest joint force of the column, N; joints break above 8000)");
    }

    /// <summary>
    /// Converting once, before the runs, gives the cells and the table columns identical floats.
    /// </summary>
    private static float[] Floats(double[] values) => Array.ConvertAll(values, v => (float)v);

}

internal static class CrashSpeedsRegistration
{
#pragma warning disable CA2255 // the companion is an executable; this is its plug-in point for commands
    /// <summary>
    /// The runtime calls this before other code in the module runs, so the command is listed
    /// without a call from the program's entry point.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Commands.All.Add(new CrashSpeedsCommand());
}
