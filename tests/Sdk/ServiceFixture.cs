using Quavex.HyperCasual;
using Torvane.Tests.Save;

namespace Torvane.Tests.Sdk;

/// <summary>A scene with a service component, a CPI test kit and a save manager over a fresh temporary data folder.</summary>
public sealed class ServiceFixture : IDisposable
{
    private readonly SaveFixture _save = new();

    public ServiceFixture()
    {
        Loop = new GameLoop(Scene);
        Scene.Screen.Dpi = 400f; // a phone-like screen: the default 250 dpi renders below native
        var obj = Scene.CreateObject("SystemService");
        Service = obj.AddComponent<SystemService>();
        Service.StreamingAssetsPath = Path.Combine(Folder, "no-such-content");
        Service.Scheduler = ServiceScheduler.Inline();
        Kit = Scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>();
        Kit.Scheduler = Service.Scheduler;
        SaveManager = _save.NewManager();
        Service.saveManager = SaveManager;
    }

    public string Folder => _save.Folder;
    public Scene Scene => _save.Scene;
    public GameLoop Loop { get; }
    public SystemService Service { get; }
    public CpiTestKit Kit { get; }
    public SaveManager SaveManager { get; }
    public string AnalyticsPath => Path.Combine(Folder, LocalAnalyticsService.FileName);

    public bool Logged(LogLevel level, string textStart) => _save.Logged(level, textStart);

    public AbTestEntry?[] Entries() => new AbTests().CreateEntries();

    public SystemService Start(AbTestEntry?[]? entries = null, Action? onAssign = null)
    {
        Service.ManualStart(Kit, entries ?? Entries(), onAssign);
        return Service;
    }

    /// <summary>
    /// Runs frames until the analytics wrapper is ready. Its dependency check has already answered (it runs inline);
    /// the answer is taken in the first frame after the start-up routine has made the wrapper.
    /// </summary>
    public void TickUntilAnalyticsReady()
    {
        for (int i = 0; i < 10; i++)
        {
            Loop.Tick(1f / 60f);
            if (Service.EventQueue?.Firebase is { Initializing: false }) return;
        }
        throw new InvalidOperationException("the analytics wrapper was not ready after 10 frames");
    }

    /// <summary>The recorded analytics lines, parsed.</summary>
    public List<System.Text.Json.JsonElement> AnalyticsLines() =>
        File.Exists(AnalyticsPath)
            ? File.ReadAllLines(AnalyticsPath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new();

    public List<string> EventNames() =>
        AnalyticsLines().Where(e => e.TryGetProperty("event", out _)).Select(e => e.GetProperty("event").GetString()!).ToList();

    public string StoredEnvelope() => new Preferences(Folder).GetString(SystemService.SaveDataKey);

    public void Dispose()
    {
        Scene.DestroyImmediate(Service.GameObject);
        _save.Dispose();
    }
}
