/*
 * Builds the airport's static scenery from boxes, frustums and single faces with hand-set sizes in
 * metres. Register stores one parameterless builder per name, and a mesh is made only when its
 * builder is called. The parts of a building are placed by absolute coordinates, so changing one
 * height or depth means moving whatever rests on it.
 */
using Engine.Rendering.Meshes;

namespace Game.Art;

/// <summary>The airport's buildings: "terminal", "tower", "hangar", plus "windsock" and "fuel_tank". Origins on the ground, fronts along -z.</summary>
internal static class BuildingMeshes
{
    /// <summary>
    /// Stores the methods themselves, not their results, so each call builds a fresh mesh. A name
    /// already in the dictionary is overwritten.
    /// </summary>
    public static void Register(Dictionary<string, Func<MeshData>> f)
    {
        f["terminal"] = Terminal;
        f["tower"] = Tower;
        f["hangar"] = Hangar;
        f["windsock"] = Windsock;
        f["fuel_tank"] = FuelTank;
    }

    private static MeshData Terminal()
    {
        var b = new MeshBuilder { ShadeJitter = 0.015f };
        // 40 m long, 14 m deep, two floors with window bands, a flat roof and a glass entrance hall.
        b.Box(new Vec3(0, 4f, 0), new Vec3(40, 8, 14), Palette.Concrete, Palette.Roof);
        for (var floor = 0; floor < 2; floor++)
        {
            // Band centres fall at 2.2 and 5.8 m, giving glass from 1.4 to 3.0 and from 5.0 to 6.6
            // m, inside the 8 m walls.
            var y = 2.2f + floor * 3.6f;
            // The walls end at z = ±7 and x = ±20. Centring the 0.1 m glass 0.02 m further out
            // leaves 0.07 m of it in front of the wall, so it is neither buried nor level with it.
            b.Box(new Vec3(0, y, -7.02f), new Vec3(38, 1.6f, 0.1f), Palette.Glass);
            b.Box(new Vec3(0, y, 7.02f), new Vec3(38, 1.6f, 0.1f), Palette.Glass);
            b.Box(new Vec3(20.02f, y, 0), new Vec3(0.1f, 1.6f, 12), Palette.Glass);
            b.Box(new Vec3(-20.02f, y, 0), new Vec3(0.1f, 1.6f, 12), Palette.Glass);
        }
        b.Box(new Vec3(0, 5.5f, -9f), new Vec3(12, 11, 4), Palette.GlassLight, Palette.Roof);
        b.Box(new Vec3(0, 11.1f, -9f), new Vec3(12.6f, 0.3f, 4.6f), Palette.White);
        // The slab spans 8.0 to 8.3 m and overhangs the walls by 0.3 m. The roof units stand on
        // its top: 8.9 - 0.6 = 8.3.
        b.Box(new Vec3(0, 8.15f, 0), new Vec3(40.6f, 0.3f, 14.6f), Palette.White);
        // Roof units.
        b.Box(new Vec3(-10, 8.9f, 2), new Vec3(4, 1.2f, 3), Palette.Metal);
        b.Box(new Vec3(9, 8.9f, 3), new Vec3(3, 1.2f, 3), Palette.Metal);
        return b.Build();
    }

    private static MeshData Tower()
    {
        var b = new MeshBuilder { ShadeJitter = 0.015f };
        b.Box(new Vec3(0, 0.5f, 0), new Vec3(7, 1, 7), Palette.Concrete);
        b.Frustum(new Vec3(0, 0, 0), new Vec3(0, 16, 0), 2.4f, 1.9f, 8, Palette.White);
        // Starts 0.5 m below the shaft's top and wider than the shaft there, which hides the
        // joint. From here up each tier begins at the height and, up to the glass, the radius
        // where the last one ended.
        b.Frustum(new Vec3(0, 15.5f, 0), new Vec3(0, 16.5f, 0), 2.2f, 3.6f, 8, Palette.Concrete);
        b.Frustum(new Vec3(0, 16.5f, 0), new Vec3(0, 19.5f, 0), 3.6f, 4.0f, 8, Palette.GlassLight);
        b.Frustum(new Vec3(0, 19.5f, 0), new Vec3(0, 20.3f, 0), 4.3f, 3.2f, 8, Palette.RoofRed);
        b.Cylinder(new Vec3(0, 20.3f, 0), new Vec3(0, 23.5f, 0), 0.08f, 4, Palette.Metal);
        b.Sphere(new Vec3(0, 23.6f, 0), new Vec3(0.25f), 6, 4, Palette.Red);
        return b.Build();
    }

    private static MeshData Hangar()
    {
        var b = new MeshBuilder { ShadeJitter = 0.015f };
        // 30 m wide (x), 26 m deep (z), 7 m walls under a barrel roof; the doors face -z.
        const float halfW = 15f, halfD = 13f, wall = 7f, rise = 5f;
        const int arc = 10;
        // Moved in by half its 0.4 m thickness, so the outer face lies at halfW, where the roof
        // arc begins.
        b.Box(new Vec3(-halfW + 0.2f, wall / 2f, 0), new Vec3(0.4f, wall, halfD * 2), Palette.Roof);
        b.Box(new Vec3(halfW - 0.2f, wall / 2f, 0), new Vec3(0.4f, wall, halfD * 2), Palette.Roof);
        b.Box(new Vec3(0, wall / 2f, halfD - 0.2f), new Vec3(halfW * 2, wall, 0.4f), Palette.Roof);
        for (var i = 0; i < arc; i++)
        {
            // The roof is half an ellipse, 15 m by 5 m, walked from the +x wall to the -x wall.
            // Strip 0 runs from (15, 7) to about (14.27, 8.55), and the ridge is at 12 m.
            var a0 = MathF.PI * i / arc;
            var a1 = MathF.PI * (i + 1) / arc;
            var p0 = new Vec3(MathF.Cos(a0) * halfW, wall + MathF.Sin(a0) * rise, 0);
            var p1 = new Vec3(MathF.Cos(a1) * halfW, wall + MathF.Sin(a1) * rise, 0);
            var c = i % 2 == 0 ? Palette.Metal : MeshBuilder.Shade(Palette.Metal, 0.94f);
            b.Quad(p0 + new Vec3(0, 0, halfD), p0 - new Vec3(0, 0, halfD), p1 - new Vec3(0, 0, halfD), p1 + new Vec3(0, 0, halfD), c);
            // Gable ends.
            b.Triangle(new Vec3(0, wall, -halfD), p1 - new Vec3(0, 0, halfD), p0 - new Vec3(0, 0, halfD), Palette.Roof);
            // The corner order is the reverse of the front gable's because this end faces +z.
            b.Triangle(new Vec3(0, wall, halfD), p0 + new Vec3(0, 0, halfD), p1 + new Vec3(0, 0, halfD), Palette.Roof);
            // The inside of the roof and the gables, so the hangar works as a showroom seen from within.
            var inner = MeshBuilder.Shade(Palette.Metal, 0.72f);
            // The outer quad's corners in reverse order, which turns the face inward.
            b.Quad(p1 + new Vec3(0, 0, halfD), p1 - new Vec3(0, 0, halfD), p0 - new Vec3(0, 0, halfD), p0 + new Vec3(0, 0, halfD), inner);
            b.Triangle(new Vec3(0, wall, -halfD), p0 - new Vec3(0, 0, halfD), p1 - new Vec3(0, 0, halfD), inner);
            b.Triangle(new Vec3(0, wall, halfD), p1 + new Vec3(0, 0, halfD), p0 + new Vec3(0, 0, halfD), inner);
        }
        // Doors: two dark panels, one half open.
        b.Box(new Vec3(-7.5f, wall / 2f, -halfD), new Vec3(14.6f, wall, 0.3f), Palette.DarkMetal);
        b.Box(new Vec3(11f, wall / 2f, -halfD - 0.4f), new Vec3(7.6f, wall, 0.3f), Palette.DarkMetal);
        // The opening is not a hole: this dark panel fills x = 0.2 to 7.8 just inside the door
        // line, and the slid-back door in front covers it from 7.2 on.
        b.Box(new Vec3(4f, wall / 2f, -halfD + 0.3f), new Vec3(7.6f, wall, 0.1f), Palette.Charcoal);
        b.Box(new Vec3(0, wall + 0.4f, -halfD - 0.2f), new Vec3(halfW * 2, 0.8f, 0.3f), Palette.Orange);
        return b.Build();
    }

    private static MeshData Windsock()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vec3.Zero, new Vec3(0, 6, 0), 0.07f, 5, Palette.Metal);
        for (var i = 0; i < 4; i++)
        {
            var z0 = i * 0.6f;
            // Each ring starts with the radius and height at which the last one ended, so the sock
            // has no steps. It narrows from 0.4 to 0.16 m and sags from 5.8 to 5.32 m over 2.4 m
            // along +z.
            b.Frustum(new Vec3(0, 5.8f - i * 0.12f, z0), new Vec3(0, 5.8f - (i + 1) * 0.12f, z0 + 0.6f), 0.4f - i * 0.06f, 0.34f - i * 0.06f, 8, i % 2 == 0 ? Palette.Orange : Palette.White, false);
        }
        return b.Build();
    }

    private static MeshData FuelTank()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vec3(0, 0, 0), new Vec3(0, 4, 0), 3f, 14, Palette.White);
        // Shares the cylinder's radius, side count and top height, so the rims meet without a gap.
        b.Cone(new Vec3(0, 4, 0), new Vec3(0, 4.8f, 0), 3f, 14, Palette.Metal);
        b.Box(new Vec3(0, 2, -3), new Vec3(0.8f, 0.5f, 0.3f), Palette.Red);
        return b.Build();
    }
}
