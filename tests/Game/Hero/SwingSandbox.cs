/*
 * Builds a playable scene round the hero: the constructor sets up a camera rig, a level of box
 * towers and one hero, then adds a Driver that feeds the hero from the engine loop. Callers steer
 * by setting Down and Pointer, for instance in the callback given to Run. The Driver reads both in
 * its updates, so a change takes effect at the next tick. After Run, Chest and Velocity tell where
 * the hero is and how fast it moves.
 */
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Game.Hero;

/// <summary>
/// The real hero template in a small course of static towers, driven like the game: frames of 1/60 s through the
/// engine loop, the hero's physics step followed by the world's step, a follow camera, and a scripted finger.
/// </summary>
public sealed class SwingSandbox
{
    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public Player Player { get; }
    public Level Level { get; }
    public Camera Camera { get; }
    public FollowCamera Rig { get; }
    public bool Down;
    public Vector2 Pointer;

    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Set straight after AddComponent; both updates dereference it unchecked, so it must be in
        /// place before the first tick.
        /// </summary>
        public SwingSandbox? Box;

        protected override void FixedUpdate()
        {
            var b = Box!;
            // The hero adds its forces before the world steps, so this same step integrates them.
            b.Player.ManualFixedUpdate(Time.DeltaTime, b.Down, b.Normalized);
            Scene.Physics.Simulate(Time.DeltaTime);
        }

        protected override void Update()
        {
            var b = Box!;
            b.Player.ManualUpdate(Time.DeltaTime, b.Down, b.Pointer, b.Normalized);
            b.Rig.ManualUpdate(Time.DeltaTime);
        }
    }

    /// <summary>
    /// Both axes are divided by the shorter side, so equal pixel drags have equal length in x and
    /// y: on a 1000 by 2000 screen, (500, 1200) gives (0.5, 1.2).
    /// </summary>
    public Vector2 Normalized => Pointer / MathF.Min(Scene.Rendering.ScreenWidth, Scene.Rendering.ScreenHeight);

    public SwingSandbox(Vector3 start, IEnumerable<(Vector3 center, Vector3 size)> boxes, Action<Player>? configure = null)
    {
        Scene = HeroTemplateTests.SceneWithContent();
        Scene.Time.FixedDeltaTime = 0.02f;
        Loop = new GameLoop(Scene);

        var rigObj = Scene.CreateObject("CameraRig");
        Rig = rigObj.AddComponent<FollowCamera>();
        Rig.velocityMap = new Vector2(20, 150);
        Rig.cameraZMap = new Vector2(-2, -10);
        var camObj = Scene.CreateObject("Main Camera", rigObj.Transform);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        Camera = camObj.AddComponent<Camera>();

        var levelObj = Scene.CreateObject("Level");
        Level = levelObj.AddComponent<Level>();
        Level.HookPoints = Scene.CreateObject("HookPoints", levelObj.Transform).Transform;
        foreach (var (center, size) in boxes)
        {
            var b = Scene.CreateObject("Tower", levelObj.Transform);
            b.Transform.Position = center;
            b.AddComponent<BoxCollider>().Size = size;
        }

        var hero = Scene.Instantiate(Scene.Resources.Load<Template>("templates/hero/Hero")!, levelObj.Transform);
        hero.Transform.Position = start;
        Player = hero.GetComponent<Player>()!;
        // Runs before ManualStart, so the hero starts with the caller's settings already in place.
        configure?.Invoke(Player);
        Player.ManualStart(Level);
        Player.InitializeGrapplingGun(Player.DefaultGunTemplate);
        Rig.ManualStart(Player.ChestBone!);

        Scene.CreateObject("Driver").AddComponent<Driver>().Box = this;
        Pointer = new Vector2(Scene.Rendering.ScreenWidth * 0.5f, Scene.Rendering.ScreenHeight * 0.6f);
    }

    public void Run(float seconds, Action<SwingSandbox>? everyFrame = null)
    {
        // Rounded to whole frames: 0.5 s is 30 ticks, and less than half a frame is none.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke(this);
            Loop.Tick(1f / 60f);
        }
    }

    public Vector3 Chest => Player.ChestBone!.Position;
    public Vector3 Velocity => Player.MainRb!.Velocity;

    /// <summary>A street of towers either side of the z axis, one every <paramref name="spacing"/> units.</summary>
    public static IEnumerable<(Vector3, Vector3)> Street(int count, float spacing, float height, float firstZ = 40f)
    {
        for (int i = 0; i < count; i++)
        {
            // The right row stands half a spacing further on. With a spacing of 40, the left
            // towers are at 40 and 80, the right ones at 60 and 100.
            float z = firstZ + i * spacing;
            yield return (new Vector3(-16, height / 2, z), new Vector3(8, height, 8));
            yield return (new Vector3(16, height / 2, z + spacing / 2), new Vector3(8, height, 8));
        }
        // The ground comes last; centred at -1 and 2 thick, its top lies at y = 0, where the
        // towers stand.
        yield return (new Vector3(0, -1, 0), new Vector3(400, 2, 4000));
    }
}
