using Engine.Loop;
using Engine.Rendering;
using Engine.Rendering.Meshes;

namespace Desktop.Rendering;

/// <summary>
/// What the renderer can make of the start scene without a window, made on another thread while
/// the window opens: the sky and sea meshes, the static world's plan and the scene's meshes, all
/// filled on the CPU. The renderer uploads them on first use; a world that changed in between is
/// built again as it would have been.
/// </summary>
internal sealed class RenderAhead : IDisposable
{
    private RenderAhead(GpuMesh.Prepared sky, GpuMesh.Prepared sea)
    {
        Sky = sky;
        Sea = sea;
    }

    public GpuMesh.Prepared Sky { get; }

    public GpuMesh.Prepared Sea { get; }

    public StaticWorld.Plan? Static { get; private set; }

    public Dictionary<string, GpuMesh.Prepared> Meshes { get; } = new(StringComparer.Ordinal);

    /// <summary>The sky and sea meshes, which every scene draws.</summary>
    public static RenderAhead Start() => new(GpuMesh.Prepare(SceneRenderer.SkyDome())!, GpuMesh.Prepare(SceneRenderer.SeaGrid())!);

    /// <summary>Adds the booted scene's static world and meshes; the game must not run meanwhile.</summary>
    public RenderAhead With(Runtime rt)
    {
        var world = RenderWorld.Of(rt);
        Static = StaticWorld.Prepare(world, rt.Scene.Environment, GraphicsQuality.Of(rt));
        foreach (var name in MeshCache.NamesIn(world))
        {
            if (MeshLibrary.TryGet(name) is { } data && GpuMesh.Prepare(data) is { } mesh) Meshes[name] = mesh;
        }
        return this;
    }

    /// <summary>Hands the static plan and the meshes to their users; what is left is freed by <see cref="Dispose"/>.</summary>
    public (StaticWorld.Plan? Static, Dictionary<string, GpuMesh.Prepared> Meshes) Take()
    {
        var taken = (Static, new Dictionary<string, GpuMesh.Prepared>(Meshes, StringComparer.Ordinal));
        Static = null;
        Meshes.Clear();
        return taken;
    }

    /// <summary>Frees what was not handed on or uploaded.</summary>
    public void Dispose()
    {
        Sky.Dispose();
        Sea.Dispose();
        Static?.Dispose();
        Static = null;
        foreach (var m in Meshes.Values) m.Dispose();
        Meshes.Clear();
    }
}
