/*
 * Raises the service's gameplay events and reads back the JSON lines the analytics log received,
 * so the tests cover the way from a hook call to the stored record. The constructor starts the
 * service and runs frames until the analytics wrapper is ready; without that an event could still
 * be waiting in the queue and the newest line would belong to something else. Most tests then
 * raise an event and inspect the newest line through a shared helper. Setup already writes lines
 * of its own, so tests that count compare with a count taken first or filter by event name.
 */
using Quavex.HyperCasual;

namespace Torvane.Tests.Sdk;

/// <summary>The game's custom events as they reach the analytics log.</summary>
public sealed class ServiceEventTests : IDisposable
{
    private readonly ServiceFixture _f = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is already open while the
    /// service starts.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public ServiceEventTests()
    {
        _f.Start();
        _f.TickUntilAnalyticsReady();
    }

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Parses the whole file again and takes its newest line, so call it straight after the event
    /// under test. A user property line has no "event" member, and GetProperty throws if such a
    /// line is the last one.
    /// </summary>
    private (string Name, List<(string Name, string Type, string Value)> Params) Last()
    {
        var e = _f.AnalyticsLines().Last();
        // ToString gives a string without its quotes and a number as it stands in the JSON, so
        // parameters of different types fit one tuple and are compared as text.
        var ps = e.GetProperty("params").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("value").ToString()))
            .ToList();
        return (e.GetProperty("event").GetString()!, ps);
    }

    [Fact]
    public void A_revive_reports_the_gap_to_the_best_never_below_zero()
    {
        // 120 is already past the best of 100, so the plain difference would be -20 and the event
        // carries 0. In the second call below, 100 - 40 gives 60. The first argument picks the
        // rewarded or the daily free event name.
        _f.Service.OnEndlessRevive(true, 120f, 100f, "V1", true);
        var (name, ps) = Last();
        Assert.Equal("zl_rewarded_revive", name);
        Assert.Equal(new[] { "currentDistance", "bestDistance", "distanceGap", "endless_version", "platform" }, ps.Select(p => p.Name));
        Assert.Equal("0", ps[2].Value);

        _f.Service.OnEndlessRevive(false, 40f, 100f, "V1", true);
        (name, ps) = Last();
        Assert.Equal("zl_dailyfree_revive", name);
        Assert.Equal("60", ps[2].Value);
        Assert.Equal(SystemService.PlatformName, ps[4].Value);
    }

    [Fact]
    public void An_endless_end_is_logged_as_one_text_and_sent_with_typed_parameters()
    {
        _f.Service.OnEndlessEnd("s-1", 10.5f, 33f, 200f, 2, "V2", true);

        var (name, ps) = Last();
        Assert.Equal("zl_endless_end", name);
        Assert.Equal(new[] { ("session_id", "string"), ("distance", "float"), ("time", "float"), ("best_distance", "float"),
            ("powerup_count", "int"), ("endless_version", "string"), ("platform", "string") }, ps.Select(p => (p.Name, p.Type)));
        Assert.Contains(_log.Entries, e => e.Text ==
            "[Analytics Event] zl_endless_end\n  session_id: s-1\n  distance: 10.5\n  time: 33\n  best_distance: 200\n  powerup_count: 2\n"
            + "  endless_version: V2\n  platform: " + SystemService.PlatformName);
    }

    [Fact]
    public void Nothing_is_sent_when_send_event_is_false()
    {
        // Start-up has already written lines, so the test compares counts instead of expecting an
        // empty log.
        int before = _f.AnalyticsLines().Count;
        var s = _f.Service;
        s.OnShareAirsnap("L1", "d", false);
        s.OnRewardedAd("skin", false);
        s.OnRewardedAd("gun", 0.5f, false);
        s.OnEndlessRevive(true, 1, 2, "V1", false);
        s.OnEndlessStart("s", 1, "V1", false);
        s.OnEndlessEnd("s", 1, 1, 1, 1, "V1", false);
        s.OnEndlessAdEnd("s", 1, "V1", false);
        s.OnFirstDrag(0, "L", "T", true, false);
        s.OnLevelStart(false, false);
        s.OnLevelEnd(false);
        s.OnLevelFail(false);
        Assert.Equal(before, _f.AnalyticsLines().Count);
    }

    [Fact]
    public void The_first_drag_carries_the_play_time_and_the_tutorial_state()
    {
        _f.Service.OnFirstDrag(3, "Level4", "16Race", true, true);
        var (name, ps) = Last();
        Assert.Equal("zl_first_drag", name);
        Assert.Equal(new[] { "play_time", "level_index", "level_name", "tutorial_version", "is_during_tutorial", "platform" }, ps.Select(p => p.Name));
        Assert.Equal(("int", "3"), (ps[1].Type, ps[1].Value));
        Assert.Equal("True", ps[4].Value);
    }

    [Fact]
    public void The_attribution_event_is_queued_once_per_run()
    {
        // The event may already have gone out during setup; five more frames give a second one the
        // chance to appear before the count is checked.
        for (int i = 0; i < 5; i++) _f.Loop.Tick(1f / 60f);
        var names = _f.EventNames();
        Assert.Single(names, n => n == "zl_attribution");
        var attr = _f.AnalyticsLines().First(l => l.TryGetProperty("event", out var n) && n.GetString() == "zl_attribution");
        var ps = attr.GetProperty("params").EnumerateArray().ToList();
        Assert.Equal(12, ps.Count);
        Assert.Equal("attr_cost_amount", ps[9].GetProperty("name").GetString());
        Assert.Equal(0, ps[9].GetProperty("value").GetDouble());
        Assert.Equal("Organic", ps[1].GetProperty("value").GetString());
    }
}
