using Engine.Core;
using Engine.Rendering.Meshes;

namespace Game.Art;

/// <summary>
/// Landmarks to fly by: "lighthouse", "village" (houses and a church round a green), "house",
/// "barn", "harbour" (a quay with piers, sheds and moored boats; origin at the waterline on the
/// shore, piers out along +z), "bridge" (a 240 m span along z, origin at the waterline under its
/// middle), "wind_turbine" (its "wind_turbine.rotor" turns at the hub, 42 m up, 2.4 m in front along -z).
/// Origins at the foot unless said otherwise.
/// </summary>
internal static class LandmarkMeshes
{
    /// <summary>The hub of a wind turbine's rotor in the turbine's own space.</summary>
    public static readonly Vec3 TurbineHub = new(0f, 42f, -2.4f);

    private static readonly Color4 Plaster = Palette.Hex(0xEFE6D2);
    private static readonly Color4 Cream = Palette.Hex(0xF1DDB0);
    private static readonly Color4 Terracotta = Palette.Hex(0xB9583B);
    private static readonly Color4 Slate = Palette.Hex(0x59606B);
    private static readonly Color4 Stone = Palette.Hex(0xA8A294);
    private static readonly Color4 BarnRed = Palette.Hex(0xA33B2E);

    public static void Register(Dictionary<string, Func<MeshData>> f)
    {
        f["lighthouse"] = Lighthouse;
        f["village"] = Village;
        f["house"] = () => One(House, Plaster, Terracotta);
        f["barn"] = Barn;
        f["harbour"] = Harbour;
        f["bridge"] = Bridge;
        f["wind_turbine"] = Turbine;
        f["wind_turbine.rotor"] = Rotor;
    }

    private static MeshData One(Action<MeshBuilder, Color4, Color4> part, Color4 walls, Color4 roof)
    {
        var b = new MeshBuilder { ShadeJitter = 0.02f };
        part(b, walls, roof);
        return b.Build();
    }

    /// <summary>A gabled roof over a box of <paramref name="w"/> by <paramref name="d"/>, its ridge along z.</summary>
    private static void Roof(MeshBuilder b, float w, float d, float wall, float ridge, Color4 color, Color4 gable)
    {
        var hw = w / 2f + 0.4f;
        var hd = d / 2f + 0.4f;
        b.Quad(new Vec3(hw, wall, -hd), new Vec3(0, ridge, -hd), new Vec3(0, ridge, hd), new Vec3(hw, wall, hd), color);
        b.Quad(new Vec3(-hw, wall, hd), new Vec3(0, ridge, hd), new Vec3(0, ridge, -hd), new Vec3(-hw, wall, -hd), MeshBuilder.Shade(color, 0.9f));
        b.Triangle(new Vec3(-hw + 0.4f, wall, -hd + 0.4f), new Vec3(0, ridge, -hd + 0.4f), new Vec3(hw - 0.4f, wall, -hd + 0.4f), gable);
        b.Triangle(new Vec3(hw - 0.4f, wall, hd - 0.4f), new Vec3(0, ridge, hd - 0.4f), new Vec3(-hw + 0.4f, wall, hd - 0.4f), gable);
    }

    /// <summary>A two-storey house, 8 by 11 m, its ridge along z, with windows and a door on -z.</summary>
    private static void House(MeshBuilder b, Color4 walls, Color4 roof)
    {
        b.Box(new Vec3(0, 3f, 0), new Vec3(8f, 6f, 11f), walls);
        Roof(b, 8f, 11f, 6f, 9.5f, roof, walls);
        for (var k = -1; k <= 1; k += 2)
        {
            b.Box(new Vec3(4.02f, 4.3f, k * 2.8f), new Vec3(0.1f, 1.2f, 1.4f), Palette.Glass);
            b.Box(new Vec3(-4.02f, 4.3f, k * 2.8f), new Vec3(0.1f, 1.2f, 1.4f), Palette.Glass);
            b.Box(new Vec3(k * 2f, 4.3f, -5.52f), new Vec3(1.4f, 1.2f, 0.1f), Palette.Glass);
        }
        b.Box(new Vec3(0, 1.1f, -5.52f), new Vec3(1.3f, 2.2f, 0.1f), Palette.Wood);
        b.Box(new Vec3(2.2f, 9.2f, 2.5f), new Vec3(0.9f, 2.2f, 0.9f), Palette.Charcoal);
    }

    private static MeshData Lighthouse()
    {
        var b = new MeshBuilder { ShadeJitter = 0.015f };
        // A rock footing, the tower in white and red bands, the gallery and the lantern.
        b.Frustum(Vec3.Zero, new Vec3(0, 1.2f, 0), 5.2f, 4.6f, 10, Stone);
        const int bands = 5;
        for (var i = 0; i < bands; i++)
        {
            var y0 = 1.2f + i * 4f;
            b.Frustum(new Vec3(0, y0, 0), new Vec3(0, y0 + 4f, 0), 3.2f - i * 0.28f, 3.2f - (i + 1) * 0.28f, 12, i % 2 == 0 ? Palette.White : Palette.Red, false);
        }
        var top = 1.2f + bands * 4f;
        b.Frustum(new Vec3(0, top, 0), new Vec3(0, top + 0.6f, 0), 2.9f, 2.9f, 12, Palette.Charcoal);
        b.Cylinder(new Vec3(0, top + 0.6f, 0), new Vec3(0, top + 3.2f, 0), 1.6f, 10, Palette.Hex(0xFFE9A0));
        b.Cone(new Vec3(0, top + 3.2f, 0), new Vec3(0, top + 5f, 0), 2f, 10, Palette.RoofRed);
        b.Sphere(new Vec3(0, top + 5.2f, 0), new Vec3(0.35f), 6, 4, Palette.Charcoal);
        // The keeper's cottage beside it.
        b.Push(new Vec3(7.5f, 0, 0));
        b.Box(new Vec3(0, 2f, 0), new Vec3(5f, 4f, 7f), Palette.White);
        Roof(b, 5f, 7f, 4f, 6f, Slate, Palette.White);
        b.Pop();
        return b.Build();
    }

    /// <summary>Eleven houses and a church round a green, about 90 m by 80 m.</summary>
    private static MeshData Village()
    {
        var b = new MeshBuilder { ShadeJitter = 0.025f };
        var walls = new[] { Plaster, Cream, Palette.Hex(0xE8D7CB), Palette.White, Palette.Hex(0xD9E2E6) };
        var roofs = new[] { Terracotta, Slate, Palette.Hex(0x8E4A34), Terracotta, Palette.Hex(0x6D5B4B) };
        var places = new (float X, float Z, float Yaw)[]
        {
            (-30, -28, 0), (-14, -30, 0), (2, -29, 0), (20, -27, 10),
            (-34, 2, 90), (-33, 22, 90), (34, 0, -90), (33, 20, -90),
            (-16, 32, 180), (4, 33, 180), (22, 31, 170),
        };
        for (var i = 0; i < places.Length; i++)
        {
            var (x, z, yaw) = places[i];
            b.Push(new Vec3(x, 0, z), GameMath.Euler(0, yaw, 0), new Vec3(1f, 0.85f + (i % 3) * 0.12f, 1f));
            House(b, walls[i % walls.Length], roofs[(i * 3) % roofs.Length]);
            b.Pop();
        }
        // The church at the head of the green, its spire the tallest thing for miles.
        b.Push(new Vec3(0, 0, 6));
        b.Box(new Vec3(0, 4.5f, 0), new Vec3(10f, 9f, 20f), Palette.Hex(0xE9E4D8));
        Roof(b, 10f, 20f, 9f, 14f, Slate, Palette.Hex(0xE9E4D8));
        b.Box(new Vec3(0, 9f, -12f), new Vec3(5f, 18f, 5f), Palette.Hex(0xE9E4D8));
        b.Cone(new Vec3(0, 18f, -12f), new Vec3(0, 28f, -12f), 3.6f, 4, Slate);
        b.Pop();
        // The green and its paths.
        b.Box(new Vec3(0, 0.05f, -8f), new Vec3(44f, 0.1f, 22f), Palette.Hex(0x8DBF56));
        b.Box(new Vec3(0, 0.06f, -8f), new Vec3(4f, 0.12f, 22f), Palette.Hex(0xC8BBA0));
        return b.Build();
    }

    private static MeshData Barn()
    {
        var b = new MeshBuilder { ShadeJitter = 0.02f };
        b.Box(new Vec3(0, 3.5f, 0), new Vec3(12f, 7f, 20f), BarnRed);
        Roof(b, 12f, 20f, 7f, 11f, Slate, BarnRed);
        b.Box(new Vec3(0, 2.6f, -10.05f), new Vec3(5f, 5.2f, 0.15f), Palette.White);
        b.Box(new Vec3(0, 2.6f, -10.1f), new Vec3(4.4f, 4.6f, 0.15f), MeshBuilder.Shade(BarnRed, 0.8f));
        // A silo beside it.
        b.Cylinder(new Vec3(9f, 0, 4f), new Vec3(9f, 13f, 4f), 2.4f, 10, Palette.Metal);
        b.Cone(new Vec3(9f, 13f, 4f), new Vec3(9f, 15f, 4f), 2.5f, 10, Palette.DarkMetal);
        return b.Build();
    }

    /// <summary>A stone quay along the shore, two piers out to sea with moored boats, sheds and a crane.</summary>
    private static MeshData Harbour()
    {
        var b = new MeshBuilder { ShadeJitter = 0.02f };
        // The quay: 120 m along x, 16 m deep, its top 1.6 m over the water, its walls down to the sea floor.
        b.Box(new Vec3(0, -4f, 0), new Vec3(120f, 11.2f, 16f), Stone, Palette.Hex(0xB9B3A4));
        foreach (var x in new[] { -35f, 30f })
        {
            b.Box(new Vec3(x, 0.9f, 48f), new Vec3(6f, 0.4f, 80f), Palette.Wood);
            for (var z = 12f; z <= 86f; z += 10f)
            {
                b.Box(new Vec3(x - 2.6f, -2f, z), new Vec3(0.5f, 6f, 0.5f), Palette.Trunk);
                b.Box(new Vec3(x + 2.6f, -2f, z), new Vec3(0.5f, 6f, 0.5f), Palette.Trunk);
            }
        }
        var boat = PropBoat();
        foreach (var (x, z, yaw, s) in new[] { (-41f, 30f, 0f, 1.6f), (-29f, 52f, 180f, 1.3f), (-41f, 70f, 0f, 1.5f), (24f, 36f, 180f, 1.4f), (36f, 60f, 0f, 1.8f) })
        {
            b.Push(new Vec3(x, 0, z), GameMath.Euler(0, yaw, 0), new Vec3(s));
            b.Append(boat);
            b.Pop();
        }
        // Sheds on the quay and a crane at its end.
        foreach (var (x, c) in new[] { (-45f, Palette.Hex(0x3F7CAC)), (-22f, Palette.Hex(0xC8553D)), (48f, Palette.Hex(0x6B8F71)) })
        {
            b.Push(new Vec3(x, 1.6f, -2f));
            b.Box(new Vec3(0, 3f, 0), new Vec3(16f, 6f, 10f), c);
            Roof(b, 16f, 10f, 6f, 8f, Palette.Metal, c);
            b.Pop();
        }
        b.Box(new Vec3(10f, 8f, 4f), new Vec3(1.2f, 13f, 1.2f), Palette.Yellow);
        b.Box(new Vec3(10f, 14.2f, 10f), new Vec3(1f, 1f, 14f), Palette.Yellow);
        b.Cylinder(new Vec3(10f, 13.6f, 16f), new Vec3(10f, 6f, 16f), 0.06f, 4, Palette.Charcoal);
        return b.Build();
    }

    private static MeshData PropBoat() => Engine.Rendering.Meshes.MeshLibrary.TryGet("boat") ?? new MeshBuilder().Build();

    /// <summary>A road bridge of three spans on stone piers, its deck 14 m over the water, 240 m long along z.</summary>
    private static MeshData Bridge()
    {
        var b = new MeshBuilder { ShadeJitter = 0.015f };
        const float half = 120f, deck = 14f;
        b.Box(new Vec3(0, deck, 0), new Vec3(12f, 1.6f, half * 2f), Palette.Concrete, Palette.Asphalt);
        for (var z = -half + 2f; z < half; z += 8f)
        {
            b.Box(new Vec3(5.6f, deck + 1.4f, z), new Vec3(0.3f, 1.2f, 0.3f), Palette.White);
            b.Box(new Vec3(-5.6f, deck + 1.4f, z), new Vec3(0.3f, 1.2f, 0.3f), Palette.White);
        }
        b.Box(new Vec3(5.6f, deck + 2f, 0), new Vec3(0.3f, 0.3f, half * 2f), Palette.White);
        b.Box(new Vec3(-5.6f, deck + 2f, 0), new Vec3(0.3f, 0.3f, half * 2f), Palette.White);
        foreach (var z in new[] { -40f, 40f })
        {
            b.Box(new Vec3(0, (deck - 20f) / 2f, z), new Vec3(10f, deck + 20f, 6f), Stone);
            // Arches springing from the piers under the deck.
            for (var k = 0; k < 6; k++)
            {
                var a0 = MathF.PI * k / 6f;
                var a1 = MathF.PI * (k + 1) / 6f;
                var p0 = new Vec3(0, deck - 1f - 8f * (1f - MathF.Sin(a0)), z + 40f * MathF.Cos(a0) * 0.5f);
                var p1 = new Vec3(0, deck - 1f - 8f * (1f - MathF.Sin(a1)), z + 40f * MathF.Cos(a1) * 0.5f);
                b.Box((p0 + p1) / 2f, new Vec3(9f, 1.2f, MathF.Max(1f, MathF.Abs(p1.Z - p0.Z) + 0.6f)), Stone);
            }
        }
        // Lamp posts.
        for (var z = -100f; z <= 100f; z += 50f) b.Cylinder(new Vec3(6f, deck + 0.8f, z), new Vec3(6f, deck + 7f, z), 0.12f, 4, Palette.DarkMetal);
        return b.Build();
    }

    private static MeshData Turbine()
    {
        var b = new MeshBuilder { ShadeJitter = 0.01f };
        b.Frustum(Vec3.Zero, new Vec3(0, 0.6f, 0), 3f, 3f, 10, Palette.Concrete);
        b.Frustum(new Vec3(0, 0.6f, 0), new Vec3(0, 41f, 0), 1.5f, 0.8f, 10, Palette.White);
        b.Box(new Vec3(0, 42f, 1f), new Vec3(2.4f, 2.4f, 6.4f), Palette.White);
        b.Box(new Vec3(0, 42f, 3.9f), new Vec3(1.2f, 0.5f, 0.8f), Palette.Red);
        return b.Build();
    }

    /// <summary>Three blades, 20 m long, about a hub at the origin, in the x-y plane: turn it about z.</summary>
    private static MeshData Rotor()
    {
        var b = new MeshBuilder();
        b.Sphere(Vec3.Zero, new Vec3(1.1f, 1.1f, 1.8f), 8, 4, Palette.White);
        for (var i = 0; i < 3; i++)
        {
            b.Push(Vec3.Zero, GameMath.Euler(0, 0, i * 120f));
            b.Box(new Vec3(0, 10.5f, 0), new Vec3(1.4f, 19f, 0.25f), Palette.White);
            b.Box(new Vec3(0, 19.2f, 0), new Vec3(1f, 1.6f, 0.26f), Palette.Red);
            b.Pop();
        }
        return b.Build();
    }
}
