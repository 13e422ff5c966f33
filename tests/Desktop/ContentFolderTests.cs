using Torvane.Desktop;

namespace Torvane.Tests.Desktop;

/// <summary>
/// Which content folder the window reads: a build reads its source tree's folder even when a stale copy lies beside
/// the program, a published build (no note) the copy beside it, and --content wins over both.
/// </summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly string _top = Path.Combine(Path.GetTempPath(), "torvane-content-choice-" + Guid.NewGuid().ToString("N"));

    private string Source => Path.Combine(_top, "repo", "content");
    private string Program => Path.Combine(_top, "repo", "desktop", "bin", "Release", "net10.0");
    private string Beside => Path.Combine(Program, "content");
    private string Working => Path.Combine(_top, "elsewhere");

    public ContentFolderTests()
    {
        MakeContent(Source);
        MakeContent(Beside);
        Directory.CreateDirectory(Working);
    }

    /// <summary>Note → the folder chosen (names: source, beside, given) and how.</summary>
    public static TheoryData<string?, bool, string, ContentFolder.Origin> Cases => new()
    {
        { "source", false, "source", ContentFolder.Origin.SourceTree },        // a stale copy beside the program is passed over
        { null, false, "beside", ContentFolder.Origin.Found },                 // a published build reads its own copy
        { "missing", false, "beside", ContentFolder.Origin.Found },            // the source tree moved away
        { "relative", false, "beside", ContentFolder.Origin.Found },           // a note that is not a full path is ignored
        { "source", true, "given", ContentFolder.Origin.Given },               // --content wins
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChoosesTheFolderABuildShouldRead(string? note, bool given, string expected, ContentFolder.Origin origin)
    {
        string givenFolder = Path.Combine(_top, "given");
        Directory.CreateDirectory(givenFolder);
        if (note != null)
        {
            string line = note switch
            {
                "source" => Source,
                "missing" => Path.Combine(_top, "gone", "content"),
                _ => "repo/content",
            };
            File.WriteAllText(Path.Combine(Program, ContentFolder.SourceNote), line + "\n");
        }

        var choice = ContentFolder.Choose(given ? givenFolder : null, Program, Working);

        string want = expected switch { "source" => Source, "beside" => Beside, _ => givenFolder };
        Assert.Equal(Path.GetFullPath(want), choice.Folder);
        Assert.Equal(origin, choice.Origin);
        Assert.Contains(choice.Folder, choice.Describe(), StringComparison.Ordinal);
        if (note == "missing") Assert.Contains("is gone", choice.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAnyContentTheErrorNamesBothPlaces()
    {
        Directory.Delete(Beside, recursive: true);
        Directory.Delete(Source, recursive: true);
        var e = Assert.Throws<DirectoryNotFoundException>(() => ContentFolder.Choose(null, Program, Working));
        Assert.Contains(Program, e.Message, StringComparison.Ordinal);
        Assert.Contains(Working, e.Message, StringComparison.Ordinal);
    }

    private static void MakeContent(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ContentFolder.Marker), string.Empty);
    }

    public void Dispose()
    {
        try { Directory.Delete(_top, recursive: true); }
        catch (IOException) { }
    }
}
