using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Assets;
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
    private static int _version;

    /// <summary>Goes up whenever newly loaded assemblies were looked through (a name may have become ambiguous).</summary>
    public static int Version
    {
        get
        {
            lock (Gate)
            {
                if (_stale) Rescan();
                return _version;
            }
        }
    }

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) _stale = true; };
    }

    /// <summary>The component type named <paramref name="name"/>, or null with the reason.</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            if (_stale) Rescan();
            error = null;
            if (ByFullName.TryGetValue(name, out var exact)) return EngineAssemblies.Kept(exact);
            if (ByName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return EngineAssemblies.Kept(list[0]);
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
        _version++;
        foreach (var asm in EngineAssemblies.All())
        {
            if (!Scanned.Add(asm)) continue;
            foreach (var t in EngineAssemblies.TypesOf(asm))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!ByName.TryGetValue(t.Name, out var list)) ByName[t.Name] = list = new List<Type>();
                list.Add(t);
                if (t.FullName != null) ByFullName[t.FullName] = t;
            }
        }
        _stale = false;
    }
}
