using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;
using Engine.Scenery;
using Game.Level;

namespace Desktop.Rendering;

/// <summary>
/// The long shadows of a low sun (morning and evening skies) baked once with the static world:
/// for every tree and building a dark see-through strip on the ground, pointing away from the sun,
/// as long as its height over the tangent of the sun's elevation. Overcast skies cast none.
/// </summary>
internal static class SunShadows
{
    /// <summary>Suns higher than this (degrees) cast no long shadows worth baking.</summary>
    public const float HighestSun = 30f;

    /// <summary>How dark a shadow is at its foot (alpha of black).</summary>
    private const float Darkness = 0.34f;

    /// <summary>Longest shadow, in heights of what casts it.</summary>
    private const float LongestRatio = 5f;

    /// <summary>The shadow direction on the ground and the length per metre of height, or null when the sun is high or hidden.</summary>
    public static (Vec2 Away, float PerMetre)? Of(SceneSettings env, Vec3 sunDirection)
    {
        if (env.weather != WeatherKind.Clear || env.sky == SkyKind.Night) return null;
        var d = Vec3.Normalize(sunDirection);
        var elevation = MathF.Asin(Math.Clamp(-d.Y, 0f, 1f)) * GameMath.Rad2Deg;
        if (elevation > HighestSun || elevation < 2f) return null;
        var flat = new Vec2(d.X, d.Z);
        if (flat.LengthSquared() < 1e-6f) return null;
        return (Vec2.Normalize(flat), MathF.Min(LongestRatio, 1f / MathF.Tan(elevation * GameMath.Deg2Rad)));
    }

    /// <summary>
    /// One mesh of every shadow, in world space, laid on the ground as drawn from a grid of
    /// <paramref name="resolution"/> cells a side (a coarser grid than the terrain's own stands
    /// higher on the hills); null when there is nothing to cast.
    /// </summary>
    public static MeshData? Build(IReadOnlyList<ForestScatter.Tree> trees, IReadOnlyList<MeshRenderer> meshes, Terrain? terrain, int resolution, (Vec2 Away, float PerMetre) sun)
    {
        if (terrain == null) return null;
        var res = TerrainMesher.ClampResolution(resolution);
        var o = terrain.Node.Position;
        var drawn = new HeightField(res + 1, res + 1, terrain.size / res, new Vec3(o.X - terrain.size / 2f, o.Y, o.Z - terrain.size / 2f), TerrainMesher.Sample(terrain.Shape, terrain.size, res));
        var b = new MeshBuilder();
        var across = new Vec2(sun.Away.Y, -sun.Away.X);
        foreach (var t in trees)
        {
            var height = (MeshLibrary.TryGet(t.Mesh)?.BoundsMax.Y ?? 6f) * t.Scale;
            Strip(b, drawn, new Vec2(t.Position.X, t.Position.Z), sun.Away, across, height * sun.PerMetre, 0.8f * t.Scale, 4f * t.Scale, 0f);
        }
        foreach (var r in meshes)
        {
            if (!r.IsActiveAndEnabled || !GroundedBuildings.Names.Contains(r.mesh) || MeshLibrary.TryGet(r.mesh) is not { } mesh) continue;
            var p = r.Node.Position;
            var s = r.Node.LossyScale;
            var size = (mesh.BoundsMax - mesh.BoundsMin) * s;
            // The footprint's width seen along the shadow, and how far the building reaches back along it.
            var half = 0.5f * MathF.Max(size.X, size.Z);
            Strip(b, drawn, new Vec2(p.X, p.Z), sun.Away, across, size.Y * sun.PerMetre + half, half * 1.8f, half * 1.2f, half);
        }
        return b.TriangleCount == 0 ? null : b.Build();
    }

    /// <summary>A strip from <paramref name="foot"/> (less <paramref name="back"/>) along <paramref name="away"/>, tapering from <paramref name="w0"/> to <paramref name="w1"/>, laid on the ground in four pieces.</summary>
    private static void Strip(MeshBuilder b, HeightField ground, Vec2 foot, Vec2 away, Vec2 across, float length, float w0, float w1, float back)
    {
        const int pieces = 4;
        var start = foot - away * back;
        var total = length + back;
        Vec3 At(float along, float side)
        {
            var q = start + away * along + across * side;
            return new Vec3(q.X, ground.SampleHeight(q.X, q.Y) + 0.15f, q.Y);
        }
        for (var k = 0; k < pieces; k++)
        {
            var a0 = total * k / pieces;
            var a1 = total * (k + 1) / pieces;
            var h0 = 0.5f * (w0 + (w1 - w0) * k / pieces);
            var h1 = 0.5f * (w0 + (w1 - w0) * (k + 1) / pieces);
            var c0 = new Color4(0f, 0f, 0f, Darkness * (1f - 0.4f * k / pieces));
            // Facing up: a-b-c run clockwise seen from above.
            b.Quad(At(a0, -h0), At(a1, -h1), At(a1, h1), At(a0, h0), c0);
        }
    }
}
