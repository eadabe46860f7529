/*
 * Drives the Menu scene through the game loop and checks how a flight starts from it, or fails to.
 * Each test loads its own harness, runs frames, sets off the flight by a click, a direct Fly call,
 * the pointer or the Return key, and then watches the active scene's name.
 */
using Engine.Input;
using Engine.SceneFiles;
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
        // The names are tried in order and one with no scene is passed over, so the flight lands
        // in the second.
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

    [Fact]
    public void TheFlyButtonUnderThePointerAndTheReturnKeyBothStartAFlight()
    {
        using (var byMouse = GameHarness.Load("Menu"))
        {
            byMouse.Run(0.5f);
            var fly = byMouse.Object("MenuUI/Panel/Fly");
            byMouse.PointerDown(GameHarness.CentreOf(fly));
            // The frame between press and release lets the loop see the button held before it goes
            // up.
            byMouse.Frame();
            byMouse.PointerUp(GameHarness.CentreOf(fly));
            // The scene list is left as loaded here, so the test asks only that Menu is left,
            // whatever comes next.
            Assert.True(byMouse.RunUntil(() => SceneLoader.Of(byMouse.Rt).ActiveSceneName != "Menu", 2f));
        }
        using var byKey = GameHarness.Load("Menu");
        byKey.Run(0.5f);
        byKey.PressKey(Key.Return);
        byKey.Frame();
        byKey.ReleaseKey(Key.Return);
        Assert.True(byKey.RunUntil(() => SceneLoader.Of(byKey.Rt).ActiveSceneName != "Menu", 2f));
    }
}
