using Quavex.HyperCasual;
using Torvane.Engine.UI;

namespace Torvane.Tests.Game.Flow;

/// <summary>
/// A scene with the driver and nothing else (no managers, no hero), a throw-away data folder and a small content
/// folder of course templates, for tests of the level routine. Each template is a level with a goal.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public FlowFixture(string[]? levelNames = null, string? table = "Default", int? storedIndex = null, bool createTemplates = true)
    {
        _capture = Log.Capture(); // first: the scene keeps the scope it is made in
        Root = Path.Combine(Path.GetTempPath(), "torvane-flow-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(Root, "content");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(ContentRoot, Resources.MarkerFile), "");
        levelNames ??= new[] { "T/A", "T/B", "T/C", "T/D", "T/E" };
        if (table != null)
        {
            Directory.CreateDirectory(Path.Combine(ContentRoot, "LevelTables"));
            File.WriteAllText(Path.Combine(ContentRoot, "LevelTables", "LevelTable_" + table + ".json"),
                "{ \"levelNames\": [" + string.Join(", ", levelNames.Select(n => "\"" + n + "\"")) + "] }");
        }
        if (createTemplates)
        {
            foreach (var n in levelNames.Distinct()) WriteTemplate(n, CourseTemplate(Path.GetFileName(n)));
        }

        Scene = new Scene(7);
        Scene.Resources = new Resources(ContentRoot);
        Scene.DataPaths = new DataPaths(DataDir);
        Scene.Preferences = new Preferences(DataDir);
        if (storedIndex is int i)
        {
            Scene.Preferences.SetInt(Main.levelIndexKey, i);
            Scene.Preferences.Save();
        }
        Loop = new GameLoop(Scene);

        var driver = Scene.CreateObject("Main", active: false);
        Main = driver.AddComponent<Main>();
        var canvas = Scene.CreateObject("Canvas");
        Main.levelComplete = Banner(canvas, "Clear");
        Main.levelFail = Banner(canvas, "Fail");
    }

    public string Root { get; }
    public string ContentRoot { get; }
    public string DataDir { get; }
    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public Main Main { get; }
    private readonly LogCapture _capture;

    /// <summary>Log entries written by this test's flow.</summary>
    public IReadOnlyList<LogEntry> Logs => _capture.Entries;

    /// <summary>A level template: the root's Level, a goal trigger 40 units ahead, and any extra children.</summary>
    public static string CourseTemplate(string name, string extraChildren = "") => $$"""
        {
          "name": "{{name}}",
          "components": [ { "type": "Level", "Goal": "Goal" } ],
          "children": [
            { "name": "Goal", "position": [0, 0, 40], "scale": [10, 10, 2],
              "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "Goal" } ] }{{extraChildren}}
          ]
        }
        """;

    public void WriteTemplate(string path, string json)
    {
        var file = Path.Combine(ContentRoot, path + ".template.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Switches the driver on (its start-up runs before the next frame).</summary>
    public void Start() => Main.GameObject.SetActive(true);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Tick(Frame);
    }

    /// <summary>Ticks until the condition holds; fails after the given simulated seconds.</summary>
    public void TickUntil(Func<bool> condition, float seconds = 10f)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Loop.Tick(Frame);
        }
        Assert.True(condition(), "condition not reached within " + seconds + " s");
    }

    public int? StoredIndex
    {
        get
        {
            var fresh = new Preferences(DataDir);
            return fresh.HasKey(Main.levelIndexKey) ? fresh.GetInt(Main.levelIndexKey) : null;
        }
    }

    private static LevelComplete Banner(GameObject canvas, string name)
    {
        var obj = Scene_CreateChild(canvas, name);
        var banner = obj.AddComponent<LevelComplete>();
        banner.main = Scene_CreateChild(obj, "Main").AddComponent<Image>();
        banner.back = Scene_CreateChild(obj, "Back").AddComponent<Image>();
        banner.Hide();
        return banner;
    }

    private static GameObject Scene_CreateChild(GameObject parent, string name) => parent.Scene.CreateObject(name, parent.Transform);

    public void Dispose()
    {
        Scene.Dispose();
        _capture.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
