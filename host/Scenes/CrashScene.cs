using System.Globalization;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;
using Torvane.Host.Play;

namespace Torvane.Host.Scenes;

/// <summary>
/// The crash scene behind the break-force tuning: flat ground, optionally a wall across the way, and the real hero
/// template thrown into it with no rope held (<see cref="Crash"/>) or swung and let go as a player does
/// (<see cref="Release"/>). Each run reports which limb groups came off, the joint that broke with its force and
/// the highest joint force; a run is deterministic for a given template.
/// </summary>
public static class CrashScene
{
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
    public static readonly Vector3[] Variants = [Vector3.Zero, new(0, 8, 5), new(0, -8, -5), new(6, 15, 0), new(-6, -15, 0)];

    /// <summary>Finger points and hands of the swings: straight ahead with the right hand, a little up-left with the left, a little down-right.</summary>
    public static readonly (Vector2 pointer, bool left)[] ReleaseVariants =
        [(new(0.5f, 0.5f), false), (new(0.45f, 0.56f), true), (new(0.56f, 0.46f), false), (new(0.5f, 0.6f), true), (new(0.4f, 0.5f), false)];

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
