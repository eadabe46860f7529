using Engine.Loop;
using Engine.Rendering.Meshes;

namespace Desktop.Rendering;

/// <summary>GPU copies of the mesh library's meshes, uploaded on first use; an unknown name is reported once and drawn as a cube.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<string, GpuMesh?> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuMesh.Prepared> _prepared = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public MeshCache(Log? log) => _log = log;

    /// <summary>Meshes filled ahead of their first use (while the window opened); each is uploaded when first asked for.</summary>
    public void Offer(IReadOnlyDictionary<string, GpuMesh.Prepared> prepared)
    {
        foreach (var (name, mesh) in prepared)
        {
            if (_meshes.ContainsKey(name) || !_prepared.TryAdd(name, mesh)) mesh.Dispose();
        }
    }

    /// <summary>The mesh names a scene's renderers draw (for filling them ahead).</summary>
    public static IEnumerable<string> NamesIn(Engine.Rendering.RenderWorld world)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in world.Meshes)
        {
            if (!string.IsNullOrEmpty(r.mesh)) names.Add(r.mesh);
        }
        return names;
    }

    public GpuMesh? Get(string name)
    {
        if (_meshes.TryGetValue(name, out var m)) return m;
        if (_prepared.Remove(name, out var ahead))
        {
            m = ahead.Upload();
            _meshes[name] = m;
            return m;
        }
        var data = MeshLibrary.TryGet(name);
        if (data == null)
        {
            _log?.Warning($"No mesh named '{name}'; drawing a cube instead.");
            data = MeshLibrary.TryGet("cube")!;
        }
        m = GpuMesh.Upload(data);
        _meshes[name] = m;
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m?.Dispose();
        _meshes.Clear();
        foreach (var m in _prepared.Values) m.Dispose();
        _prepared.Clear();
    }
}
