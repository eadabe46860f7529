using Engine.SceneGraph;
using Engine.Scenery;
using Game.Flight;

namespace Game.Autopilot;

/// <summary>The height of the ground or the sea where the autopilot flies.</summary>
internal static class Ground
{
    /// <summary>The highest ground or sea under the aircraft and along its next eight seconds of flight.</summary>
    public static float Ahead(Scene scene, AirplaneControl plane, Vec3 pos)
    {
        var terrain = Terrain.Find(scene.Runtime);
        var sea = scene.Environment.sea ? scene.Environment.seaLevel : float.MinValue;
        var forward = FlightGeometry.Flat(plane.Node.Forward);
        if (forward.LengthSquared() > 1e-6f) forward = Vec3.Normalize(forward);
        var speed = MathF.Max(plane.normalizedSpeed * plane.maxSpeed, 20f);
        var highest = sea;
        for (var i = 0; i <= 8; i++)
        {
            var p = pos + forward * (speed * i);
            if (terrain != null) highest = MathF.Max(highest, terrain.HeightAt(p.X, p.Z));
        }
        return highest == float.MinValue ? 0f : highest;
    }

    public static float At(Scene scene, Vec3 p)
    {
        var terrain = Terrain.Find(scene.Runtime);
        var sea = scene.Environment.sea ? scene.Environment.seaLevel : float.MinValue;
        var ground = terrain != null ? MathF.Max(sea, terrain.HeightAt(p.X, p.Z)) : sea;
        return ground == float.MinValue ? 0f : ground;
    }
}
