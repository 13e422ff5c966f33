using Quavex.HyperCasual;
using Torvane.Tests.Save;

namespace Torvane.Tests.Sdk;

/// <summary>
/// The service layer as the game's scene holds it, with advert unit identifiers configured and the local ad network
/// set up by the test (quick start, half-second loads unless told otherwise), over a fresh data folder.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly SaveFixture _save = new();

    public AdFixture(LocalAdNetwork.Settings? network = null, bool banner = false)
    {
        Loop = new GameLoop(Scene);
        Service = SystemServiceScene.Build(Scene);
        Service.StreamingAssetsPath = Path.Combine(Folder, "no-such-content");
        Service.Scheduler = ServiceScheduler.Inline();
        Kit = Scene.CreateObject("CpiTestKit").AddComponent<CpiTestKit>();
        Kit.Scheduler = Service.Scheduler;
        Kit.adjust = new AdjustWrapper(new LocalAttributionService(Folder, Service.Scheduler), new AdKeys.Settings
        {
            MaxInterstitialAdUnitId = "00000000000000a1",
            MaxRewardedAdUnitId = "00000000000000b2",
            MaxBannerAdUnitId = banner ? "00000000000000c3" : null,
        });
        Ads.networkSettings = network ?? new LocalAdNetwork.Settings { initializeSeconds = 0, loadSeconds = 0.5f };
    }

    public string Folder => _save.Folder;
    public Scene Scene => _save.Scene;
    public GameLoop Loop { get; }
    public SystemService Service { get; }
    public CpiTestKit Kit { get; }
    public AdService Ads => Service.adService!;
    public LocalAdNetwork Network => Ads.Network!;
    public string AnalyticsPath => Path.Combine(Folder, LocalAnalyticsService.FileName);

    public bool Logged(LogLevel level, string textStart) => _save.Logged(level, textStart);

    /// <summary>Starts the service and runs frames until the ad service and the analytics wrapper are ready.</summary>
    public AdFixture Start()
    {
        Service.ManualStart(Kit, new AbTests().CreateEntries(), null);
        for (int i = 0; i < 30 && !(Ads.IsReady && Service.EventQueue?.Firebase is { Initializing: false }); i++) Tick();
        Assert.True(Ads.IsReady, "the ad service did not start");
        return this;
    }

    public void Tick(float dt = Frame) => Loop.Tick(dt);

    /// <summary>Runs frames for about <paramref name="seconds"/>.</summary>
    public void Run(float seconds, float dt = Frame)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) Loop.Tick(dt);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30, float dt = Frame)
    {
        for (float t = 0; t < maxSeconds; t += dt)
        {
            if (condition()) return;
            Loop.Tick(dt);
        }
        Assert.Fail("the condition did not hold within " + maxSeconds + " s");
    }

    /// <summary>Starts a routine of the service (an advert flow).</summary>
    public Routine Flow(System.Collections.IEnumerator flow) => Service.StartRoutine(flow);

    public List<string> EventNames() =>
        File.Exists(AnalyticsPath)
            ? File.ReadAllLines(AnalyticsPath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
                .Where(e => e.TryGetProperty("event", out _)).Select(e => e.GetProperty("event").GetString()!).ToList()
            : new();

    /// <summary>The first string parameter of each event with this name.</summary>
    public List<string> StringParams(string eventName) =>
        File.ReadAllLines(AnalyticsPath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.TryGetProperty("event", out var n) && n.GetString() == eventName)
            .Select(e => e.GetProperty("params")[0].GetProperty("value").GetString()!).ToList();

    public void Dispose()
    {
        Scene.DestroyImmediate(Service.GameObject);
        _save.Dispose();
    }
}
