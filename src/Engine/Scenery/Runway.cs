using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Scenery;

/// <summary>
/// A runway laid on the ground at the object's position, its long side along the object's forward
/// axis: grey asphalt with white markings, and edge lights that glow at night.
/// </summary>
public class Runway : Component
{
    public float length = 800f;
    public float width = 30f;
    public bool edgeLights = true;
    /// <summary>Spacing of the edge lights.</summary>
    public float lightSpacing = 50f;
    /// <summary>Level the terrain under the runway and its shoulders (unless a flat there already does).</summary>
    public bool flatten = true;

    /// <summary>
    /// Runs once every object is up, so the terrain is there: cuts a flat at the runway's height,
    /// 60 m longer at each end and 40 m wider at each side, blending back to the hills.
    /// </summary>
    protected override void OnStart()
    {
        if (!flatten) return;
        var terrain = Terrain.Find(Runtime);
        if (terrain == null) return;
        var o = terrain.Node.Position;
        var p = Node.Position;
        var fwd = Node.Forward;
        var half = fwd * (length / 2f);
        var shape = terrain.Shape;
        var level = p.Y - o.Y;
        if (Covered(shape, p - o, level) && Covered(shape, p + half - o, level) && Covered(shape, p - half - o, level)) return;
        terrain.flats.Add(new TerrainFlat
        {
            centre = new Vec2(p.X - o.X, p.Z - o.Z),
            length = length + 120f,
            width = width + 80f,
            heading = MathF.Atan2(fwd.X, fwd.Z) * GameMath.Rad2Deg,
            height = level,
            margin = 60f,
        });
        terrain.Invalidate();
    }

    private static bool Covered(TerrainShape shape, Vec3 local, float level) =>
        shape.IsOnFlat(local.X, local.Z) && MathF.Abs(shape.HeightAt(local.X, local.Z) - level) < 0.05f;

    protected override void OnEnable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Runways, this, true);
    }

    protected override void OnDisable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Runways, this, false);
    }
}
