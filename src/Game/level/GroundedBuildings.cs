using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.Scenery;
using Game.Art;

namespace Game.Level;

/// <summary>
/// The content check's rule that buildings stand on the ground: the ground under a building's
/// footprint (its middle and its corners), once the runways and the levelled areas have cut their
/// flats, must lie within <see cref="Tolerance"/> of its base, or it floats or is buried.
/// </summary>
public static class GroundedBuildings
{
    public const float Tolerance = 1f;

    /// <summary>The meshes that stand on the ground with their origin at their foot.</summary>
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        "terminal", "tower", "hangar", "fuel_tank", "windsock", "lighthouse", "village", "house", "barn", "wind_turbine",
    };

    /// <summary>The faults of a built scene, whose objects are <paramref name="all"/>.</summary>
    public static IEnumerable<SceneFault> Faults(BuiltScene scene, IReadOnlyList<SceneObject> all)
    {
        Terrain? terrain = null;
        var levellers = new List<IGroundLeveller>();
        foreach (var obj in all)
        {
            foreach (var c in obj.Components)
            {
                if (c is Terrain t && terrain == null) terrain = t;
                if (c is GroundFlat flat) levellers.Add(flat);
                if (c is Runway { flatten: true } runway) levellers.Add(runway);
            }
        }
        if (terrain == null) yield break;
        var ground = GroundLevelling.Levelled(terrain, levellers);
        var o = terrain.Node.Position;
        foreach (var obj in all)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<MeshRenderer>() is not { } r || !Names.Contains(r.mesh)) continue;
            if (MeshLibrary.TryGet(r.mesh) is not { } mesh) continue;
            var m = obj.Node.LocalToWorld;
            var foot = obj.Node.Position.Y;
            var worst = 0f;
            var min = mesh.BoundsMin;
            var max = mesh.BoundsMax;
            foreach (var (x, z) in new[] { ((min.X + max.X) / 2f, (min.Z + max.Z) / 2f), (min.X, min.Z), (min.X, max.Z), (max.X, min.Z), (max.X, max.Z) })
            {
                var p = Vec3.Transform(new Vec3(x, 0f, z), m);
                var off = foot - (o.Y + ground.HeightAt(p.X - o.X, p.Z - o.Z));
                if (MathF.Abs(off) > MathF.Abs(worst)) worst = off;
            }
            if (MathF.Abs(worst) <= Tolerance) continue;
            var how = worst > 0f ? $"floats {worst:0.0} m over" : $"is buried {-worst:0.0} m under";
            yield return new SceneFault(obj, $"the {r.mesh}'s base {how} the ground under it (more than {Tolerance:0} m): stand it on its runway's flat or on a GroundFlat");
        }
    }
}
