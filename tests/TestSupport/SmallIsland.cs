using Engine.Loop;
using Engine.SceneGraph;
using Engine.Scenery;

namespace TestSupport;

/// <summary>The ground most terrain tests stand on: one island in a square of sea, 2 km across by default.</summary>
public static class SmallIsland
{
    /// <summary>
    /// Adds an object "Terrain" with that island to the scene <paramref name="rt"/> is building (it wakes
    /// with the scene's build), and returns its terrain for more islands, flats or a collider.
    /// </summary>
    public static Terrain Add(Runtime rt, int resolution = 128, float radius = 500f, float height = 60f, Vec3 at = default)
    {
        var obj = new SceneObject("Terrain");
        obj.Node.LocalPosition = at;
        var terrain = obj.AddComponent<Terrain>();
        terrain.size = 2000;
        terrain.resolution = resolution;
        terrain.islands.Add(new TerrainIsland { centre = new Vec2(0, 0), radius = radius, height = height, seed = 3 });
        rt.AddToScene(obj);
        return terrain;
    }
}
