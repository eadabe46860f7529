using Engine.Core;
using Engine.SceneGraph;

namespace Game.Ambient;

/// <summary>
/// A boat going about its business: it sails round an ellipse of <see cref="radiusX"/> by
/// <see cref="radiusZ"/> metres centred where it starts, at <see cref="speed"/> metres a second in
/// game time, bow along its way, starting <see cref="phase"/> degrees round (0: the east end).
/// </summary>
public class Cruise : Component
{
    public float radiusX = 120f;
    public float radiusZ = 60f;
    public float speed = 6f;
    public float phase;
    /// <summary>Which way round: true anticlockwise seen from above.</summary>
    public bool anticlockwise;

    [NonSerialized] private Vec3 _centre;
    [NonSerialized] private float _angle;

    protected override void OnStart()
    {
        _centre = Node.Position;
        _angle = phase * GameMath.Deg2Rad;
        Place();
    }

    protected override void OnFrame()
    {
        // Arc length per radian changes round an ellipse: step by the local radius so the speed holds.
        var r = MathF.Max(1f, MathF.Sqrt(Sq(radiusX * MathF.Sin(_angle)) + Sq(radiusZ * MathF.Cos(_angle))));
        _angle += (anticlockwise ? 1f : -1f) * speed * Clock.DeltaTime / r;
        Place();
    }

    private void Place()
    {
        var (s, c) = MathF.SinCos(_angle);
        Node.Position = new Vec3(_centre.X + radiusX * c, _centre.Y, _centre.Z + radiusZ * s);
        var way = anticlockwise ? new Vec2(-radiusX * s, radiusZ * c) : new Vec2(radiusX * s, -radiusZ * c);
        Node.Rotation = GameMath.Euler(0f, MathF.Atan2(way.X, way.Y) * GameMath.Rad2Deg, 0f);
    }

    private static float Sq(float v) => v * v;
}
