using System.ComponentModel.DataAnnotations;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Scenery;

/// <summary>
/// A forest scattered around the object's position over the terrain: <see cref="count"/> trees
/// within <see cref="radius"/>, kept off beaches, runways and steep rock. Drawn as one batch.
/// </summary>
public class Forest : Component
{
    [Range(0f, 100_000f)] public float radius = 150f;
    /// <summary>Trees to place; a bound keeps a typing slip from building millions of them.</summary>
    [Range(0, 50_000)] public int count = 120;
    public int seed = 1;
    /// <summary>Tree meshes to mix, comma separated ("tree.pine,tree.round").</summary>
    public string trees = "tree.pine,tree.round";
    /// <summary>Lowest ground height over the sea for a tree (keeps the beaches clear).</summary>
    public float minHeight = 2.2f;
    [Range(0f, 1000f)] public float minScale = 0.8f;
    [Range(0f, 1000f)] public float maxScale = 1.35f;

    protected override void OnEnable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Forests, this, true);
    }

    protected override void OnDisable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Forests, this, false);
    }
}
