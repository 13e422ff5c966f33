/*
 * Checks how broken content is reported, on temporary copies so that the real content is only
 * read. Both theories draw on the Cases table by name: the first runs ContentCheck on every case,
 * the second plays level 1 on those marked PlayFails. Each test makes a ContentCopy, applies the
 * case's breakage, and only then runs the check or the game on the copy. Two further tests use
 * intact or empty content, to show that errors come from the breakage.
 */
using Torvane.Host;
using Torvane.Host.Play;

namespace Torvane.Tests.Host;

/// <summary>
/// Copies of the game's content, each broken in one way: the content check names the file once, and a run that
/// loads the broken file stops with that line as its error instead of crashing or looking like an ordinary run.
/// </summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// Without a content folder this throws while the class is being set up, so every test here
    /// fails at once.
    /// </summary>
    private static readonly string RealContent = Resources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content");

    /// <summary>
    /// Paths are relative to the content root and use forward slashes. Some are also part of the
    /// expected error text, as in Settings + ": missing", so they must match the way the check
    /// writes them.
    /// </summary>
    private const string Gun = "templates/hero/GrapplingGun.template.json";
    private const string Hero = "templates/hero/Hero.template.json";
    private const string Settings = "levels/GameSettings.json";
    private const string Table = "LevelTables/LevelTable_Default.json";

    /// <summary>Case name → (the breakage, what the check's error line holds, whether a run of level 1 stops on it).</summary>
    private static readonly Dictionary<string, (Action<string> Break, string Expected, bool PlayFails)> Cases = new()
    {
        ["gun template's hook start missing"] = (r => Replace(r, Gun, "\"HookStart\": \"HookStart\"", "\"HookStart\": \"NoHookStart\""), "no object \"NoHookStart\"", true),
        ["wrong-typed field"] = (r => Replace(r, Gun, "\"isAnimateRope\": true", "\"isAnimateRope\": \"yes\""), "field \"isAnimateRope\": expected true or false, got the text \"yes\"", true),
        ["unknown component"] = (r => Replace(r, Gun, "\"type\": \"GrapplingGun\"", "\"type\": \"GrapplingGunn\""), "GrapplingGunn", true),
        ["unknown field"] = (r => Replace(r, Gun, "\"isAnimateRope\": true", "\"isAnimateRopes\": true"), "field \"isAnimateRopes\"", true),
        ["zero-byte sound"] = (r => File.WriteAllBytes(Path.Combine(r, "sounds/hero/crash_1.wav"), []), "sounds/hero/crash_1.wav", true),
        ["garbage sound"] = (r => File.WriteAllBytes(Path.Combine(r, "sounds/hero/crash_1.wav"), [.. Enumerable.Range(0, 999).Select(i => (byte)(i * 37))]), "sounds/hero/crash_1.wav", true),
        ["level table names a missing level"] = (r => Replace(r, Table, "\"levels/Level01\"", "\"levels/Level99\""), "field \"levelNames[0]\": no level template \"levels/Level99\"", true),
        ["empty level table"] = (r => File.WriteAllText(Path.Combine(r, Table), "{ \"levelNames\": [] }"), "the table names no level", false),
        ["time step of zero"] = (r => Replace(r, Settings, "\"FixedDeltaTime\": 0.016666668", "\"FixedDeltaTime\": 0"), "field \"FixedDeltaTime\": 0 is outside", true),
        ["time step of 1e30"] = (r => Replace(r, Settings, "\"FixedDeltaTime\": 0.016666668", "\"FixedDeltaTime\": 1e30"), "field \"FixedDeltaTime\": 1.00000002E+30 is outside", true),
        ["volume of 1e400"] = (r => Replace(r, Gun, "\"Volume\": 0.8", "\"Volume\": 1e400"), "field \"Volume\": 1e400 is too large", true),
        ["missing settings"] = (r => File.Delete(Path.Combine(r, Settings)), Settings + ": missing", false),
        ["empty shader"] = (r => File.WriteAllText(Path.Combine(r, "shaders/lit.fs"), ""), "shaders/lit.fs: the shader is empty", false),
        ["cut shader"] = (r => File.WriteAllText(Path.Combine(r, "shaders/lit.fs"), File.ReadAllText(Path.Combine(r, "shaders/lit.fs"))[..200]), "shaders/lit.fs: the shader", false),
        ["broken hero, used by every level"] = (r => Replace(r, Hero, "\"BreakForce\": \"Infinity\"", "\"BreakForce\": \"NaN\""), Hero + ":", true),
    };

    /// <summary>
    /// Tests receive only the name and look the case up again, so a new entry in Cases is tested
    /// without further changes and shows under a readable name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Leaves out the empty level table, the missing settings and the two shader cases, which only
    /// the content check has to report.
    /// </summary>
    public static TheoryData<string> PlayedCaseNames => new(Cases.Where(c => c.Value.PlayFails).Select(c => c.Key));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_check_names_the_broken_file_once(string name)
    {
        using var copy = new ContentCopy();
        var (breakIt, expected, _) = Cases[name];
        breakIt(copy.Root);
        var (_, errors) = ContentCheck.Check(copy.Root);
        // Exactly one error may hold the expected text, though other errors may stand beside it.
        // The broken hero shows why this matters: every level uses it, yet it must be named once
        // and not once per level.
        Assert.Single(errors, e => e.Contains(expected, StringComparison.Ordinal));
        // Each error has to stay on a single line.
        Assert.All(errors, e => Assert.DoesNotContain('\n', e));
    }

    [Theory]
    [MemberData(nameof(PlayedCaseNames))]
    public void A_run_that_loads_the_broken_file_stops_with_its_line(string name)
    {
        var (breakIt, expected, _) = Cases[name];
        using var copy = new ContentCopy();
        breakIt(copy.Root);
        // Half a second of level 1 is all the run gets, so the broken file has to be met on
        // loading or soon after.
        var result = PlayRunner.Run(copy.Data, new PlayOptions { Level = 1, Seconds = 0.5, ContentRoot = copy.Root });
        Assert.NotNull(result.Error);
        // An error is a third outcome: the run counts neither as won nor as lost, so it cannot
        // pass for ordinary play.
        Assert.False(result.Cleared);
        Assert.False(result.Lost);
        Assert.Contains("\"error\":", result.ToJson(), StringComparison.Ordinal);
        // For a table naming a missing level only the level's name is looked for, not the check's
        // full line. The prefix fits just that one played case, since "empty level table" starts
        // differently and is not played.
        Assert.Contains(name.StartsWith("level table", StringComparison.Ordinal) ? "levels/Level99" : expected, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_content_passes_and_an_empty_folder_fails()
    {
        // The starting point for all the cases: the unbroken content gives no errors, so whatever
        // a broken copy reports comes from its breakage.
        Assert.Empty(ContentCheck.Check(RealContent).Errors);
        // An empty folder has no file to complain about, so a count of zero must bring an error of
        // its own and not pass as clean.
        using var copy = new ContentCopy(empty: true);
        var (count, errors) = ContentCheck.Check(copy.Root);
        Assert.Equal(0, count);
        Assert.Contains(errors, e => e.Contains("nothing to play", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_on_intact_content_has_no_error()
    {
        using var copy = new ContentCopy();
        // The same options as the broken runs, so neither the short time nor the copying can be
        // what causes their errors.
        var result = PlayRunner.Run(copy.Data, new PlayOptions { Level = 1, Seconds = 0.5, ContentRoot = copy.Root });
        Assert.Null(result.Error);
        Assert.DoesNotContain("\"error\"", result.ToJson(), StringComparison.Ordinal);
    }

    private static void Replace(string root, string file, string from, string to)
    {
        string path = Path.Combine(root, file);
        string text = File.ReadAllText(path);
        // string.Replace changes nothing when the text is absent, and the case would then test
        // intact content. This makes it fail here instead, for example after the real file was
        // edited. When the text is there, each occurrence is replaced.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }
}
