using System.ComponentModel.DataAnnotations;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Scenery;

/// <summary>
/// The ground of a level: islands rising from the sea floor with beaches, and flattened areas for
/// runways, over a square map of <see cref="size"/> metres centred on the object's position.
/// The renderer draws it and the physics collides with the same heights.
/// </summary>
public class Terrain : Component, IHeightSource
{
    [Range(1f, 100_000f)] public float size = 4000f;
    /// <summary>Grid cells along one side of the drawn mesh.</summary>
    [Range(8, 1024)] public int resolution = 256;
    public float seaFloor = -22f;
    public List<TerrainIsland> islands = new();
    public List<TerrainFlat> flats = new();
    /// <summary>Height over the sea above which snow caps the hills (and the trees on them).</summary>
    [Range(0f, 100_000f)] public float snowLine = 100_000f;

    [NonSerialized] private TerrainShape? _shape;
    [NonSerialized] private HeightField? _heights;

    /// <summary>The height function of the current islands and flats (rebuilt after <see cref="Invalidate"/>).</summary>
    public TerrainShape Shape => _shape ??= new TerrainShape(islands, flats, seaFloor);

    /// <summary>
    /// The drawn grid as a physics height field (a TerrainCollider on the same object collides with
    /// it): the same samples and the same cell diagonals as the mesh.
    /// </summary>
    public HeightField Heights
    {
        get
        {
            if (_heights != null) return _heights;
            var res = TerrainMesher.ClampResolution(resolution);
            var o = Node.Position;
            var origin = new Vec3(o.X - size / 2f, o.Y, o.Z - size / 2f);
            return _heights = new HeightField(res + 1, res + 1, size / res, origin, TerrainMesher.Sample(Shape, size, res));
        }
    }

    HeightField? IHeightSource.Heights => Heights;

    /// <summary>Ground height in world space at world (x, z).</summary>
    public float HeightAt(float x, float z)
    {
        var o = Node.Position;
        return o.Y + Shape.HeightAt(x - o.X, z - o.Z);
    }

    /// <summary>Call after changing the islands or flats in code.</summary>
    public void Invalidate()
    {
        _shape = null;
        _heights = null;
        if (SceneObject?.Scene != null) RenderWorld.Of(Runtime).StaticVersion++;
    }

    protected override void OnEnable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Terrains, this, true);
    }

    protected override void OnDisable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Terrains, this, false);
    }

    /// <summary>The first terrain of the running scene, or null.</summary>
    public static Terrain? Find(Runtime runtime)
    {
        var list = RenderWorld.Of(runtime).Terrains;
        return list.Count > 0 ? list[0] : null;
    }
}
