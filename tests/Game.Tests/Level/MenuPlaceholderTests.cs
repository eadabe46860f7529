using Engine.Input;
using Engine.Scenes;
using Game.Tests.Support;

namespace Game.Tests.Level;

public class MenuPlaceholderTests
{
    [Fact]
    public void TheFlyButtonAndTheReturnKeyBothStartAFlight()
    {
        using (var byMouse = GameHarness.Load("Menu"))
        {
            byMouse.Run(0.5f);
            var fly = byMouse.Object("MenuUI/Panel/Fly");
            byMouse.PointerDown(GameHarness.CentreOf(fly));
            byMouse.Frame();
            byMouse.PointerUp(GameHarness.CentreOf(fly));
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
