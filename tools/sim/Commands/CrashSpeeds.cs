using System.Globalization;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

namespace Torvane.Sim;

/// <summary>
/// "crash-speeds": throws the real hero template, with no rope held, into a wall at a range of speeds (and drops it
/// onto flat ground from a range of heights) and reports which limb groups come off — the numbers behind the
/// break-force tuning.
/// </summary>
public sealed class CrashSpeedsCommand : ICommand
{
    public string Name => "crash-speeds";
    public string Summary => "crash-speeds [--speeds 30,40,..] [--heights 10,20,..] [--step S]: limbs lost flying into a wall / falling, per speed";

    private static readonly (string name, Vector3 euler)[] Poses =
    [
        ("head-first", new Vector3(90, 0, 0)),
        ("leaning-60", new Vector3(60, 0, 0)),
        ("leaning-30", new Vector3(30, 0, 0)),
        ("tilted", new Vector3(30, 0, 35)),
        ("upright", Vector3.Zero),
        ("sideways", new Vector3(0, 90, 0)),
    ];

    public int Run(CommandArgs args)
    {
        var speeds = List(args.Value("--speeds") ?? "30,40,50,55,60,70,80,90,100,120,150,200", "--speeds");
        var heights = List(args.Value("--heights") ?? "10,20,40,60,80", "--heights");
        float step = (float)args.Double("--step", 1.0 / 60.0);
        var root = Resources.LocateContentRoot() ?? throw new CommandLineException("no content folder found");

        foreach (var v in speeds)
            foreach (var (pose, euler) in Poses)
                Report("wall", v, pose, Crash(root, step, euler, new Vector3(0, 0, v), wall: true));
        foreach (var h in heights)
        {
            // Free fall from h reaches sqrt(2 g h) at the ground.
            float v = MathF.Sqrt(2f * 9.81f * h);
            Report("fall", h, "upright", Crash(root, step, Vector3.Zero, new Vector3(0, -v, 0), wall: false));
        }
        return 0;
    }

    private static void Report(string kind, float value, string pose, BodyState s) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"kind\":\"{kind}\",\"{(kind == "wall" ? "speed" : "height")}\":{value},\"pose\":\"{pose}\",\"broken_groups\":{BodyState.JsonList(s.BrokenGroups)},\"dead\":{(s.Dead ? "true" : "false")}}}"));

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

    private sealed class Driver : Behaviour
    {
        public Player? Player;

        protected override void FixedUpdate()
        {
            Player!.ManualFixedUpdate(Time.DeltaTime, false, new Vector2(0.3f, 0.5f));
            Scene.Physics.Simulate(Time.DeltaTime);
        }

        protected override void Update() => Player!.ManualUpdate(Time.DeltaTime, false, new Vector2(270, 480), new Vector2(0.3f, 0.5f));
    }

    /// <summary>
    /// One throw: the hero at 2 units from the wall (or 2 units above the ground) with every body moving at
    /// <paramref name="velocity"/>, then 1.5 s of the game's frames with the finger up.
    /// </summary>
    private static BodyState Crash(string contentRoot, float step, Vector3 euler, Vector3 velocity, bool wall)
    {
        var scene = new Scene(1);
        var resources = new Resources(contentRoot);
        if (!resources.Exists<Torvane.Engine.Audio.AudioClip>("sounds/hero/hook_throw"))
            resources.RegisterLoader(".wav", f => Torvane.Engine.Audio.AudioDecoder.Decode(f.ReadAllBytes(), f.Path, f.RelativeFile));
        scene.Resources = resources;
        scene.Time.FixedDeltaTime = step;
        scene.Rendering.ScreenWidth = 540;
        scene.Rendering.ScreenHeight = 960;
        var loop = new GameLoop(scene);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.AddComponent<Camera>();
        var levelObj = scene.CreateObject("Level");
        var level = levelObj.AddComponent<Level>();
        level.HookPoints = scene.CreateObject("HookPoints", levelObj.Transform).Transform;
        var ground = scene.CreateObject("Ground", levelObj.Transform);
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 2, 400);
        const float heroY = 30f;
        if (wall)
        {
            var w = scene.CreateObject("Wall", levelObj.Transform);
            w.Transform.Position = new Vector3(0, heroY, 3f);
            w.AddComponent<BoxCollider>().Size = new Vector3(80, 80, 2);
        }

        var hero = scene.Instantiate(resources.Load<Template>("templates/hero/Hero")!, levelObj.Transform);
        hero.Transform.Position = wall ? new Vector3(0, heroY, 0) : new Vector3(0, 3f, 0);
        hero.Transform.LocalEulerAngles = euler;
        var player = hero.GetComponent<Player>()!;
        player.isFreezeAtStart = false;
        player.ManualStart(level);
        player.InitializeGrapplingGun(player.DefaultGunTemplate);
        scene.CreateObject("Driver").AddComponent<Driver>().Player = player;

        loop.Tick(1f / 60f);
        foreach (var rb in player.AllRb!)
        {
            rb.Velocity = velocity;
            rb.AngularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < 90; i++) loop.Tick(1f / 60f);
        var state = BodyState.Of(player);
        scene.Physics.Dispose();
        return state;
    }
}

internal static class CrashSpeedsRegistration
{
#pragma warning disable CA2255 // the companion is an executable; this is its plug-in point for commands
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Commands.All.Add(new CrashSpeedsCommand());
}
