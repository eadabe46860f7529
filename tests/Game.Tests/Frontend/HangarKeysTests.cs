/*
 * Steers the hangar with single key and gamepad presses and checks which screen is open, which
 * model is on display and where the focus lies. Tap and Pad each play a whole press and then let
 * the menu run, so that the next press meets a settled screen. Within a test the presses form one
 * walk through the screens, so a step added or removed changes what the later ones act on.
 */
using Engine.Input;
using Engine.UI;
using Game.Frontend;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>The hangar from the keyboard and from the gamepad alone, through the real "Menu" scene.</summary>
public sealed class HangarKeysTests
{
    private static GameHarness Menu(Action<Engine.Settings.SettingsStore>? settings = null)
    {
        var game = GameHarness.Load("Menu", settings);
        game.Run(0.5f);
        return game;
    }

    private static void Tap(GameHarness game, Key key)
    {
        // The key stays down for one full frame; pressed and released between two frames, it might
        // not be seen as held at all.
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.4f);
    }

    /// <summary>
    /// Holds the input for two frames and then returns it to 0, so the next call starts from rest.
    /// The gamepad test needs a stick held that long to count as one step, from 0 to 2 and not on
    /// to 4.
    /// </summary>
    private static void Pad(GameHarness game, PadInput input, float value = 1f)
    {
        game.Input.SetPad(input, value);
        game.Frames(2);
        game.Input.SetPad(input, 0f);
        game.Run(0.4f);
    }

    private static MenuManger Manager(GameHarness game) => game.Get<MenuManger>("MenuUI");

    /// <summary>
    /// Back from a level that hands over to the big aircraft: Tab switches to the small ones, where
    /// Return selects the owned aircraft on display; the screen says Tab does it.
    /// </summary>
    [Fact]
    public void Tab_switches_between_the_small_and_the_big_aircraft_and_return_selects()
    {
        using var game = Menu(s => s.SetInt(Keys.SmallPlane, 1));
        var menu = Manager(game);
        Tap(game, Key.Return);
        Assert.True(menu.modelSelection!.isOpen, "Return on the main menu did not press Play");
        Assert.True(menu.bigPlanes);
        Assert.Contains("Tab", game.Get<Text>("MenuUI/ModelSelection/Hint").text);

        // The hangar opened on a locked jet, while the small screen shows Skylark, owned from the
        // first run; this switch is what lets the next Return select.
        Tap(game, Key.Tab);
        Assert.False(menu.bigPlanes);
        Assert.True(game.Object("Models/Skylark").ActiveSelf);
        Tap(game, Key.Return);
        Assert.True(game.Get<Menu1>("MenuUI/LevelPicker").isOpen, "Return did not select the owned aircraft");
        Tap(game, Key.Escape);
        Tap(game, Key.Tab);
        Assert.True(menu.bigPlanes);
    }

    [Fact]
    public void The_gamepad_works_the_hangar_as_the_keys_do()
    {
        using var game = Menu();
        var menu = Manager(game);
        Pad(game, PadInput.FaceDown);
        Assert.True(menu.modelSelection!.isOpen, "A on the main menu did not press Play");
        Pad(game, PadInput.LeftStickX, 1f);
        Assert.Equal(2, menu.Cur_Model);
        Pad(game, PadInput.LeftStickX, -1f);
        Assert.Equal(0, menu.Cur_Model);
        Pad(game, PadInput.RightBumper);
        Assert.True(menu.bigPlanes);
        Pad(game, PadInput.LeftBumper);
        Assert.False(menu.bigPlanes);
        Pad(game, PadInput.FaceDown);
        Assert.True(game.Get<Menu1>("MenuUI/LevelPicker").isOpen);
        // FaceRight goes back one screen per press: level picker, aircraft screen, main menu.
        Pad(game, PadInput.FaceRight);
        Assert.True(menu.modelSelection.isOpen);
        Pad(game, PadInput.FaceRight);
        Assert.True(menu.mainMenu!.isOpen);
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_to_quit_and_return_confirms()
    {
        using var game = Menu();
        var dialog = game.Get<QuitDialog>("MenuUI/QuitDialog");
        Tap(game, Key.Escape);
        Assert.True(dialog.IsAsking);
        // The focus rests on Quit once the question is open, which is why Return alone confirms it
        // further down.
        Assert.Same(game.Get<Button>("MenuUI/QuitDialog/Quit"), KeyboardFocus.Of(game.Rt).Focused);
        Tap(game, Key.Escape);
        Assert.False(dialog.IsAsking, "Escape did not take the question back");
        Assert.False(game.Rt.QuitRequested);
        Assert.True(Manager(game).mainMenu!.isOpen);

        // The main menu's own Quit button asks the same.
        game.Tap("MenuUI/MainMenu/Quit");
        Assert.True(dialog.IsAsking);
        Tap(game, Key.Return);
        Assert.True(game.Rt.QuitRequested, "Return did not quit");
    }
}
