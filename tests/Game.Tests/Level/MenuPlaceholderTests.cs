using Engine.UI;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Level;

public class MenuPlaceholderTests
{
    [Fact]
    public void TheMenuUnfreezesTheGameAndFliesTheFirstSceneThatExists()
    {
        using var game = GameHarness.Load("Menu");
        game.Clock.TimeScale = 0.0000001f; // as a level's frozen panels leave it
        game.Frame();
        Assert.Equal(1f, game.Clock.TimeScale);

        var menu = game.Get<MenuPlaceholder>("MenuUI");
        menu.scenes = new List<string> { "NoSuchScene", "EngineTest" };
        game.Get<Button>("MenuUI/Panel/Fly").Click();
        Assert.True(game.RunUntil(() => game.Scene.Name == "EngineTest", 2f));
    }

    [Fact]
    public void WithNoSceneToFlyTheMenuStaysAndSaysWhy()
    {
        using var game = GameHarness.Load("Menu");
        game.Frame();
        var menu = game.Get<MenuPlaceholder>("MenuUI");
        menu.scenes = new List<string> { "NoSuchScene" };
        menu.Fly();
        game.Run(1f);
        Assert.Equal("Menu", game.Scene.Name);
        Assert.Contains(game.Rt.Log.Lines, l => l.Contains("Fly: none of the scenes NoSuchScene"));
    }
}
