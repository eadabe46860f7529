using Engine.Loop;
using Engine.Rendering.Meshes;

namespace Desktop.Rendering;

/// <summary>GPU copies of the mesh library's meshes, uploaded on first use; an unknown name is reported once and drawn as a cube.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<string, GpuMesh?> _meshes = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public MeshCache(Log? log) => _log = log;

    public GpuMesh? Get(string name)
    {
        if (_meshes.TryGetValue(name, out var m)) return m;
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
    }
}
