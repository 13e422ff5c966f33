using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;
using Torvane.Tests.Game.Ragdoll;

namespace Torvane.Tests.Game.Hero;

/// <summary>
/// A hero built in code: the small test ragdoll, a grappling gun in each hand, a main camera at the origin looking
/// along +Z, and a level holding it all. Frames and steps are driven by hand.
/// </summary>
public sealed class HeroFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public const float Step = 0.02f;

    public Scene Scene { get; }
    public RagdollFixture Body { get; }
    public Player Player { get; }
    public Level Level { get; }
    public Camera Camera { get; }
    public AudioSource Crash => Body.Bot.CrashAudioSource!;

    public HeroFixture(Action<Player>? configure = null, bool endless = false)
    {
        Scene = new Scene();
        Scene.Rendering.ScreenWidth = 540;
        Scene.Rendering.ScreenHeight = 960;
        var camObj = Scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        Camera = camObj.AddComponent<Camera>();

        var levelObj = Scene.CreateObject("Level");
        Level = levelObj.AddComponent<Level>();
        Level.HookPoints = Scene.CreateObject("HookPoints", levelObj.Transform).Transform;
        if (endless)
        {
            // A driver that is never started, carrying only the endless switch the hero reads.
            var driver = Scene.CreateObject("Main", active: false);
            var main = driver.AddComponent<Main>();
            main.endlessManager = driver.AddComponent<EndlessManager>();
            main.endlessManager.isEndlessMode = true;
            Level.main = main;
        }

        Body = new RagdollFixture(Scene);
        Body.Root.Transform.SetParent(levelObj.Transform, true);
        Player = Body.Root.AddComponent<Player>();
        Player.BreakableBot = Body.Bot;
        Player.LeftGun = MakeGun("LeftGun", Body.Parts["LowerArmL"]);
        Player.RightGun = MakeGun("RightGun", Body.Parts["LowerArmR"]);
        Player.SlowMotion.tuning.SlowdownClip = AudioProbe.Clip("slow");
        Player.SlowMotion.tuning.SpeedupClip = AudioProbe.Clip("fast");
        configure?.Invoke(Player);
        Player.ManualStart(Level);
        Player.SwitchCurrentHook();
    }

    /// <summary>Ends the scene, freeing its physics world.</summary>
    public void Dispose() => Scene.Dispose();

    private GrapplingGun MakeGun(string name, GameObject hand)
    {
        var obj = Scene.CreateObject(name, hand.Transform);
        obj.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        var gun = obj.AddComponent<GrapplingGun>();
        var hook = gun.GrapplingHook;
        var pull = Scene.CreateObject("Pull", obj.Transform);
        hook.PullRb = pull.AddComponent<Rigidbody>();
        hook.PullRb.Mass = 0.5f;
        var fixedJoint = pull.AddComponent<FixedJoint>();
        fixedJoint.ConnectedBody = hand.GetComponent<Rigidbody>();
        hook.HookStart = Scene.CreateObject("HookStart", obj.Transform).Transform;
        var end = Scene.CreateObject("HookEnd", obj.Transform);
        hook.HookEnd = end.Transform;
        hook.Renderer = end.AddComponent<MeshRenderer>();
        hook.AudioSource = obj.AddComponent<AudioSource>();
        hook.LoopAudioSource = obj.AddComponent<AudioSource>();
        hook.PropelEffect = Scene.CreateObject("Propel", obj.Transform);
        hook.PropelEffect.SetActive(false);
        hook.HookThrowClip = AudioProbe.Clip("throw");
        hook.HookClutchClip = AudioProbe.Clip("clutch");
        hook.HookRetractClip = AudioProbe.Clip("retract");
        hook.JetPropelClip = AudioProbe.Clip("jet");
        gun.Initialize(Player.pullDelay, Player.retractDelay, false);
        Body.Bot.ModifyAllRb(hook.PullRb, true);
        return gun;
    }

    /// <summary>One frame of the level's update with the pointer at the centre of the screen (normalised (0.3, 0.5)).</summary>
    public void Frame_(bool down, Vector2? normalized = null, float dt = Frame)
    {
        var n = normalized ?? new Vector2(0.5f, 0.5f);
        Player.ManualUpdate(dt, down, new Vector2(270, 480), n);
    }

    /// <summary>A press held for some frames, then released for some frames.</summary>
    public void Tap(int heldFrames = 3, int releasedFrames = 3)
    {
        for (int i = 0; i < heldFrames; i++) Frame_(true);
        for (int i = 0; i < releasedFrames; i++) Frame_(false);
    }
}
