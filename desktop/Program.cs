using Torvane.Desktop.Demo;

namespace Torvane.Desktop;

/// <summary>The game's entry point: parses the options, opens the window and runs the main loop.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Torvane: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        string content;
        DataPaths data;
        try
        {
            content = ContentFolder.Find(options.ContentDir);
            data = options.DataDir != null ? new DataPaths(options.DataDir) : new DataPaths(DataPaths.DefaultFolder());
            data.EnsureExists();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Torvane: {e.Message}");
            return 2;
        }

        var app = new DesktopApp(options);
        // The game's own start-up replaces the demo once it exists; until then the demo shows the renderer.
        app.AddLayer(new Input.InputLayer());
        app.AddLayer(new DemoOverlay(options.DemoSlowMotion));
        app.AddLayer(new UI.UiLayer(content));
        app.AddLayer(new Audio.AudioLayer());
        return app.Run(content, _ =>
        {
            var scene = DemoScene.Build(options.DemoSlowMotion);
            scene.DataPaths = data;
            scene.Preferences = new Preferences(data);
            return (scene, new GameLoop(scene));
        });
    }
}
