using System.Collections.Concurrent;

namespace Engine.Rendering.Meshes;

/// <summary>
/// Every mesh the game draws, by the name a <see cref="MeshRenderer"/> gives: built in code on first
/// use and shared. The names are listed in content/README.md ("Pictures and meshes").
/// </summary>
public static class MeshLibrary
{
    private static readonly Dictionary<string, Func<MeshData>> Factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, MeshData> Built = new(StringComparer.Ordinal);

    static MeshLibrary()
    {
        PrimitiveMeshes.Register(Factories);
        AircraftMeshes.Register(Factories);
        BuildingMeshes.Register(Factories);
        NatureMeshes.Register(Factories);
        PropMeshes.Register(Factories);
    }

    /// <summary>Every name the library knows.</summary>
    public static IEnumerable<string> Names => Factories.Keys;

    public static bool Contains(string name) => Factories.ContainsKey(name);

    /// <summary>The mesh of that name, or null when the library has none.</summary>
    public static MeshData? TryGet(string name)
    {
        if (Built.TryGetValue(name, out var m)) return m;
        if (!Factories.TryGetValue(name, out var make)) return null;
        return Built.GetOrAdd(name, _ => make());
    }
}
