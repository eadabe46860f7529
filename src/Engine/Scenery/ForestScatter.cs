using Engine.Core;
using Engine.Rendering.Meshes;

namespace Engine.Scenery;

/// <summary>Places a forest's trees and bakes them into one mesh in world space.</summary>
public static class ForestScatter
{
    public readonly record struct Tree(string Mesh, Vec3 Position, float Yaw, float Scale);

    /// <summary>
    /// The trees of a forest centred at <paramref name="centre"/> (world); <paramref name="ground"/>
    /// gives the world height at (x, z) and <paramref name="blocked"/> rejects points (runways).
    /// </summary>
    /// <remarks><paramref name="count"/> (default the forest's own) keeps the first trees of the same layout: fewer at a lower graphics quality.</remarks>
    public static List<Tree> Place(Forest f, Vec3 centre, Func<float, float, float>? ground, Func<float, float, bool>? blocked, float seaLevel, int? count = null)
    {
        var wanted = Math.Clamp(count ?? f.count, 0, Math.Max(0, f.count));
        var kinds = f.trees.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (kinds.Length == 0) kinds = new[] { "tree.pine" };
        var result = new List<Tree>(wanted);
        var attempts = f.count * 6;
        for (var k = 0; k < attempts && result.Count < wanted; k++)
        {
            // Points in a disc, denser towards the middle.
            var a = Noise.Hash01(k, 1, f.seed) * MathF.Tau;
            var r = MathF.Sqrt(Noise.Hash01(k, 2, f.seed)) * f.radius;
            var x = centre.X + MathF.Cos(a) * r;
            var z = centre.Z + MathF.Sin(a) * r;
            var y = ground?.Invoke(x, z) ?? centre.Y;
            if (ground != null && y - seaLevel < f.minHeight) continue;
            if (blocked != null && blocked(x, z)) continue;
            if (ground != null)
            {
                var dx = ground(x + 2f, z) - ground(x - 2f, z);
                var dz = ground(x, z + 2f) - ground(x, z - 2f);
                if (MathF.Sqrt(dx * dx + dz * dz) / 4f > 0.9f) continue;
            }
            var kind = kinds[(int)(Noise.Hash01(k, 3, f.seed) * kinds.Length) % kinds.Length];
            var scale = f.minScale + (f.maxScale - f.minScale) * Noise.Hash01(k, 4, f.seed);
            result.Add(new Tree(kind, new Vec3(x, y - 0.2f, z), Noise.Hash01(k, 5, f.seed) * 360f, scale));
        }
        return result;
    }

    /// <summary>
    /// The trees as one mesh; under snow (or above the snow line) each kind that has a snowy look
    /// wears it. <paramref name="lowDetail"/> plants each kind's plainer twin where it has one.
    /// </summary>
    public static MeshData Bake(IReadOnlyList<Tree> trees, GroundCover? cover = null, float seaLevel = 0f, bool lowDetail = false)
    {
        var b = new MeshBuilder();
        var on = cover ?? GroundCover.Bare;
        foreach (var t in trees)
        {
            var name = on.Tree(t.Mesh, t.Position.Y - seaLevel);
            var mesh = (lowDetail ? MeshLibrary.TryGet(name + NatureMeshes.LowDetail) : null) ?? MeshLibrary.TryGet(name);
            if (mesh == null) continue;
            b.Push(t.Position, GameMath.Euler(0, t.Yaw, 0), new Vec3(t.Scale));
            b.Append(mesh);
            b.Pop();
        }
        return b.Build();
    }
}
