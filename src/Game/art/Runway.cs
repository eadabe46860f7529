using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;
using Engine.Scenery;

namespace Game.Art;

/// <summary>
/// A runway laid on the ground at the object's position, its long side along the object's forward
/// axis: grey asphalt with white markings, and edge lights that glow at night.
/// </summary>
public class Runway : Component, IStaticPiece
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
        w.SetStatic(w.Pieces, this, true);
    }

    protected override void OnDisable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Pieces, this, false);
    }

    /// <summary>The asphalt and its markings, with a small yellow lamp at each edge light.</summary>
    public MeshData Build(List<Vec3> lamps)
    {
        var b = new MeshBuilder();
        b.Append(RunwayMesher.Surface(length, width));
        if (edgeLights)
        {
            foreach (var p in RunwayMesher.EdgeLights(length, width, lightSpacing))
            {
                b.Box(p - new Vec3(0, 0.2f, 0), new Vec3(0.25f, 0.4f, 0.25f), Palette.Yellow);
                lamps.Add(p);
            }
        }
        return b.Build();
    }

    /// <summary>Trees keep 25 m off the sides and 40 m off the ends.</summary>
    public bool Covers(float x, float z)
    {
        var local = Node.InverseTransformPoint(new Vec3(x, Node.Position.Y, z));
        return MathF.Abs(local.X) < width / 2f + 25f && MathF.Abs(local.Z) < length / 2f + 40f;
    }

    /// <summary>On the map a runway is drawn a little wider than its asphalt, so it still shows on a small map.</summary>
    public bool ShowsOnMap(float x, float z)
    {
        // The map asks for every pixel in one go: the pose is read once a frame.
        var frame = SceneObject.Scene?.Runtime.Clock.FrameCount ?? -1;
        if (frame < 0 || frame != _mapFrame)
        {
            _mapFrame = frame;
            var p = Node.Position;
            var fwd = Node.Forward;
            _mapCentre = new Vec2(p.X, p.Z);
            var along = new Vec2(fwd.X, fwd.Z);
            _mapAlong = along.LengthSquared() < 1e-6f ? Vec2.Zero : Vec2.Normalize(along);
        }
        if (_mapAlong == Vec2.Zero) return false;
        var d = new Vec2(x - _mapCentre.X, z - _mapCentre.Y);
        var a = Vec2.Dot(d, _mapAlong);
        var s = d.X * _mapAlong.Y - d.Y * _mapAlong.X;
        return MathF.Abs(a) <= length / 2f && MathF.Abs(s) <= width * 1.5f;
    }

    [NonSerialized] private long _mapFrame = -1;
    [NonSerialized] private Vec2 _mapCentre;
    [NonSerialized] private Vec2 _mapAlong;
}
