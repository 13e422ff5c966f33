using Quavex;

namespace Torvane.Sim.Autoplay;

/// <summary>
/// The real game (driver, level, hero, physics) in a scene with no window, ticked at a fixed frame time, with the
/// main pointer fed by code — by the autoplayer, or left up.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>Pointer id the headless finger uses (the mouse's).</summary>
    public const int FingerId = 0;

    private bool _fingerDown;

    public HeadlessGame(string dataDir, int levelNumber, int seed, float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960,
        string? levelTable = "Default")
    {
        FrameTime = frameTime;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Scene = new Scene(seed);
        var prefs = new Preferences(dataDir);
        if (levelNumber > 0)
        {
            prefs.SetInt(Main.levelIndexKey, levelNumber - 1);
            prefs.Save();
        }
        Boot = GameBoot.Build(Scene, new GameBoot.Options
        {
            DataDir = dataDir,
            Preferences = prefs,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            LevelTable = levelTable,
        });
        Loop = new GameLoop(Scene);
    }

    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public GameBoot Boot { get; }
    public Main Main => Boot.Main;
    public FullScreenInputHandler Input => Boot.InputHandler;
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

    public void Dispose() => Boot.Dispose();
}
