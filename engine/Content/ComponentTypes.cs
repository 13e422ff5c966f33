using System.Reflection;

namespace Torvane.Engine;

/// <summary>
/// Finds component types by the names written in templates: the short class name ("Light", "Rigidbody") or the
/// full name, across every loaded assembly. Game classes (no namespace) win over same-named classes elsewhere.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static int _assemblyCount;

    /// <summary>The component type with that name, or null with the reason in <paramref name="error"/>.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        var index = Index();
        if ((!index.TryGetValue(name, out var candidates) || candidates.Count == 0) && LoadProgramFolderAssemblies())
        {
            index = Index();
            index.TryGetValue(name, out candidates);
        }
        if (candidates == null || candidates.Count == 0)
        {
            error = $"unknown component type \"{name}\"";
            return null;
        }
        if (candidates.Count == 1) return candidates[0];
        var exact = candidates.Where(t => t.FullName == name).ToList();
        if (exact.Count == 1) return exact[0];
        var global = candidates.Where(t => string.IsNullOrEmpty(t.Namespace)).ToList();
        if (global.Count == 1) return global[0];
        error = $"component type name \"{name}\" is ambiguous: {string.Join(", ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
        return null;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        lock (Gate)
        {
            LoadReferencedAssemblies();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (_byName != null && assemblies.Length == _assemblyCount) return _byName;
            var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic) continue;
                string? asmName = asm.GetName().Name;
                if (asmName == null || asmName.StartsWith("System", StringComparison.Ordinal) || asmName.StartsWith("Microsoft", StringComparison.Ordinal)
                    || asmName.StartsWith("xunit", StringComparison.Ordinal) || asmName == "mscorlib" || asmName == "netstandard")
                    continue;
                foreach (var t in SafeTypes(asm))
                {
                    if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                    Add(byName, t.Name, t);
                    if (t.FullName != null && t.FullName != t.Name) Add(byName, t.FullName.Replace('+', '.'), t);
                    if (t.DeclaringType != null) Add(byName, t.DeclaringType.Name + "." + t.Name, t);
                }
            }
            _byName = byName;
            _assemblyCount = assemblies.Length;
            return byName;
        }
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    private static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }

    private static bool _folderLoaded;

    /// <summary>
    /// Loads the program folder's own assemblies that nothing has touched yet (a test run may name a game component
    /// before any game code ran); true when something new was loaded.
    /// </summary>
    private static bool LoadProgramFolderAssemblies()
    {
        lock (Gate)
        {
            if (_folderLoaded) return false;
            _folderLoaded = true;
            var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? string.Empty), StringComparer.OrdinalIgnoreCase);
            bool any = false;
            foreach (var dll in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            {
                string name = Path.GetFileNameWithoutExtension(dll);
                if (loaded.Contains(name) || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || name.StartsWith("xunit", StringComparison.OrdinalIgnoreCase) || name.StartsWith("testhost", StringComparison.OrdinalIgnoreCase))
                    continue;
                try
                {
                    Assembly.Load(AssemblyName.GetAssemblyName(dll));
                    any = true;
                }
                catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
                {
                    // Not a managed assembly of ours (a native library): nothing to look in.
                }
            }
            return any;
        }
    }

    private static bool _referencesLoaded;

    private static void LoadReferencedAssemblies()
    {
        // Assemblies load lazily: make sure the game's own assembly is in before its type names are looked up.
        if (_referencesLoaded) return;
        _referencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry == null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                if (reference.Name == null || !seen.Add(reference.Name)) continue;
                if (reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // An optional reference that is not shipped: its types simply cannot be named.
                }
            }
        }
    }
}
