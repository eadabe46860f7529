using Engine.Input;
using Engine.UI;
using Game.Frontend;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>The hangar's Options, by the keyboard alone: reached from the main menu, closed again without the quit question.</summary>
public sealed class HangarOptionsTests
{
    private static void Tap(GameHarness game, Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.4f);
    }

    [Fact]
    public void Tab_reaches_options_on_the_main_menu_return_opens_them_and_escape_closes_them_without_asking_to_quit()
    {
        using var game = GameHarness.Load("Menu");
        game.Run(1.5f);
        for (var i = 0; i < 3; i++) Tap(game, Key.Tab);
        Assert.Same(game.Get<Button>("MenuUI/MainMenu/Options"), KeyboardFocus.Of(game.Rt).Focused);
        Tap(game, Key.Return);
        var options = game.Get<OptionsPanel>("MenuUI/OptionsPanel");
        Assert.True(options.IsOpen);
        // Space, the hangar's other press key, leaves the main menu under the panel alone.
        Tap(game, Key.Space);
        Assert.Equal("Menu", game.Scene.Name);
        Assert.True(game.Get<Game.Level.Menu1>("MenuUI/MainMenu").isOpen);

        Tap(game, Key.Escape);
        Assert.False(options.IsOpen);
        Assert.False(game.Get<QuitDialog>("MenuUI/QuitDialog").IsAsking, "the Escape that closed the Options also asked to quit");
        Assert.Same(game.Get<Button>("MenuUI/MainMenu/Play"), KeyboardFocus.Of(game.Rt).Focused);
    }
}
