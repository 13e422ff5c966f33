/*
 * Checks how `Resources` finds, caches, shares and forgets files in a content folder. Most tests
 * start from the files that `Sample` writes, load them by path and type, and compare references to
 * tell a cached asset from a new one. Two tests depend on helpers whose form matters:
 * `LoadAndDrop` keeps a reference out of its caller, and `LoadBoth` is a routine that the game
 * loop advances frame by frame.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Torvane.Tests.Engine.Content;

public class ResourcesTests
{
    /// <summary>
    /// The caller must dispose the returned folder. "Fire" exists both as a template and as a text,
    /// so a path alone does not decide which file is meant.
    /// </summary>
    private static ContentFolder Sample()
    {
        var content = new ContentFolder();
        content.Write("LevelTables/LevelTable_Default.json", """{ "levelNames": ["Level0", "Level1"], "unknown": 1 }""");
        content.Write("Quavex/buildVersion.txt", "42\n");
        content.Write("tints/Red.tint.json", """{ "color": "#FF0000" }""");
        content.Write("Fire.template.json", """{ "components": [ { "type": "ProbeOther", "id": 3 } ] }""");
        content.Write("Fire.txt", "fire text");
        return content;
    }

    [Fact]
    public void RecordsTextsAndTemplatesLoadByPathWithoutExtensions()
    {
        using var content = Sample();
        var r = content.Resources;

        var table = r.Load<TableProbe>("LevelTables/LevelTable_Default")!;
        // The table file also has an "unknown" key, which a record ignores, whereas a material
        // refuses keys it does not know.
        Assert.Equal(new[] { "Level0", "Level1" }, table.levelNames);
        // The text comes back unchanged, with its final line break.
        Assert.Equal("42\n", r.Load<TextAsset>("Quavex/buildVersion")!.Text);
        // One path, two kinds of file: the type asked for picks the file.
        Assert.Equal("fire text", r.Load<TextAsset>("Fire")!.Text);
        Assert.Equal("Fire", r.Load<Template>("Fire")!.Name);
        Assert.Equal(3, r.Load<Template>("Fire")!.GetComponent<ProbeOther>()!.id);
        // Letter case is forgiven; a missing resource (or one of another kind) is null.
        Assert.Same(table, r.Load<TableProbe>("leveltables/leveltable_default"));
        Assert.Null(r.Load<TableProbe>("LevelTables/LevelTable_Nope"));
        Assert.Null(r.Load<Template>("Quavex/buildVersion"));
        Assert.True(r.Exists<Template>("Fire"));
        // The file is there, but it is a plain JSON record and not a template, so asking for a
        // template finds nothing.
        Assert.False(r.Exists<Template>("LevelTables/LevelTable_Default"));
    }

    [Fact]
    public void RegisteredLoadersServeAssetFieldsWhichStayShared()
    {
        using var content = Sample();
        var r = content.Resources;
        int loads = 0;
        r.RegisterLoader(".tint.json", file =>
        {
            loads++;
            return JsonRecord.Deserialize<ProbeTint>(file.ReadAllText());
        });
        // Answers for paths that have no file behind them, and returns null for a name it does not
        // know.
        r.RegisterVirtual("builtin/", path => path == "builtin/White" ? new ProbeTint() : null);
        content.Write("A.template.json", """{ "components": [ { "type": "ProbeComponent", "paint": "tints/Red" } ] }""");
        content.Write("B.template.json", """{ "components": [ { "type": "ProbeComponent", "paint": "tints/Red" } ] }""");
        content.Write("C.template.json", """{ "components": [ { "type": "ProbeComponent", "paint": "builtin/White" } ] }""");
        content.Write("D.template.json", """
            { "children": [ { "template": "A", "overrides": { ":ProbeComponent": { "paint": { "color": [0, 0, 1] } } } } ] }
            """);

        var red = r.Load<ProbeTint>("tints/Red")!;
        using var scene = new Scene();
        var a = scene.Instantiate<ProbeComponent>(r.Load<Template>("A")!);
        var b = scene.Instantiate<ProbeComponent>(r.Load<Template>("B")!);
        var c = scene.Instantiate<ProbeComponent>(r.Load<Template>("C")!);
        // The child has no name in D, so it is found under the name of its template, "A".
        var d = scene.Instantiate(r.Load<Template>("D")!).Transform.Find("A")!.GameObject.GetComponent<ProbeComponent>()!;

        Assert.Equal(Color.Red, red.color);
        // The direct load above and the templates A and B all name "tints/Red", yet the loader ran
        // once.
        Assert.Equal(1, loads);
        Assert.Same(red, a.paint);
        Assert.Same(red, b.paint);
        Assert.Equal(Color.White, c.paint!.color);
        // An inline value makes a new asset; the shared one is not changed in place.
        Assert.Equal(Color.Blue, d.paint!.color);
        Assert.NotSame(red, d.paint);
        Assert.Equal(Color.Red, red.color);
    }

    [Fact]
    public void AFileAddedLaterIsFoundAndARepeatedMissIsRememberedUntilRefresh()
    {
        using var content = Sample();
        var r = content.Resources;
        // This miss has to come before the file is written, because it is what makes the next load
        // return null.
        Assert.Null(r.Load<TextAsset>("late/Note"));
        content.Write("late/Note.txt", "note");
        // The path that already missed is not looked for again until Refresh (or another miss) rescans.
        Assert.Null(r.Load<TextAsset>("late/Note"));
        r.Refresh();
        Assert.Equal("note", r.Load<TextAsset>("late/Note")!.Text);
        // A path never asked for before rescans by itself.
        content.Write("late/Other.txt", "other");
        Assert.Equal("other", r.Load<TextAsset>("late/Other")!.Text);
    }

    [Fact]
    public void LoadAllReadsAFolderInNameOrder()
    {
        using var content = new ContentFolder();
        // B is written before A, so the result cannot simply follow creation order. The text file
        // is of another kind, and C lies in a subfolder, which is not searched.
        content.Write("Guns/B.template.json", "{}").Write("Guns/A.template.json", "{}").Write("Guns/Notes.txt", "x").Write("Guns/Old/C.template.json", "{}");
        Assert.Equal(new[] { "A", "B" }, content.Resources.LoadAll<Template>("Guns").Select(t => t.Name));
    }

    [Fact]
    public void UnloadUnusedForgetsOnlyWhatNothingReferences()
    {
        using var content = Sample();
        var r = content.Resources;
        var kept = r.Load<TextAsset>("Quavex/buildVersion");
        // Loads "Fire" in a method of its own, so that no local here keeps it alive. The cache
        // then holds two assets, of which only `kept` is still referenced.
        LoadAndDrop(r);
        Assert.Equal(2, r.CachedCount);

        Assert.Equal(1, r.UnloadUnused());

        Assert.Equal(1, r.CachedCount);
        Assert.Same(kept, r.Load<TextAsset>("Quavex/buildVersion"));
        // Makes `kept` count as referenced up to this point, so the collector cannot take it
        // early.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// If this were inlined, the loaded asset could linger in the caller's frame, and
    /// `UnloadUnused` might then find nothing to forget.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndDrop(Resources r) => Assert.NotNull(r.Load<TextAsset>("Fire"));

    [Fact]
    public void AnAsyncLoadFinishesOnALaterFrameInARoutine()
    {
        using var content = Sample();
        content.Write("Broken.template.json", "{ nope");
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var host = scene.CreateObject("Host").AddComponent<ProbeOther>();
        var log = new List<string>();
        host.StartRoutine(LoadBoth(content.Resources, scene, log));

        for (int i = 0; i < 3; i++) loop.Tick(1 / 60f);

        Assert.Equal(new[] { "frame 0: asked", "frame 1: Fire done", "frame 2: broken Broken.template.json" }, log);
    }

    private static IEnumerator LoadBoth(Resources r, Scene scene, List<string> log)
    {
        // Frames are counted from the routine's own first step, so the log does not depend on the
        // scene's frame count at that time. Each `yield return` of a request costs one frame:
        // asked at 0, the template at 1, the broken one at 2.
        int start = scene.Time.FrameCount;
        var request = r.LoadAsync<Template>("Fire");
        log.Add($"frame {scene.Time.FrameCount - start}: asked");
        yield return request;
        log.Add($"frame {scene.Time.FrameCount - start}: {request.Asset!.Name} {(request.IsDone ? "done" : "pending")}");
        var broken = r.LoadAsync<Template>("Broken");
        yield return broken;
        // A failed load does not throw into the routine; it finishes with a null `Asset` and an
        // `Error` that names the file.
        log.Add($"frame {scene.Time.FrameCount - start}: {(broken.Asset == null ? "broken " + broken.Error!.File : "loaded")}");
    }

    [Fact]
    public void TheContentFolderIsFoundByItsMarkerAboveAStartFolder()
    {
        using var content = Sample();
        // The start folder itself counts when it holds the marker.
        Assert.Equal(content.Root, Resources.LocateContentRoot(content.Root));
        // This start folder does not exist, and the answer is null although its parent holds the
        // marker.
        Assert.Null(Resources.LocateContentRoot(Path.Combine(content.Root, "nope")));
        // The repository's own content folder is found from the test's build output.
        string? found = Resources.LocateContentRoot();
        Assert.NotNull(found);
        Assert.True(File.Exists(Path.Combine(found!, Resources.MarkerFile)));
    }
}
