/*
 * Feeds faulty JSON to the content loader and checks that each fault ends in a ContentException
 * whose text leads the writer to the exact spot. Each test writes its files into a ContentFolder
 * of its own, loads one by name through that folder's Resources, and compares the message.
 * Templates are loaded as Template, and their messages can name an object path, a component and a
 * field; plain records are loaded into TableProbe and name only the file and, where there is one,
 * the field. The probe types' field names appear in both the JSON and the expected texts, so
 * renaming one means changing both.
 */
namespace Torvane.Tests.Engine.Content;

public class BrokenContentTests
{
    /// <summary>
    /// A sound template that the override cases build on. It holds a ProbeOther on its root and
    /// nothing else, so an override aimed at an object Tail, at a ProbeComponent or at a field
    /// "idd" has to miss.
    /// </summary>
    private const string Spark = """{ "components": [ { "type": "ProbeOther" } ] }""";

    /// <summary>
    /// Pairs of a template's text and the full message it must give. The root is called Bad after
    /// its file even where the text has no name, and a nameless child takes the last part of its
    /// template's path, as in "Bad/Spark". Indexes count from zero: in steps the empty first entry
    /// passes and the fault is reported at steps[1].speed. Columns count from one: the first text
    /// is 35 characters long with its trailing space, so column 36 lies just past its end. Field
    /// names are matched by case, so "Power" is refused and "power" suggested.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        {
            """{ "name": "Bad", "components": [ ] """,
            "Bad.template.json: not valid JSON at line 1, column 36: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed."
        },
        {
            """{ "components": [ { "type": "NoSuchThing" } ] }""",
            "Bad.template.json: object \"Bad\", component NoSuchThing: unknown component type \"NoSuchThing\""
        },
        {
            """{ "components": [ { "power": 1 } ] }""",
            "Bad.template.json: object \"Bad\", field \"components[0]\": the component has no \"type\""
        },
        {
            """{ "children": [ { "name": "Arm", "components": [ { "type": "ProbeComponent", "Power": 1 } ] } ] }""",
            "Bad.template.json: object \"Bad/Arm\", component ProbeComponent, field \"Power\": ProbeComponent has no such field (did you mean \"power\"?)"
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "power": "fast" } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"power\": expected a number, got the text \"fast\""
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "settings": { "count": 1.5 } } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"settings.count\": expected an integer, got 1.5"
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "steps": [ {}, { "speed": true } ] } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"steps[1].speed\": expected a number, got true"
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "settings": { "colour": 1 } } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"settings.colour\": no such field on ProbeSettings"
        },
        {
            """{ "children": [ { "name": "Arm" } ], "components": [ { "type": "ProbeComponent", "target": "Arm/Hand" } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"target\": no object \"Arm/Hand\" under \"Bad\""
        },
        {
            """{ "children": [ { "name": "Arm" } ], "components": [ { "type": "ProbeComponent", "other": "Arm" } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"other\": object \"Arm\" has no ProbeOther"
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "anchor": 3 } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"anchor\": expected the path of an object (a text), got the number 3"
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "spawn": "templates/Nope" } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"spawn\": no template \"templates/Nope\" in the content folder"
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "tint": "red" } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"tint\": \"red\" is not a colour: expected \"#RRGGBB\" or \"#RRGGBBAA\""
        },
        {
            """{ "components": [ { "type": "ProbeComponent", "mask": ["Player", "Nobody"] } ] }""",
            "Bad.template.json: object \"Bad\", component ProbeComponent, field \"mask[1]\": \"Nobody\" is not a layer name"
        },
        {
            """{ "children": [ { "name": "Arm", "postion": [0, 1, 0] } ] }""",
            "Bad.template.json: object \"Bad/Arm\", field \"postion\": unknown key (expected one of name, tag, layer, active, position, rotation, scale, components, children, template, parent, overrides)"
        },
        {
            // Only the top of a file says which generator wrote it.
            """{ "$generated": "make.py", "children": [ { "name": "Arm", "$generated": "make.py" } ] }""",
            "Bad.template.json: object \"Bad/Arm\", field \"$generated\": unknown key (expected one of name, tag, layer, active, position, rotation, scale, components, children, template, parent, overrides)"
        },
        {
            """{ "layer": "Flying" }""",
            "Bad.template.json: object \"Bad\", field \"layer\": \"Flying\" is not a layer name"
        },
        {
            """{ "position": [1, 2] }""",
            "Bad.template.json: object \"Bad\", field \"position\": expected 3 numbers, got 2"
        },
        {
            """{ "children": [ { "template": "templates/Missing" } ] }""",
            "Bad.template.json: object \"Bad/Missing\": no template \"templates/Missing\" in the content folder"
        },
        {
            """{ "children": [ { "template": "templates/Spark", "overrides": { "Tail:ProbeOther": { "id": 1 } } } ] }""",
            "Bad.template.json: object \"Bad/Spark\": override \"Tail:ProbeOther\": the template \"templates/Spark\" has no object \"Tail\""
        },
        {
            """{ "children": [ { "template": "templates/Spark", "overrides": { ":ProbeComponent": { "power": 1 } } } ] }""",
            "Bad.template.json: object \"Bad/Spark\", component ProbeComponent: override \":ProbeComponent\": the object has no ProbeComponent"
        },
        {
            """{ "children": [ { "template": "templates/Spark", "overrides": { ":ProbeOther": { "idd": 1 } } } ] }""",
            "Bad.template.json: object \"Bad/Spark\", component ProbeOther, field \"idd\": ProbeOther has no such field (did you mean \"id\"?)"
        },
        {
            """{ "children": [ { "name": "Arm", "overrides": { ":ProbeOther": {} } } ] }""",
            "Bad.template.json: object \"Bad/Arm\", field \"overrides\": overrides need a \"template\" (or \"parent\") to change"
        },
        {
            """{ "children": [ { "template": "Bad" } ] }""",
            "Bad.template.json: object \"Bad/Bad\": the template \"Bad\" contains itself (through a chain of templates)"
        },
        {
            """[ 1, 2 ]""",
            "Bad.template.json: an object entry must be a JSON object, got an array"
        },
    };

    /// <summary>
    /// Spark is written for every case, though only the override cases use it, so that their
    /// message comes from the override and not from a missing template. The text under test always
    /// goes into the same file, which is why all the expected messages start with the same name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void ABrokenTemplateIsRefusedWithOneClearMessage(string text, string message)
    {
        using var content = new ContentFolder();
        content.Write("templates/Spark.template.json", Spark);
        content.Write("Bad.template.json", text);

        // Names are given without the ".template.json" ending, while the message shows the file
        // with it. Assert.Throws accepts only this exact exception type, so a JSON or argument
        // exception that slips through unwrapped fails the test.
        var e = Assert.Throws<ContentException>(() => content.Resources.Load<Template>("Bad"));

        // The whole text is compared, so any rewording in the loader, or a new key in its list of
        // allowed object keys, has to be carried into the cases. The sentence about depth comes
        // from System.Text.Json itself and can change with the runtime.
        Assert.Equal(message, e.Message);
        Assert.Equal("Bad.template.json", e.File);
        // Nothing half-built is left behind, and a fixed file loads afterwards.
        content.Write("Bad.template.json", "{}");
        // This matters most for the template that contains itself: if the failed load left Bad
        // marked as still being loaded, or kept the old error, this second load would fail
        // although "{}" is a valid template.
        Assert.NotNull(content.Resources.Load<Template>("Bad"));
    }

    /// <summary>
    /// The fault lies one level down, so the message must name the file to edit, not the one that
    /// was asked for. The object path starts afresh too: it is "Hero", not "Level0/Hero".
    /// </summary>
    [Fact]
    public void AnErrorInANestedTemplateNamesThatFile()
    {
        using var content = new ContentFolder();
        content.Write("templates/Hero.template.json", """{ "components": [ { "type": "ProbeComponent", "flag": 3 } ] }""");
        content.Write("Level0.template.json", """{ "children": [ { "template": "templates/Hero" } ] }""");

        var e = Assert.Throws<ContentException>(() => content.Resources.Load<Template>("Level0"));

        Assert.Equal("templates/Hero.template.json: object \"Hero\", component ProbeComponent, field \"flag\": expected true or false, got the number 3", e.Message);
        // The same places are also offered as separate properties, so a caller need not take the
        // message apart.
        Assert.Equal(("Hero", "ProbeComponent", "flag"), (e.ObjectPath, e.Component, e.Field));
    }

    /// <summary>
    /// Records go through the same value checks as templates but belong to no object, so their
    /// messages go straight from the file to the field. The truncated text is 17 characters long,
    /// which puts the error at column 18. The last case fails because of where it stands: a path
    /// such as "Body" can only be looked up below a template's root, and a record has none.
    /// </summary>
    [Theory]
    [InlineData("""{ "levelNames": "Level0" }""", "LevelTables/LevelTable_Bad.json: field \"levelNames\": expected an array, got the text \"Level0\"")]
    [InlineData("""{ "levelNames": ["a", 2] }""", "LevelTables/LevelTable_Bad.json: field \"levelNames[1]\": expected a text, got the number 2")]
    [InlineData("""{ "levelNames": [""", "LevelTables/LevelTable_Bad.json: not valid JSON at line 1, column 18: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.")]
    [InlineData("""{ "first": "templates/Nope" }""", "LevelTables/LevelTable_Bad.json: field \"first\": no template \"templates/Nope\" in the content folder")]
    [InlineData("""{ "anchor": "Body" }""", "LevelTables/LevelTable_Bad.json: field \"anchor\": object references can only be used inside templates")]
    public void ABrokenRecordIsRefusedWithOneClearMessage(string text, string message)
    {
        using var content = new ContentFolder();
        content.Write("LevelTables/LevelTable_Bad.json", text);
        var e = Assert.Throws<ContentException>(() => content.Resources.Load<TableProbe>("LevelTables/LevelTable_Bad"));
        Assert.Equal(message, e.Message);
    }
}

/// <summary>
/// The record type the broken tables are read into. The declared type of each field decides which
/// fault a case can bring out: an array and its elements for levelNames, a template lookup for
/// first, and an object reference, refused outside templates, for anchor.
/// </summary>
public class TableProbe
{
    public string[] levelNames = { "Level0" };
    public Template? first;
    public Transform? anchor;
}
