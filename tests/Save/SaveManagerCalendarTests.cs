namespace Torvane.Tests.Save;

/// <summary>The weekly best (weeks start on Monday 00:00, local time) and the one free revive per local day.</summary>
public sealed class SaveManagerCalendarTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static DateTime At(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // 2024-01-07 is a Sunday, 2024-01-08 a Monday.
    [InlineData("2024-01-07 23:59:00", "2024-01-07 23:59:59", 50f)]
    [InlineData("2024-01-07 23:59:00", "2024-01-08 00:00:00", 0f)]
    [InlineData("2024-01-08 00:00:00", "2024-01-14 23:59:59", 50f)]
    [InlineData("2024-01-08 00:00:00", "2024-01-15 00:00:00", 0f)]
    [InlineData("2024-01-10 12:00:00", "2024-01-08 00:00:00", 50f)]   // same week, earlier in it
    [InlineData("2024-01-15 09:00:00", "2024-01-10 09:00:00", 50f)]   // clock set back: the stamp's week is later, value kept
    public void Weekly_best_reads_zero_once_a_new_week_has_begun(string stamped, string now, float expected)
    {
        var m = _f.Started(At(stamped));
        m.SaveWeeklyDistance(50f);
        Assert.Equal(At(stamped).Ticks, m.LastWeeklyDistanceTime);

        ((FixedClock)m.Clock).Local = At(now);

        Assert.Equal(expected, m.GetWeeklyBest());
        Assert.Equal(50f, m.WeeklyDistance); // the stored value itself is never cleared
    }

    /// <summary>A clock in a zone nine hours ahead of UTC.</summary>
    private sealed class ZonedClock(DateTime utc) : TimeProvider
    {
        public DateTime Utc { get; set; } = utc;
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Utc, DateTimeKind.Utc));
    }

    [Fact]
    public void Stamps_and_calendar_days_follow_local_time_not_utc()
    {
        // 2024-01-07 14:59 UTC is Sunday 23:59 local; 15:00 UTC (still Sunday in UTC) is Monday 00:00 local.
        var clock = new ZonedClock(At("2024-01-07 14:59:00"));
        var m = _f.NewManager();
        m.Clock = clock;
        m.ManualStart();
        m.SaveWeeklyDistance(50f);
        m.SaveLastRevive();
        Assert.Equal(At("2024-01-07 23:59:00").Ticks, m.LastWeeklyDistanceTime);
        Assert.Equal(At("2024-01-07 23:59:00").Ticks, m.LastReviveTime);
        Assert.Equal(50f, m.GetWeeklyBest());
        Assert.False(m.IsFreeRevive());

        clock.Utc = At("2024-01-07 15:00:00");

        Assert.Equal(0f, m.GetWeeklyBest());
        Assert.True(m.IsFreeRevive());
    }

    [Fact]
    public void Weekly_best_is_zero_when_never_stamped()
    {
        var m = _f.Started();
        Assert.Equal(0f, m.GetWeeklyBest());
    }

    [Theory]
    [InlineData("2024-01-09 08:00:00", "2024-01-09 23:59:59", false)] // revived today
    [InlineData("2024-01-08 23:59:00", "2024-01-09 00:00:00", true)]  // yesterday 23:59, from midnight on
    [InlineData("2024-01-08 23:59:00", "2024-01-08 23:59:59", false)]
    [InlineData("2024-01-10 10:00:00", "2024-01-09 10:00:00", false)] // clock set back before the stamp's day
    public void Free_revive_is_available_once_per_local_calendar_day(string revived, string now, bool expected)
    {
        var m = _f.Started(At(revived));
        Assert.True(m.IsFreeRevive()); // never revived
        m.SaveLastRevive();

        ((FixedClock)m.Clock).Local = At(now);

        Assert.Equal(expected, m.IsFreeRevive());
    }

    [Fact]
    public void Stamps_out_of_the_calendar_read_as_never()
    {
        File.WriteAllText(_f.UserDataPath, "{ \"LastReviveTime\": -5, \"LastWeeklyDistanceTime\": 9223372036854775807, \"EndlessWeeklyDistance\": 10 }");
        var m = _f.Started();
        Assert.True(m.IsFreeRevive());
        Assert.Equal(0f, m.GetWeeklyBest());
    }

    [Fact]
    public void Start_of_week_is_monday_midnight()
    {
        Assert.Equal(new DateTime(2024, 1, 1), SaveManager.StartOfWeek(new DateTime(2024, 1, 7, 23, 59, 59)));
        Assert.Equal(new DateTime(2024, 1, 8), SaveManager.StartOfWeek(new DateTime(2024, 1, 8, 0, 0, 0)));
        Assert.Equal(638396640000000000L, new DateTime(2024, 1, 1).Ticks);
    }
}
