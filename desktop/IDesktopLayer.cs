namespace Torvane.Desktop;

/// <summary>
/// A piece of the desktop front end plugged into the window's main loop (UI drawing, pointer input, audio output).
/// Each frame the loop calls, in registration order: <see cref="BeginFrame"/> for every layer before the engine
/// ticks (read input here), then the engine's tick, then the 3D scene is drawn, then <see cref="Draw"/> for every
/// layer on top of the finished 3D image (screen space, pixels from the top-left, raylib's 2D state).
/// </summary>
public interface IDesktopLayer
{
    /// <summary>Called once after the window exists, before the first frame.</summary>
    void Initialize(DesktopContext context) { }

    /// <summary>Called every frame before the engine ticks.</summary>
    void BeginFrame(DesktopContext context) { }

    /// <summary>Called before each game step of the frame (one a frame, or as many as the frame's time holds).</summary>
    void BeforeStep(DesktopContext context) { }

    /// <summary>Called after each game step of the frame.</summary>
    void AfterStep(DesktopContext context) { }

    /// <summary>Called every frame after the steps, right before the 3D scene is drawn.</summary>
    void BeforeRender(DesktopContext context) { }

    /// <summary>
    /// Called every frame after the 3D scene and post-processing were drawn to the window; the renderer leaves
    /// raylib's default shader bound, alpha blending on and depth testing off.
    /// </summary>
    void Draw(DesktopContext context) { }

    /// <summary>Called once when the window closes.</summary>
    void Shutdown(DesktopContext context) { }
}

/// <summary>What the main loop shares with its layers.</summary>
public sealed class DesktopContext
{
    /// <summary>Creates a context for a scene and its loop.</summary>
    public DesktopContext(Scene scene, GameLoop loop, DesktopOptions options)
    {
        Scene = scene;
        Loop = loop;
        Options = options;
    }

    /// <summary>The running scene (replaced when the game swaps scenes).</summary>
    public Scene Scene { get; set; }

    /// <summary>The frame loop driving <see cref="Scene"/>.</summary>
    public GameLoop Loop { get; set; }

    /// <summary>The command-line options.</summary>
    public DesktopOptions Options { get; }

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; internal set; }

    /// <summary>Frames drawn so far.</summary>
    public long FrameIndex { get; internal set; }

    /// <summary>Seconds the frame advances the engine by: the real frame time, or the fixed step of a scripted run.</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>The 3D renderer (for render-texture pictures and screen captures).</summary>
    public RaylibRenderer? Renderer { get; internal set; }

    /// <summary>
    /// When set, the game advances in whole steps of this clock, as many a frame as the frame's time (times
    /// <see cref="Speed"/>) holds, so a live run is the run its replay plays; with a frame count or a benchmark every
    /// frame advances one step. When null, every frame advances <see cref="RealDeltaTime"/>.
    /// </summary>
    public Torvane.Host.Replay.StepClock? Clock { get; set; }

    /// <summary>Set by a layer before a step: the step advances no time (the pause screen holds a recorded run).</summary>
    public bool HoldTime { get; set; }

    /// <summary>How fast <see cref="Clock"/> runs against real time (0 holds the game).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Set by any layer to end the main loop after this frame (a quit button).</summary>
    public bool QuitRequested { get; set; }
}
