/*
 * Plays real levels up to a panel, then works it through simulated keys or pad input and reads
 * KeyboardFocus to see which button would be pressed. Tap and Lean make one press or one push each
 * and then let the game run on, so that a test can check the focus step by step.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>
/// The level's panels worked with the keyboard or the gamepad alone: the focus starts on the
/// panel's main button, drawn gold; the arrows, Tab or the stick move it; Return or A presses it.
/// </summary>
public sealed class PanelKeysTests
{
    /// <summary>
    /// The key is down for exactly one frame, so it counts as one press; the half second after it
    /// gives panels time to open or close.
    /// </summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Run(0.5f);
    }

    /// <summary>
    /// Centring the stick again ends the push, so the next Lean is read as a new one.
    /// </summary>
    private static void Lean(GameHarness game, PadInput input, float value)
    {
        game.Input.SetPad(input, value);
        game.Frames(2);
        game.Input.SetPad(input, 0f);
        game.Run(0.3f);
    }

    private static Button? Focused(GameHarness game) => KeyboardFocus.Of(game.Rt).Focused;

    /// <summary>
    /// Rebuilds the draw list first so that the colour is the current one. Single throws unless the
    /// button's image is drawn exactly once.
    /// </summary>
    private static Color4 DrawnColour(GameHarness game, Button button)
    {
        var ui = game.Ui;
        ui.BuildDrawList();
        var image = button.SceneObject.GetComponent<Image>()!;
        return ui.DrawList.Single(d => d.Graphic == image).Color;
    }

    private static void SinkTheAircraft(GameHarness game)
    {
        game.Object("Aircraft0").Node.Position = new Vec3(0f, 8f, 1600f);
    }

    [Theory]
    [InlineData("Level2", "LevelUI/GameOverPanel/Restart")]
    [InlineData("Level7", "LevelUI/GameOverPanel/Restart")]
    public void Return_on_the_game_over_panel_tries_again(string level, string tryAgain)
    {
        using var game = GameHarness.Load(level);
        game.Run(7f);
        SinkTheAircraft(game);
        // Focus is null while no panel is open, so a focused button tells that the game-over panel
        // has come up.
        Assert.True(game.RunUntil(() => Focused(game) != null, 10f), "no button of the game-over panel took the focus");
        game.Run(0.5f);
        Assert.Same(game.Get<Button>(tryAgain), Focused(game));
        var drawn = DrawnColour(game, Focused(game)!);
        Assert.True(drawn.r > 0.6f && drawn.g > 0.5f && drawn.b < 0.5f, $"the focused button is drawn {drawn}");

        // Trying again loads the same scene, whose name would not change, so the reload is
        // recognised by one more scene-loaded line.
        var loads = game.TraceLines("scene-loaded").Length;
        Tap(game, Key.Return);
        Assert.True(game.RunUntil(() => game.TraceLines("scene-loaded").Length > loads, 5f), "Return did not try again");
        Assert.Equal(level, game.Scene.Name);
    }

    [Fact]
    public void On_the_pause_panel_the_arrows_and_tab_reach_every_button_and_return_presses_the_one_in_focus()
    {
        using var game = GameHarness.Load("Level2");
        game.Run(7f);
        Tap(game, Key.P);
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/Resume"), Focused(game));
        Tap(game, Key.DownArrow);
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/Restart"), Focused(game));
        Tap(game, Key.Tab);
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/MainMenu"), Focused(game));
        Tap(game, Key.Tab);
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/Options"), Focused(game));
        Tap(game, Key.Tab);
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/Resume"), Focused(game));
        // Tab wraps from Options round to Resume, but the up arrow on Resume, the top button,
        // stays where it is.
        Tap(game, Key.UpArrow);
        Assert.Same(game.Get<Button>("LevelUI/PausePanel/Resume"), Focused(game));

        Tap(game, Key.Return);
        // A running clock and no focus show that Return pressed Resume and closed the panel.
        Assert.Equal(1f, game.Clock.TimeScale);
        Assert.Null(Focused(game));
    }

    [Fact]
    public void The_gamepad_moves_the_focus_with_the_stick_and_presses_with_a()
    {
        using var game = GameHarness.Load("Level2");
        game.Run(7f);
        // Skipping the level is the quick way to the level-clear panel, without flying the
        // mission.
        game.Tap("LevelUI/PlayHUD/SkipLevel");
        Assert.Same(game.Get<Button>("LevelUI/LevelClearPanel/Continue"), Focused(game));
        Lean(game, PadInput.LeftStickY, -1f);
        Assert.NotSame(game.Get<Button>("LevelUI/LevelClearPanel/Continue"), Focused(game));
        Lean(game, PadInput.LeftStickY, 1f);
        Assert.Same(game.Get<Button>("LevelUI/LevelClearPanel/Continue"), Focused(game));

        // The button is held for two frames and let go; Continue has the focus, so the press must
        // lead from Level2 to Level3.
        game.Input.SetPad(PadInput.FaceDown, 1f);
        game.Frames(2);
        game.Input.SetPad(PadInput.FaceDown, 0f);
        Assert.True(game.RunUntil(() => game.Scene.Name == "Level3", 5f), "A did not go on to the next level");
    }
}
