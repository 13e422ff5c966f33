/*
 * Checks the layer table from content and the two levels of rules that guard it.
 * GameLayers.Register validates a whole table and reports the field at fault, while
 * Layers.Register guards single slots of the engine's static table. That table is shared and
 * already holds the game's names here, so the refused calls must leave it as it was.
 */
using Torvane.Tests.Engine.Content;

namespace Torvane.Tests.Game.Flow;

/// <summary>The game's layer table in content: what it names, and the faults it is refused for.</summary>
public class GameLayersTests
{
    [Fact]
    public void The_content_table_names_the_game_layers_at_their_slots()
    {
        Assert.Equal((8, 9, 10, 11, 12), (GameLayers.Player, GameLayers.Enemy, GameLayers.HookPoint, GameLayers.NoHook, GameLayers.NoCamCapture));
        // Eleven slots from 8, so 8 to 18, in slot order.
        Assert.Equal(
            ["Player", "Enemy", "HookPoint", "NoHook", "NoCamCapture", "Ground", "Trigger", "Throwable", "Boss", "Effects", "Ragdoll"],
            Enumerable.Range(8, 11).Select(Layers.LayerToName));
        Assert.Equal(("Default", "Ignore Raycast", "UI"), (Layers.LayerToName(0), Layers.LayerToName(2), Layers.LayerToName(5)));
    }

    /// <summary>
    /// Positions in the messages count from 0, so the sixth entry is Layers[5]. The last two rows
    /// are consistent in themselves and clash only with names already registered in the engine's
    /// table.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // table as "Name=Index,..."; the start of the message
        { "Player=8,Enemy=9,HookPoint=10,NoHook=11", "Layers.json: field \"Layers\": the layer \"NoCamCapture\" is missing" },
        { "Player=8,Enemy=9,HookPoint=10,NoHook=11,NoCamCapture=12,Player=13", "Layers.json: field \"Layers[5].Name\": \"Player\" is named twice (also Layers[0])" },
        { "Player=8,Enemy=9,HookPoint=10,NoHook=11,NoCamCapture=12,Boss=9", "Layers.json: field \"Layers[5].Index\": index 9 is used twice (also Layers[1])" },
        { "Player=4,Enemy=9,HookPoint=10,NoHook=11,NoCamCapture=12", "Layers.json: field \"Layers[0].Index\": layer \"Player\" has index 4; the game's layers are 8..31" },
        { "Player=8,Enemy=32,HookPoint=10,NoHook=11,NoCamCapture=12", "Layers.json: field \"Layers[1].Index\": layer \"Enemy\" has index 32" },
        { "Player=8, =9", "Layers.json: field \"Layers[1].Name\": a layer needs a name" },
        // Slot 13 is "Ground" already; naming it again otherwise is refused before anything changes.
        { "Player=8,Enemy=9,HookPoint=10,NoHook=11,NoCamCapture=12,Floor=13", "Layers.json: field \"Layers[5]\": layer 13 is already named \"Ground\"; cannot name it \"Floor\"" },
        { "Player=8,Enemy=9,HookPoint=10,NoHook=11,NoCamCapture=12,Ground=20", "Layers.json: field \"Layers[5]\": the name \"Ground\" is already given to layer 13" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_table_is_refused_with_one_message_naming_the_field(string table, string message)
    {
        var t = new GameLayers.Table();
        // Names are trimmed, so the second entry of "Player=8, =9" becomes an empty name with
        // index 9, which is how the missing-name case is written.
        foreach (var pair in table.Split(','))
            t.Layers.Add(new GameLayers.Entry { Name = pair.Split('=')[0].Trim(), Index = int.Parse(pair.Split('=')[1]) });

        var e = Assert.Throws<ContentException>(() => GameLayers.Register(t));

        Assert.StartsWith(message, e.Message);
        // A refusal must be all or nothing: valid entries ahead of the faulty one may not have
        // been applied, so slots 8 and 13 keep their names and "Floor" is still unknown (-1).
        Assert.Equal(("Ground", "Player", -1), (Layers.LayerToName(13), Layers.LayerToName(8), Layers.NameToLayer("Floor")));
    }

    [Fact]
    public void A_content_folder_without_the_table_is_refused()
    {
        using var content = new ContentFolder();
        var e = Assert.Throws<ContentException>(() => GameLayers.Load(content.Resources));
        Assert.Equal("Layers.json: the game's layer table is missing from the content folder", e.Message);
    }

    [Fact]
    public void The_engine_table_names_only_free_slots_and_each_name_once()
    {
        // Repeating an existing pair is accepted. The three calls after it fail on a taken slot, a
        // name that already has a slot, and an empty name.
        Layers.Register("Player", 8); // the same again: nothing changes
        Assert.Throws<ArgumentException>(() => Layers.Register("Water2", Layers.Water));
        Assert.Throws<ArgumentException>(() => Layers.Register("Player", 30));
        Assert.Throws<ArgumentException>(() => Layers.Register("", 30));
        // Slot 30 was the target of two refused calls and must still be unnamed.
        Assert.Equal((8, string.Empty), (Layers.NameToLayer("Player"), Layers.LayerToName(30)));
    }
}
