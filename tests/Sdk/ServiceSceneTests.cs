/*
 * Builds the service with its scene objects and checks what starts, which objects are active and
 * what happens when no test kit is passed in. The first class creates the service through the
 * scene builder, starts it by hand and ticks the loop before looking at the state that frames
 * update. The second class tests the low-memory monitor, first alone with a probe the test
 * controls, then inside a running service where a garbage collection leads to the check and the
 * next frame acts on it.
 */
using Quavex;
using Quavex.HyperCasual;
using Torvane.Tests.Save;

namespace Torvane.Tests.Sdk;

/// <summary>The service layer as the game's scene holds it: its facets, its overlay canvas and the developer hooks.</summary>
public sealed class ServiceSceneTests : IDisposable
{
    private readonly SaveFixture _f = new();
    private readonly GameLoop _loop;

    public ServiceSceneTests()
    {
        _loop = new GameLoop(_f.Scene);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds and starts a service. The paths and the scheduler are set before ManualStart because
    /// the start uses them, and a given kit gets the same inline scheduler so that its work is not
    /// left running behind the test. With a null kit the service has to find or make one itself.
    /// </summary>
    private SystemService Started(CpiTestKit? kit)
    {
        var s = SystemServiceScene.Build(_f.Scene);
        s.StreamingAssetsPath = Path.Combine(_f.Folder, "no-such-content");
        s.Scheduler = ServiceScheduler.Inline();
        if (kit != null) kit.Scheduler = s.Scheduler;
        s.ManualStart(kit, new AbTests().CreateEntries(), null);
        return s;
    }

    [Fact]
    public void The_built_service_starts_its_facets_and_keeps_its_canvas_off_until_something_is_shown()
    {
        var s = Started(_f.Scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>());
        _loop.Tick(1f / 60f);

        // SoundManager.Instance is process-wide and other tests start services in parallel, so check the started
        // manager itself rather than which one the static points at this moment.
        Assert.True(s.soundManager!.IsStarted);
        Assert.True(s.adService!.IsReady);
        Assert.True(s.IsStartRoutineDone);
        Assert.False(s.levelButtonsRoot!.ActiveSelf);
        Assert.False(s.canvas!.ActiveSelf);

        // the level buttons call the driver's callbacks and keep the canvas on while shown
        int moved = 0;
        // The two steps differ in size so that the sum tells how often the buttons fired: one call
        // of each gives 1 - 10 = -9, while a missing or doubled call gives another total.
        s.OnNextLevelButton = () => moved += 1;
        s.OnPrevLevelButton = () => moved -= 10;
        s.SetEnableLevelMoveDebug(true);
        // The canvas is looked at after a tick, so the checks hold for the state at the end of a
        // frame and not for the moment of the call.
        _loop.Tick(1f / 60f);
        Assert.True(s.canvas.ActiveSelf);
        s.nextLevelButton!.OnClick.Invoke();
        s.prevLevelButton!.OnClick.Invoke();
        Assert.Equal(-9, moved);
        s.SetEnableLevelMoveDebug(false);
        _loop.Tick(1f / 60f);
        Assert.False(s.canvas.ActiveSelf);

        // every match of the hidden command toggles the debug menu, made once under the service canvas
        s.hiddenCommand!.Match();
        _loop.Tick(1f / 60f);
        var menu = s.DebugMenu!;
        Assert.True(menu.Visible);
        Assert.Same(s.canvasTransform, menu.Transform.Parent);
        Assert.True(s.canvas.ActiveSelf);
        // The second match hides the menu but keeps the object, so the same instance is there for
        // a later match.
        s.hiddenCommand.Match();
        _loop.Tick(1f / 60f);
        Assert.Same(menu, s.DebugMenu);
        Assert.False(menu.Visible);
        Assert.False(s.canvas.ActiveSelf);
    }

    [Fact]
    public void Without_a_cpi_test_kit_the_scene_s_kit_is_used_and_the_envelope_and_attribution_start_all_the_same()
    {
        // The object's name matters: the warning checked below quotes it to say which kit was
        // taken.
        var sceneKit = _f.Scene.CreateObject("PlacedKit").AddComponent<CpiTestKit>();

        var s = Started(kit: null);

        Assert.Same(sceneKit, s.CpiTestKit);
        Assert.True(_f.Logged(LogLevel.Warning, "SystemService.ManualStart: no CpiTestKit was given; the scene's PlacedKit is used."));
        Assert.True(s.Data.testGroupAssigned);
        Assert.NotNull(s.Adjust);
        Assert.NotNull(SaveDataJson.Parse(new Preferences(_f.Folder).GetString(SystemService.SaveDataKey)));
    }

    [Fact]
    public void Without_any_kit_in_the_scene_one_is_made()
    {
        var s = Started(kit: null);

        Assert.NotNull(s.CpiTestKit);
        Assert.Single(_f.Scene.FindObjectsOfType<CpiTestKit>());
        Assert.Equal(1, s.EventQueue!.QueuedCount); // zl_first_open, waiting for the analytics service
    }

    [Fact]
    public void The_sound_manager_s_device_reset_restarts_the_engine_s_audio_output()
    {
        var s = Started(_f.Scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>());
        int generation = _f.Scene.Audio.DeviceGeneration;

        s.soundManager!.ResetAudioDevice();

        Assert.Equal(generation + 1, _f.Scene.Audio.DeviceGeneration);
    }
}

/// <summary>
/// Check reports the change from enough memory to a shortage, not the shortage itself, and
/// TakeNotification hands that report over once. The service relies on both so that one shortage
/// leads to one unload.
/// </summary>
public sealed class LowMemoryTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void One_long_shortage_is_reported_once_and_a_new_one_again()
    {
        bool low = false;
        using var monitor = new LowMemoryMonitor(() => low);

        Assert.False(monitor.Check());
        low = true;
        Assert.True(monitor.Check());
        Assert.False(monitor.Check()); // still short: no second report
        // Taking the notification clears it, so the second call finds nothing.
        Assert.True(monitor.TakeNotification());
        Assert.False(monitor.TakeNotification());

        low = false;
        // The monitor has to see the recovery; with no check in between, the next shortage would
        // look like the old one going on.
        Assert.False(monitor.Check());
        low = true;
        Assert.True(monitor.Check());
        Assert.True(monitor.TakeNotification());
    }

    [Fact]
    public void A_probe_that_fails_counts_as_no_shortage()
    {
        using var monitor = new LowMemoryMonitor(() => throw new InvalidOperationException("no figures"));
        Assert.False(monitor.Check());
    }

    [Fact]
    public void A_shortage_found_after_a_full_collection_unloads_unused_assets_on_the_next_frame()
    {
        bool low = false;
        int unloads = 0;
        // The probe can be called from another thread after a collection, so the flag is read and
        // written through Volatile. Both hooks are set before the start.
        _f.Service.LowMemoryProbe = () => Volatile.Read(ref low);
        _f.Service.UnloadUnusedAssetsHook = () => unloads++;
        _f.Start();

        Volatile.Write(ref low, true);
        GC.Collect();
        // Waiting for the finalizers lets the check triggered by the collection finish, so the
        // zero below shows that the unload waits for a frame.
        GC.WaitForPendingFinalizers();
        Assert.Equal(0, unloads); // the notification is taken on the main thread, in the service's frame

        _f.Loop.Tick(1f / 60f);
        Assert.Equal(1, unloads);
        // Memory is still short here, but the notification has been used up, so the count stays at
        // 1.
        _f.Loop.Tick(1f / 60f);
        Assert.Equal(1, unloads);
    }
}
