using Torvane.Engine.UI;

namespace Torvane.Tests.UI;

/// <summary>A scene with a loop and a portrait 1080×1920 screen, for UI tests.</summary>
internal sealed class UiTestScene : IDisposable
{
    public readonly Scene Scene = new();
    public readonly GameLoop Loop;

    public UiTestScene(int width = 1080, int height = 1920)
    {
        Loop = new GameLoop(Scene);
        Scene.Screen.SetSize(width, height);
    }

    public void Dispose() => Scene.Dispose();

    public void Frame() => Loop.Tick(1f / 60f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public Canvas Canvas(int order = 0, float match = 0.5f) => UIBuilder.CreateCanvas(Scene, "Canvas" + order, order, match);

    public void Down(Vector2 p, int id = 0) => Scene.Input.QueuePointerDown(id, p);
    public void Up(Vector2 p, int id = 0) => Scene.Input.QueuePointerUp(id, p);
    public void Move(Vector2 p, int id = 0) => Scene.Input.QueuePointerMove(id, p);

    /// <summary>Press and release at a point with a frame in between.</summary>
    public void Tap(Vector2 p, int id = 0)
    {
        Down(p, id);
        Frame();
        Up(p, id);
        Frame();
    }
}
