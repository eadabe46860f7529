using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;
using Engine.Scenery;

namespace Game.Art;

/// <summary>What a runway is made of.</summary>
public enum RunwaySurface { Asphalt, Grass }

/// <summary>
/// A runway laid on the ground at the object's position, its long side along the object's forward
/// axis: grey asphalt with white markings (or a mown grass strip with white edge markers), and
/// edge lights that glow at night.
/// </summary>
public class Runway : Component, IStaticPiece, IGroundLeveller
{
    public float length = 800f;
    public float width = 30f;
    public RunwaySurface surface = RunwaySurface.Asphalt;
    public bool edgeLights = true;
    /// <summary>Spacing of the edge lights.</summary>
    public float lightSpacing = 50f;
    /// <summary>Level the terrain under the runway and its shoulders (unless a flat there already does).</summary>
    public bool flatten = true;

    /// <summary>The runway's flat: at its height, 60 m longer at each end and 40 m wider at each side, blending back to the hills.</summary>
    public TerrainFlat LevelledArea(Terrain terrain) => GroundLevelling.FlatAt(terrain, Node.Position, Node.Forward, length + 120f, width + 80f, 60f);

    /// <summary>Runs once every object is up, so the terrain is there: levels the ground under the runway.</summary>
    protected override void OnStart()
    {
        if (flatten) GroundLevelling.Cut(Runtime, this);
    }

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
        b.Append(surface == RunwaySurface.Grass ? RunwayMesher.GrassStrip(length, width) : RunwayMesher.Surface(length, width));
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
