/*
 * Checks that GameHost.RequireLevelTable accepts a table that exists and refuses an unknown one
 * with a message holding both the quoted table name and the folder searched.
 */
using Torvane.Host;

namespace Torvane.Tests.Host;

public class GameHostTests
{
    private static readonly string ContentRoot = Resources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content");

    [Fact]
    public void A_missing_level_table_is_refused_naming_the_folder_searched()
    {
        // Passes simply by not throwing.
        GameHost.RequireLevelTable(ContentRoot, "Default");
        var e = Assert.Throws<ArgumentException>(() => GameHost.RequireLevelTable(ContentRoot, "NoSuchTable"));
        Assert.Contains("\"NoSuchTable\"", e.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(ContentRoot, "LevelTables"), e.Message, StringComparison.Ordinal);
    }
}
