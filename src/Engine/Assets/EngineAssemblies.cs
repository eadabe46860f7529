using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Assets;

/// <summary>
/// The assemblies that build on the engine (the engine, the game, the desktop host, tests) and the
/// classes in them. Scene files name the game's components, and the game adds its meshes and
/// animator controllers, through the classes found here; the engine itself never names a game class.
/// A program compiled to native code cannot read what its assemblies reference: there the host names
/// them (<see cref="Declare"/>), and that program keeps them whole, every class with its members.
/// </summary>
public static class EngineAssemblies
{
    private static readonly Assembly Engine = typeof(EngineAssemblies).Assembly;
    private static readonly object Gate = new();
    private static readonly Dictionary<Assembly, Type[]> Types = new();
    private static int _version;
    private static int _allVersion = -1;
    private static List<Assembly> _all = new();
    private static Assembly[] _declared = [];

    static EngineAssemblies()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref _version);
    }

    /// <summary>Goes up whenever an assembly loads: what was found before may be incomplete.</summary>
    public static int Version => Volatile.Read(ref _version);

    /// <summary>
    /// The program's own assemblies that build on the engine, named by its host: what <see cref="All"/>
    /// is where the runtime cannot read references (a native build). A run on the JIT finds the same
    /// ones by their references, tests' assemblies too.
    /// </summary>
    public static void Declare(params Assembly[] assemblies)
    {
        lock (Gate)
        {
            _declared = assemblies;
            _allVersion = -1;
        }
    }

    /// <summary>What the host declared (empty when it declared nothing).</summary>
    public static IReadOnlyList<Assembly> Declared
    {
        get
        {
            lock (Gate) return _declared;
        }
    }

    /// <summary>
    /// Every loaded assembly that builds on the engine, after loading the ones they reference; in a
    /// native build, the engine and the assemblies the host declared.
    /// </summary>
    public static IReadOnlyList<Assembly> All()
    {
        lock (Gate)
        {
            // Found again only when an assembly has loaded since: the walk and the type lists cost start-up time.
            if (_allVersion == Version) return _all;
            var list = RuntimeFeature.IsDynamicCodeSupported ? Walk() : [Engine, .. _declared.Where(a => a != Engine)];
            _allVersion = Version;
            list.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
            _all = list;
            return list;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only on the JIT (dynamic code supported), where assemblies load whole with their references.")]
    private static List<Assembly> Walk()
    {
        LoadReferenced();
        var list = new List<Assembly>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (BuildsOn(asm)) list.Add(asm);
        }
        return list;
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
            var types = TypesOf(asm).Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(T).IsAssignableFrom(t) && Kept(t).GetConstructor(Type.EmptyTypes) != null)
                .OrderBy(t => t.FullName, StringComparer.Ordinal);
            foreach (var t in types) found.Add((T)Activator.CreateInstance(Kept(t))!);
        }
        return found;
    }

    /// <summary>Why reflection over the classes found here is safe in a native build.</summary>
    internal const string KeptWhole = "The assemblies that build on the engine are kept whole in a native build (Desktop.csproj roots them): every class keeps its constructors, fields, properties and methods.";

    /// <summary>
    /// A class of the assemblies that build on the engine (a component, a value record), or a list or
    /// array of such values, given to reflection: a native build keeps it with every member.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2068:RequiresDynamicallyAccessedMembers", Justification = KeptWhole)]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    internal static Type Kept(Type type) => type;

    /// <summary>The classes of an assembly, those that could be loaded when some could not.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptWhole)]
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

    [RequiresUnreferencedCode("Reads an assembly's references, which a native build does not keep.")]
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
    [RequiresUnreferencedCode("Loads assemblies by their references.")]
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
