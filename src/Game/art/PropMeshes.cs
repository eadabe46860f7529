/*
 * Models the mission props in code from simple solids and single triangles. Register stores one
 * factory under each prop name, so no geometry exists until a factory is called, and each call
 * fills its own MeshBuilder and returns the built mesh. Boxes are given by centre and full size,
 * so one standing on the ground has its centre at half its height.
 */
using Engine.Core;
using Engine.Rendering.Meshes;

namespace Game.Art;

/// <summary>Mission props: "boat", "man", "hiker", "food", "parachute", "buoy", "tent". Origins at the foot (the boat's at the waterline).</summary>
internal static class PropMeshes
{
    /// <summary>
    /// Assigning by key replaces an entry of the same name, and GameMeshes calls this last, so a
    /// name reused here would displace an aircraft or building.
    /// </summary>
    public static void Register(Dictionary<string, Func<MeshData>> f)
    {
        f["boat"] = Boat;
        f["man"] = () => Person(Palette.Orange, Palette.Navy, false);
        f["hiker"] = () => Person(Palette.Red, Palette.DarkMetal, true);
        f["food"] = Food;
        f["parachute"] = Parachute;
        f["buoy"] = Buoy;
        f["tent"] = Tent;
    }

    private static MeshData Boat()
    {
        var b = new MeshBuilder { ShadeJitter = 0.03f };
        var hull = new[]
        {
            new LoftSection(-2.6f, 0.9f, 0.45f, 0.35f),
            new LoftSection(-1.5f, 1.1f, 0.55f, 0.3f),
            new LoftSection(0.8f, 1.05f, 0.55f, 0.3f),
            new LoftSection(2.2f, 0.6f, 0.5f, 0.4f),
            new LoftSection(3.0f, 0.08f, 0.3f, 0.6f),
        };
        b.Loft(hull, 8, Palette.White, (k, i) => i is 3 or 4 ? Palette.Red : Palette.White);
        b.Box(new Vec3(0, 0.86f, 0), new Vec3(1.9f, 0.1f, 4.8f), Palette.Wood);
        // The cabin spans 0.9 to 2.1 in height and the deck's top is at 0.91, so the slight
        // overlap leaves no gap.
        b.Box(new Vec3(0, 1.5f, -0.6f), new Vec3(1.4f, 1.2f, 1.4f), Palette.White, Palette.Blue);
        // The cabin's front is at z = 0.1 and the glass reaches 0.145, so it stands proud of the
        // wall instead of flickering in it.
        b.Box(new Vec3(0, 1.65f, 0.12f), new Vec3(1.2f, 0.5f, 0.05f), Palette.Glass);
        return b.Build();
    }

    private static MeshData Person(Color4 shirt, Color4 trousers, bool backpack)
    {
        var b = new MeshBuilder();
        b.Box(new Vec3(-0.12f, 0.45f, 0), new Vec3(0.18f, 0.9f, 0.22f), trousers);
        b.Box(new Vec3(0.12f, 0.45f, 0), new Vec3(0.18f, 0.9f, 0.22f), trousers);
        b.Box(new Vec3(0, 1.2f, 0), new Vec3(0.46f, 0.62f, 0.28f), shirt);
        b.Sphere(new Vec3(0, 1.68f, 0), new Vec3(0.15f, 0.17f, 0.15f), 6, 4, Palette.Skin);
        // One arm raised: waving for help.
        b.Box(new Vec3(-0.3f, 1.2f, 0), new Vec3(0.12f, 0.58f, 0.14f), shirt);
        b.Push(new Vec3(0.3f, 1.45f, 0), GameMath.Euler(0, 0, 160));
        b.Box(new Vec3(0, 0.28f, 0), new Vec3(0.12f, 0.58f, 0.14f), shirt);
        // The arm's box is placed relative to the shoulder; the backpack below uses body
        // coordinates, so the pop must come first.
        b.Pop();
        if (backpack) b.Box(new Vec3(0, 1.2f, -0.24f), new Vec3(0.4f, 0.55f, 0.22f), Palette.Yellow);
        return b.Build();
    }

    private static MeshData Food()
    {
        var b = new MeshBuilder();
        b.Box(new Vec3(0, 0.35f, 0), new Vec3(0.8f, 0.7f, 0.8f), Palette.Wood);
        b.Box(new Vec3(0, 0.35f, 0), new Vec3(0.82f, 0.12f, 0.82f), Palette.Red);
        // Both straps are 0.02 larger than the crate where they wrap it, leaving 0.01 showing on
        // each side.
        b.Box(new Vec3(0, 0.35f, 0), new Vec3(0.12f, 0.72f, 0.82f), Palette.Red);
        return b.Build();
    }

    private static MeshData Parachute()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            var a0 = MathF.Tau * i / 8;
            var a1 = MathF.Tau * (i + 1) / 8;
            var p0 = new Vec3(MathF.Cos(a0) * 1.6f, 2.6f, MathF.Sin(a0) * 1.6f);
            var p1 = new Vec3(MathF.Cos(a1) * 1.6f, 2.6f, MathF.Sin(a1) * 1.6f);
            var c = i % 2 == 0 ? Palette.Orange : Palette.White;
            b.Triangle(new Vec3(0, 3.3f, 0), p0, p1, c);
            // Same corners in reverse order, so the panel also has a face on its other side, in a
            // different shade.
            b.Triangle(new Vec3(0, 3.3f, 0), p1, p0, MeshBuilder.Shade(c, 0.8f));
            // Only p0 gets a cord, since p1 is the next panel's p0. The eight cords meet at height
            // 0.7, level with the food crate's top.
            b.Cylinder(p0, new Vec3(0, 0.7f, 0), 0.01f, 3, Palette.OffWhite, false);
        }
        return b.Build();
    }

    private static MeshData Buoy()
    {
        var b = new MeshBuilder();
        // The body reaches 0.4 below the origin, so a buoy placed at sea level sits partly under
        // water.
        b.Cylinder(new Vec3(0, -0.4f, 0), new Vec3(0, 0.6f, 0), 0.5f, 10, Palette.Red);
        b.Cylinder(new Vec3(0, 0.1f, 0), new Vec3(0, 0.3f, 0), 0.52f, 10, Palette.White);
        b.Cone(new Vec3(0, 0.6f, 0), new Vec3(0, 1.6f, 0), 0.3f, 8, Palette.Red);
        return b.Build();
    }

    private static MeshData Tent()
    {
        var b = new MeshBuilder();
        // The two ridge ends are shared by the slopes and end walls, so moving one keeps the seams
        // closed; the ground corners are repeated and must change together.
        var front = new Vec3(0, 1.4f, -1.2f);
        var back = new Vec3(0, 1.4f, 1.2f);
        b.Quad(new Vec3(-1.2f, 0, -1.2f), front, back, new Vec3(-1.2f, 0, 1.2f), Palette.Orange);
        b.Quad(new Vec3(1.2f, 0, 1.2f), back, front, new Vec3(1.2f, 0, -1.2f), MeshBuilder.Shade(Palette.Orange, 0.85f));
        b.Triangle(new Vec3(-1.2f, 0, -1.2f), new Vec3(1.2f, 0, -1.2f), front, Palette.Yellow);
        b.Triangle(new Vec3(1.2f, 0, 1.2f), new Vec3(-1.2f, 0, 1.2f), back, Palette.Yellow);
        return b.Build();
    }
}
