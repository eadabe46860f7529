using System.Reflection;
using Engine.SceneGraph;

namespace Engine.SceneFiles;

/// <summary>
/// Finds component classes by the short name scene files use ("PhysicsBody", "AirplaneControl"):
/// every concrete <see cref="Component"/> in the loaded assemblies that build on the engine (the
/// engine, the game, the desktop host, tests). A short name two classes share is ambiguous; the
/// full name ("Game.Flight.AirplaneControl") then picks one.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static bool _stale = true;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) _stale = true; };
    }

    /// <summary>The component type named <paramref name="name"/>, or null with the reason.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            if (_stale) Rescan();
            error = null;
            if (ByFullName.TryGetValue(name, out var exact)) return exact;
            if (ByName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                error = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
                return null;
            }
            error = $"unknown component type '{name}'";
            return null;
        }
    }

    private static void Rescan()
    {
        _stale = false;
        var engine = typeof(Component).Assembly;
        LoadGameAssemblies(engine);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.Contains(asm) || !BuildsOn(asm, engine)) continue;
            Scanned.Add(asm);
            foreach (var t in TypesOf(asm))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!ByName.TryGetValue(t.Name, out var list)) ByName[t.Name] = list = new List<Type>();
                list.Add(t);
                if (t.FullName != null) ByFullName[t.FullName] = t;
            }
        }
        _stale = false;
    }

    /// <summary>
    /// Assemblies load lazily: a game class that no code has touched yet is not loaded. Walk the
    /// references of what is loaded and load the ones that build on the engine.
    /// </summary>
    private static void LoadGameAssemblies(Assembly engine)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => BuildsOn(a, engine)));
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                if (name.Name == null || IsPlatformAssembly(name.Name) || !seen.Add(name.Name)) continue;
                try
                {
                    var asm = Assembly.Load(name);
                    if (BuildsOn(asm, engine)) queue.Enqueue(asm);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not present beside the game: nothing to find there.
                }
            }
        }
    }

    private static bool IsPlatformAssembly(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib" || name.StartsWith("xunit", StringComparison.Ordinal);

    private static bool BuildsOn(Assembly asm, Assembly engine)
    {
        if (asm == engine) return true;
        if (asm.IsDynamic) return false;
        var engineName = engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == engineName) return true;
        }
        return false;
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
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
}
