using System.Globalization;
using System.Text;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

namespace Torvane.Sim;

/// <summary>
/// "crash-speeds": throws the real hero template, with no rope held, into a wall at a range of speeds and poses (and
/// drops it onto flat ground from a range of heights in a range of poses) and reports which limb groups come off, the
/// joint that broke with its force and the highest joint force of the throw — the numbers behind the break-force
/// tuning. Ends with a table of the lowest speed at which anything breaks, per pose.
/// </summary>
public sealed class CrashSpeedsCommand : ICommand
{
    public string Name => "crash-speeds";
    public string Summary => "crash-speeds [--speeds 30,40,..] [--heights 5,10,..] [--walls 50,..] [--holds 0.35,..] [--no-releases] [--variants N] [--step S]: limbs lost flying into a wall / falling, per speed and pose, with a summary table";

    /// <summary>Poses of the wall throws: the hero's rotation as it meets the wall (it flies along +Z).</summary>
    public static readonly (string name, Vector3 euler)[] WallPoses =
    [
        ("head-first", new Vector3(90, 0, 0)),
        ("leaning-60", new Vector3(60, 0, 0)),
        ("leaning-30", new Vector3(30, 0, 0)),
        ("tilted", new Vector3(30, 0, 35)),
        ("upright", Vector3.Zero),
        ("sideways", new Vector3(0, 90, 0)),
    ];

    /// <summary>Poses of the drops onto flat ground.</summary>
    public static readonly (string name, Vector3 euler)[] DropPoses =
    [
        ("upright", Vector3.Zero),
        ("tilted", new Vector3(25, 0, 20)),
        ("flat", new Vector3(90, 0, 0)),
        ("on-side", new Vector3(0, 0, 90)),
    ];

    /// <summary>Small turns (degrees about the vertical and the flight axis) that spread each cell over nearby poses.</summary>
    private static readonly Vector3[] Variants = [Vector3.Zero, new(0, 8, 5), new(0, -8, -5), new(6, 15, 0), new(-6, -15, 0)];

    /// <summary>Finger points and hands of the swings: straight ahead with the right hand, a little up-left with the left, a little down-right.</summary>
    public static readonly (Vector2 pointer, bool left)[] ReleaseVariants =
        [(new(0.5f, 0.5f), false), (new(0.45f, 0.56f), true), (new(0.56f, 0.46f), false), (new(0.5f, 0.6f), true), (new(0.4f, 0.5f), false)];

    public int Run(CommandArgs args)
    {
        var speeds = List(args.Value("--speeds") ?? "20,30,40,50,60,70,80,90,100,120,150,200", "--speeds");
        var heights = List(args.Value("--heights") ?? "5,10,20,30,40,60,80", "--heights");
        int variants = Math.Clamp(args.Int("--variants", 3), 1, Variants.Length);
        float step = (float)args.Double("--step", 1.0 / 60.0);
        // Drops may carry a forward speed too: the hero usually lands while flying on.
        float forward = (float)args.Double("--forward", 0);
        var root = Resources.LocateContentRoot() ?? throw new CommandLineException("no content folder found");
        // The hero logs every aim; only warnings and errors belong in this report.
        Log.ConsoleLevel = LogLevel.Warning;

        var wallCells = new List<Cell>();
        foreach (var (pose, euler) in WallPoses)
            foreach (var v in speeds)
                wallCells.Add(RunCell(root, step, "wall", pose, euler, v, v, variants, wall: true));
        var dropCells = new List<Cell>();
        foreach (var (pose, euler) in DropPoses)
            foreach (var h in heights)
            {
                // Free fall from h reaches sqrt(2 g h) at the ground.
                float v = MathF.Sqrt(2f * 9.81f * h);
                dropCells.Add(RunCell(root, step, "drop", pose, euler, h, v, variants, wall: false, forward));
            }

        var releases = new List<(float wall, float hold, CrashResult r)>();
        if (!args.Flag("--no-releases"))
        {
            var walls = List(args.Value("--walls") ?? "50,80,110,150,200", "--walls");
            var holds = List(args.Value("--holds") ?? "0.35,0.45,0.55,0.7,0.85,1,1.2,1.4", "--holds");
            foreach (var wd in walls)
                foreach (var hold in holds)
                    for (int i = 0; i < variants; i++)
                    {
                        var (pointer, left) = ReleaseVariants[i];
                        var r = Release(root, step, wd, hold, pointer, left);
                        releases.Add((wd, hold, r));
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{{\"kind\":\"release\",\"wall\":{wd},\"hold\":{hold},\"variant\":{i},\"surface\":\"{r.Surface}\",\"impact_speed\":{r.ImpactSpeed:0.#},\"held_at_impact\":{(r.HeldAtImpact ? "true" : "false")},\"broken_groups\":{BodyState.JsonList(r.BrokenGroups)},\"breaks\":{r.BreaksJson()},\"peak_joint_force\":{r.PeakJointForce:0}}}"));
                    }
        }

        if (releases.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("Swings let go: throws that lost a limb, by what the body hit first and the speed it hit it with (units/s)");
            Console.WriteLine("(holding at the impact keeps the joints whole: those runs are counted apart)");
            float[] edges = [0, 20, 40, 60, 80, 100, 120, 150, 200, 1000];
            foreach (var surface in new[] { "wall", "ground" })
                for (int b = 0; b + 1 < edges.Length; b++)
                {
                    var inBucket = releases.Where(x => x.r.Surface == surface && !x.r.HeldAtImpact && x.r.ImpactSpeed >= edges[b] && x.r.ImpactSpeed < edges[b + 1]).ToList();
                    if (inBucket.Count == 0) continue;
                    int broken = inBucket.Count(x => x.r.BrokenGroups.Count > 0);
                    var groups = inBucket.SelectMany(x => x.r.BrokenGroups).GroupBy(g => g).Select(g => $"{g.Key} {g.Count()}");
                    var joints = inBucket.SelectMany(x => x.r.Breaks.Take(1)).GroupBy(j => j.joint).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}");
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
        public int BrokenCount => Results.Count(r => r.BrokenGroups.Count > 0);
        public float PeakForce => Results.Max(r => r.PeakJointForce);
    }

    private static Cell RunCell(string root, float step, string kind, string pose, Vector3 euler, float value, float speed, int variants, bool wall, float forward = 0f)
    {
        var cell = new Cell(kind, pose, value, speed, new List<CrashResult>());
        for (int i = 0; i < variants; i++)
        {
            var r = Crash(root, step, euler + Variants[i], wall ? new Vector3(0, 0, speed) : new Vector3(0, -speed, forward), wall);
            cell.Results.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"kind\":\"{kind}\",\"{(wall ? "speed" : "height")}\":{value},\"landing_speed\":{speed:0.#},\"pose\":\"{pose}\",\"variant\":{i},\"broken_groups\":{BodyState.JsonList(r.BrokenGroups)},\"breaks\":{r.BreaksJson()},\"peak_joint_force\":{r.PeakJointForce:0},\"dead\":{(r.Dead ? "true" : "false")}}}"));
        }
        return cell;
    }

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
            string first = "none";
            foreach (var v in values)
            {
                var c = cells.First(x => x.Pose == pose && x.Value == v);
                line.Append(string.Create(CultureInfo.InvariantCulture, $" {c.BrokenCount + "/" + c.Results.Count,9}"));
                if (first == "none" && c.BrokenCount > 0)
                {
                    var groups = c.Results.SelectMany(r => r.BrokenGroups).Distinct();
                    first = string.Create(CultureInfo.InvariantCulture, $"{v:0} ({string.Join("+", groups)})");
                }
            }
            line.Append("  ").Append(first);
            Console.WriteLine(line);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"peak force",-11}") + string.Concat(values.Select(v =>
            string.Create(CultureInfo.InvariantCulture, $" {cells.Where(x => x.Value == v).Max(x => x.PeakForce),9:0}"))) + "  (highest joint force of the column, N; joints break above 8000)");
    }

    private static float[] List(string text, string option)
    {
        try
        {
            return text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(w => float.Parse(w, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        }
        catch (FormatException)
        {
            throw new CommandLineException($"option {option}: '{text}' is not a comma-separated list of numbers");
        }
    }

    /// <summary>What one throw cost: the groups lost, each break with its joint and force, the highest joint force.</summary>
    public sealed record CrashResult(IReadOnlyList<string> BrokenGroups, bool Dead, IReadOnlyList<(string joint, float force)> Breaks, float PeakJointForce,
        float ImpactSpeed = -1f, bool HeldAtImpact = false, string Surface = "")
    {
        public string BreaksJson() => "[" + string.Join(",", Breaks.Select(b =>
            string.Create(CultureInfo.InvariantCulture, $"{{\"joint\":\"{b.joint}\",\"force\":{b.force:0}}}"))) + "]";
    }

    private sealed class Driver : Behaviour
    {
        public Player? Player;
        public readonly List<CharacterJoint> Joints = new();
        public float PeakForce;
        /// <summary>The finger is down while this is true; it presses the screen centre.</summary>
        public bool Down;
        public Vector2 Pointer = new(0.5f, 0.5f);
        /// <summary>Speed of the body's centre of mass before the last step, and what it was when the body first touched the wall.</summary>
        public float LastSpeed, ImpactSpeed = -1f;
        public bool HeldAtImpact;
        public string Surface = "";
        private readonly float[] _recent = new float[3];
        private int _recentIndex;
        public Collider? Wall;

        protected override void FixedUpdate()
        {
            // The speed the hero met a surface with is the fastest of the last few steps before the touch is seen:
            // a fast body reaches the wall and stops inside one step.
            _recent[_recentIndex++ % _recent.Length] = CentreOfMassVelocity(Player!.BreakableBot!).Length();
            LastSpeed = _recent.Max();
            Player.ManualFixedUpdate(Time.DeltaTime, Down, Pointer);
            Scene.Physics.Simulate(Time.DeltaTime);
            foreach (var j in Joints)
                if (!j.IsDestroyed) PeakForce = MathF.Max(PeakForce, j.CurrentForce.Length());
            if (ImpactSpeed < 0f && TouchedSurface() is string surface)
            {
                ImpactSpeed = LastSpeed;
                HeldAtImpact = Down;
                Surface = surface;
            }
        }

        /// <summary>The mass-weighted mean velocity of the ragdoll's bodies: the speed the hero as a whole flies at.</summary>
        public static Vector3 CentreOfMassVelocity(BreakableBot bot)
        {
            Vector3 p = Vector3.Zero;
            float m = 0f;
            foreach (var rb in bot.AllRb)
            {
                p += rb.Velocity * rb.Mass;
                m += rb.Mass;
            }
            return m > 0f ? p / m : Vector3.Zero;
        }

        /// <summary>"wall" or "ground" once a body part reaches one (the wall wins a tie), else null.</summary>
        private string? TouchedSurface()
        {
            float face = Wall != null ? Wall.Bounds.Min.Z : float.PositiveInfinity;
            bool ground = false;
            foreach (var rb in Player!.BreakableBot!.AllRb)
            {
                var col = rb.GameObject.GetComponent<Collider>();
                if (col == null || col.IsTrigger) continue;
                var b = col.Bounds;
                if (b.Max.Z >= face - 0.2f) return "wall";
                if (b.Min.Y <= 0.2f) ground = true;
            }
            return ground ? "ground" : null;
        }

        protected override void Update()
        {
            var screen = new Vector2(Scene.Rendering.ScreenWidth, Scene.Rendering.ScreenHeight);
            Player!.ManualUpdate(Time.DeltaTime, Down, Pointer * screen, Pointer);
        }
    }

    private const float WallFace = 3f;
    private const float StartGap = 0.25f;

    /// <summary>A crash scene: flat ground at height 0, optionally a wall across the way whose face is at <paramref name="wallFace"/>, and the real hero.</summary>
    private sealed record Setup(Scene Scene, GameLoop Loop, GameObject Hero, Player Player, Driver Driver, List<JointBreakProbe> Probes)
    {
        public CrashResult Finish()
        {
            var state = BodyState.Of(Player);
            var breaks = Probes.SelectMany(p => p.Breaks.Select(f => (p.GameObject.Name, f))).ToList();
            Scene.Physics.Dispose();
            return new CrashResult(state.BrokenGroups, state.Dead, breaks, Driver.PeakForce, Driver.ImpactSpeed, Driver.HeldAtImpact, Driver.Surface);
        }
    }

    private static Setup Build(string contentRoot, float step, float? wallFace, Vector3 heroPosition, Vector3 euler, Vector3 cameraPosition)
    {
        var scene = new Scene(1);
        var resources = new Resources(contentRoot);
        GameLayers.Load(resources);
        if (!resources.Exists<Torvane.Engine.Audio.AudioClip>("sounds/hero/hook_throw"))
            resources.RegisterLoader(".wav", f => Torvane.Engine.Audio.AudioDecoder.Decode(f.ReadAllBytes(), f.Path, f.RelativeFile));
        scene.Resources = resources;
        scene.Time.FixedDeltaTime = step;
        scene.Rendering.ScreenWidth = 540;
        scene.Rendering.ScreenHeight = 960;
        var loop = new GameLoop(scene);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = cameraPosition;
        camObj.AddComponent<Camera>();
        var levelObj = scene.CreateObject("Level");
        var level = levelObj.AddComponent<Level>();
        level.HookPoints = scene.CreateObject("HookPoints", levelObj.Transform).Transform;
        var ground = scene.CreateObject("Ground", levelObj.Transform);
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 2, 800);
        Collider? wallCol = null;
        if (wallFace is float face)
        {
            var w = scene.CreateObject("Wall", levelObj.Transform);
            w.Transform.Position = new Vector3(0, 40f, face + 1f);
            wallCol = w.AddComponent<BoxCollider>();
            ((BoxCollider)wallCol).Size = new Vector3(120, 80, 2);
        }

        var hero = scene.Instantiate(resources.Load<Template>("templates/hero/Hero")!, levelObj.Transform);
        hero.Transform.Position = heroPosition;
        hero.Transform.LocalEulerAngles = euler;
        var player = hero.GetComponent<Player>()!;
        player.isFreezeAtStart = false;
        player.ManualStart(level);
        player.InitializeGrapplingGun(player.DefaultGunTemplate);
        var driver = scene.CreateObject("Driver").AddComponent<Driver>();
        driver.Player = player;
        driver.Wall = wallCol;
        var probes = JointBreakProbe.AttachTo(player.BreakableBot!);
        player.BreakableBot!.ForAllBodyParts(p => { if (p.Joint != null) driver.Joints.Add(p.Joint); });
        return new Setup(scene, loop, hero, player, driver, probes);
    }

    /// <summary>
    /// One throw: the hero a quarter unit from the wall (or above the ground) with every body moving at
    /// <paramref name="velocity"/>, then 1.5 s of the game's frames with the finger up.
    /// </summary>
    public static CrashResult Crash(string contentRoot, float step, Vector3 euler, Vector3 velocity, bool wall)
    {
        const float heroY = 30f;
        var s = Build(contentRoot, step, wall ? WallFace : null, wall ? new Vector3(0, heroY, 0) : new Vector3(0, 3f, 0), euler, Vector3.Zero);
        // Start with the body's nearest point a short gap from the wall (or the ground), so the speed it meets the
        // surface with is the speed it was given.
        float nearest = float.NegativeInfinity;
        foreach (var rb in s.Player.AllRb!)
        {
            var col = rb.GameObject.GetComponent<Collider>();
            if (col == null || col.IsTrigger) continue;
            var b = col.Bounds;
            nearest = MathF.Max(nearest, wall ? b.Max.Z - WallFace : -b.Min.Y);
        }
        if (float.IsFinite(nearest))
            s.Hero.Transform.Position += wall ? new Vector3(0, 0, -(nearest + StartGap)) : new Vector3(0, -(nearest + StartGap), 0);

        s.Loop.Tick(1f / 60f);
        s.Driver.PeakForce = 0f;
        foreach (var rb in s.Player.AllRb!)
        {
            rb.Velocity = velocity;
            rb.AngularVelocity = Vector3.Zero;
        }
        s.Driver.ImpactSpeed = velocity.Length();
        for (int i = 0; i < 90; i++) s.Loop.Tick(1f / 60f);
        return s.Finish();
    }

    /// <summary>
    /// One swing as a player makes it: the hero hangs 30 units up, the finger presses a point ahead (the hook flies to
    /// the wall or, beyond reach, to a point in the air), holds for <paramref name="hold"/> seconds of the rope's pull
    /// and lets go; the hero flies on into the wall <paramref name="wallDistance"/> ahead. Ends 1.5 s after the impact.
    /// </summary>
    public static CrashResult Release(string contentRoot, float step, float wallDistance, float hold, Vector2 pointer, bool leftHand)
    {
        var s = Build(contentRoot, step, wallDistance, new Vector3(0, 30f, 0), Vector3.Zero, new Vector3(0, 33f, -12f));
        s.Player.isLeftHook = leftHand;
        s.Driver.Pointer = pointer;
        float t = 0f, sinceImpact = 0f;
        const float frame = 1f / 60f;
        while (t < 6f && sinceImpact < 1.5f)
        {
            s.Driver.Down = t < hold;
            s.Loop.Tick(frame);
            t += frame;
            if (s.Driver.ImpactSpeed >= 0f) sinceImpact += frame;
        }
        return s.Finish();
    }
}

/// <summary>Records the breaks of one segment's joint (and, with a writer, prints them as they happen).</summary>
public sealed class JointBreakProbe : Component, IJointBreakHandler
{
    public readonly List<float> Breaks = new();
    public TextWriter? Writer;

    public void OnJointBreak(float breakForce)
    {
        Breaks.Add(breakForce);
        var rb = GameObject.GetComponent<Rigidbody>();
        Writer?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"joint break: {GameObject.Name} force={breakForce:0} speed={(rb != null ? rb.Velocity.Length() : 0f):0.0} t={Time.Elapsed:0.00}"));
    }

    /// <summary>Adds a probe to the object of every segment of the body.</summary>
    public static List<JointBreakProbe> AttachTo(BreakableBot bot, TextWriter? writer = null)
    {
        var probes = new List<JointBreakProbe>();
        bot.ForAllBodyParts(p =>
        {
            if (p.Obj == null) return;
            var probe = p.Obj.AddComponent<JointBreakProbe>();
            probe.Writer = writer;
            probes.Add(probe);
        });
        return probes;
    }
}

internal static class CrashSpeedsRegistration
{
#pragma warning disable CA2255 // the companion is an executable; this is its plug-in point for commands
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Commands.All.Add(new CrashSpeedsCommand());
}
