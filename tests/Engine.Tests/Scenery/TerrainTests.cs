/*
 * These tests hold the terrain's smooth height function, its drawn mesh, its physics surface and
 * the trees planted on it to the same ground. The height tests sample a TerrainShape directly,
 * while the mesh and ray tests build a small island scene in a Runtime and compare its results
 * with the height field. Further on, the graphics quality level and the cheaper versions of a
 * forest are checked. Random placement is driven by fixed seeds, so results can be compared
 * exactly between runs.
 */
using Engine.Loop;
using Engine.Scenery;

namespace Engine.Tests.Scenery;

public class TerrainTests
{
    /// <summary>
    /// The flat's long axis passes about 112 units from the island's centre, so samples to the
    /// north-west see the island alone. The last argument is the sea floor's height.
    /// </summary>
    private static TerrainShape Shape() => new(
        new[] { new TerrainIsland { centre = new Vec2(0, 0), radius = 500, height = 60, seed = 3 } },
        new[] { new TerrainFlat { centre = new Vec2(100, -50), length = 600, width = 60, heading = 30, height = 2.5f, margin = 40 } },
        -22f);

    [Fact]
    public void An_island_rises_from_the_sea_floor_with_a_beach_at_its_coast()
    {
        var s = Shape();
        // This point is about 170 units from the centre, well within the radius of 500; the next
        // is about 2687 out, where only the sea floor is left.
        Assert.True(s.HeightAt(-120, 120) > 20f, "inland hills");
        Assert.Equal(-22f, s.HeightAt(1900, 1900), 3);
        // Walking out from the centre the ground crosses the sea level once, through a low beach.
        var crossed = false;
        for (var r = 0f; r < 1100f; r += 2f)
        {
            // The factors 0.7 and 0.7 make a diagonal of length 0.99, so r is nearly the distance
            // walked, and the walk leads away from the flat.
            var h = s.HeightAt(-r * 0.7f, r * 0.7f);
            if (h < 0f && !crossed)
            {
                crossed = true;
                // Stepping r back by 8 lands about 7.9 units inland of the first sample below
                // zero. Ground there must be between 0 and 1.6, which a cliff at the coast would
                // exceed.
                var inland = s.HeightAt(-(r - 8f) * 0.7f, (r - 8f) * 0.7f);
                Assert.InRange(inland, 0f, 1.6f);
            }
        }
        // Without this the test would pass on an island whose coast the walk did not reach.
        Assert.True(crossed);
    }

    /// <summary>
    /// With heading 30 the long axis runs along (0.5, 0.866). The second point lies 250 along it,
    /// inside the half length of 300, and the third lies 25 across it, inside the half width of 30.
    /// </summary>
    [Theory]
    [InlineData(100f, -50f)]
    [InlineData(100f + 250f * 0.5f, -50f + 250f * 0.866f)]
    [InlineData(100f - 25f * 0.866f, -50f + 25f * 0.5f)]
    public void A_flat_area_is_level_at_its_height_over_its_whole_rectangle(float x, float z)
    {
        var s = Shape();
        Assert.Equal(2.5f, s.HeightAt(x, z), 3);
        Assert.True(s.IsOnFlat(x, z));
    }

    [Fact]
    public void The_drawn_ground_and_the_physics_height_field_are_the_same_surface()
    {
        var rt = new Runtime();
        rt.BeginScene("t", -1);
        // The offset from the origin matters: a mesh or field that ignored the node's position
        // would agree at zero and differ here.
        var t = SmallIsland.Add(rt, resolution: 64, at: new Vec3(30, 1, -40));
        rt.FinishSceneBuild();

        var field = t.Heights;
        // The mesh is built from the terrain's own shape, size and resolution, in coordinates
        // local to its node, so the node's position is added before comparing.
        var chunks = TerrainMesher.Build(t.Shape, t.size, t.resolution);
        var o = t.Node.Position;
        var checkedFaces = 0;
        foreach (var chunk in chunks)
        {
            var p = chunk.Mesh.Positions;
            // Positions come three to a face, with no index list.
            for (var i = 0; i < p.Length; i += 3)
            {
                // A point inside the face, moved to world space, has the field's height there.
                var inside = (p[i] * 0.5f + p[i + 1] * 0.3f + p[i + 2] * 0.2f) + o;
                // The weights 0.5, 0.3 and 0.2 add up to 1, so the point is strictly inside the
                // face. Comparing corners alone would miss cells that the two surfaces split along
                // different diagonals.
                Assert.InRange(field.SampleHeight(inside.X, inside.Z) - inside.Y, -1e-3f, 1e-3f);
                checkedFaces++;
            }
        }
        Assert.True(checkedFaces > 1000);
    }

    [Fact]
    public void Far_ground_on_a_coarser_grid_meets_the_full_grid_at_every_border_sample_and_keeps_off_flats()
    {
        // An island crossing every patch border near the middle, a runway's flat in one corner patch.
        var s = new TerrainShape(
            new[] { new TerrainIsland { centre = new Vec2(30, -20), radius = 1000, height = 70, seed = 5 } },
            new[] { new TerrainFlat { centre = new Vec2(-420, -380), length = 200, width = 40, heading = 10, height = 3f, margin = 30 } },
            -22f);
        const float Size = 2400f;
        // At 128 cells over 2400 units a cell is 18.75 wide and a patch of 32 cells is 600, so
        // patch borders fall at -600, 0 and 600.
        var chunks = TerrainMesher.Build(s, Size, 128, far: true);
        int coarse = 0, fine = 0, far = 0, borderEdges = 0;
        foreach (var chunk in chunks)
        {
            var onFlat = false;
            // Walks the patch's bounds one grid cell at a time and stops at the first sample a
            // flat has shaped.
            for (var x = chunk.Min.X; x <= chunk.Max.X && !onFlat; x += Size / 128f)
            {
                for (var z = chunk.Min.Z; z <= chunk.Max.Z && !onFlat; z += Size / 128f) onFlat = s.ShapedByFlat(x, z);
            }
            if (onFlat)
            {
                // A patch touched by a flat must have no coarse version, since a coarser grid
                // would bend the level ground.
                Assert.Null(chunk.Far);
                continue;
            }
            if (chunk.Far == null) continue;
            coarse++;
            fine += chunk.Mesh.TriangleCount;
            far += chunk.Far.TriangleCount;
            // The same land edges along the patch's border in both: a neighbour of either detail meets it without a crack.
            // The patch's grid square: 32 cells a side from the map's corner.
            const float W = Size / 128f * 32f;
            // Finds the patch's square from the lowest vertex, which may lie inside it: a minimum
            // of -450 gives floor(750.01 / 600) = 1 and so a corner at -600. The added 0.01 keeps
            // a minimum rounded just under a border in its own square.
            var x0 = -Size / 2f + MathF.Floor((chunk.Min.X + Size / 2f + 0.01f) / W) * W;
            var z0 = -Size / 2f + MathF.Floor((chunk.Min.Z + Size / 2f + 0.01f) / W) * W;
            var edges = BorderEdges(chunk.Mesh, x0, z0, x0 + W, z0 + W);
            borderEdges += edges.Count;
            Assert.Equal(edges, BorderEdges(chunk.Far, x0, z0, x0 + W, z0 + W));
        }
        Assert.True(coarse >= 2, $"{coarse} coarse patches");
        Assert.True(borderEdges > 20, $"{borderEdges} land edges on coarse patches' borders");
        // A quarter of the cells, and the border's middle samples.
        Assert.InRange(far, fine / 5, fine * 2 / 5);
        Assert.Contains(chunks, c => c.Far == null);

        // Collects the mesh edges lying on the square's four sides as text. A sorted set drops
        // repeats and makes the order of the triangles irrelevant to the comparison.
        static SortedSet<string> BorderEdges(Engine.Rendering.Meshes.MeshData m, float x0, float z0, float x1, float z1)
        {
            var edges = new SortedSet<string>(StringComparer.Ordinal);
            var p = m.Positions;
            for (var i = 0; i < p.Length; i += 3)
            {
                for (var e = 0; e < 3; e++)
                {
                    var a = p[i + e];
                    var b = p[i + (e + 1) % 3];
                    // Edges touching or below sea level are left out, so only land is compared.
                    if (a.Y <= 0f || b.Y <= 0f) continue;
                    // Both ends must be on the same side; an edge cutting across a corner joins
                    // two sides and is not a border edge.
                    var side = (On(a.X, x0) && On(b.X, x0)) || (On(a.X, x1) && On(b.X, x1)) || (On(a.Z, z0) && On(b.Z, z0)) || (On(a.Z, z1) && On(b.Z, z1));
                    if (!side) continue;
                    // The ends are put in a fixed order, because the two meshes may run along the
                    // same edge in opposite directions.
                    var (u, v) = string.CompareOrdinal(Key(a), Key(b)) < 0 ? (a, b) : (b, a);
                    edges.Add(Key(u) + "|" + Key(v));
                }
            }
            return edges;
        }

        static bool On(float v, float line) => MathF.Abs(v - line) < 0.01f;

        // Rounding absorbs small float differences, and the invariant culture keeps the decimal
        // sign from clashing with the commas.
        static string Key(Vec3 v) => FormattableString.Invariant($"{v.X:0.00},{v.Y:0.000},{v.Z:0.00}");
    }

    [Fact]
    public void Trees_keep_off_flats_and_beaches_and_fall_the_same_way_for_a_seed()
    {
        var s = Shape();
        var forest = new Forest { radius = 450, count = 300, seed = 4, minHeight = 2.2f };
        // Placement is given a 5 unit margin around flats, wider than the check below needs. Being
        // a local function, it can be run afresh to test that the seed repeats.
        List<ForestScatter.Tree> Place() => ForestScatter.Place(forest, Vec3.Zero, s.HeightAt, (x, z) => s.IsOnFlat(x, z, 5f), 0f);

        var trees = Place();
        Assert.True(trees.Count > 100);
        foreach (var tree in trees)
        {
            Assert.False(s.IsOnFlat(tree.Position.X, tree.Position.Z));
            Assert.True(s.HeightAt(tree.Position.X, tree.Position.Z) >= 2.2f);
        }
        Assert.Equal(trees, Place());
    }
}

public class TerrainPhysicsTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-180f, 95f)]
    [InlineData(310f, -240f)]
    public void A_ray_dropped_on_the_drawn_terrain_hits_the_ground_where_it_is_drawn(float x, float z)
    {
        var rt = new Runtime();
        rt.BeginScene("t", -1);
        var t = SmallIsland.Add(rt);
        // The collider is added before the scene build finishes and a frame runs before the ray is
        // cast, so the query meets a running scene.
        t.SceneObject.AddComponent<Engine.Physics.TerrainCollider>();
        rt.FinishSceneBuild();
        rt.Frame(0.02f);

        var physics = Engine.Physics.PhysicsWorld.Of(rt);
        // From 200 up, a ray of 500 reaches down to -300, far below the ground.
        Assert.True(physics.Raycast(new Vec3(x, 200, z), -Vec3.UnitY, 500f, out var hit));
        Assert.Equal(t.Heights.SampleHeight(x, z), hit.Point.Y, 2);
        // The smooth height function and the drawn facets stay close on a 15 m grid.
        Assert.InRange(hit.Point.Y - t.HeightAt(x, z), -1.5f, 1.5f);
    }
}

public class GraphicsQualityTests
{
    [Fact]
    public void The_quality_level_is_clamped_reported_once_per_change_and_rebuilds_the_world()
    {
        var rt = new Runtime();
        var q = Engine.Rendering.GraphicsQuality.Of(rt);
        var seen = new List<int>();
        q.Changed += seen.Add;
        var before = Engine.Rendering.RenderWorld.Of(rt).StaticVersion;

        // The expected list has no entry for this call, so 7 must clamp to the level already set.
        // Then 1 is reported once, its repeat is silent, and -3 clamps to 0.
        q.SetLevel(7);
        q.SetLevel(1);
        q.SetLevel(1);
        q.SetLevel(-3);

        Assert.Equal(new[] { 1, 0 }, seen);
        Assert.Equal(Engine.Rendering.GraphicsQuality.Low, q.Level);
        // Two real changes raise the version by exactly two; clamped or repeated calls must not
        // rebuild anything.
        Assert.Equal(before + 2, Engine.Rendering.RenderWorld.Of(rt).StaticVersion);
        Assert.False(q.GroundShadows);
    }

    [Fact]
    public void A_lower_quality_keeps_the_first_trees_of_the_same_forest()
    {
        var forest = new Forest { radius = 200, count = 100, seed = 2 };
        // With no height function and no blocking test nothing is rejected, so all 100 trees are
        // placed.
        var all = ForestScatter.Place(forest, Vec3.Zero, null, null, 0f);
        var some = ForestScatter.Place(forest, Vec3.Zero, null, null, 0f, 35);
        Assert.Equal(100, all.Count);
        // The limit must cut the list short without disturbing the random sequence, or trees would
        // jump about when the quality changes.
        Assert.Equal(all.Take(35), some);
    }

    [Theory]
    [InlineData("tree.pine")]
    [InlineData("tree.round")]
    [InlineData("tree.palm")]
    [InlineData("tree.burnt")]
    [InlineData("tree.pine.snow")]
    [InlineData("tree.round.snow")]
    public void A_forest_drawn_on_the_processor_plants_plainer_trees_of_the_same_size(string kind)
    {
        var trees = ForestScatter.Place(new Forest { radius = 100, count = 20, seed = 3, trees = kind }, Vec3.Zero, null, null, 0f);
        var full = ForestScatter.Bake(trees);
        var plain = ForestScatter.Bake(trees, lowDetail: true);
        // The plain bake must have between a sixth and two fifths of the full triangle count:
        // cheaper, but not stripped to nothing.
        Assert.InRange(plain.TriangleCount, full.TriangleCount / 6, full.TriangleCount / 2.5f);
        // The same trees in the same places: the forest's extent is kept within a metre.
        Assert.True((plain.BoundsMax - full.BoundsMax).Length() < 1f && (plain.BoundsMin - full.BoundsMin).Length() < 1f, $"{kind}: {plain.BoundsMin}..{plain.BoundsMax} against {full.BoundsMin}..{full.BoundsMax}");
    }
}
