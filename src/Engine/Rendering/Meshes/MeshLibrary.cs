using System.Collections.Concurrent;
using Engine.Assets;

namespace Engine.Rendering.Meshes;

/// <summary>
/// Every mesh the game draws, by the name a <see cref="MeshRenderer"/> gives: built in code on first
/// use and shared. The engine brings the plain solids and nature; the game's meshes come from its
/// <see cref="IMeshSource"/> classes. The names are listed in content/README.md ("Pictures and meshes").
/// </summary>
public static class MeshLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<MeshData>> Factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, MeshData> Built = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> Sources = new();
    private static int _scannedVersion = -1;

    static MeshLibrary()
    {
        PrimitiveMeshes.Register(Factories);
        NatureMeshes.Register(Factories);
    }

    /// <summary>Every name the library knows.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            lock (Gate)
            {
                FindSources();
                return Factories.Keys.ToArray();
            }
        }
    }

    public static bool Contains(string name) => FactoryOf(name) != null;

    /// <summary>The mesh of that name, or null when the library has none.</summary>
    public static MeshData? TryGet(string name)
    {
        if (Built.TryGetValue(name, out var m)) return m;
        var make = FactoryOf(name);
        return make == null ? null : Built.GetOrAdd(name, _ => make());
    }

    private static Func<MeshData>? FactoryOf(string name)
    {
        lock (Gate)
        {
            if (Factories.TryGetValue(name, out var make)) return make;
            // An assembly loaded since the last search may bring more meshes.
            if (_scannedVersion == EngineAssemblies.Version) return null;
            FindSources();
            return Factories.TryGetValue(name, out make) ? make : null;
        }
    }

    private static void FindSources()
    {
        if (_scannedVersion == EngineAssemblies.Version) return;
        _scannedVersion = EngineAssemblies.Version;
        foreach (var source in EngineAssemblies.CreateAll<IMeshSource>())
        {
            if (Sources.Add(source.GetType())) source.Register(Factories);
        }
        _scannedVersion = EngineAssemblies.Version;
    }
}
