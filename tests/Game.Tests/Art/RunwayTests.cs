/*
 * Tests the runway from three sides: its colour on the rendered terrain map, the height of its
 * painted markings, and its levelling of the terrain beneath it. The map and flattening tests
 * build a small scene in a Runtime, finish the scene build and only then read the result; the
 * marking test needs nothing but the mesher. The flattening tests share the Island helper, which
 * also runs one frame before handing back the terrain.
 */
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.SceneGraph;
using Engine.Scenery;
using Game.Art;

namespace Game.Tests.Art;

public class RunwayTests
{
    [Fact]
    public void The_map_picture_shows_sea_land_and_runways_north_up()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.BeginScene("Test", 0);
        var ground = new SceneObject("Terrain");
        var terrain = ground.AddComponent<Terrain>();
        terrain.size = 1000f;
        terrain.islands.Add(new TerrainIsland { centre = new Vec2(0, 250), radius = 200, height = 30, seed = 1 });
        var strip = new SceneObject("Runway");
        var runway = strip.AddComponent<Runway>();
        runway.length = 300;
        runway.width = 20;
        // Levelling is switched off so that this test depends on the drawn runway alone and leaves
        // the island's shape as it was set.
        runway.flatten = false;
        strip.Node.Position = new Vec3(0, 5, 250);
        rt.AddToScene(ground);
        rt.AddToScene(strip);
        rt.FinishSceneBuild();
        var w = RenderWorld.Of(rt);
        const int n = 100;
        var px = TerrainMap.Render(terrain, w.Pieces, w.Forests, 0f, n);
        Assert.Equal(n * n * 4, px.Length);
        // The island is north of the centre: the upper half of the picture. Runway pixels are grey.
        (byte R, byte G, byte B) At(float x, float z)
        {
            var col = (int)((x + 500f) / 1000f * n);
            var row = (int)((500f - z) / 1000f * n);
            var i = (row * n + col) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        var sea = At(0, -300);
        Assert.True(sea.B > sea.R, "open water is blue-green");
        // This point is 120 east of the island's centre, inside its radius of 200 but well outside
        // the 20-wide runway strip.
        var land = At(120, 250);
        Assert.True(land.G > land.B && land.G > land.R, "the island is green");
        var asphalt = At(0, 250);
        Assert.True(Math.Abs(asphalt.R - asphalt.B) < 20 && asphalt.R > 120, "the runway is light grey");
    }

    [Fact]
    public void Runway_markings_sit_above_the_asphalt()
    {
        var mesh = RunwayMesher.Surface(800, 30);
        var marking = Palette.Marking;
        // Marking vertices are picked out by exact colour, so the mesher must give them
        // Palette.Marking unaltered. The NotEmpty check matters because Assert.All passes on an
        // empty list.
        var markingYs = Enumerable.Range(0, mesh.Positions.Length).Where(i => mesh.Colors[i] == marking).Select(i => mesh.Positions[i].Y).ToList();
        Assert.NotEmpty(markingYs);
        Assert.All(markingYs, y => Assert.True(y > RunwayMesher.AsphaltTop));
        Assert.Equal(RunwayMesher.AsphaltTop, mesh.BoundsMax.Y - RunwayMesher.MarkingLift, 4);
    }
}

public class RunwayFlattenTests
{
    /// <summary>
    /// Builds an island with a 700-long runway on it and returns the terrain after one frame. An
    /// existing flat has to be in the list before the scene build finishes, so that the runway can
    /// find it there.
    /// </summary>
    private static Terrain Island(Vec3 runwayAt, float yaw, TerrainFlat? existing = null)
    {
        var rt = new Runtime();
        rt.BeginScene("t", -1);
        var t = SmallIsland.Add(rt, radius: 600, height: 50);
        if (existing != null) t.flats.Add(existing);
        var r = new SceneObject("Runway");
        r.Node.LocalPosition = runwayAt;
        r.Node.LocalEulerAngles = new Vec3(0, yaw, 0);
        r.AddComponent<Runway>().length = 700;
        rt.AddToScene(r);
        rt.FinishSceneBuild();
        rt.Frame(0.02f);
        return t;
    }

    [Fact]
    public void A_runway_levels_the_hills_under_it_at_its_own_height()
    {
        var t = Island(new Vec3(100, 6, 50), 60);
        Assert.Single(t.flats);
        var along = GameMath.Rotate(GameMath.Euler(0, 60, 0), Vec3.UnitZ);
        // Samples both ends, 350 from the centre, and the middle. The sampled height grid is held
        // to one decimal where the direct height is held to two.
        foreach (var k in new[] { -0.5f, 0f, 0.5f })
        {
            var p = new Vec3(100, 0, 50) + along * (700f * k);
            Assert.Equal(6f, t.HeightAt(p.X, p.Z), 2);
            Assert.Equal(6f, t.Heights.SampleHeight(p.X, p.Z), 1);
        }
    }

    [Fact]
    public void A_runway_on_a_flat_that_is_already_there_leaves_the_terrain_alone()
    {
        // The flat is longer and wider than the 700-long runway and has the same height, so the
        // runway adds no second entry.
        var t = Island(new Vec3(0, 6, 0), 0, new TerrainFlat { centre = new Vec2(0, 0), length = 900, width = 120, height = 6 });
        Assert.Single(t.flats);
    }
}
