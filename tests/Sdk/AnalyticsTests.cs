/*
 * Checks how analytics events reach the local service and how advert revenue also reaches
 * attribution, using the files written to the fixture's folder as evidence. Events are held in a
 * queue until a wrapper has been set and a per-frame update has taken its readiness answer; after
 * that they are written at once. The files hold one JSON object per line, so the tests read the
 * lines back and compare content and order. Further tests cover parameter limits, the key settings
 * and a launcher that supplies a shared test kit.
 */
using Quavex.HyperCasual;
using Torvane.Tests.Save;

namespace Torvane.Tests.Sdk;

public sealed class AnalyticsTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The settings are left at their defaults, so tests that use this wrapper do not depend on the
    /// shipped keys. Its file goes into the fixture's folder and is removed from the test's concern
    /// with it.
    /// </summary>
    private AdjustWrapper NewAdjust() => new(new LocalAttributionService(_f.Folder), new AdKeys.Settings());

    /// <summary>The per-frame step that takes the dependency check's answer (which has arrived: it runs inline).</summary>
    private static void TakeReadiness(Analytics a)
    {
        a.ManualUpdate();
        Assert.False(a.Firebase!.Initializing);
        Assert.True(a.Firebase.Ready);
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so the elements can be kept without
    /// holding on to the documents.
    /// </summary>
    private List<System.Text.Json.JsonElement> Lines(LocalAnalyticsService service) =>
        service.ReadLines().Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Events_queued_before_the_service_is_ready_go_out_in_order_and_later_ones_at_once()
    {
        var a = new Analytics(NewAdjust());
        a.AddEvent("first");
        a.AddEvent(Analytics.EventType.LevelStart, new Analytics.Param("total_play_time", 1.5));
        a.SetUserProperty(new[] { new KeyValuePair<string, string>("test_group_0", "LevelTable_16Race") });
        var service = new LocalAnalyticsService(_f.Folder, ServiceScheduler.Inline());
        a.SetFirebase(new FirebaseWrapper(false, service));
        a.AddEvent("while_initialising", new Analytics.Param("n", 3L));
        // The three are events; the user property set above is waiting too but is not counted.
        Assert.Equal(3, a.QueuedCount); // the check has answered, but the answer waits for the next frame

        TakeReadiness(a);
        a.AddEvent("after", new Analytics.Param(Analytics.ParamType.LevelName, "Level4"), new Analytics.Param(Analytics.ParamType.Index, 4L));

        var lines = Lines(service);
        // The property was set after two events and still comes first in the file, so the
        // hand-over sends user properties ahead of the queue.
        Assert.Equal("test_group_0", lines[0].GetProperty("user_property").GetString());
        Assert.Equal(new[] { "first", "level_start", "while_initialising", "after" },
            lines.Skip(1).Select(l => l.GetProperty("event").GetString()));
        var after = lines[4].GetProperty("params");
        Assert.Equal("level_name", after[0].GetProperty("name").GetString());
        Assert.Equal("Level4", after[0].GetProperty("value").GetString());
        // The Index parameter type is written under the name "level", so names in the file cannot
        // be derived from the enum members.
        Assert.Equal("level", after[1].GetProperty("name").GetString());
        Assert.Equal(4, after[1].GetProperty("value").GetInt64());
        Assert.Equal(0, a.QueuedCount);

        // a user property set after the first hand-over is not sent again in the same run
        a.SetUserProperty(new[] { new KeyValuePair<string, string>("late", "x") });
        // Five lines are one user property and four events; a sixth would mean that the late
        // property had been sent.
        Assert.Equal(5, Lines(service).Count);
    }

    [Fact]
    public void Disposing_the_wrapper_lets_a_background_check_finish_so_nothing_is_written_after_its_owner()
    {
        string folder = Path.Combine(_f.Folder, "background");
        var wrapper = new FirebaseWrapper(false, new LocalAnalyticsService(folder, ServiceScheduler.Background));

        // Dispose has to wait for the background check. Without that, the file could be missing
        // below, or appear after the folder's owner had finished with it.
        wrapper.Dispose();

        Assert.True(File.Exists(Path.Combine(folder, LocalAnalyticsService.FileName))); // the check's file is already there
        wrapper.Poll();
        Assert.True(wrapper.Initializing); // a disposed wrapper takes no answer
    }

    [Fact]
    public void A_dummy_wrapper_drops_everything_but_revenue_still_reaches_attribution()
    {
        var attribution = new LocalAttributionService(_f.Folder);
        var adjust = new AdjustWrapper(attribution, new AdKeys.Settings());
        adjust.ManualStart();
        var a = new Analytics(adjust);
        a.AddEvent("queued");
        // A dummy wrapper works without a service, hence the null. The empty queue and the missing
        // file below show together that the event was discarded and not delivered.
        a.SetFirebase(new FirebaseWrapper(isDummy: true, null));

        a.AddRevenueEvent("interstitial", 0.02, "net", "unit", "placement");

        Assert.Equal(0, a.QueuedCount);
        Assert.False(File.Exists(Path.Combine(_f.Folder, LocalAnalyticsService.FileName)));
        // The file can already hold lines from the start-up, so the last line is the one the
        // revenue call added.
        var revenue = File.ReadAllLines(attribution.FilePath).Last();
        Assert.Contains("\"kind\":\"ad_revenue\"", revenue);
        Assert.Contains("\"currency\":\"USD\"", revenue);
    }

    [Theory]
    [InlineData(120, 99)]
    [InlineData(99, 99)]
    [InlineData(98, 98)]
    [InlineData(0, 0)]
    public void String_values_are_cut_to_99_characters(int length, int kept)
    {
        // The cases lie on both sides of the limit: 120 characters are cut to 99, while 99, 98 and
        // 0 pass unchanged.
        var p = new Analytics.Param("s", new string('x', length));
        Assert.Equal(kept, p.StringValue.Length);
    }

    [Fact]
    public void An_absent_string_is_sent_as_empty_and_the_custom_name_is_kept_only_for_custom_types()
    {
        Assert.Equal(string.Empty, new Analytics.Param("s", (string?)null).StringValue);
        Assert.Null(new Analytics.Param(Analytics.ParamType.Index, 3L).CustomName);
        // The name "ignored" is dropped because LevelEnd is a fixed type. The next line passes
        // null parameters and gets an empty collection, so a reader can loop over it without a
        // null check.
        Assert.Null(new Analytics.Event(Analytics.EventType.LevelEnd, "ignored", null).CustomName);
        Assert.Empty(new Analytics.Event(Analytics.EventType.Custom, "x", null).Parameters);
    }

    [Fact]
    public void The_attribution_arrives_as_an_organic_record_and_is_logged_field_by_field()
    {
        var adjust = NewAdjust();
        adjust.ManualStart();
        Assert.Null(adjust.Attribution);

        // Starting alone does not fetch the attribution; this call does, and with the local
        // service the record is there as soon as it returns.
        adjust.CheckNewAttStatus();

        Assert.Equal("Organic", adjust.Attribution!.Network);
        Assert.Null(adjust.Attribution.CostAmount);
        // The text is compared literally, including heading, tabs and line feeds. A field without
        // a value prints its label and nothing after it.
        string text = adjust.Attribution.ToString();
        Assert.StartsWith("[AttributeionInfo]\n\tAdId: \n\tNetwork: Organic\n", text);
        Assert.EndsWith("\tFbInstallReferrer: ", text);
        Assert.True(_f.Logged(LogLevel.Message, "Adjust.GetAttribution() called."));
    }

    [Fact]
    public void The_shipped_key_settings_have_the_identifier_shapes()
    {
        // This loads the real content and not test data, so a key entered in the wrong form fails
        // here. Just the shape is checked, 16 lower-case hex digits or 12 lower-case letters and
        // digits, not whether a network accepts the key.
        var root = Resources.LocateContentRoot()!;
        var settings = new Resources(root).Load<AdKeys.Settings>(AdKeys.SettingsResource)!;
        Assert.Matches("^[0-9a-f]{16}$", settings.MaxInterstitialAdUnitId);
        Assert.Matches("^[0-9a-f]{16}$", settings.MaxRewardedAdUnitId);
        Assert.Matches("^[0-9a-f]{16}$", settings.MaxBannerAdUnitId);
        Assert.Matches("^[0-9a-z]{12}$", settings.AdjustAppToken);
        // Trimmed first, because a text file may end in a line feed; the rest must be a whole
        // number.
        Assert.True(int.TryParse(new Resources(root).Load<TextAsset>(SystemService.BuildVersionResource)!.Text.Trim(), out _));
    }

    [Fact]
    public void The_product_key_set_reads_its_settings_and_sends_no_fixed_events()
    {
        var keys = AdKeys.Instantiate(new AdKeys.Settings { AdjustAppToken = "abcdef123456", MaxInterstitialAdUnitId = "0123456789abcdef" });
        Assert.IsType<AdKeysTorvane>(keys);
        Assert.Equal("abcdef123456", keys.AdjustAppToken);
        Assert.Equal("0123456789abcdef", keys.MaxInterstitialAdUnitId);
        Assert.Null(keys.MaxBannerAdUnitId);
        // Absence has two forms here: the level start token is an empty string, while the session
        // start token and the unset banner unit are null. Callers have to expect both.
        Assert.Equal(string.Empty, keys.AdjustLevelStartEventToken);
        Assert.Null(keys.AdjustSessionStartEventToken);

        var attribution = new LocalAttributionService(_f.Folder);
        var adjust = new AdjustWrapper(attribution, null);
        adjust.ManualStart();
        adjust.OnLevelStart();
        adjust.OnLevelEnd(justLooped: true);
        adjust.OnUpdateEngagement();
        // ReadAllLines throws on a missing file, so this also requires the wrapper to have written
        // something. Lines of other kinds are allowed.
        Assert.DoesNotContain(File.ReadAllLines(attribution.FilePath), l => l.Contains("\"kind\":\"event\""));
    }
}

/// <summary>
/// Checks that launchers in one scene share a kit: the first makes it, and a launcher added later
/// takes the existing one instead of making another.
/// </summary>
public sealed class CpiTestKitLauncherTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_launcher_makes_one_kit_when_the_scene_has_none(bool withContent)
    {
        using var scene = new Scene();
        // Without content the scene keeps its default resources, and the launcher must still
        // deliver a kit with the 30 s interval.
        if (withContent) scene.Resources = new Resources(Resources.LocateContentRoot()!);
        var loop = new GameLoop(scene);
        var launcher = scene.CreateObject("Launcher").AddComponent<CpiTestKitLauncher>();
        loop.Tick(1f / 60f);

        Assert.NotNull(launcher.Kit);
        Assert.Equal(30f, launcher.Kit!.engagementEventInterval);
        Assert.Single(scene.FindObjectsOfType<CpiTestKit>());

        var second = scene.CreateObject("Launcher2").AddComponent<CpiTestKitLauncher>();
        loop.Tick(1f / 60f);
        Assert.Same(launcher.Kit, second.Kit);
    }
}
