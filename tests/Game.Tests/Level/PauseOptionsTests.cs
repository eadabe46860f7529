/*
 * Plays loaded levels through a test harness and checks what the player meets: which panel is
 * open, which button holds the focus, the clock's time scale and the values read from settings.
 * Each test loads and disposes its own harness, so nothing carries over between tests. `Tap` feeds
 * single key presses and `Focused` reads where the keyboard focus stands after them. The order of
 * taps matters, since each one acts on the focus or panel the previous one left.
 */
using Engine.Input;
using Engine.UI;
using Game.Frontend;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>
/// The Options panel reached from a paused level, by the keyboard alone, in both level drivers:
/// play stays frozen under it, and closing it gives the pause panel back as it was.
/// </summary>
public sealed class PauseOptionsTests
{
    /// <summary>
    /// The key is down for one whole frame before its release, then 0.4 s pass so the next check or
    /// tap meets the settled result.
    /// </summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.4f);
    }

    private static Button? Focused(GameHarness game) => KeyboardFocus.Of(game.Rt).Focused;

    [Theory]
    [InlineData("Level2", Key.Escape)]
    [InlineData("Level2", Key.Return)]
    [InlineData("Level7", Key.Escape)]
    [InlineData("Level7", Key.Return)]
    public void Options_from_the_pause_panel_go_back_to_the_pause_panel_with_play_still_frozen(string level, Key close)
    {
        using var game = GameHarness.Load(level);
        game.Run(7f);
        Tap(game, Key.P);
        // Kept as read, because the later checks ask for exactly this value: a resume, or a second
        // freeze at another scale, would fail them.
        var frozen = game.Clock.TimeScale;
        Assert.True(frozen < 1e-3f, $"the pause froze play: time scale {frozen}");
        var aircraft = game.Scene.FindWithTag("Player")!.Node;
        var at = aircraft.Position;

        // The keyboard alone: the focus goes down the pause panel to Options, Return opens it.
        for (var i = 0; i < 3; i++) Tap(game, Key.DownArrow);
        // Proves that three steps down end on Options; otherwise the Return below would press some
        // other button.
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/Options"), Focused(game));
        Tap(game, Key.Return);
        var options = game.Get<OptionsPanel>("LevelUI/OptionsPanel");
        Assert.True(options.IsOpen);
        Assert.Same(game.Get<Button>("LevelUI/OptionsPanel/Card/Tabs/Controls"), Focused(game));
        // The pause key over the Options panel resumes nothing.
        Tap(game, Key.P);
        Assert.True(options.IsOpen);
        Assert.Equal(frozen, game.Clock.TimeScale);

        // Escape closes the panel from any focus tried here, the Controls tab, while Return only
        // presses the focused button, so the focus must first reach Back.
        if (close == Key.Return)
        {
            // Back is the last button in reading order: Shift+Tab from the first goes round to it.
            game.PressKey(Key.LeftShift);
            // Shift is held across the whole tap, and the frame after its release keeps it out of
            // the closing key press.
            Tap(game, Key.Tab);
            game.ReleaseKey(Key.LeftShift);
            game.Frame();
            Assert.Same(game.Get<Button>("LevelUI/OptionsPanel/Card/Back"), Focused(game));
        }
        Tap(game, close);
        game.Run(0.5f);
        Assert.False(options.IsOpen, "the panel did not close");
        Assert.Equal(frozen, game.Clock.TimeScale);
        Assert.Equal(at, aircraft.Position);
        // The focus returns to Resume, not to the Options button that opened the panel, which is
        // why a single Return then restarts play.
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/Resume"), Focused(game));

        Tap(game, Key.Return);
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    [Fact]
    public void A_level_with_the_options_opened_used_and_closed_allocates_nothing_per_frame_in_flight()
    {
        using var game = GameHarness.Load("Level2");
        game.Run(7f);
        Tap(game, Key.P);
        game.Tap("LevelUI/PausePanel/Options");
        game.Tap("LevelUI/OptionsPanel/Card/Controls/Land/Key");
        Tap(game, Key.Return);
        game.Tap("LevelUI/OptionsPanel/Card/Tabs/Sound");
        game.Tap("LevelUI/OptionsPanel/Card/Sound/Master/Less");
        Tap(game, Key.Escape);
        Tap(game, Key.P);
        // Makes sure play runs again, so the allocation check measures flight and not a frozen
        // level.
        Assert.Equal(1f, game.Clock.TimeScale);
        FrameBytes.AssertNone(game, "Level2 after the options", 500);
    }

    [Fact]
    public void Bad_options_read_as_their_defaults_with_one_warning_each_naming_the_key_and_the_rest_is_read()
    {
        using var game = GameHarness.Load("Level2", s =>
        {
            s.SetInt("options.volume.master", 500);
            // One unknown name spoils the whole list: Return is dropped too, and Land keeps only
            // its default, Space.
            s.SetString("options.keys.land", "Return,Bogus");
            s.SetString("options.volume.engine", "loud");
            // Gear's pad entry is bad while its key entry below is good; each is read by itself,
            // giving the default FaceUp along with K.
            s.SetString("options.pad.gear", "LeftStickX");
            s.SetString("options.keys.boost", "F11");
            // Volumes are stored in hundredths, so 40 reads as 0.4, while the 500 above falls back
            // to 1.
            s.SetInt("options.volume.effects", 40);
            s.SetString("options.keys.gear", "K");
        });
        game.Run(0.5f);
        var warnings = game.Rt.Log.Lines.Where(l => l.Contains("[Warning]")).ToArray();
        foreach (var key in new[] { "options.volume.master", "options.keys.land", "options.volume.engine", "options.pad.gear", "options.keys.boost" })
            Assert.Single(warnings, w => w.Contains($"'{key}'"));
        var controls = game.InputState.Controls;
        Assert.Equal(new[] { Key.Space }, controls.Find(Game.Core.GameControls.Land)!.Positive);
        // The control stored under "boost" is looked up as `Speed`; F11 is refused and B stays.
        Assert.Equal(new[] { Key.B }, controls.Find(Game.Core.GameControls.Speed)!.Positive);
        Assert.Equal(PadInput.FaceUp, controls.Find(Game.Core.GameControls.Gear)!.PadPositive);
        // The good ones are read.
        Assert.Equal(new[] { Key.K }, controls.Find(Game.Core.GameControls.Gear)!.Positive);
        var audio = Engine.Audio.AudioSystem.Of(game.Rt);
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Equal(1f, audio.GroupVolume(Engine.Audio.SoundGroup.Engine));
        Assert.Equal(0.4f, audio.GroupVolume(Engine.Audio.SoundGroup.Effects), 3);
    }
}
