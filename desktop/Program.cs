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
        app.AddLayer(new Input.InputLayer());
        if (options.Demo) app.AddLayer(new DemoOverlay(options.DemoSlowMotion));
        app.AddLayer(new UI.UiLayer(content));
        app.AddLayer(new Audio.AudioLayer());
        GameBoot? boot = null;
        try
        {
            return app.Run(content, ctx =>
            {
                if (options.Demo)
                {
                    var demo = DemoScene.Build(options.DemoSlowMotion);
                    demo.DataPaths = data;
                    demo.Preferences = new Preferences(data);
                    UI.UiDemo.Build(demo);
                    return (demo, new GameLoop(demo));
                }
                var scene = new Scene(Environment.TickCount);
                boot = GameBoot.Build(scene, new GameBoot.Options
                {
                    DataDir = data.PersistentDataPath,
                    ContentRoot = content,
                    ScreenWidth = ctx.ScreenWidth,
                    ScreenHeight = ctx.ScreenHeight,
                    RefreshRate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor()) is > 0 and var hz ? hz : 60,
                });
                // The Esc screen's Restart restarts the level as the game's own restart button does.
                Torvane.Engine.UI.PauseOverlay.Get(scene).RestartRequested += boot.Main.RestartLevel;
                return (scene, new GameLoop(scene));
            });
        }
        finally
        {
            boot?.Dispose();
        }
    }
}
