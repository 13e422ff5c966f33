using Quavex;

namespace Torvane.Host;

/// <summary>
/// The real game (driver, level, hero, physics) in a scene with no window, ticked at a fixed frame time, with the
/// main pointer fed by code — by the autoplayer, a pointer script, or left up.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>Pointer id the headless finger uses (the mouse's).</summary>
    public const int FingerId = 0;

    private bool _fingerDown;

    public HeadlessGame(string dataDir, int levelNumber, int seed, float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960,
        string? levelTable = "Default", string? contentRoot = null)
    {
        FrameTime = frameTime;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Host = GameHost.Start(new GameHost.Options
        {
            DataDir = dataDir,
            LevelNumber = levelNumber,
            Seed = seed,
            LevelTable = levelTable,
            ContentRoot = contentRoot,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public GameLoop Loop => Host.Loop;
    public GameBoot Boot => Host.Boot;
    public Main Main => Host.Main;
    public FullScreenInputHandler Input => Host.Input;
    public float FrameTime { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public int Frames { get; private set; }

    /// <summary>
    /// Sets the finger for the next frame as the window would: a move to its position and a press or release edge,
    /// queued on the scene's input so the event system raycasts it and hands it to whatever is in front.
    /// </summary>
    public void SetFinger(bool down, Vector2 position)
    {
        var input = Scene.Input;
        input.QueuePointerMove(FingerId, position);
        if (down && !_fingerDown) input.QueuePointerDown(FingerId, position);
        else if (!down && _fingerDown) input.QueuePointerUp(FingerId, position);
        _fingerDown = down;
    }

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        Loop.Tick(FrameTime);
        Frames++;
    }

    public void Dispose() => Host.Dispose();
}
