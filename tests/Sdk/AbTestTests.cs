/*
 * Follows an A/B test from its table to the value the game reads. A table's OnCreateEntries fills
 * an array indexed by the test's enum value, InitializeAbTests draws one value for each entry and
 * stores it as prefix, underscore and value at the same index, and AbTestValueList finds it again
 * by index and prefix. The tests check each stage alone, including what gaps, bad entries and
 * unmatched text turn into.
 */
using Quavex.HyperCasual;
using Torvane.Tests.Save;

namespace Torvane.Tests.Sdk;

public sealed class AbTestTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Lets a test give its table as a delegate. CreateEntries leads to OnCreateEntries, which
    /// passes this object to the delegate so that it can call Add.
    /// </summary>
    private sealed class Table(Action<Table> fill) : AbTestsBase
    {
        /// <summary>
        /// The numbers are the array indices. Far lies just beyond the accepted range, and B can be
        /// left out to make a gap.
        /// </summary>
        public enum Test { A = 0, B = 1, C = 2, Far = 100 }

        public void Add(string prefix, params string[] values) => Set<Test>(prefix, values);

        protected override void OnCreateEntries() => fill(this);

        public override void FetchAssigned(AbTestValueList values) { }
    }

    [Fact]
    public void The_game_table_has_the_level_table_and_race_display_tests_in_index_order()
    {
        var entries = new AbTests().CreateEntries();
        Assert.Equal(2, entries.Length);
        Assert.Equal("LevelTable", entries[0]!.prefix);
        Assert.Equal(new[] { "15ReorderRoom", "16Race" }, entries[0]!.values);
        Assert.Equal("RaceUI", entries[1]!.prefix);
        Assert.Equal(new[] { "OFF", "ON" }, entries[1]!.values);
    }

    [Fact]
    public void Each_variant_is_drawn_about_half_the_time()
    {
        int race = 0, on = 0;
        const int runs = 400;
        var rng = _f.Scene.Random;
        for (int i = 0; i < runs; i++)
        {
            // A different but fixed seed for each run makes the spread of draws repeatable.
            rng.Seed(i);
            _f.Service.Data.testGroupValues.Clear();
            _f.Service.InitializeAbTests(new AbTests().CreateEntries());
            if (_f.Service.Data.testGroupValues[0] == "LevelTable_16Race") race++;
            if (_f.Service.Data.testGroupValues[1] == "RaceUI_ON") on++;
        }
        // Of 400 even draws 200 are expected with a standard deviation of 10, so the limits allow
        // four deviations either way.
        Assert.InRange(race, 160, 240);
        Assert.InRange(on, 160, 240);
    }

    [Fact]
    public void A_gap_in_the_indices_is_stored_as_an_empty_element()
    {
        // A has index 0 and C has index 2, so the array has three elements and the middle one is
        // null. The stored list keeps that place, or C would be read at the wrong index.
        var entries = new Table(t => { t.Add("A", "x", "y"); t.Add("C", "only"); }).CreateEntries();
        Assert.Equal(3, entries.Length);
        Assert.Null(entries[1]);

        _f.Service.InitializeAbTests(entries);

        var values = _f.Service.Data.testGroupValues;
        Assert.Equal(3, values.Count);
        Assert.Matches("^A_(x|y)$", values[0]);
        Assert.Equal(string.Empty, values[1]);
        Assert.Equal("C_only", values[2]);
        Assert.True(_f.Service.Data.testGroupAssigned);
    }

    [Fact]
    public void Bad_tables_are_logged_and_skipped()
    {
        // The unknown name and the second A are dropped one by one, which leaves a single entry.
        var unknown = new Table(t => { t.Add("Nope", "x", "y"); t.Add("A", "x", "y"); t.Add("A", "again", "twice"); }).CreateEntries();
        Assert.Single(unknown);
        Assert.True(_f.Logged(LogLevel.Exception, "ArgumentException: AB Test prefix is not a test name: Nope"));
        Assert.True(_f.Logged(LogLevel.Exception, "ArgumentException: AB Test prefix added twice: A"));

        // An index out of range discards the whole table, including the valid A.
        var far = new Table(t => { t.Add("A", "x", "y"); t.Add("Far", "x", "y"); }).CreateEntries();
        Assert.Empty(far);
        Assert.True(_f.Logged(LogLevel.Exception, "InvalidOperationException: AB Test index over 100. BUG!"));

        // An entry without values stores nothing at all, unlike a gap, which stores an empty
        // element.
        _f.Service.InitializeAbTests(new[] { new AbTestEntry(0, "Empty", Array.Empty<string>()) });
        Assert.True(_f.Logged(LogLevel.Error, "SystemService.InitializeAbTest(): Entry has no value. index=0 prefix=Empty"));
        Assert.Empty(_f.Service.Data.testGroupValues);
    }

    /// <summary>
    /// "Race" does not match "RaceUI_ON", because the prefix must be followed directly by the
    /// underscore. "RaceUI_" does match and gives an empty value, which counts as found.
    /// </summary>
    [Theory]
    [InlineData("RaceUI_ON", "RaceUI", "ON")]
    [InlineData("RaceUI_ON", "Race", null)]
    [InlineData("HOGE", "RaceUI", null)]
    [InlineData("", "RaceUI", null)]
    [InlineData("RaceUI_", "RaceUI", "")]
    public void A_variant_is_read_only_behind_its_own_prefix_and_underscore(string stored, string prefix, string? expected)
    {
        var list = new AbTestValueList(new[] { stored });
        Assert.Equal(expected != null, list.TryGetTestGroupStringValue(out var value, 0, prefix));
        Assert.Equal(expected, value);
        Assert.Equal(expected ?? "dflt", list.GetTestGroupStringValue(0, prefix, "dflt"));
        // An index past the end gives null and does not throw.
        Assert.Null(list.GetTestGroupRawValue(1));
    }

    [Theory]
    [InlineData("T_On", false, true)]
    [InlineData("T_OFF", true, false)]
    [InlineData("T_maybe", true, true)]
    [InlineData("T_maybe", false, false)]
    [InlineData("T_", true, true)]
    public void Flags_read_on_and_off_in_any_case_else_the_default(string stored, bool dflt, bool expected)
    {
        var list = new AbTestValueList(new[] { stored });
        Assert.Equal(expected, list.GetTestGroupBoolValue(0, "T", dflt));
    }

    [Fact]
    public void Entry_queries_fall_back_to_the_first_value_and_integers_parse_or_default()
    {
        // "on" comes first, so a flag with no stored value reads as true.
        var entry = AbTestEntry.CreateBool(0, "Flag");
        Assert.Equal(new[] { "on", "off" }, entry.values);
        var missing = new AbTestValueList(Array.Empty<string>());
        Assert.Equal("on", missing.GetTestGroupStringValue(entry));
        Assert.True(missing.GetTestGroupBoolValue(entry));
        Assert.False(missing.HasTestGroupValue(entry));

        var numbers = new AbTestValueList(new[] { "N_42", "N_x" });
        Assert.Equal(42, numbers.GetTestGroupIntValue(0, "N", -1));
        Assert.Equal(-1, numbers.GetTestGroupIntValue(1, "N", -1));
        // Neither the stored "x" nor the entry's own first value is a number, so the result is 0.
        Assert.Equal(0, numbers.GetTestGroupIntValue(new AbTestEntry(1, "N", new[] { "x" })));
    }
}
