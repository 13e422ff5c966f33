namespace Torvane.Engine;

public sealed partial class Scene
{
    private Preferences? _preferences;
    private DataPaths? _dataPaths;

    /// <summary>The preference store the game driver set at start-up.</summary>
    public Preferences Preferences
    {
        get => _preferences ?? throw new InvalidOperationException("this scene has no preference store: set scene.Preferences at start-up");
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether a preference store was set.</summary>
    public bool HasPreferences => _preferences != null;

    /// <summary>The application's folders (persistent data folder) set at start-up.</summary>
    public DataPaths DataPaths
    {
        get => _dataPaths ?? throw new InvalidOperationException("this scene has no data folder: set scene.DataPaths at start-up");
        set => _dataPaths = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the data folder was set.</summary>
    public bool HasDataPaths => _dataPaths != null;
}
