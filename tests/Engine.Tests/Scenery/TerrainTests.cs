using Engine.Loop;
using Engine.Scenery;

namespace Engine.Tests.Scenery;

public class TerrainTests
{
    private static TerrainShape Shape() => new(
        new[] { new TerrainIsland { centre = new Vec2(0, 0), radius = 500, height = 60, seed = 3 } },
        new[] { new TerrainFlat { centre = new Vec2(100, -50), length = 600, width = 60, heading = 30, height = 2.5f, margin = 40 } },
        -22f);

    [Fact]
    public void An_island_rises_from_the_sea_floor_with_a_beach_at_its_coast()
    {
        var s = Shape();
        Assert.True(s.HeightAt(-120, 120) > 20f, "inland hills");
        Assert.Equal(-22f, s.HeightAt(1900, 1900), 3);
        // Walking out from the centre the ground crosses the sea level once, through a low beach.
        var crossed = false;
        for (var r = 0f; r < 1100f; r += 2f)
        {
            var h = s.HeightAt(-r * 0.7f, r * 0.7f);
            if (h < 0f && !crossed)
            {
                crossed = true;
                var inland = s.HeightAt(-(r - 8f) * 0.7f, (r - 8f) * 0.7f);
                Assert.InRange(inland, 0f, 1.6f);
            }
        }
        Assert.True(crossed);
    }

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
        var t = SmallIsland.Add(rt, resolution: 64, at: new Vec3(30, 1, -40));
        rt.FinishSceneBuild();

        var field = t.Heights;
        var chunks = TerrainMesher.Build(t.Shape, t.size, t.resolution);
        var o = t.Node.Position;
        var checkedFaces = 0;
        foreach (var chunk in chunks)
        {
            var p = chunk.Mesh.Positions;
            for (var i = 0; i < p.Length; i += 3)
            {
                // A point inside the face, moved to world space, has the field's height there.
                var inside = (p[i] * 0.5f + p[i + 1] * 0.3f + p[i + 2] * 0.2f) + o;
                Assert.InRange(field.SampleHeight(inside.X, inside.Z) - inside.Y, -1e-3f, 1e-3f);
                checkedFaces++;
            }
        }
        Assert.True(checkedFaces > 1000);
    }

    [Fact]
    public void Trees_keep_off_flats_and_beaches_and_fall_the_same_way_for_a_seed()
    {
        var s = Shape();
        var forest = new Forest { radius = 450, count = 300, seed = 4, minHeight = 2.2f };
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
        t.SceneObject.AddComponent<Engine.Physics.TerrainCollider>();
        rt.FinishSceneBuild();
        rt.Frame(0.02f);

        var physics = Engine.Physics.PhysicsWorld.Of(rt);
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

        q.SetLevel(7);
        q.SetLevel(1);
        q.SetLevel(1);
        q.SetLevel(-3);

        Assert.Equal(new[] { 1, 0 }, seen);
        Assert.Equal(Engine.Rendering.GraphicsQuality.Low, q.Level);
        Assert.Equal(before + 2, Engine.Rendering.RenderWorld.Of(rt).StaticVersion);
        Assert.False(q.GroundShadows);
    }

    [Fact]
    public void A_lower_quality_keeps_the_first_trees_of_the_same_forest()
    {
        var forest = new Forest { radius = 200, count = 100, seed = 2 };
        var all = ForestScatter.Place(forest, Vec3.Zero, null, null, 0f);
        var some = ForestScatter.Place(forest, Vec3.Zero, null, null, 0f, 35);
        Assert.Equal(100, all.Count);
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
        Assert.InRange(plain.TriangleCount, full.TriangleCount / 6, full.TriangleCount / 2.5f);
        // The same trees in the same places: the forest's extent is kept within a metre.
        Assert.True((plain.BoundsMax - full.BoundsMax).Length() < 1f && (plain.BoundsMin - full.BoundsMin).Length() < 1f, $"{kind}: {plain.BoundsMin}..{plain.BoundsMax} against {full.BoundsMin}..{full.BoundsMax}");
    }
}
