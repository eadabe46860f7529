using System.ComponentModel.DataAnnotations;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Scenery;

/// <summary>
/// Levelled ground at the object's height: a rectangle <see cref="length"/> along the object's
/// forward axis and <see cref="width"/> across it, blending back to the hills over
/// <see cref="margin"/>. An apron beside a runway, a village's square, a lighthouse's headland:
/// whatever stands on it stands on the ground.
/// </summary>
public class GroundFlat : Component, IGroundLeveller
{
    [Range(1f, 100_000f)] public float length = 100f;
    [Range(1f, 100_000f)] public float width = 100f;
    [Range(0f, 10_000f)] public float margin = 50f;

    public TerrainFlat LevelledArea(Terrain terrain) => GroundLevelling.FlatAt(terrain, Node.Position, Node.Forward, length, width, margin);

    /// <summary>Runs once every object is up, so the terrain is there.</summary>
    protected override void OnStart() => GroundLevelling.Cut(Runtime, this);
}

/// <summary>Something that levels the terrain under itself when the scene starts (a runway, an apron).</summary>
public interface IGroundLeveller
{
    /// <summary>The flat it cuts, in the terrain's own coordinates.</summary>
    TerrainFlat LevelledArea(Terrain terrain);
}

/// <summary>Cuts the flats of runways and aprons into the terrain, and tells what the ground will be once they are cut.</summary>
public static class GroundLevelling
{
    /// <summary>A flat centred at world <paramref name="centre"/>, its long side along <paramref name="forward"/>, at the centre's height.</summary>
    public static TerrainFlat FlatAt(Terrain terrain, Vec3 centre, Vec3 forward, float length, float width, float margin)
    {
        var o = terrain.Node.Position;
        return new TerrainFlat
        {
            centre = new Vec2(centre.X - o.X, centre.Z - o.Z),
            length = length,
            width = width,
            heading = MathF.Atan2(forward.X, forward.Z) * GameMath.Rad2Deg,
            height = centre.Y - o.Y,
            margin = margin,
        };
    }

    /// <summary>Cuts the leveller's flat into the running scene's terrain, unless a flat there already levels it at that height.</summary>
    public static void Cut(Engine.Loop.Runtime runtime, IGroundLeveller leveller)
    {
        var terrain = Terrain.Find(runtime);
        if (terrain == null) return;
        var flat = leveller.LevelledArea(terrain);
        if (Covered(terrain.Shape, flat)) return;
        terrain.flats.Add(flat);
        terrain.Invalidate();
    }

    /// <summary>
    /// The terrain's ground as it will be once <paramref name="levellers"/> have cut their flats, in
    /// that order, without changing the terrain (the content check reads it before anything runs).
    /// </summary>
    public static TerrainShape Levelled(Terrain terrain, IEnumerable<IGroundLeveller> levellers)
    {
        var flats = new List<TerrainFlat>(terrain.flats);
        var shape = new TerrainShape(terrain.islands, flats, terrain.seaFloor);
        foreach (var l in levellers)
        {
            var flat = l.LevelledArea(terrain);
            if (Covered(shape, flat)) continue;
            flats.Add(flat);
            shape = new TerrainShape(terrain.islands, flats, terrain.seaFloor);
        }
        return shape;
    }

    /// <summary>True when a flat already levels the middle of <paramref name="flat"/> and the corners of nine tenths of it at its height.</summary>
    private static bool Covered(TerrainShape shape, TerrainFlat flat)
    {
        var a = flat.heading * GameMath.Deg2Rad;
        var along = new Vec2(MathF.Sin(a), MathF.Cos(a)) * (flat.length * 0.45f);
        var across = new Vec2(along.Y, -along.X) * (flat.width / MathF.Max(flat.length, 1e-3f));
        return At(flat.centre) && At(flat.centre + along + across) && At(flat.centre + along - across) && At(flat.centre - along + across) && At(flat.centre - along - across);

        bool At(Vec2 p) => shape.IsOnFlat(p.X, p.Y) && MathF.Abs(shape.HeightAt(p.X, p.Y) - flat.height) < 0.05f;
    }
}
