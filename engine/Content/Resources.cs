namespace Torvane.Engine;

/// <summary>
/// The content folder loaded by resource path: templates, plain records, text and the assets that modules register
/// loaders for. Loaded resources are cached until <see cref="UnloadUnused"/> finds them unreferenced.
/// One instance per game (the driver creates it and sets <c>scene.Resources</c>); everything runs on the main thread.
/// </summary>
public sealed class Resources
{
    /// <summary>The marker file that identifies the content folder.</summary>
    public const string MarkerFile = ".torvane-content";

    private readonly List<Loader> _loaders = new();
    private readonly List<(string Prefix, Type Type, Func<string, object?> Create)> _virtuals = new();
    private readonly Dictionary<(string File, Type Type), Entry> _cache = new();
    private readonly Dictionary<string, object> _virtualCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _pending = new(StringComparer.Ordinal);
    private readonly Dictionary<(string File, Type Type), GameObject> _prototypes = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object?> _loaded = new();
    private Dictionary<string, List<IndexedFile>> _index = new(StringComparer.Ordinal);
    private readonly HashSet<(string Path, Type Type)> _misses = new();
    private Scene? _prototypeScene;

    /// <summary>Opens a content folder.</summary>
    public Resources(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        Root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException("content folder not found: " + Root);
        EngineLoaders.Register(this);
        RegisterLoader(".template.json", file => TemplateLoader.Load(file));
        RegisterLoader(".txt", file => new TextAsset(file.ReadAllText()));
        Refresh();
    }

    /// <summary>The content folder's absolute path.</summary>
    public string Root { get; }

    /// <summary>Number of resources held in the cache.</summary>
    public int CachedCount => _cache.Count;

    /// <summary>
    /// Finds the content folder: the explicit folder if given, else a folder named "content" holding
    /// <see cref="MarkerFile"/>, looked for upwards from the program's folder and from the working directory.
    /// </summary>
    public static string? LocateContentRoot(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return Directory.Exists(explicitFolder) ? Path.GetFullPath(explicitFolder) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, MarkerFile))) return candidate;
                if (dir.Name == "content" && File.Exists(Path.Combine(dir.FullName, MarkerFile))) return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>Opens the folder given by "--content DIR" (or "--content=DIR"), else the located content folder.</summary>
    public static Resources FromCommandLine(IReadOnlyList<string> args)
    {
        string? explicitFolder = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Count) explicitFolder = args[i + 1];
            else if (args[i].StartsWith("--content=", StringComparison.Ordinal)) explicitFolder = args[i]["--content=".Length..];
        }
        string root = LocateContentRoot(explicitFolder)
            ?? throw new DirectoryNotFoundException(explicitFolder != null
                ? "content folder not found: " + explicitFolder
                : $"no \"content\" folder with a {MarkerFile} file above {AppContext.BaseDirectory} or {Environment.CurrentDirectory}; pass --content DIR");
        return new Resources(root);
    }

    /// <summary>
    /// Registers a loader for files ending in an extension (".material.json", ".ogg"); later registrations for the
    /// same extension and type win.
    /// </summary>
    public void RegisterLoader<T>(string extension, Func<ResourceFile, T> load) where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        ArgumentNullException.ThrowIfNull(load);
        string ext = extension.TrimStart('.').ToLowerInvariant();
        _loaders.Insert(0, new Loader(ext, typeof(T), file => load(file)));
    }

    /// <summary>Serves resource paths beginning with a prefix ("builtin/") from code instead of files (primitive meshes).</summary>
    public void RegisterVirtual<T>(string prefix, Func<string, T?> create) where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(prefix);
        _virtuals.Insert(0, (prefix, typeof(T), path => create(path)));
    }

    /// <summary>Rescans the content folder (files added since the last scan become loadable).</summary>
    public void Refresh()
    {
        _misses.Clear();
        RescanKeepingMisses();
    }

    private void RescanKeepingMisses()
    {
        var index = new Dictionary<string, List<IndexedFile>>(StringComparer.Ordinal);
        foreach (var full in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(Root, full).Replace('\\', '/');
            string name = Path.GetFileName(rel);
            if (name.StartsWith('.')) continue;
            int dot = name.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0) continue;
            string folder = rel.Length > name.Length ? rel[..(rel.Length - name.Length)] : string.Empty;
            string path = folder + name[..dot];
            var file = new IndexedFile(path, rel, full, name[(dot + 1)..].ToLowerInvariant());
            string key = path.ToLowerInvariant();
            if (!index.TryGetValue(key, out var list)) index[key] = list = new List<IndexedFile>();
            list.Add(file);
        }
        _index = index;
    }

    /// <summary>Loads a resource of type T, or null when no file of that kind exists; a broken file throws <see cref="ContentException"/>.</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>Loads a resource of the given type, or null when no file of that kind exists.</summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = Normalize(path);
        foreach (var (prefix, vtype, create) in _virtuals)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal) || !type.IsAssignableFrom(vtype)) continue;
            if (_virtualCache.TryGetValue(path, out var made) && type.IsInstanceOfType(made)) return made;
            made = create(path);
            if (made != null)
            {
                _virtualCache[path] = made;
                _loaded.AddOrUpdate(made, null);
            }
            return made;
        }
        var found = Find(path, type);
        if (found == null) return null;
        var (file, loader) = found.Value;
        if (_cache.TryGetValue((file.FullPath, loader.Type), out var entry)) return entry.Get();
        if (!_loading.Add(file.FullPath))
        {
            // A template may refer to itself through a field (a rocket that names its own template): it gets the
            // template that is being built. Anything else that loops would never finish.
            if (_pending.TryGetValue(file.FullPath, out var building) && type.IsInstanceOfType(building)) return building;
            throw new ContentException(file.RelativeFile, null, null, null, "the file refers to itself (through a chain of templates or records)");
        }
        try
        {
            var rf = new ResourceFile(this, file.Path, file.RelativeFile, file.FullPath, file.Extension);
            object? asset;
            try
            {
                asset = loader.Load(rf);
            }
            catch (ContentException)
            {
                throw;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                throw rf.Error(e.Message, e);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A loader's own failure still comes out as one error about the file, not deep inside the game.
                throw rf.Error("the loader failed: " + e.GetType().Name + ": " + e.Message, e);
            }
            if (asset == null) return null;
            _cache[(file.FullPath, loader.Type)] = new Entry(asset);
            _loaded.AddOrUpdate(asset, null);
            if (asset is Template template) _prototypes[(file.FullPath, loader.Type)] = template.Prototype;
            return asset;
        }
        finally
        {
            _loading.Remove(file.FullPath);
            _pending.Remove(file.FullPath);
        }
    }

    /// <summary>Starts loading a resource; yield the request in a routine, then read its asset (done on a later frame).</summary>
    public ResourceRequest<T> LoadAsync<T>(string path) where T : class => new(this, path);

    /// <summary>Every resource of type T directly inside a folder, in file-name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = Normalize(folder).TrimEnd('/');
        prefix = prefix.Length == 0 ? string.Empty : prefix.ToLowerInvariant() + "/";
        var result = new List<T>();
        foreach (var key in _index.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0).Order(StringComparer.Ordinal))
        {
            if (Load<T>(_index[key][0].Path) is { } t) result.Add(t);
        }
        return result;
    }

    /// <summary>Whether a resource of type T exists at the path (nothing is loaded).</summary>
    public bool Exists<T>(string path) where T : class => Find(Normalize(path), typeof(T)) != null;

    /// <summary>Forgets every cached resource that nothing outside the cache references any more; returns how many.</summary>
    public int UnloadUnused()
    {
        _virtualCache.Clear();
        int removed = 0;
        // A dropped template releases its prototype, which may leave more resources unreferenced: repeat until stable.
        for (int pass = 0; pass < 8; pass++)
        {
            foreach (var e in _cache.Values) e.Weaken();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int before = removed;
            foreach (var key in _cache.Keys.ToList())
            {
                if (_cache[key].Strengthen()) continue;
                _cache.Remove(key);
                if (_prototypes.Remove(key, out var prototype)) PrototypeScene.DestroyImmediate(prototype);
                removed++;
            }
            if (removed == before) break;
        }
        // The prototype scene is never ticked, so nothing else reads its roots: let it forget the destroyed ones now,
        // or every dropped prototype (and what it references) stays in its root list for good.
        if (removed > 0) _ = PrototypeScene.RootCount;
        return removed;
    }

    /// <summary>Makes a resource that is still being built visible to the files it refers to (see <see cref="Load"/>).</summary>
    internal void Publish(ResourceFile file, object building) => _pending[file.FullPath] = building;

    /// <summary>Forgets every cached resource (the next load reads the files again).</summary>
    public void UnloadAll()
    {
        _cache.Clear();
        foreach (var prototype in _prototypes.Values) PrototypeScene.DestroyImmediate(prototype);
        _prototypes.Clear();
        _ = PrototypeScene.RootCount;   // forget the destroyed prototypes (see UnloadUnused)
        _virtualCache.Clear();
    }

    /// <summary>Whether an object was loaded by these resources (loaded things are shared by clones, never copied).</summary>
    public bool IsLoaded(object value) => _loaded.TryGetValue(value, out _);

    /// <summary>The private scene that holds the templates' prototype trees (never ticked).</summary>
    internal Scene PrototypeScene => _prototypeScene ??= new Scene { Resources = this };

    /// <summary>Loads a template, raising a content error (about the referring file) when it does not exist.</summary>
    internal Template RequireTemplate(string path, Func<string, ContentException> missing) =>
        Load<Template>(path) ?? throw missing("no template \"" + path + "\" in the content folder");

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private (IndexedFile File, Loader Loader)? Find(string path, Type type)
    {
        var hit = FindIn(path, type);
        if (hit != null) return hit;
        // A miss rescans the folder once (a file may have been added); asking again for the same missing resource
        // does not, so a look-up repeated every frame stays cheap. Refresh() forgets the misses.
        if (!_misses.Add((path.ToLowerInvariant(), type))) return null;
        RescanKeepingMisses();
        hit = FindIn(path, type);
        if (hit != null) _misses.Remove((path.ToLowerInvariant(), type));
        return hit;
    }

    private (IndexedFile File, Loader Loader)? FindIn(string path, Type type)
    {
        if (!_index.TryGetValue(path.ToLowerInvariant(), out var files)) return null;
        // The exact spelling first, then any other case.
        foreach (var exact in new[] { true, false })
        {
            foreach (var file in files)
            {
                if ((file.Path == path) != exact) continue;
                var loader = LoaderFor(file.Extension, type);
                if (loader != null) return (file, loader);
            }
        }
        return null;
    }

    private Loader? LoaderFor(string extension, Type type)
    {
        bool extensionClaimed = false;
        foreach (var l in _loaders)
        {
            if (l.Extension != extension) continue;
            extensionClaimed = true;
            if (type.IsAssignableFrom(l.Type)) return l;
        }
        // Any other JSON file is a plain record of whatever class is asked for.
        if (!extensionClaimed && (extension == "json" || extension.EndsWith(".json", StringComparison.Ordinal))
            && JsonValueReader.IsRecordType(type) && type != typeof(Template) && !type.IsValueType)
            return new Loader(extension, type, file => RecordLoader.Load(file, type));
        return null;
    }

    private sealed record Loader(string Extension, Type Type, Func<ResourceFile, object?> Load);

    private sealed record IndexedFile(string Path, string RelativeFile, string FullPath, string Extension);

    private sealed class Entry(object asset)
    {
        private object? _strong = asset;
        private readonly WeakReference _weak = new(asset);

        public object Get() => _strong ?? _weak.Target ?? throw new InvalidOperationException("cache entry lost");

        public void Weaken() => _strong = null;

        public bool Strengthen()
        {
            _strong = _weak.Target;
            return _strong != null;
        }
    }
}

/// <summary>An asynchronous load: yield it in a routine; it completes on a later frame.</summary>
public sealed class ResourceRequest<T> : CustomYieldInstruction where T : class
{
    private readonly Resources _resources;
    private readonly string _path;
    private bool _polled;
    private T? _asset;

    internal ResourceRequest(Resources resources, string path)
    {
        _resources = resources;
        _path = path;
    }

    /// <summary>True once the load has finished (successfully or not).</summary>
    public bool IsDone { get; private set; }

    /// <summary>0 before the load, 1 after it.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded resource (finishing the load now if needed); null when missing or broken.</summary>
    public T? Asset
    {
        get
        {
            Complete();
            return _asset;
        }
    }

    /// <summary>The content error, when the file was broken.</summary>
    public ContentException? Error { get; private set; }

    /// <inheritdoc/>
    public override bool KeepWaiting
    {
        get
        {
            if (IsDone) return false;
            // The first look (the frame the request was made) leaves the work to a later frame.
            if (!_polled)
            {
                _polled = true;
                return true;
            }
            Complete();
            return false;
        }
    }

    private void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        try
        {
            _asset = _resources.Load<T>(_path);
        }
        catch (ContentException e)
        {
            Error = e;
            Log.Error(e.Message);
        }
    }
}
