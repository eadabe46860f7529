using Engine.Core;
using Engine.Rendering.Meshes;

namespace Engine.Scenery;

/// <summary>
/// Turns a terrain into flat-shaded chunks coloured by height and slope: wet and dry sand at the
/// coast, grass greens inland, dark green on the hills, rock on steep faces, under the scene's
/// <see cref="GroundCover"/> (snow, rain, a snow cap). Chunks that lie wholly below the sea are left
/// out (the sea hides them).
/// </summary>
public static class TerrainMesher
{
    public const int ChunkCells = 32;

    /// <summary>
    /// A patch of ground. <see cref="Far"/>, when asked for, is the same patch on a grid twice as
    /// coarse for drawing from afar; its border keeps every sample of the full grid, so it meets a
    /// neighbour of either detail without a crack.
    /// </summary>
    public sealed record Chunk(MeshData Mesh, Vec3 Min, Vec3 Max, MeshData? Far = null);

    /// <summary>Grid cells along a side, within what the mesh and the physics can take.</summary>
    public static int ClampResolution(int resolution) => Math.Clamp(resolution, 8, 1024);

    /// <summary>The heights at the grid's samples, row by row along z (sample (0, 0) at (-size/2, -size/2)).</summary>
    public static float[] Sample(TerrainShape shape, float size, int resolution)
    {
        resolution = ClampResolution(resolution);
        var cell = size / resolution;
        var half = size / 2f;
        var heights = new float[(resolution + 1) * (resolution + 1)];
        for (var j = 0; j <= resolution; j++)
        {
            for (var i = 0; i <= resolution; i++)
            {
                heights[j * (resolution + 1) + i] = shape.HeightAt(-half + i * cell, -half + j * cell);
            }
        }
        return heights;
    }

    public static List<Chunk> Build(TerrainShape shape, float size, int resolution, float seaLevel = 0f, GroundCover? cover = null, bool far = false)
    {
        resolution = ClampResolution(resolution);
        var cell = size / resolution;
        var half = size / 2f;
        var heights = Sample(shape, size, resolution);
        var on = cover ?? GroundCover.Bare;
        float H(int i, int j) => heights[j * (resolution + 1) + i];
        var chunks = new List<Chunk>();
        for (var cj = 0; cj < resolution; cj += ChunkCells)
        {
            for (var ci = 0; ci < resolution; ci += ChunkCells)
            {
                var i1 = Math.Min(resolution, ci + ChunkCells);
                var j1 = Math.Min(resolution, cj + ChunkCells);
                var top = float.MinValue;
                for (var j = cj; j <= j1; j++)
                    for (var i = ci; i <= i1; i++) top = MathF.Max(top, H(i, j));
                if (top < seaLevel - 2.5f) continue;
                var b = new MeshBuilder();
                for (var j = cj; j < j1; j++)
                {
                    for (var i = ci; i < i1; i++)
                    {
                        var x0 = -half + i * cell;
                        var z0 = -half + j * cell;
                        var p00 = new Vec3(x0, H(i, j), z0);
                        var p10 = new Vec3(x0 + cell, H(i + 1, j), z0);
                        var p01 = new Vec3(x0, H(i, j + 1), z0 + cell);
                        var p11 = new Vec3(x0 + cell, H(i + 1, j + 1), z0 + cell);
                        if (MathF.Max(MathF.Max(p00.Y, p10.Y), MathF.Max(p01.Y, p11.Y)) < seaLevel - 2.5f) continue;
                        // Split along the (x0, z0)-(x1, z1) diagonal, as the physics height field does,
                        // so the drawn ground is exactly the solid ground.
                        Face(b, p00, p01, p11, seaLevel, i, j, 0, on);
                        Face(b, p00, p11, p10, seaLevel, i, j, 1, on);
                    }
                }
                if (b.TriangleCount == 0) continue;
                var mesh = b.Build();
                // A flattened area (a runway's bed) keeps the full grid: a coarser one would rise through what lies on it.
                var coarse = far && (i1 - ci) % 2 == 0 && (j1 - cj) % 2 == 0 && !Flattened(shape, ci, cj, i1, j1, cell, half)
                    ? BuildFar(H, ci, cj, i1, j1, cell, half, seaLevel, on) : null;
                chunks.Add(new Chunk(mesh, mesh.BoundsMin, mesh.BoundsMax, coarse));
            }
        }
        return chunks;
    }

    private static bool Flattened(TerrainShape shape, int ci, int cj, int i1, int j1, float cell, float half)
    {
        for (var j = cj; j <= j1; j++)
        {
            for (var i = ci; i <= i1; i++)
            {
                if (shape.ShapedByFlat(-half + i * cell, -half + j * cell)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The patch (ci..i1, cj..j1) on every other sample. Each coarse triangle with an edge on the
    /// patch's border takes that edge's middle sample too, fanned from the triangle's far corner (or
    /// from its centre when two of its edges lie on the border).
    /// </summary>
    private static MeshData? BuildFar(Func<int, int, float> h, int ci, int cj, int i1, int j1, float cell, float half, float seaLevel, in GroundCover on)
    {
        var b = new MeshBuilder();
        Vec3 P(int i, int j) => new(-half + i * cell, h(i, j), -half + j * cell);
        Span<Vec3> poly = stackalloc Vec3[6];
        for (var j = cj; j < j1; j += 2)
        {
            for (var i = ci; i < i1; i += 2)
            {
                var p00 = P(i, j);
                var p10 = P(i + 2, j);
                var p01 = P(i, j + 2);
                var p11 = P(i + 2, j + 2);
                var top = MathF.Max(MathF.Max(p00.Y, p10.Y), MathF.Max(p01.Y, p11.Y));
                // The middle samples of the border edges may stand higher than the corners.
                if (i == ci) top = MathF.Max(top, h(i, j + 1));
                if (i + 2 == i1) top = MathF.Max(top, h(i + 2, j + 1));
                if (j == cj) top = MathF.Max(top, h(i + 1, j));
                if (j + 2 == j1) top = MathF.Max(top, h(i + 1, j + 2));
                if (top < seaLevel - 2.5f) continue;
                // The same diagonal as the full grid: (p00, p01, p11) has the left and far edges, (p00, p11, p10) the right and near ones.
                var n = 0;
                poly[n++] = p00;
                if (i == ci) poly[n++] = P(i, j + 1);
                poly[n++] = p01;
                if (j + 2 == j1) poly[n++] = P(i + 1, j + 2);
                poly[n++] = p11;
                Fan(b, poly[..n], p00, p01, p11, seaLevel, i, j, 0, on);
                n = 0;
                poly[n++] = p00;
                poly[n++] = p11;
                if (i + 2 == i1) poly[n++] = P(i + 2, j + 1);
                poly[n++] = p10;
                if (j == cj) poly[n++] = P(i + 1, j);
                Fan(b, poly[..n], p00, p11, p10, seaLevel, i, j, 1, on);
            }
        }
        return b.TriangleCount == 0 ? null : b.Build();
    }

    /// <summary>A coarse triangle (a, c, d) whose outline <paramref name="poly"/> may hold the middles of one or two of its edges.</summary>
    private static void Fan(MeshBuilder b, ReadOnlySpan<Vec3> poly, Vec3 a, Vec3 c, Vec3 d, float seaLevel, int i, int j, int k, in GroundCover on)
    {
        if (poly.Length == 3)
        {
            Face(b, a, c, d, seaLevel, i, j, k, on);
            return;
        }
        if (poly.Length == 4)
        {
            // One middle: fan from the corner facing it, which is the corner after it in the outline.
            var m = 0;
            while (!IsMiddle(poly[m], a, c, d)) m++;
            var apex = poly[(m + 2) % 4];
            Face(b, apex, poly[(m + 3) % 4], poly[m], seaLevel, i, j, k, on);
            Face(b, apex, poly[m], poly[(m + 1) % 4], seaLevel, i, j, k, on);
            return;
        }
        var g = (a + c + d) / 3f;
        for (var e = 0; e < poly.Length; e++) Face(b, g, poly[e], poly[(e + 1) % poly.Length], seaLevel, i, j, k, on);
    }

    private static bool IsMiddle(Vec3 p, Vec3 a, Vec3 c, Vec3 d) => p != a && p != c && p != d;

    private static void Face(MeshBuilder b, Vec3 a, Vec3 c, Vec3 d, float seaLevel, int i, int j, int k, in GroundCover cover)
    {
        var n = Vec3.Normalize(Vec3.Cross(c - a, d - a));
        var h = (a.Y + c.Y + d.Y) / 3f - seaLevel;
        var slope = MathF.Sqrt(MathF.Max(0f, 1f - n.Y * n.Y)) / MathF.Max(0.05f, n.Y);
        var r = Noise.Hash01(i * 2 + k, j, 77);
        b.Triangle(a, c, d, ColorOf(h, slope, r, a.X, a.Z, cover));
    }

    /// <summary>Ground colour for a face at height <paramref name="h"/> over the sea with the given steepness, under <paramref name="cover"/>.</summary>
    public static Color4 ColorOf(float h, float slope, float r, float x, float z, in GroundCover cover)
    {
        var patch = Noise.Value(x * 0.01f, z * 0.01f, 5);
        return MeshBuilder.Shade(cover.Over(BareColor(h, slope, r, patch, x, z), h, slope, patch), 0.94f + r * 0.12f);
    }

    private static Color4 BareColor(float h, float slope, float r, float patch, float x, float z)
    {
        Color4 c;
        var meadow = Noise.Fbm(x * 0.004f, z * 0.004f, 9);
        if (h < 0.35f) c = Palette.WetSand;
        else if (h < 1.05f + patch * 0.5f) c = Palette.Sand;
        else if (slope > 0.75f)
        {
            // Rock faces show strata: bands of grey and warm stone by height, a little moss at the foot.
            var band = 0.5f + 0.5f * MathF.Sin(h * 0.45f + patch * 3f);
            c = Color4.Lerp(Palette.RockDark, Palette.Hex(0xA39A86), band);
            if (slope < 1.1f && h < 25f) c = Color4.Lerp(c, Palette.GrassDark, 0.35f);
            c = MeshBuilder.Shade(c, r < 0.5f ? 0.95f : 1.05f);
        }
        else if (h > 38f + patch * 14f) c = Color4.Lerp(Palette.GrassDark, Palette.Rock, Math.Clamp((h - 38f) / 30f, 0f, 0.7f));
        else
        {
            // Meadows: light and dark greens in broad patches, a few sun-dried yellow-green ones.
            c = Color4.Lerp(Palette.Grass, Palette.GrassDark, Math.Clamp(patch * 1.4f + h / 50f - 0.35f, 0f, 1f));
            if (meadow > 0.62f) c = Color4.Lerp(c, Palette.Hex(0xA5B84A), Math.Clamp((meadow - 0.62f) * 4f, 0f, 0.7f));
        }
        return c;
    }
}
