using Engine.Rendering.Meshes;

namespace Game.Art;

/// <summary>
/// The runway's surface in its own space (centre at the origin, long side along z): a slab of
/// asphalt lifted a little over the flattened ground, and the white markings lifted a little over
/// the asphalt, so neither flickers against the surface below it.
/// </summary>
public static class RunwayMesher
{
    public const float AsphaltTop = 0.12f;
    public const float MarkingLift = 0.025f;

    public static MeshData Surface(float length, float width)
    {
        var b = new MeshBuilder { ShadeJitter = 0.01f };
        var hl = length / 2f;
        var hw = width / 2f;
        // Asphalt slab with shoulders that slope into the ground.
        b.Box(new Vec3(0, AsphaltTop / 2f - 0.1f, 0), new Vec3(width, AsphaltTop + 0.2f, length), Palette.Asphalt);
        b.Quad(new Vec3(hw, AsphaltTop, -hl), new Vec3(hw, AsphaltTop, hl), new Vec3(hw + 3f, -0.3f, hl), new Vec3(hw + 3f, -0.3f, -hl), MeshBuilder.Shade(Palette.Asphalt, 1.08f));
        b.Quad(new Vec3(-hw, AsphaltTop, hl), new Vec3(-hw, AsphaltTop, -hl), new Vec3(-hw - 3f, -0.3f, -hl), new Vec3(-hw - 3f, -0.3f, hl), MeshBuilder.Shade(Palette.Asphalt, 1.08f));
        var y = AsphaltTop + MarkingLift;
        b.ShadeJitter = 0f;
        // Edge lines.
        Stripe(b, -hw + 1.2f, 0f, 0.6f, length - 4f, y);
        Stripe(b, hw - 1.2f, 0f, 0.6f, length - 4f, y);
        // Centre line dashes.
        var dash = 24f;
        for (var z = -hl + 60f; z < hl - 60f; z += dash * 2f) Stripe(b, 0f, z + dash / 2f, 0.8f, dash, y);
        // Threshold bars and touchdown zone marks at both ends.
        foreach (var end in new[] { -1f, 1f })
        {
            var zt = end * (hl - 12f);
            var bars = Math.Max(2, (int)(width / 4f) & ~1);
            var step = (width - 6f) / bars;
            for (var k = 0; k < bars; k++)
            {
                var x = -hw + 3f + step * (k + 0.5f);
                if (MathF.Abs(x) < step * 0.6f) continue;
                Stripe(b, x, zt, step * 0.55f, 18f, y);
            }
            var zz = end * (hl - 110f);
            Stripe(b, -width * 0.25f, zz, width * 0.12f, 40f, y);
            Stripe(b, width * 0.25f, zz, width * 0.12f, 40f, y);
            var zz2 = end * (hl - 200f);
            Stripe(b, -width * 0.25f, zz2, width * 0.06f, 20f, y);
            Stripe(b, width * 0.25f, zz2, width * 0.06f, 20f, y);
        }
        return b.Build();
    }

    /// <summary>
    /// A grass strip: mown turf a shade lighter than the meadows around it, in stripes across the
    /// strip as a mower leaves them, white boards along the edges and a white bar at each end.
    /// </summary>
    public static MeshData GrassStrip(float length, float width)
    {
        var b = new MeshBuilder { ShadeJitter = 0.01f };
        var hl = length / 2f;
        var hw = width / 2f;
        var light = Palette.Hex(0x93C25A);
        var dark = Palette.Hex(0x7FAF4A);
        const float band = 25f;
        var top = AsphaltTop * 0.5f;
        var k = 0;
        for (var z = -hl; z < hl - 0.01f; z += band, k++)
        {
            var z1 = MathF.Min(hl, z + band);
            b.Quad(new Vec3(-hw, top, z), new Vec3(-hw, top, z1), new Vec3(hw, top, z1), new Vec3(hw, top, z), k % 2 == 0 ? light : dark);
        }
        // Turf edges that slope into the ground.
        b.Quad(new Vec3(hw, top, -hl), new Vec3(hw, top, hl), new Vec3(hw + 2f, -0.3f, hl), new Vec3(hw + 2f, -0.3f, -hl), dark);
        b.Quad(new Vec3(-hw, top, hl), new Vec3(-hw, top, -hl), new Vec3(-hw - 2f, -0.3f, -hl), new Vec3(-hw - 2f, -0.3f, hl), dark);
        b.ShadeJitter = 0f;
        for (var z = -hl; z <= hl + 0.01f; z += 60f)
        {
            b.Box(new Vec3(-hw - 1f, top + 0.25f, z), new Vec3(0.5f, 0.5f, 2.5f), Palette.Marking);
            b.Box(new Vec3(hw + 1f, top + 0.25f, z), new Vec3(0.5f, 0.5f, 2.5f), Palette.Marking);
        }
        foreach (var end in new[] { -1f, 1f }) Stripe(b, 0f, end * (hl - 6f), width - 6f, 3f, top + MarkingLift);
        return b.Build();
    }

    /// <summary>Edge-light positions in the runway's space, both sides and both ends.</summary>
    public static List<Vec3> EdgeLights(float length, float width, float spacing)
    {
        var list = new List<Vec3>();
        spacing = MathF.Max(5f, spacing);
        var hl = length / 2f;
        var hw = width / 2f + 1.5f;
        var count = (int)(length / spacing);
        for (var k = 0; k <= count; k++)
        {
            var z = -hl + k * (length / count);
            list.Add(new Vec3(-hw, AsphaltTop + 0.3f, z));
            list.Add(new Vec3(hw, AsphaltTop + 0.3f, z));
        }
        for (var x = -hw + 3f; x <= hw - 3f; x += 4f)
        {
            list.Add(new Vec3(x, AsphaltTop + 0.3f, -hl - 2f));
            list.Add(new Vec3(x, AsphaltTop + 0.3f, hl + 2f));
        }
        return list;
    }

    private static void Stripe(MeshBuilder b, float x, float z, float w, float l, float y)
    {
        var hw = w / 2f;
        var hl = l / 2f;
        b.Quad(new Vec3(x - hw, y, z - hl), new Vec3(x - hw, y, z + hl), new Vec3(x + hw, y, z + hl), new Vec3(x + hw, y, z - hl), Palette.Marking);
    }
}
