/*
 * Checks the level object census against the real content folder: that the levels of each table
 * together hold the expected object types, and that one level gives known counts. Editing a level
 * or a table can therefore change the result of these tests.
 */
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Objects;

public class LevelCensusTests
{
    /// <summary>
    /// Throws when no content folder is found, so the tests fail with a clear cause instead of
    /// running on nothing.
    /// </summary>
    private static Resources Content() => new(Resources.LocateContentRoot() ?? throw new InvalidOperationException("no content folder"));

    [Theory]
    [InlineData("Default")]
    [InlineData("15ReorderRoom")]
    [InlineData("16Race")]
    public void Every_zip_line_hazard_and_zone_type_is_in_some_level_of_each_table(string tableName)
    {
        var resources = Content();
        var table = LevelTable.Load(resources, tableName)!;
        var seen = new HashSet<string>();
        foreach (var name in table.LevelNames) seen.UnionWith(LevelObjectCensus.Count(resources, name).Keys);
        // Compared by name because the census is keyed by type name. AxisValueAnimator is taken
        // out, so no level has to hold one.
        var expected = LevelObjectTypes.All.Where(t => t != typeof(AxisValueAnimator)).Select(t => t.Name);
        Assert.Empty(expected.Except(seen));
        // The crash courses stay last.
        Assert.Equal(["levels/Level09", "levels/Level10"], table.LevelNames[^2..]);
    }

    [Fact]
    public void A_level_is_counted_with_what_its_objects_make_and_a_missing_one_is_an_error()
    {
        var resources = Content();
        var counts = LevelObjectCensus.Count(resources, "levels/Level11");
        Assert.Equal(1, counts["Zipline"]);
        Assert.Equal(2, counts["ZiplinePath"]);   // built between its three points
        Assert.Equal(1, counts["FrictionZone"]);  // the template it hangs under caught hook points
        var e = Assert.Throws<ContentException>(() => LevelObjectCensus.Count(resources, "levels/NoSuchLevel"));
        Assert.Contains("levels/NoSuchLevel", e.Message);
        // The quotes in the error text must survive writing and parsing. The null passed for the
        // counts must leave the objects property out altogether, not write it as null.
        var line = System.Text.Json.JsonDocument.Parse(LevelObjectCensus.JsonLine("T", 3, "x", null, "bad \"file\"")).RootElement;
        Assert.Equal("bad \"file\"", line.GetProperty("error").GetString());
        Assert.False(line.TryGetProperty("objects", out _));
    }
}
