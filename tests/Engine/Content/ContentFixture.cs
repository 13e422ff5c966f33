/*
 * Gives the content tests a temporary folder to fill and probe components to bind. A test adds
 * files with `Write`, loads them through `Resources`, which is created on first use, and deletes
 * the folder by disposing it. The probes hold fields of many kinds and copy some of them when
 * their callbacks run, so a test can see which values were already set at that moment.
 */
namespace Torvane.Tests.Engine.Content;

/// <summary>A throw-away content folder with the marker file, filled by each test.</summary>
public sealed class ContentFolder : IDisposable
{
    private Resources? _resources;

    public ContentFolder()
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, Resources.MarkerFile), string.Empty);
    }

    /// <summary>
    /// The unique folder is the parent and "content" sits inside it, so cleanup has to delete the
    /// parent. The initializer runs before the constructor body, which already needs the path.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "torvane-content-" + Guid.NewGuid().ToString("N"), "content");

    public Resources Resources => _resources ??= new Resources(Root);

    public ContentFolder Write(string relativePath, string text)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        // Only an `IOException` is swallowed, such as a file still in use; other failures reach
        // the test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); } catch (IOException) { }
    }
}

public enum ProbeMood { Calm, Angry }

public class ProbeSettings
{
    public float speed = 1;
    public int count = 2;
    public Transform? anchor;
}

public sealed class ProbeTint : IAsset
{
    public Color color = Color.White;
}

public class ProbeComponent : Component
{
    public float power = 5;
    public bool flag;
    public string label = "x";
    public Vector3 offset;
    public Color tint = Color.White;
    public GameObject? target;
    public Transform? anchor;
    public ProbeOther? other;
    public List<Transform> points = new();
    public Template? spawn;
    public ProbeSettings settings = new();
    public List<ProbeSettings> steps = new();
    public LayerMask mask;
    public ProbeMood mood;
    public ProbeTint? paint;
    [Serialized] private int _hidden = 1;

    [NotSerialized] public int awakeCount;
    [NotSerialized] public float powerAtAwake;
    [NotSerialized] public GameObject? targetAtAwake;
    [NotSerialized] public int instantiatedCount;
    [NotSerialized] public float powerAtInstantiated;
    [NotSerialized] public int otherIdAtInstantiated;

    public int Hidden => _hidden;

    protected override void OnInstantiated()
    {
        instantiatedCount++;
        powerAtInstantiated = power;
        // -1 marks a reference that is unset at this moment; a `ProbeOther` with a default id
        // would record 0 instead.
        otherIdAtInstantiated = other?.id ?? -1;
    }

    protected override void Awake()
    {
        awakeCount++;
        powerAtAwake = power;
        targetAtAwake = target;
    }
}

public class ProbeOther : Component
{
    public int id;
    public ProbeComponent? back;
}
