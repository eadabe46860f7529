/*
 * Builds the trees, rock, bush and cloud from solids and single triangles in code, so no model
 * files are read here. Register only fills a name-to-factory table; MeshLibrary calls a factory
 * when its name is first asked for and keeps the mesh it returns. Each factory fills a MeshBuilder
 * of its own, in coordinates local to the mesh, and ends with Build. The plainer twins repeat
 * dimensions of the full trees as literal numbers, so a change to a full tree's size, crown or
 * branches has to be made in its twin too.
 */
using Engine.Core;

namespace Engine.Rendering.Meshes;

/// <summary>
/// Trees and rocks: "tree.pine", "tree.round", "tree.palm", "tree.burnt", "rock", "bush", and the
/// snowy "tree.pine.snow" and "tree.round.snow". Origins at the foot. Each tree has a plainer twin
/// (its name and <see cref="LowDetail"/>) of the same size and colours in a third to a sixth of its
/// triangles, which a forest drawn on the processor plants instead.
/// </summary>
internal static class NatureMeshes
{
    /// <summary>
    /// Runs inside MeshLibrary's static constructor and stores method references only; no mesh is
    /// built here. MeshLibrary later calls a factory outside its lock, and two threads asking for
    /// the same new name can both run it, with one result kept. A factory must therefore hold no
    /// state between calls.
    /// </summary>
    public static void Register(Dictionary<string, Func<MeshData>> f)
    {
        // Assigning through the indexer replaces an entry that already has the name, where Add
        // would throw.
        f["tree.pine"] = Pine;
        f["tree.pine.snow"] = SnowyPine;
        f["tree.round.snow"] = BareTree;
        f["tree.round"] = Round;
        f["tree.palm"] = Palm;
        f["tree.burnt"] = Burnt;
        f["rock"] = Rock;
        f["bush"] = Bush;
        f["cloud"] = Cloud;
        // The suffix goes after the whole name, so the snowy pine's twin is "tree.pine.snow.low".
        // The rock, bush and cloud get no twin here.
        f["tree.pine" + LowDetail] = LowPine;
        f["tree.pine.snow" + LowDetail] = LowSnowyPine;
        f["tree.round.snow" + LowDetail] = LowBareTree;
        f["tree.round" + LowDetail] = LowRound;
        f["tree.palm" + LowDetail] = LowPalm;
        f["tree.burnt" + LowDetail] = LowBurnt;
    }

    /// <summary>The suffix of a tree's plainer twin.</summary>
    public const string LowDetail = ".low";

    // The plainer twins: fewer sides, no caps that only show from below, fewer tiers and branches.
    private static MeshData LowPine()
    {
        var b = new MeshBuilder { ShadeJitter = 0.06f };
        b.Frustum(Vec3.Zero, new Vec3(0, 2.2f, 0), 0.28f, 0.28f, 3, Palette.Trunk, caps: false);
        // Two tiers stand in for Pine's three but keep its outline: foot at 1.6 with radius 2.3,
        // peak at 8.6. The upper tier starts at 4.4, below the lower one's tip at 6.0, so no gap
        // shows between them.
        b.Frustum(new Vec3(0, 1.6f, 0), new Vec3(0, 6.0f, 0), 2.3f, 0f, 6, Palette.ForestDark, caps: false);
        b.Frustum(new Vec3(0, 4.4f, 0), new Vec3(0, 8.6f, 0), 1.6f, 0f, 6, Palette.Forest, caps: false);
        return b.Build();
    }

    private static MeshData LowSnowyPine()
    {
        var b = new MeshBuilder { ShadeJitter = 0.05f };
        var snow = Palette.Hex(0xEEF2F6);
        b.Frustum(Vec3.Zero, new Vec3(0, 2.2f, 0), 0.28f, 0.28f, 3, Palette.Trunk, caps: false);
        b.Frustum(new Vec3(0, 1.6f, 0), new Vec3(0, 6.0f, 0), 2.3f, 0f, 6, Palette.ForestDark, caps: false);
        // Only the upper tier is white; the separate snow caps of SnowyPine are left out.
        b.Frustum(new Vec3(0, 4.4f, 0), new Vec3(0, 8.6f, 0), 1.6f, 0f, 6, snow, caps: false);
        return b.Build();
    }

    private static MeshData LowBareTree()
    {
        var b = new MeshBuilder { ShadeJitter = 0.06f };
        var bark = MeshBuilder.Shade(Palette.Trunk, 0.85f);
        var snow = Palette.Hex(0xE6ECF2);
        b.Frustum(Vec3.Zero, new Vec3(0, 4.2f, 0), 0.32f, 0.16f, 4, bark, caps: false);
        // These are the first three of BareTree's five branch tips, with the same start formula,
        // so the branches line up with the full tree's.
        foreach (var tip in new[] { new Vec3(1.8f, 5.6f, 0.3f), new Vec3(-1.5f, 5.9f, -0.6f), new Vec3(0.3f, 6.4f, 1.6f) })
            b.Frustum(new Vec3(0, 3.2f + tip.Y * 0.08f, 0), tip, 0.12f, 0f, 3, bark, caps: false);
        // The same ellipsoid as in BareTree with fewer sides. Its top, 5.6 + 1.3 = 6.9, is the
        // highest point of this mesh.
        b.Sphere(new Vec3(0, 5.6f, 0), new Vec3(1.9f, 1.3f, 1.9f), 5, 3, new Color4(snow.r, snow.g, snow.b, 1f));
        return b.Build();
    }

    private static MeshData LowRound()
    {
        var b = new MeshBuilder { ShadeJitter = 0.07f };
        b.Frustum(Vec3.Zero, new Vec3(0, 2.6f, 0), 0.3f, 0.3f, 3, Palette.Trunk, caps: false);
        // One ellipsoid covers both of Round's: it spans y 2.0 to 6.8, where the pair spans 2.0 to
        // 6.6. The trunk ends at 2.6, inside it.
        b.Sphere(new Vec3(0, 4.4f, 0), new Vec3(2.5f, 2.4f, 2.5f), 6, 3, Palette.GrassDark);
        return b.Build();
    }

    private static MeshData LowPalm()
    {
        var b = new MeshBuilder { ShadeJitter = 0.05f };
        // Repeats where Palm's trunk loop ends: at i = 4 its x is 0.25 * 4 * 4 * 0.12 = 0.48 and
        // its y is 1.4 * 5 = 7. If that loop changes, this point must follow or the twin's crown
        // shifts.
        var top = new Vec3(0.25f * 16 * 0.12f, 7f, 0);
        b.Frustum(Vec3.Zero, new Vec3(0.1f, 3.5f, 0), 0.25f, 0.2f, 4, Palette.Trunk, caps: false);
        b.Frustum(new Vec3(0.1f, 3.5f, 0), top, 0.2f, 0.15f, 4, MeshBuilder.Shade(Palette.Trunk, 1.15f), caps: false);
        for (var i = 0; i < 5; i++)
        {
            // Between Push and Pop the vertices are relative to the crown, so Vec3.Zero is the
            // stem. The five leaves turn to 20, 92, 164, 236 and 308 degrees.
            b.Push(top, GameMath.Euler(0, 360f * i / 5f + 20f, 0));
            var c = i % 2 == 0 ? Palette.Grass : Palette.GrassDark;
            var m = new Vec3(0.45f, 0.4f, 1.8f);
            var m2 = new Vec3(-0.45f, 0.4f, 1.8f);
            var tip = new Vec3(0, -0.9f, 3.4f);
            // One facet from the stem to the tip, both sides.
            b.Triangle(Vec3.Zero, m2, tip, c);
            b.Triangle(Vec3.Zero, tip, m, c);
            // The same two facets with their last two vertices swapped, which turns the normal
            // downwards, in a darker shade for the underside.
            b.Triangle(Vec3.Zero, tip, m2, MeshBuilder.Shade(c, 0.8f));
            b.Triangle(Vec3.Zero, m, tip, MeshBuilder.Shade(c, 0.8f));
            b.Pop();
        }
        return b.Build();
    }

    private static MeshData LowBurnt()
    {
        var b = new MeshBuilder { ShadeJitter = 0.08f };
        b.Frustum(Vec3.Zero, new Vec3(0, 6f, 0), 0.3f, 0.08f, 4, Palette.Charcoal, caps: false);
        // Keeps the first two of Burnt's three branches, ending in points instead of blunt tips.
        b.Frustum(new Vec3(0, 3f, 0), new Vec3(1.4f, 4.6f, 0.2f), 0.12f, 0f, 3, Palette.Charcoal, caps: false);
        b.Frustum(new Vec3(0, 3.8f, 0), new Vec3(-1.1f, 5.1f, -0.4f), 0.1f, 0f, 3, Palette.Charcoal, caps: false);
        return b.Build();
    }

    /// <summary>A low-poly cumulus about 60 m long: flattened puffs on a flat base.</summary>
    private static MeshData Cloud()
    {
        var b = new MeshBuilder { ShadeJitter = 0.03f };
        // Centres and radii. The five lower puffs reach down to y -5 or -4, which keeps the base
        // nearly level, while the last sits on top. The origin is therefore inside the cloud, not
        // at its foot.
        var puffs = new (Vec3 C, Vec3 R)[]
        {
            (new Vec3(0, 6, 0), new Vec3(16, 11, 13)),
            (new Vec3(-15, 3, 2), new Vec3(12, 8, 10)),
            (new Vec3(16, 3, -2), new Vec3(13, 8, 11)),
            (new Vec3(-27, 1, -1), new Vec3(8, 5, 7)),
            (new Vec3(28, 1, 1), new Vec3(8, 5, 7)),
            (new Vec3(4, 10, 4), new Vec3(9, 7, 8)),
        };
        foreach (var (c, r) in puffs) b.Sphere(c, r, 9, 5, Color4.White);
        return b.Build();
    }

    private static MeshData Pine()
    {
        var b = new MeshBuilder { ShadeJitter = 0.06f };
        b.Cylinder(Vec3.Zero, new Vec3(0, 2.2f, 0), 0.28f, 5, Palette.Trunk);
        // Each tier starts below the tip of the one under it (3.6 against 5.2, then 5.4 against
        // 7.0), and the trunk ends inside the first, so the tree has no gaps.
        b.Cone(new Vec3(0, 1.6f, 0), new Vec3(0, 5.2f, 0), 2.3f, 7, Palette.ForestDark);
        b.Cone(new Vec3(0, 3.6f, 0), new Vec3(0, 7.0f, 0), 1.8f, 7, Palette.Forest);
        b.Cone(new Vec3(0, 5.4f, 0), new Vec3(0, 8.6f, 0), 1.2f, 7, MeshBuilder.Shade(Palette.Forest, 1.12f));
        return b.Build();
    }

    /// <summary>A pine under snow: white caps on each tier, dark green showing below them.</summary>
    private static MeshData SnowyPine()
    {
        var b = new MeshBuilder { ShadeJitter = 0.05f };
        var snow = Palette.Hex(0xEEF2F6);
        b.Cylinder(Vec3.Zero, new Vec3(0, 2.2f, 0), 0.28f, 5, Palette.Trunk);
        b.Cone(new Vec3(0, 1.6f, 0), new Vec3(0, 5.2f, 0), 2.3f, 7, Palette.ForestDark);
        // A cap must be wider than the green cone at its own foot, or the green would cover it. At
        // y 3.0 the green radius is 2.3 * (5.2 - 3.0) / 3.6, about 1.41, against 1.55 here, and
        // the cap's tip is 0.1 higher. The second cap keeps the same rule: 1.2 against about 1.11.
        b.Cone(new Vec3(0, 3.0f, 0), new Vec3(0, 5.3f, 0), 1.55f, 7, snow);
        b.Cone(new Vec3(0, 3.6f, 0), new Vec3(0, 7.0f, 0), 1.8f, 7, Palette.ForestDark);
        b.Cone(new Vec3(0, 4.9f, 0), new Vec3(0, 7.1f, 0), 1.2f, 7, snow);
        b.Cone(new Vec3(0, 5.4f, 0), new Vec3(0, 8.6f, 0), 1.2f, 7, MeshBuilder.Shade(snow, 0.97f));
        return b.Build();
    }

    /// <summary>A leafless winter tree: a trunk, a few bare branches and snow along their tops.</summary>
    private static MeshData BareTree()
    {
        var b = new MeshBuilder { ShadeJitter = 0.06f };
        var bark = MeshBuilder.Shade(Palette.Trunk, 0.85f);
        var snow = Palette.Hex(0xE6ECF2);
        b.Frustum(Vec3.Zero, new Vec3(0, 4.2f, 0), 0.32f, 0.16f, 5, bark);
        var branches = new[] { new Vec3(1.8f, 5.6f, 0.3f), new Vec3(-1.5f, 5.9f, -0.6f), new Vec3(0.3f, 6.4f, 1.6f), new Vec3(-0.4f, 6.2f, -1.7f), new Vec3(0.2f, 6.8f, 0.1f) };
        foreach (var tip in branches)
        {
            // Higher tips leave the trunk slightly higher: a tip at 5.6 starts at 3.648, one at
            // 6.8 at 3.744. All starts lie on the axis below the trunk's top at 4.2, so the joints
            // are hidden inside it.
            var from = new Vec3(0, 3.2f + tip.Y * 0.08f, 0);
            b.Frustum(from, tip, 0.12f, 0.04f, 4, bark);
            // The snow is thinner than the bark but raised, so near the trunk it shows along the
            // upper side only.
            b.Frustum(from + new Vec3(0, 0.12f, 0), tip + new Vec3(0, 0.1f, 0), 0.08f, 0.03f, 4, snow);
        }
        b.Sphere(new Vec3(0, 5.6f, 0), new Vec3(1.9f, 1.3f, 1.9f), 6, 4, new Color4(snow.r, snow.g, snow.b, 1f));
        return b.Build();
    }

    private static MeshData Round()
    {
        var b = new MeshBuilder { ShadeJitter = 0.07f };
        b.Cylinder(Vec3.Zero, new Vec3(0, 2.6f, 0), 0.3f, 5, Palette.Trunk);
        b.Sphere(new Vec3(0, 4.2f, 0), new Vec3(2.4f, 2.2f, 2.4f), 7, 5, Palette.GrassDark);
        b.Sphere(new Vec3(0.9f, 5.3f, 0.4f), new Vec3(1.4f, 1.3f, 1.4f), 6, 4, MeshBuilder.Shade(Palette.Grass, 0.9f));
        return b.Build();
    }

    private static MeshData Palm()
    {
        var b = new MeshBuilder { ShadeJitter = 0.05f };
        var top = Vec3.Zero;
        for (var i = 0; i < 5; i++)
        {
            // The square of i bends the trunk more the higher it goes: x runs 0, 0.03, 0.12, 0.27,
            // 0.48 while y rises by 1.4 a segment.
            var next = new Vec3(0.25f * i * i * 0.12f, 1.4f * (i + 1), 0);
            // Each segment starts 0.005 wider than the last one ended (0.225 after 0.22), which
            // leaves a small ring at each joint.
            b.Frustum(top, next, 0.25f - i * 0.025f, 0.22f - i * 0.025f, 6, i % 2 == 0 ? Palette.Trunk : MeshBuilder.Shade(Palette.Trunk, 1.15f));
            top = next;
        }
        for (var i = 0; i < 7; i++)
        {
            // After the trunk loop, top is the end of the last segment, and all seven leaves grow
            // from it, about 51.4 degrees apart.
            var yaw = 360f * i / 7f;
            b.Push(top, GameMath.Euler(0, yaw, 0));
            // A leaf: a long drooping wedge, both sides.
            var a = Vec3.Zero;
            var m = new Vec3(0.35f, 0.4f, 1.8f);
            var m2 = new Vec3(-0.35f, 0.4f, 1.8f);
            var tip = new Vec3(0, -0.9f, 3.4f);
            var c = i % 2 == 0 ? Palette.Grass : Palette.GrassDark;
            b.Triangle(a, m2, m, c);
            b.Triangle(m, m2, tip, c);
            // The upper two facets again with reversed winding, so the leaf also has a face and a
            // darker colour from below.
            b.Triangle(a, m, m2, MeshBuilder.Shade(c, 0.8f));
            b.Triangle(m, tip, m2, MeshBuilder.Shade(c, 0.8f));
            b.Pop();
        }
        // Added after the last Pop, so it is placed in mesh space. It spans y 6.45 to 7.15 and
        // hides where the leaves meet the trunk.
        b.Sphere(top + new Vec3(0, -0.2f, 0), new Vec3(0.35f), 5, 3, Palette.Wood);
        return b.Build();
    }

    private static MeshData Burnt()
    {
        var b = new MeshBuilder { ShadeJitter = 0.08f };
        b.Frustum(Vec3.Zero, new Vec3(0, 6f, 0), 0.3f, 0.08f, 5, Palette.Charcoal);
        // Branches start on the trunk's axis and must be thinner than the trunk there to hide
        // their ends: at y 3 the trunk's radius is 0.19, the branch's 0.12.
        b.Frustum(new Vec3(0, 3f, 0), new Vec3(1.4f, 4.6f, 0.2f), 0.12f, 0.03f, 4, Palette.Charcoal);
        b.Frustum(new Vec3(0, 3.8f, 0), new Vec3(-1.1f, 5.1f, -0.4f), 0.1f, 0.03f, 4, Palette.Charcoal);
        b.Frustum(new Vec3(0, 2.4f, 0), new Vec3(0.2f, 3.6f, -1.2f), 0.1f, 0.03f, 4, Palette.Charcoal);
        return b.Build();
    }

    private static MeshData Rock()
    {
        var b = new MeshBuilder { ShadeJitter = 0.08f };
        // Both stones reach below the origin, to -0.5 and -0.25, so a rock placed at ground height
        // looks partly buried.
        b.Sphere(new Vec3(0, 0.4f, 0), new Vec3(1.3f, 0.9f, 1.1f), 6, 4, Palette.Rock);
        b.Sphere(new Vec3(0.8f, 0.25f, 0.5f), new Vec3(0.6f, 0.5f, 0.6f), 5, 3, Palette.RockDark);
        return b.Build();
    }

    private static MeshData Bush()
    {
        var b = new MeshBuilder { ShadeJitter = 0.08f };
        // The main clump reaches down to -0.3, below the origin, so its underside stays hidden on
        // level ground.
        b.Sphere(new Vec3(0, 0.5f, 0), new Vec3(1.1f, 0.8f, 1.1f), 6, 4, Palette.GrassDark);
        b.Sphere(new Vec3(0.6f, 0.6f, 0.3f), new Vec3(0.7f, 0.6f, 0.7f), 5, 3, Palette.Grass);
        return b.Build();
    }
}
