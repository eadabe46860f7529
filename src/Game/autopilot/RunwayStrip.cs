using Engine.Physics;
using Engine.SceneGraph;
using Game.Art;

namespace Game.Autopilot;

/// <summary>
/// The strip the autopilot lands on, read from the destination airport's trigger and the runway
/// that lies inside it: centre, direction along its length, length, width and surface height.
/// </summary>
public readonly struct RunwayStrip
{
    public readonly Vec3 Centre;
    public readonly Vec3 Along;
    public readonly float Length;
    public readonly float Surface;
    public readonly float Width;

    public RunwayStrip(Vec3 centre, Vec3 along, float length, float surface, float width)
    {
        Centre = centre;
        Along = along;
        Length = length;
        Surface = surface;
        Width = width;
    }

    /// <summary>The unit vector to the right of <paramref name="along"/>, level.</summary>
    public static Vec3 RightOf(Vec3 along) => new(along.Z, 0f, -along.X);

    /// <summary>
    /// The strip of the airport trigger <paramref name="airport"/>: the runway whose centre lies
    /// inside the trigger's box when there is one, otherwise the box's long axis.
    /// </summary>
    public static RunwayStrip Of(SceneObject airport, List<Runway> runways)
    {
        var node = airport.Node;
        var box = airport.GetComponent<BoxCollider>();
        var size = (box?.size ?? new Vec3(60f, 2f, 800f)) * node.LossyScale;
        var centre = node.TransformPoint(box?.center ?? Vec3.Zero);
        var alongZ = MathF.Abs(size.Z) >= MathF.Abs(size.X);
        var along = Level(node.TransformDirection(alongZ ? Vec3.UnitZ : Vec3.UnitX));
        var length = MathF.Abs(alongZ ? size.Z : size.X);
        var width = MathF.Abs(alongZ ? size.X : size.Z);
        var surface = centre.Y - MathF.Abs(size.Y) * 0.5f;

        foreach (var r in runways)
        {
            if (!r.IsActiveAndEnabled) continue;
            var p = r.Node.Position;
            var local = node.InverseTransformPoint(p) - (box?.center ?? Vec3.Zero);
            var half = (box?.size ?? Vec3.One) * 0.5f;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z) continue;
            return new RunwayStrip(p, Level(r.Node.Forward), MathF.Min(r.length, length), p.Y, MathF.Min(r.width, width));
        }
        return new RunwayStrip(centre, along, length, surface, width);
    }

    private static Vec3 Level(Vec3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vec3.Normalize(v) : Vec3.UnitZ;
    }
}
