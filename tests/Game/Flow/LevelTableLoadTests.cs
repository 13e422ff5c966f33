namespace Torvane.Tests.Game.Flow;

/// <summary>Which level list the driver plays for the table the A/B tests drew and the tables that exist.</summary>
public class LevelTableLoadTests
{
    private const string Warning = "LevelTableが見つからなかったのでDefaultを使います";

    [Theory]
    // drawn table name; tables present as "name=a,b" ("name=" is an empty table); expected list; warning logged
    [InlineData("15ReorderRoom", "15ReorderRoom=X,Y|Default=A,B,C", "X,Y", false)]
    [InlineData("16Race", "Default=A,B", "A,B", true)]
    [InlineData(null, "Default=A,B", "A,B", false)]            // no drawn name means "Default"
    [InlineData("", "16Race=R|Default=A", "A", false)]
    [InlineData("16Race", "16Race=|Default=A,B", "A,B", true)]  // an empty table counts as missing
    [InlineData("16Race", "16Race=|Default=", "Level0", true)]  // nothing playable: the built-in list stays
    [InlineData("16Race", "", "Level0", true)]
    public void The_drawn_table_is_used_else_Default_else_the_built_in_list(string? drawn, string tables, string expected, bool warns)
    {
        using var f = new FlowFixture(table: null, createTemplates: false);
        var folder = Path.Combine(f.ContentRoot, "LevelTables");
        Directory.CreateDirectory(folder);
        foreach (var entry in tables.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, list) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            var names = list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => "\"" + n + "\"");
            File.WriteAllText(Path.Combine(folder, "LevelTable_" + name + ".json"), "{ \"levelNames\": [" + string.Join(", ", names) + "] }");
        }

        f.Main._levelTableAb = drawn;
        f.Main.LoadLevelTable();

        Assert.Equal(expected.Split(','), f.Main.levelNames);
        Assert.Equal(warns, f.Logs.Any(e => e.Level == LogLevel.Warning && e.Text == Warning));
    }
}
