/// <summary>
/// The game's named layers, read from "Layers.json" in the content folder and registered in the engine's layer
/// table at start-up, before any template that names them is loaded. Game code reads the indices it needs here.
/// </summary>
public static class GameLayers
{
    /// <summary>Resource path of the layer table.</summary>
    public const string ResourcePath = "Layers";

    /// <summary>The file of the layer table, for messages.</summary>
    public const string FileName = "Layers.json";

    /// <summary>The JSON form of the layer table.</summary>
    public sealed class Table
    {
        public List<Entry> Layers = new();
    }

    /// <summary>One named slot.</summary>
    public sealed class Entry
    {
        public string Name = string.Empty;
        public int Index = -1;
    }

    /// <summary>The names game code needs; the table may name more (for templates and the physics matrix).</summary>
    public static readonly IReadOnlyList<string> RequiredNames = new[] { "Player", "Enemy", "HookPoint", "NoHook", "NoCamCapture" };

    private static int _player = -1, _enemy = -1, _hookPoint = -1, _noHook = -1, _noCamCapture = -1;

    /// <summary>The hero's body parts.</summary>
    public static int Player => Loaded(_player);
    /// <summary>The AI bots' body parts.</summary>
    public static int Enemy => Loaded(_enemy);
    /// <summary>Hook-point markers.</summary>
    public static int HookPoint => Loaded(_hookPoint);
    /// <summary>Surfaces that hook aiming ignores.</summary>
    public static int NoHook => Loaded(_noHook);
    /// <summary>Objects left out of cameras that ask so (photo capture).</summary>
    public static int NoCamCapture => Loaded(_noCamCapture);

    /// <summary>Whether the table has been loaded.</summary>
    public static bool IsLoaded => _player >= 0;

    /// <summary>
    /// Reads the layer table from the content folder, checks it whole and registers every name. A missing file, an
    /// entry without a name, an index outside the game's slots, a name or index given twice, a name the game needs
    /// left out, or a slot already named otherwise is refused with one <see cref="ContentException"/> naming the field.
    /// Loading the same table again does nothing new.
    /// </summary>
    public static void Load(Resources resources)
    {
        var table = resources.Load<Table>(ResourcePath)
            ?? throw new ContentException(FileName, null, null, null, "the game's layer table is missing from the content folder");
        Register(table);
    }

    /// <summary>Checks and registers a table (see <see cref="Load"/>).</summary>
    public static void Register(Table table)
    {
        Check(table);
        for (int i = 0; i < table.Layers.Count; i++)
        {
            var e = table.Layers[i];
            try
            {
                Layers.Register(e.Name, e.Index);
            }
            catch (ArgumentException ex)
            {
                throw new ContentException(FileName, null, null, $"Layers[{i}]", ex.Message.Split(" (Parameter", 2)[0], ex);
            }
        }
        _enemy = Layers.NameToLayer("Enemy");
        _hookPoint = Layers.NameToLayer("HookPoint");
        _noHook = Layers.NameToLayer("NoHook");
        _noCamCapture = Layers.NameToLayer("NoCamCapture");
        _player = Layers.NameToLayer("Player");
    }

    /// <summary>Refuses a table with a fault (see <see cref="Load"/>), before anything is registered.</summary>
    public static void Check(Table table)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var slots = new Dictionary<int, int>();
        for (int i = 0; i < table.Layers.Count; i++)
        {
            var e = table.Layers[i] ?? throw Fault($"Layers[{i}]", "expected an entry { \"Name\": ..., \"Index\": ... }, got null");
            if (string.IsNullOrWhiteSpace(e.Name)) throw Fault($"Layers[{i}].Name", "a layer needs a name");
            if (e.Index is < Layers.FirstUserLayer or >= Layers.Count)
                throw Fault($"Layers[{i}].Index", $"layer \"{e.Name}\" has index {e.Index}; the game's layers are {Layers.FirstUserLayer}..{Layers.Count - 1}");
            if (names.TryGetValue(e.Name, out int first)) throw Fault($"Layers[{i}].Name", $"\"{e.Name}\" is named twice (also Layers[{first}])");
            if (slots.TryGetValue(e.Index, out first)) throw Fault($"Layers[{i}].Index", $"index {e.Index} is used twice (also Layers[{first}])");
            names[e.Name] = i;
            slots[e.Index] = i;
        }
        foreach (var required in RequiredNames)
            if (!names.ContainsKey(required)) throw Fault("Layers", $"the layer \"{required}\" is missing");
    }

    private static ContentException Fault(string field, string reason) => new(FileName, null, null, field, reason);

    private static int Loaded(int layer) =>
        layer >= 0 ? layer : throw new InvalidOperationException("the game's layers are not loaded yet (GameLayers.Load at start-up)");
}
