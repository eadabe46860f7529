/*
 * Opens the Options panel from a paused level, works it with clicks, keys and gamepad input, and
 * checks what it shows against what the controls then do. LevelWithOptionsOpen comes first, Bind
 * captures a new key for a line, and Resume goes back to play for the tests that try the keys in
 * flight. Changes go to the game's own table, InputState.Controls, while GameControls.Table keeps
 * the defaults to compare with. Each test loads its own game and disposes of it.
 */
using Engine.Input;
using Engine.Settings;
using Engine.UI;
using Game.Core;
using Game.Flight;
using Game.Frontend;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>
/// The Options panel's controls worked through the real loop: a line bound to a new key works its
/// control with that key alone, a key another line has makes the two trade, the window's keys are
/// refused, invert pitch turns the stick round, and what the player set is there at the next start.
/// </summary>
public sealed class ControlOptionsTests
{
    private const string Options = "LevelUI/OptionsPanel";

    /// <summary>
    /// Presses a key for one frame, then runs on after letting go so that the next press counts as
    /// a new one. Clicking a button by its path is the harness's own Tap.
    /// </summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.3f);
    }

    /// <summary>A level in play, paused, its Options panel open on the controls.</summary>
    private static GameHarness LevelWithOptionsOpen(string level = "Level2", SettingsStore? store = null)
    {
        var game = GameHarness.Load(level, store);
        game.Run(7f);
        Tap(game, Key.P);
        game.Tap("LevelUI/PausePanel/Options");
        // Checked here so that a menu that failed to open is reported at once, and not as a
        // puzzling failure in a later step.
        Assert.True(game.Get<OptionsPanel>(Options).IsOpen, "the pause panel's Options did not open the panel");
        return game;
    }

    /// <summary>Clicks a line's key button, then presses <paramref name="key"/> as its new key.</summary>
    private static void Bind(GameHarness game, string line, Key key)
    {
        game.Tap($"{Options}/Card/Controls/{line}/Key");
        // The line must be waiting for a key before one is pressed; otherwise the press would act
        // as an ordinary key and the test would prove nothing about binding.
        Assert.NotNull(game.Get<OptionsPanel>(Options).Capturing);
        Tap(game, key);
    }

    private static string Status(GameHarness game) => game.Get<Text>($"{Options}/Card/Status").text;

    /// <summary>
    /// Reads what the player sees, which the tests check separately from the table that drives the
    /// controls.
    /// </summary>
    private static string KeyCaption(GameHarness game, string line) => game.Get<Text>($"{Options}/Card/Controls/{line}/Key/Caption").text;

    /// <summary>Back to play: Escape closes the Options, P resumes.</summary>
    private static void Resume(GameHarness game)
    {
        // The order matters: Options lies over the pause panel and is closed first, then P lifts
        // the pause, which the time scale of 1 confirms.
        Tap(game, Key.Escape);
        Assert.False(game.Get<OptionsPanel>(Options).IsOpen);
        Tap(game, Key.P);
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    /// <summary>
    /// Asks the question while the key is down, three frames after the press, and returns the
    /// answer only after three frames with the key up, so that one call leaves nothing held for the
    /// next.
    /// </summary>
    private static bool HeldDown(GameHarness game, Key key, Func<bool> pressed)
    {
        game.PressKey(key);
        game.Frames(3);
        var held = pressed();
        game.ReleaseKey(key);
        game.Frames(3);
        return held;
    }

    [Fact]
    public void Land_bound_to_Enter_presses_the_land_button_with_Enter_and_Space_does_nothing_any_more()
    {
        using var game = LevelWithOptionsOpen();
        Bind(game, "Land", Key.Return);
        Assert.Equal("Land now has Enter.", Status(game));
        Assert.Equal("Enter", KeyCaption(game, "Land"));
        Resume(game);

        var land = game.Get<Button>("CockpitHUD/LandButton");
        Assert.True(HeldDown(game, Key.Return, () => land.IsPressed && game.InputState.GetButton(GameControls.Land)), "Enter did not land");
        // The new key has to work both the button and the control, hence "and" above; the old key
        // may work neither, hence "or" here, where either one alone fails the test.
        Assert.False(HeldDown(game, Key.Space, () => land.IsPressed || game.InputState.GetButton(GameControls.Land)), "Space still lands");
        // The cockpit's key line says so too.
        Assert.Contains("Land and brake: Enter", game.Get<Text>("CockpitHUD/KeysHint").text);
    }

    [Fact]
    public void A_key_another_line_has_makes_the_two_lines_trade_and_the_status_says_so()
    {
        using var game = LevelWithOptionsOpen();
        Bind(game, "Land", Key.B);
        Assert.Equal("B was the key of Boost: the two traded, Boost now has Space.", Status(game));
        Assert.Equal("B", KeyCaption(game, "Land"));
        Assert.Equal("Space", KeyCaption(game, "Boost"));
        var table = game.InputState.Controls;
        Assert.Equal(new[] { Key.B }, table.Find(GameControls.Land)!.Positive);
        // The line called Boost on the panel is the Speed control in the table.
        Assert.Equal(new[] { Key.Space }, table.Find(GameControls.Speed)!.Positive);
    }

    [Theory]
    [InlineData(Key.F11, "F11")]
    [InlineData(Key.G, "G")]
    public void A_key_of_the_window_is_refused_with_a_word_why_and_nothing_changes(Key key, string name)
    {
        using var game = LevelWithOptionsOpen();
        Bind(game, "Land", key);
        Assert.Equal($"{name} is the window's own key (fullscreen, pictures, freezing): pick another.", Status(game));
        // Nothing may change behind the message either: the table and the caption both still have
        // Space.
        Assert.Equal(new[] { Key.Space }, game.InputState.Controls.Find(GameControls.Land)!.Positive);
        Assert.Equal("Space", KeyCaption(game, "Land"));
    }

    [Fact]
    public void Escape_cancels_the_capture_and_the_line_keeps_its_key_and_the_panel_stays_open()
    {
        using var game = LevelWithOptionsOpen();
        // Escape is given as the new key. It also closes the panel when no capture is running, so
        // this one press must cancel the capture and go no further.
        Bind(game, "Gear", Key.Escape);
        Assert.Equal("Nothing changed.", Status(game));
        Assert.Null(game.Get<OptionsPanel>(Options).Capturing);
        Assert.True(game.Get<OptionsPanel>(Options).IsOpen, "the Escape that cancelled also closed the panel");
        Assert.Equal(new[] { Key.L }, game.InputState.Controls.Find(GameControls.Gear)!.Positive);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Invert_pitch_turns_the_stick_round_for_W(bool invert, float stickWithW)
    {
        using var game = LevelWithOptionsOpen();
        // One click on More switches it on; the other case leaves the setting at its default, Off.
        if (invert) game.Tap($"{Options}/Card/Controls/InvertPitch/More");
        Assert.Equal(invert ? "On" : "Off", game.Get<Text>($"{Options}/Card/Controls/InvertPitch/Value").text);
        // The nose-up line shows the key that raises the nose now.
        Assert.Equal(invert ? "W / Up" : "S / Down", KeyCaption(game, "NoseUp"));
        Resume(game);

        game.PressKey(Key.W);
        game.Frames(3);
        // W gives 1 normally and -1 when inverted. The second check looks at the stick the
        // aircraft reads, by sign only, so its exact size does not matter.
        Assert.Equal(stickWithW, game.InputState.GetAxis(GameControls.StickY));
        Assert.Equal(stickWithW, MathF.Sign(JoyStick.inputVector.Y));
        game.ReleaseKey(Key.W);
    }

    [Fact]
    public void The_binding_the_volumes_and_invert_pitch_are_there_at_the_next_start_and_the_file_holds_them()
    {
        using var folder = new TempFolder("options");
        // A store on a real file, so that the second game below can be given a new store opened
        // from what the first one left behind.
        var file = Path.Combine(folder, "settings.txt");
        using (var game = LevelWithOptionsOpen(store: SettingsStore.Open(file)))
        {
            Bind(game, "Land", Key.Return);
            game.Tap($"{Options}/Card/Controls/InvertPitch/More");
            game.Tap($"{Options}/Card/Tabs/Sound");
            // Each click takes off 10, so four bring the master volume from 100 to 60, and the
            // single click on Engine below leaves 90.
            for (var i = 0; i < 4; i++) game.Tap($"{Options}/Card/Sound/Master/Less");
            game.Tap($"{Options}/Card/Sound/Engine/Less");
            Assert.Equal("60 %", game.Get<Text>($"{Options}/Card/Sound/Master/Value").text);
            // The game quits and is disposed of before the file is read.
            game.Rt.Quit();
        }
        var text = File.ReadAllText(file);
        Assert.Contains("s options.keys.land Return", text);
        Assert.Contains("i options.volume.master 60", text);

        using var again = GameHarness.Load("Level2", SettingsStore.Open(file));
        again.Run(1f);
        Assert.Equal(new[] { Key.Return }, again.InputState.Controls.Find(GameControls.Land)!.Positive);
        // Inverting is seen in the table as S and Down on the positive side of the stick, the side
        // W has by default.
        Assert.Equal(new[] { Key.S, Key.DownArrow }, again.InputState.Controls.Find(GameControls.StickY)!.Positive);
        var audio = Engine.Audio.AudioSystem.Of(again.Rt);
        // The file holds whole percents and the audio system fractions: 60 becomes 0.6. Effects
        // was not touched and must still be at 1, so the engine's setting has not spread to
        // another group.
        Assert.Equal(0.6f, audio.MasterVolume, 3);
        Assert.Equal(0.9f, audio.GroupVolume(Engine.Audio.SoundGroup.Engine), 3);
        Assert.Equal(1f, audio.GroupVolume(Engine.Audio.SoundGroup.Effects), 3);
    }

    [Fact]
    public void Reset_to_defaults_gives_every_line_its_first_keys_back()
    {
        using var game = LevelWithOptionsOpen();
        // B belongs to Boost, so this binding changes two lines through the trade; with invert
        // pitch there are three controls for the reset to put back.
        Bind(game, "Land", Key.B);
        game.Tap($"{Options}/Card/Controls/InvertPitch/More");
        game.Tap($"{Options}/Card/Controls/Reset");
        // Compares with the default table, which holds only as long as binding never writes to
        // GameControls.Table itself.
        Assert.Equal(GameControls.Table.Find(GameControls.Land)!.Positive, game.InputState.Controls.Find(GameControls.Land)!.Positive);
        Assert.Equal(GameControls.Table.Find(GameControls.Speed)!.Positive, game.InputState.Controls.Find(GameControls.Speed)!.Positive);
        Assert.Equal(GameControls.Table.Find(GameControls.StickY)!.Positive, game.InputState.Controls.Find(GameControls.StickY)!.Positive);
        Assert.Equal("Space", KeyCaption(game, "Land"));
    }

    [Fact]
    public void A_gamepad_button_pressed_for_a_line_is_its_new_input_and_the_stick_is_refused_for_it()
    {
        using var game = LevelWithOptionsOpen();
        game.Tap($"{Options}/Card/Controls/Land/Pad");
        // The stick is pushed fully over while the line waits, so it is refused for what it is and
        // not for too small a movement.
        game.Input.SetPad(PadInput.LeftStickX, 1f);
        game.Run(0.2f);
        game.Input.SetPad(PadInput.LeftStickX, 0f);
        Assert.Equal("This line takes a button or a trigger, not the stick.", Status(game));

        // The line's button is clicked again to start a new capture for the second try.
        game.Tap($"{Options}/Card/Controls/Land/Pad");
        game.Input.SetPad(PadInput.FaceRight, 1f);
        game.Run(0.2f);
        game.Input.SetPad(PadInput.FaceRight, 0f);
        game.Run(0.2f);
        // The gamepad input has its own place in the table, apart from the keys in Positive.
        Assert.Equal(PadInput.FaceRight, game.InputState.Controls.Find(GameControls.Land)!.PadPositive);
        Assert.Equal("B", game.Get<Text>($"{Options}/Card/Controls/Land/Pad/Caption").text);
        // The button also closes the panel in ordinary use, so the press that binds it must not be
        // taken a second time as a command.
        Assert.True(game.Get<OptionsPanel>(Options).IsOpen, "the B that was bound also closed the panel");
    }
}
