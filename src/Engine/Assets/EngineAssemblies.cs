using System.Reflection;

namespace Engine.Assets;

/// <summary>
/// The assemblies that build on the engine (the engine, the game, the desktop host, tests) and the
/// classes in them. Scene files name the game's components, and the game adds its meshes and
/// animator controllers, through the classes found here; the engine itself never names a game class.
/// </summary>
public static class EngineAssemblies
{
    private static readonly Assembly Engine = typeof(EngineAssemblies).Assembly;
    private static readonly object Gate = new();
    private static readonly Dictionary<Assembly, Type[]> Types = new();
    private static int _version;
    private static int _allVersion = -1;
    private static List<Assembly> _all = new();

    static EngineAssemblies()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref _version);
    }

    /// <summary>Goes up whenever an assembly loads: what was found before may be incomplete.</summary>
    public static int Version => Volatile.Read(ref _version);

    /// <summary>Every loaded assembly that builds on the engine, after loading the ones they reference.</summary>
    public static IReadOnlyList<Assembly> All()
    {
        lock (Gate)
        {
            // Found again only when an assembly has loaded since: the walk and the type lists cost start-up time.
            if (_allVersion == Version) return _all;
            LoadReferenced();
            _allVersion = Version;
            var list = new List<Assembly>();
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (BuildsOn(asm)) list.Add(asm);
            }
            list.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
            _all = list;
            return list;
        }
    }

    /// <summary>
    /// One new instance of every concrete class implementing <typeparamref name="T"/> with a public
    /// constructor taking nothing, in a stable order (assembly, then class name).
    /// </summary>
    public static List<T> CreateAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var asm in All())
        {
            var types = TypesOf(asm).Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(T).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                .OrderBy(t => t.FullName, StringComparer.Ordinal);
            foreach (var t in types) found.Add((T)Activator.CreateInstance(t)!);
        }
        return found;
    }

    /// <summary>The classes of an assembly, those that could be loaded when some could not.</summary>
    public static IReadOnlyList<Type> TypesOf(Assembly asm)
    {
        lock (Gate)
        {
            if (Types.TryGetValue(asm, out var known)) return known;
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            Types[asm] = types;
            return types;
        }
    }

    public static bool BuildsOn(Assembly asm)
    {
        if (asm == Engine) return true;
        if (asm.IsDynamic) return false;
        var engineName = Engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == engineName) return true;
        }
        return false;
    }

    /// <summary>
    /// Assemblies load lazily: a game class that no code has touched yet is not loaded. Walk the
    /// references of what is loaded and load the ones that build on the engine.
    /// </summary>
    private static void LoadReferenced()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(BuildsOn));
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                if (name.Name == null || IsPlatformAssembly(name.Name) || !seen.Add(name.Name)) continue;
                try
                {
                    var asm = Assembly.Load(name);
                    if (BuildsOn(asm)) queue.Enqueue(asm);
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
}
