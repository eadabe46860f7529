/*
 * Checks how weather changes the ground's colour, the choice of tree and the drawn map. Most tests
 * call TerrainMesher.ColorOf twice with equal arguments except for one, the cover or the ground,
 * and compare the results by Brightness. The last test builds a small terrain in a Runtime and
 * reads pixels from the rendered map.
 */
using Engine.Core;
using Engine.Scenery;

namespace Engine.Tests.Scenery;

/// <summary>The ground's colour under the weather: snow, rain, a snow cap.</summary>
public class GroundCoverTests
{
    /// <summary>
    /// Averages the three colour channels and leaves alpha out.
    /// </summary>
    private static float Brightness(Color4 c) => (c.r + c.g + c.b) / 3f;

    /// <summary>
    /// The last argument is the height where a snow cap begins; infinity is never reached, so the
    /// cover has no cap.
    /// </summary>
    private static readonly GroundCover Snow = new(true, false, float.PositiveInfinity);
    private static readonly GroundCover Rain = new(false, true, float.PositiveInfinity);

    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(30f, 0.4f)]
    [InlineData(80f, 0.2f)]
    public void Under_snow_a_meadow_is_white_and_a_rock_face_stays_dark(float height, float slope)
    {
        var meadow = TerrainMesher.ColorOf(height, slope, 0.5f, 10f, 20f, Snow);
        Assert.True(Brightness(meadow) > 0.8f, $"snow at {height} m: {meadow}");
        var cliff = TerrainMesher.ColorOf(height, 1.6f, 0.5f, 10f, 20f, Snow);
        Assert.True(Brightness(cliff) < 0.55f, $"rock at {height} m: {cliff}");
        var bare = TerrainMesher.ColorOf(height, slope, 0.5f, 10f, 20f, GroundCover.Bare);
        // Green must lead blue by 0.1 without snow, which shows that the white above comes from
        // the cover.
        Assert.True(bare.g > bare.b + 0.1f, "the same ground bare is green");
    }

    [Theory]
    [InlineData(0.2f, 0.05f)]
    [InlineData(0.8f, 0.05f)]
    [InlineData(12f, 0.2f)]
    [InlineData(50f, 1.4f)]
    public void Rain_darkens_every_kind_of_ground(float height, float slope)
    {
        var dry = TerrainMesher.ColorOf(height, slope, 0.3f, -40f, 70f, GroundCover.Bare);
        var wet = TerrainMesher.ColorOf(height, slope, 0.3f, -40f, 70f, Rain);
        // Rain may take away 15 to 40 percent of the brightness; the lower bound keeps the ground
        // from turning black.
        Assert.InRange(Brightness(wet) / Brightness(dry), 0.6f, 0.85f);
    }

    [Fact]
    public void A_snow_cap_whitens_the_heights_only_and_the_trees_up_there_wear_snow()
    {
        // Neither weather flag is set, so only the cap at 120 acts: 170 lies above it and 40
        // below.
        var cap = new GroundCover(false, false, 120f);
        Assert.True(Brightness(TerrainMesher.ColorOf(170f, 0.3f, 0.5f, 0f, 0f, cap)) > 0.8f);
        Assert.True(Brightness(TerrainMesher.ColorOf(40f, 0.3f, 0.5f, 0f, 0f, cap)) < 0.6f);
        Assert.Equal("tree.pine.snow", cap.Tree("tree.pine", 170f));
        Assert.Equal("tree.pine", cap.Tree("tree.pine", 40f));
        // A palm keeps its name even under full snow, unlike the pine.
        Assert.Equal("tree.palm", Snow.Tree("tree.palm", 40f));
    }

    [Fact]
    public void The_map_of_a_snowy_island_is_white_with_a_grey_sea()
    {
        var rt = new Engine.Loop.Runtime();
        rt.Log.EchoToConsole = false;
        rt.BeginScene("t", -1);
        var o = new Engine.SceneGraph.SceneObject("Terrain");
        var terrain = o.AddComponent<Terrain>();
        terrain.size = 1000f;
        terrain.islands.Add(new TerrainIsland { centre = new Vec2(0, 0), radius = 300, height = 30, seed = 1 });
        rt.AddToScene(o);
        // The terrain is added between BeginScene and this call, before the map is drawn.
        rt.FinishSceneBuild();
        const int n = 64;
        var bare = TerrainMap.Render(terrain, Array.Empty<Engine.Rendering.IStaticPiece>(), Array.Empty<Forest>(), 0f, n);
        var snowy = TerrainMap.Render(terrain, Array.Empty<Engine.Rendering.IStaticPiece>(), Array.Empty<Forest>(), 0f, n, Snow);
        // Gives the index of a pixel's first byte: four bytes a pixel, row after row. At(1, 1) is
        // (64 + 1) * 4 = 260.
        int At(int row, int col) => (row * n + col) * 4;
        // Just off the middle of the image, since the island is centred on the origin.
        var land = At(n / 2 + 4, n / 2 + 4);
        Assert.True(snowy[land] > 200 && snowy[land + 1] > 200 && snowy[land + 2] > 200, "white land");
        Assert.True(bare[land + 1] > bare[land + 2], "green land when bare");
        var sea = At(1, 1);
        // Red and blue lying close together means grey; the bare sea must keep them more than 80
        // apart.
        Assert.True(Math.Abs(snowy[sea] - snowy[sea + 2]) < 50, "a grey winter sea");
        Assert.True(Math.Abs(bare[sea] - bare[sea + 2]) > 80, "a teal sea when bare");
    }
}
