/*
 * Tests the JSON reader and writer for plain record classes. The first types are shapes to
 * serialise, with inheritance, nested lists, a class lacking a parameterless constructor and
 * members that must be left out. The tests compare exact text, send records through a write and a
 * read, or read hand-written JSON and check defaults, key paths and error reasons. ValueFormRecord
 * and ValueFormTests then cover the several spellings accepted for engine value types and a
 * dictionary.
 */
namespace Torvane.Tests.Engine.Serialization;

public enum Mood { Calm, Angry }

/// <summary>
/// Inherited members come first: the expected text puts Version ahead of the derived class's own
/// members.
/// </summary>
public class BaseRecord
{
    public int Version = 1;
}

public class Snap
{
    public string Name = string.Empty;
    public long When;
}

/// <summary>
/// Wraps the list in an object, which gives the error tests a key path with both a nested member
/// and an index.
/// </summary>
public class SnapList
{
    public List<Snap> Items = new();
}

/// <summary>
/// Has no parameterless constructor, so reading one back from a list cannot rely on default
/// construction.
/// </summary>
public class Progress
{
    public Progress(string skinName, float progress)
    {
        this.skinName = skinName;
        this.progress = progress;
    }

    public string skinName;
    public float progress;
}

/// <summary>
/// Mixes members that are written with members that are not. Public fields, the settable property
/// and the marked private field are written; the two excluded by attribute, the readonly field, the
/// delegate and the get-only properties are not. The expected text follows the order here, so
/// moving a member changes the output.
/// </summary>
public class SampleRecord : BaseRecord
{
    public string Title = "Player";
    public SnapList Snaps = new();
    public List<string> Unlocked = new() { "zone_0" };
    /// <summary>
    /// Null does not survive a round trip: this is written as an empty string and the null list
    /// below as an empty array, and they read back that way.
    /// </summary>
    public string? Missing;
    public List<string>? NoList;
    public Mood Mood = Mood.Calm;
    public float Best { get; set; } = 2.5f;
    public List<Progress> Progress = new();
    public Vector3 Offset;
    public double Ratio;

    /// <summary>
    /// Private, so it is written only because of the attribute. Secret lets the tests see what was
    /// read into it.
    /// </summary>
    [Serialized] private int _secret = 7;
    [NotSerialized] public int Skipped = 3;
    [NonSerialized] public int AlsoSkipped = 4;
    public readonly int Fixed = 5;
    public Action? Callback;
    public int Computed => _secret * 2;

    public int Secret => _secret;
}

public class JsonRecordTests
{
    [Fact]
    public void IndentedOutputHasDeclarationOrderTwoSpacesAndEmptyDefaults()
    {
        // Callback gets a real delegate, so its absence from the output shows that it is skipped
        // for its type and not for being null.
        var record = new SampleRecord { Callback = () => { } };
        record.Snaps.Items.Add(new Snap { Name = "a", When = 638396640000000000 });
        record.Progress.Add(new Progress("red", 0.5f));

        string json = JsonRecord.Serialize(record, indented: true);

        const string expected = """
            {
              "Version": 1,
              "Title": "Player",
              "Snaps": {
                "Items": [
                  {
                    "Name": "a",
                    "When": 638396640000000000
                  }
                ]
              },
              "Unlocked": [
                "zone_0"
              ],
              "Missing": "",
              "NoList": [],
              "Mood": "Calm",
              "Best": 2.5,
              "Progress": [
                {
                  "skinName": "red",
                  "progress": 0.5
                }
              ],
              "Offset": [
                0,
                0,
                0
              ],
              "Ratio": 0,
              "_secret": 7
            }
            """;
        // The literal takes its line endings from the source file, so a checkout with CRLF is
        // normalised first. The serialiser itself must write bare line feeds on every platform.
        Assert.Equal(expected.Replace("\r\n", "\n", StringComparison.Ordinal), json);
        Assert.DoesNotContain('\r', json);
    }

    [Fact]
    public void RoundTripKeepsEveryValue()
    {
        // Picks values that break easily: JSON has no number for NaN, long.MaxValue loses digits
        // if it passes through a double, and 0.1f and a third must come back as the very same
        // floats.
        var record = new SampleRecord { Title = "ヒーロー \"quoted\"", Mood = Mood.Angry, Best = 0.1f, Offset = new Vector3(1.5f, -2, 3), Ratio = double.NaN };
        record.Snaps.Items.Add(new Snap { Name = "b", When = long.MaxValue });
        record.Progress.Add(new Progress("gun", 1f / 3f));

        var back = JsonRecord.Deserialize<SampleRecord>(JsonRecord.Serialize(record));

        Assert.Equal(record.Title, back.Title);
        Assert.Equal(Mood.Angry, back.Mood);
        Assert.Equal(0.1f, back.Best);
        Assert.Equal(record.Offset, back.Offset);
        Assert.True(double.IsNaN(back.Ratio));
        Assert.Equal(long.MaxValue, Assert.Single(back.Snaps.Items).When);
        Assert.Equal(1f / 3f, Assert.Single(back.Progress).progress);
        Assert.Equal("", back.Missing);
        Assert.Empty(back.NoList!);
        // Text outside ASCII is written as it stands, not as escape sequences.
        Assert.Contains("ヒーロー", JsonRecord.Serialize(record), StringComparison.Ordinal);
    }

    [Fact]
    public void MissingKeysKeepConstructedValuesAndUnknownKeysAreIgnored()
    {
        // Snaps is present but holds only an unknown key, so its constructed list must remain.
        // Skipped is a real field but not a serialised one, so 99 is ignored like an unknown key.
        const string json = """
            {
              // comments and trailing commas are tolerated
              "Title": "Bob",
              "Extra": { "deep": [1, 2, {"x": null}] },
              "Snaps": { "Other": 1 },
              "Skipped": 99,
              "_secret": 11,
            }
            """;
        var record = JsonRecord.Deserialize<SampleRecord>(json);

        Assert.Equal("Bob", record.Title);
        Assert.Equal(1, record.Version);
        Assert.Equal(new[] { "zone_0" }, record.Unlocked);
        Assert.Empty(record.Snaps.Items);
        Assert.Equal(2.5f, record.Best);
        Assert.Equal(3, record.Skipped);
        Assert.Equal(11, record.Secret);
    }

    [Fact]
    public void PopulateOverwritesOnlyThePresentKeys()
    {
        var record = new SampleRecord { Title = "Keep", Best = 9 };
        // A list that is present replaces the old one instead of adding to it, so the constructed
        // zone_0 is gone afterwards.
        JsonRecord.Populate("""{"Best": 4, "Unlocked": ["a", "b"]}""", record);
        Assert.Equal("Keep", record.Title);
        Assert.Equal(4, record.Best);
        Assert.Equal(new[] { "a", "b" }, record.Unlocked);
    }

    /// <summary>
    /// A key path joins members with dots and counts list items from 0, so the second snap is
    /// Items[1]. Errors about the text as a whole have an empty path. In the unclosed object the
    /// broken syntax is reported, not the number given for Title.
    /// </summary>
    [Theory]
    [InlineData("""{"Version": "one"}""", "Version", "expected an integer, got the text \"one\"")]
    [InlineData("""{"Version": 1.5}""", "Version", "expected an integer, got 1.5")]
    [InlineData("""{"Version": 99999999999}""", "Version", "out of range")]
    [InlineData("""{"Unlocked": "zone_0"}""", "Unlocked", "expected an array")]
    [InlineData("""{"Mood": "Sleepy"}""", "Mood", "\"Sleepy\" is not one of Calm, Angry")]
    [InlineData("""{"Snaps": {"Items": [{"When": 1}, {"When": true}]}}""", "Snaps.Items[1].When", "expected an integer, got true")]
    [InlineData("""{"Offset": [1, 2]}""", "Offset", "expected 3 numbers, got 2")]
    [InlineData("""{"Best": null}""", "Best", "got null")]
    [InlineData("""{"Title": 3""", "", "not valid JSON at line 1")]
    [InlineData("   ", "", "the text is empty")]
    [InlineData("[1, 2]", "", "expected an object (SampleRecord), got an array")]
    public void BadInputNamesTheKeyPathAndTheReason(string json, string path, string reason)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.Deserialize<SampleRecord>(json));
        // Callers that catch only FormatException must catch this one too.
        Assert.IsAssignableFrom<FormatException>(e);
        Assert.Equal(path, e.KeyPath);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenCharacterInATextIsReplacedInsteadOfLosingTheRecord()
    {
        // The lone high surrogate becomes U+FFFD, while the proper pair after it must pass through
        // untouched.
        var record = new SampleRecord { Title = "ok\uD800bad \uD83D\uDE00" };
        var back = JsonRecord.Deserialize<SampleRecord>(JsonRecord.Serialize(record, indented: true));
        Assert.Equal("ok\uFFFDbad \uD83D\uDE00", back.Title);
    }

    [Fact]
    public void TryDeserializeReportsInsteadOfThrowing()
    {
        // On failure the value is null and the error text says why. An empty object is valid and
        // gives the constructed defaults.
        Assert.False(JsonRecord.TryDeserialize<SampleRecord>("{", out var none, out var error));
        Assert.Null(none);
        Assert.Contains("not valid JSON", error, StringComparison.Ordinal);
        Assert.True(JsonRecord.TryDeserialize<SampleRecord>("{}", out var fresh, out _));
        Assert.Equal("Player", fresh!.Title);
    }
}

public class ValueFormRecord
{
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public LayerMask Mask;
    public Vector2 Size;
    public Dictionary<string, int> Counts = new();
}

public class ValueFormTests
{
    /// <summary>
    /// Pairs each JSON text with a check on the record read from it. For Turn the array length
    /// decides: three numbers are Euler angles in degrees, four are x, y, z, w. Hex colour pairs
    /// are divided by 255, so 80 gives 128 / 255, and alpha may be left out. Layer names each set
    /// the bit at their index, while a plain number is the mask itself, so -1 sets every bit.
    /// </summary>
    public static TheoryData<string, Func<ValueFormRecord, bool>> Forms => new()
    {
        { """{"Turn": [0, 90, 0]}""", r => Quat.Angle(r.Turn, Quat.Euler(0, 90, 0)) < 0.01f },
        { """{"Turn": {"euler": [0, 90, 0]}}""", r => Quat.Angle(r.Turn, Quat.Euler(0, 90, 0)) < 0.01f },
        { """{"Turn": [0, 0, 0, 1]}""", r => r.Turn == Quaternion.Identity },
        { """{"Tint": "#00FF00"}""", r => r.Tint == Color.Green },
        { """{"Tint": "#00FF0080"}""", r => r.Tint == new Color(0, 1, 0, 128 / 255f) },
        { """{"Tint": [1, 0, 0]}""", r => r.Tint == Color.Red },
        { """{"Tint": {"r": 0, "g": 0, "b": 1}}""", r => r.Tint == Color.Blue },
        { """{"Mask": ["Player", "Enemy"]}""", r => r.Mask.Value == ((1 << GameLayers.Player) | (1 << GameLayers.Enemy)) },
        { """{"Mask": "HookPoint"}""", r => r.Mask.Value == 1 << GameLayers.HookPoint },
        { """{"Mask": -1}""", r => r.Mask.Value == -1 },
        { """{"Size": {"x": 2, "y": 3}}""", r => r.Size == new Vector2(2, 3) },
        { """{"Counts": {"a": 1, "b": 2}}""", r => r.Counts["a"] == 1 && r.Counts["b"] == 2 },
    };

    /// <summary>
    /// The JSON text doubles as the failure message, because the check delegate says nothing about
    /// which form broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void EachDocumentedValueFormReads(string json, Func<ValueFormRecord, bool> check) =>
        Assert.True(check(JsonRecord.Deserialize<ValueFormRecord>(json)), json);

    [Fact]
    public void WrittenFormsReadBack()
    {
        var record = new ValueFormRecord { Turn = Quat.Euler(10, 20, 30), Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f), Mask = new LayerMask(5), Size = new Vector2(1, 2) };
        record.Counts["k"] = 3;
        var back = JsonRecord.Deserialize<ValueFormRecord>(JsonRecord.Serialize(record));
        // Compares without tolerance, so the written forms must lose nothing: floats need enough
        // digits to read back the same, and a rotation sent through Euler angles could come back
        // rounded.
        Assert.Equal((record.Turn, record.Tint, record.Mask, record.Size, 3), (back.Turn, back.Tint, back.Mask, back.Size, back.Counts["k"]));
    }
}
