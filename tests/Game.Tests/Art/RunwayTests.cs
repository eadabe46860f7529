using Engine.Loop;
using Engine.Rendering;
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
        var land = At(120, 250);
        Assert.True(land.G > land.B && land.G > land.R, "the island is green");
        var asphalt = At(0, 250);
        Assert.True(Math.Abs(asphalt.R - asphalt.B) < 20 && asphalt.R > 120, "the runway is light grey");
    }
}
