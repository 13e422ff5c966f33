/*
 * Opens the raylib window, runs a scene and its game loop in it and turns the outcome into an exit
 * code. Run probes the display, creates window and renderer, lets the createScene callback build
 * the scene, initializes the layers and hands over to MainLoop; its finally block takes everything
 * down again. DesktopContext carries the shared state: MainLoop writes the frame number, sizes and
 * step time into it and reads back flags such as QuitRequested and HoldTime. Layers must be added
 * before Run reaches their one Initialize pass. In bench mode MainLoop also fills the timing and
 * allocation fields that PrintBench reports.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Torvane.Desktop;

/// <summary>
/// The window and its main loop: each frame the layers read input, the engine ticks with the real frame time, the
/// renderer draws the scene, the layers draw on top, and screenshots and captures are served.
/// </summary>
public sealed class DesktopApp
{
    /// <summary>
    /// Frames 0 to 29 of a bench are drawn but not timed, so start-up work stays out of the
    /// figures.
    /// </summary>
    private const int BenchWarmupFrames = 30;

    private readonly DesktopOptions _options;
    private readonly List<IDesktopLayer> _layers = new();
    private int _refreshRate = 60;
    private readonly long[] _phaseTicks = new long[4]; // tick, 3D drawing, layers, capture and present
    /// <summary>
    /// The thread's allocation counter at the end of the first timed frame; PrintBench subtracts it
    /// from the final reading.
    /// </summary>
    private long _benchBytes;
    private int _allocatingFrames;
    /// <summary>
    /// The allocation counter as the previous frame left it, for telling whether the current frame
    /// allocated.
    /// </summary>
    private long _frameBytes;

    /// <summary>Creates the app for parsed options.</summary>
    public DesktopApp(DesktopOptions options)
    {
        _options = options;
    }

    /// <summary>Adds a layer; layers run in the order added.</summary>
    public void AddLayer(IDesktopLayer layer) => _layers.Add(layer);

    /// <summary>Opens the window, runs until it closes (or the frame count is reached) and returns the exit code.</summary>
    public int Run(string contentFolder, Func<DesktopContext, (Scene Scene, GameLoop Loop)> createScene)
    {
        ArgumentNullException.ThrowIfNull(createScene);
        // The window library crashes rather than failing cleanly without a display, so look first.
        using (var probe = DisplayProbe.Open(out string? problem))
        {
            // The probe is disposed only at the end of this block, after InitWindow, so its
            // display connection outlives the window's creation.
            if (problem != null)
            {
                Console.Error.WriteLine($"Torvane: {problem}; run it on a desktop or under xvfb-run");
                return 1;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(_options.Width, _options.Height, "Torvane");
        }
        // InitWindow returns no result, so success is asked for here. This return comes before the
        // try block, so no teardown runs for a window that never opened.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Torvane: the window could not be opened (is a display available?)");
            return 1;
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the pause overlay; closing the window quits
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // An explicit --fps wins, then the monitor's rate, then 60 when the monitor reports none:
        // --fps 30 on a 144 Hz display gives 30, without it 144.
        int fps = _options.Fps > 0 ? _options.Fps : refresh > 0 ? refresh : 60;
        _refreshRate = refresh > 0 ? refresh : 60;
        bool bench = _options.BenchFrames > 0;
        // A target of 0 turns raylib's frame limiter off, so bench times hold no waiting.
        Raylib.SetTargetFPS(bench ? 0 : fps);

        RaylibRenderer? renderer = null;
        DesktopContext? context = null;
        try
        {
            renderer = new RaylibRenderer(contentFolder);
            // The context needs a scene and loop before createScene can run, and createScene needs
            // the context; this empty pair breaks the circle and is replaced right after the call.
            var placeholder = new Scene();
            context = new DesktopContext(placeholder, new GameLoop(placeholder), _options)
            {
                Renderer = renderer,
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
            };
            var (scene, loop) = createScene(context);
            context.Scene = scene;
            context.Loop = loop;
            scene.Time.TargetFrameRate = fps;
            foreach (var layer in _layers) layer.Initialize(context);
            return MainLoop(context, renderer, bench);
        }
        catch (Exception e) when (Torvane.Host.ContentFaults.Describe(e) is { } fault)
        {
            // Runs before the finally block, so the window is still open for the error screen.
            return ContentErrorScreen.Show(fault, _options);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Console.Error.WriteLine($"Torvane: {e.Message}");
            return 1;
        }
        finally
        {
            if (context != null)
            {
                // Each layer gets its own try, so one failing Shutdown stops neither the others
                // nor the saving of preferences. Layers whose Initialize was never reached,
                // because start-up threw, are shut down too.
                foreach (var layer in _layers)
                {
                    try { layer.Shutdown(context); }
                    catch (Exception e) { Log.Exception(e); }
                }
                FlushPreferences(context.Scene);
            }
            // The renderer goes before the window, because closing the window destroys the
            // graphics context its GPU resources belong to.
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int MainLoop(DesktopContext ctx, RaylibRenderer renderer, bool bench)
    {
        int frames = _options.Frames;
        // With --bench-frames 100 this gives 130 frames, of which 30 to 129 are timed; a larger
        // --frames extends the timed part.
        if (bench) frames = Math.Max(frames, _options.BenchFrames + BenchWarmupFrames);
        // Sized up front so that adding a time does not itself allocate and count as a frame's
        // allocation, unless a larger --frames outgrows it.
        var times = bench ? new List<double>(_options.BenchFrames) : null;
        var watch = new Stopwatch();
        int appliedFps = ctx.Scene.Time.TargetFrameRate;
        bool screenshotSaved = false;
        for (long frame = 0; ; frame++)
        {
            watch.Restart();
            bool closing = Raylib.WindowShouldClose() || ctx.QuitRequested;
            // A closing frame still runs to its end, so the screenshot is also written when the
            // user closes the window. The index starts at 0: with --frames 1, frame 0 is already
            // the last.
            bool last = closing || (frames > 0 && frame + 1 >= frames);

            ctx.FrameIndex = frame;
            // A scripted run advances a fixed step every frame (from the first, as the headless companion does), so
            // frame N shows the same moment however fast the machine draws.
            ctx.RealDeltaTime = _options.FixedStep > 0 ? _options.FixedStep : frame == 0 ? 0f : Raylib.GetFrameTime();
            int steps = 1;
            if (ctx.Clock is { } clock)
            {
                // Whole steps of the game's clock: one a frame when frames are counted, else as real time holds them.
                float real = bench || frames > 0 || frame == 0 ? clock.Step : Raylib.GetFrameTime();
                steps = clock.Advance(real * ctx.Speed);
                // Replaces the frame time chosen above: with a clock each tick advances exactly
                // one step, and a change of speed alters the number of ticks, not their length.
                ctx.RealDeltaTime = clock.Step;
            }
            // At least 1, so a window reporting a zero size cannot lead to a zero-sized screen.
            ctx.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            ctx.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            var world = ctx.Scene.Rendering;
            ctx.Scene.Screen.SetSize(ctx.ScreenWidth, ctx.ScreenHeight);
            ctx.Scene.Screen.RefreshRate = _refreshRate;
            ctx.Scene.Screen.FullScreen = Raylib.IsWindowFullscreen();

            foreach (var layer in _layers) layer.BeginFrame(ctx);
            long t0 = watch.ElapsedTicks;
            for (int i = 0; i < steps; i++)
            {
                // Cleared before every step, so a hold lasts for one step unless a layer asks
                // again in BeforeStep. A held step still ticks, with a time of 0.
                ctx.HoldTime = false;
                foreach (var layer in _layers) layer.BeforeStep(ctx);
                ctx.Loop.Tick(ctx.HoldTime ? 0f : ctx.RealDeltaTime);
                foreach (var layer in _layers) layer.AfterStep(ctx);
            }
            long t1 = watch.ElapsedTicks;
            world = ctx.Scene.Rendering; // the game may have swapped scenes

            // An explicit --fps outlasts the game's start-up, which aims the frame rate at the display's refresh rate.
            if (_options.Fps > 0) ctx.Scene.Time.TargetFrameRate = _options.Fps;
            int wantedFps = ctx.Scene.Time.TargetFrameRate;
            // The limiter is touched only when the wanted rate changes, and never in a bench,
            // which must stay uncapped.
            if (!bench && wantedFps != appliedFps)
            {
                Raylib.SetTargetFPS(Math.Max(0, wantedFps));
                appliedFps = wantedFps;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var layer in _layers) layer.BeforeRender(ctx);
            world = ctx.Scene.Rendering; // a layer may have swapped scenes
            renderer.Render(world, ctx.ScreenWidth, ctx.ScreenHeight);
            long t2 = watch.ElapsedTicks;
            foreach (var layer in _layers) layer.Draw(ctx);
            long t3 = watch.ElapsedTicks;
            ScreenCapture.ServeScreenCaptures(world);
            // Has to come after the layers have drawn and before EndDrawing presents the frame, so
            // the image shows the finished picture.
            if (last && _options.ScreenshotPath != null) screenshotSaved = SaveScreenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();

            if (times != null && frame == BenchWarmupFrames) _benchBytes = GC.GetAllocatedBytesForCurrentThread();
            // Frames that allocated at all: level starts and events (a hook thrown) do, steady play should not.
            long allocatedNow = times != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            // The counter only grows, so any difference from the previous frame's reading means
            // this frame allocated.
            if (times != null && frame > BenchWarmupFrames && allocatedNow != _frameBytes) _allocatingFrames++;
            _frameBytes = allocatedNow;
            if (times != null && frame >= BenchWarmupFrames)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
                // The phases start at t0, after BeginFrame, while the frame's total starts at the
                // Restart; the four averages therefore need not add up to the mean.
                _phaseTicks[0] += t1 - t0;
                _phaseTicks[1] += t2 - t1;
                _phaseTicks[2] += t3 - t2;
                _phaseTicks[3] += watch.ElapsedTicks - t3;
            }
            if (last) break;
        }
        if (times != null) PrintBench(times, ctx, renderer);
        // A requested screenshot that was not written makes the run fail, so scripts can rely on
        // the exit code.
        return _options.ScreenshotPath != null && !screenshotSaved ? 1 : 0;
    }

    /// <summary>
    /// Reports expected file errors on the console and returns false instead of throwing. The
    /// captured image is native memory the garbage collector does not manage, hence the unload in
    /// the finally block.
    /// </summary>
    internal static bool SaveScreenshot(string path)
    {
        var img = ScreenCapture.CaptureScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, full))
            {
                Console.Error.WriteLine($"Torvane: could not write the screenshot to {full}");
                return false;
            }
            Console.WriteLine($"Torvane: screenshot saved to {full} ({img.Width}x{img.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Torvane: could not write the screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private void PrintBench(List<double> times, DesktopContext ctx, RaylibRenderer renderer)
    {
        // A window closed during warm-up leaves no times, and Average throws on an empty list.
        if (times.Count == 0) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _benchBytes;
        times.Sort();
        // Read from the sorted list by index: with 100 times the median is times[50] and p90 is
        // times[90].
        double median = times[times.Count / 2];
        double p90 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.9))];
        double mean = times.Average();
        var s = renderer.Stats;
        // Turns a phase's summed stopwatch ticks into milliseconds per timed frame: 50,000,000
        // ticks at 1,000,000,000 a second over 100 frames give 0.5 ms.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / times.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: {ctx.ScreenWidth}x{ctx.ScreenHeight}, {times.Count} frames, median {median:0.00} ms, p90 {p90:0.00} ms, mean {mean:0.00} ms (tick {Ms(_phaseTicks[0]):0.00}, 3D {Ms(_phaseTicks[1]):0.00}, layers {Ms(_phaseTicks[2]):0.00}, present {Ms(_phaseTicks[3]):0.00}); last frame: {s.MeshDraws} mesh draws, {s.BatchesDrawn} static batches, {s.Culled} culled, {s.Particles} particles, {s.BatchRebuilds} batch builds, {s.ShadowDraws} shadow draws ({ctx.Scene.Rendering.Pipeline.Shadows}, msaa {ctx.Scene.Rendering.Pipeline.MsaaSampleCount}); main thread allocated {allocated / (double)times.Count:0} B/frame, in {_allocatingFrames} of the frames"));
    }

    /// <summary>
    /// Catches everything itself, because it runs inside Run's finally block: an exception escaping
    /// here would skip disposing the renderer and closing the window.
    /// </summary>
    private static void FlushPreferences(Scene scene)
    {
        try
        {
            if (scene.HasPreferences) scene.Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
