/*
 * Starts the game in the hangar with known progress, presses the demonstration button and lets the
 * autopilot fly Level2, then checks what the flight leaves in the settings. Every test begins with
 * StartInHangar, which fills the game and the settings text that later checks compare with. The
 * tests cover a full flight, a takeover by key, the settings at each frame, and a key pressed
 * after the clear.
 */
using Engine.Input;
using Game.Autopilot;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Autopilot;

/// <summary>The hangar's demonstration flight, through the real loop from the real hangar.</summary>
public class DemoFlightTests : IDisposable
{
    /// <summary>
    /// Stays null until StartInHangar has loaded the game, so Dispose has to cope with a test that
    /// failed before that.
    /// </summary>
    private GameHarness? _game;

    /// <summary>What the settings file held when the demonstration began.</summary>
    private string _saved = "";

    public void Dispose() => _game?.Dispose();

    private AutopilotInput StartInHangar()
    {
        _game = GameHarness.Load(LevelNumbering.MenuScene, s =>
        {
            // With one level cleared the hangar offers Level2, which is why the wait below expects
            // that scene.
            s.SetInt(Keys.Cash, 120);
            s.SetInt(Keys.LevelsCleared, 1);
        });
        // The game's own input road: the autopilot stands by over the player's devices.
        var input = new AutopilotInput(_game.Rt, _game.Input, engaged: false);
        _game.InputState.Source = input;
        _game.Run(1f);
        Assert.False(AutopilotInput.Flying);
        // Taken after a second in the hangar and before Fly, so whatever the hangar itself writes
        // on opening belongs to the baseline.
        _saved = _game.Settings.Serialize();
        _game.Get<DemoFlightButton>("MenuUI/MainMenu/DemoFlight").Fly();
        Assert.True(_game.RunUntil(() => _game.Scene.Name == "Level2", 10f), "the chosen level loads");
        return input;
    }

    [Fact]
    public void FliesTheChosenLevelToItsClearThenReturnsToTheHangarAndGivesBackWhatItEarned()
    {
        StartInHangar();
        var game = _game!;
        game.Run(1f);
        Assert.True(AutopilotInput.Flying);

        Assert.True(game.RunUntil(() => GameplayControl.instance?.levelClear == true, 400f), "the demonstration clears the level");
        game.Run(1f);
        // The 120 from the start plus the 500 a clear pays: the game shows the earnings while the
        // demonstration lasts, and they are gone again in the hangar.
        Assert.Equal(620, game.Settings.GetInt(Keys.Cash));

        Assert.True(game.RunUntil(() => game.Scene.Name == LevelNumbering.MenuScene, 10f), "back in the hangar");
        Assert.False(DemoFlight.Active);
        Assert.Equal(120, game.Settings.GetInt(Keys.Cash));
        Assert.Equal(1, game.Settings.GetInt(Keys.LevelsCleared));
        Assert.Equal(0, game.Settings.GetInt(Keys.CurrentLevel));
    }

    [Fact]
    public void AKeyOfThePlayersTakesTheAircraftOver()
    {
        StartInHangar();
        var game = _game!;
        game.Run(12f);
        Assert.True(AutopilotInput.Flying);
        // How to take over shows on a dark band of its own, readable over the white wings.
        var hint = game.Object("AutopilotBadge/Flying/TakeOver");
        Assert.True(hint.ActiveInHierarchy);
        Assert.True(hint.GetComponent<Engine.UI.Image>()?.color.a >= 0.7f, "the take-over line has a band behind it");
        Assert.Equal("Press any key or click to fly yourself", game.Get<Engine.UI.Text>("AutopilotBadge/Flying/TakeOver/Label").text);
        // The key is held over two frames so that the loop polls it while it is down, and two more
        // frames let the takeover reach the badge.
        game.PressKey(Key.D);
        game.Frames(2);
        game.ReleaseKey(Key.D);
        game.Frames(2);
        Assert.False(DemoFlight.Active);
        Assert.False(AutopilotInput.Flying);
        // Taking over keeps the player in the same level instead of returning to the hangar.
        Assert.Equal("Level2", game.Scene.Name);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void A_demonstration_writes_nothing_that_a_quit_or_a_kill_would_keep_at_any_moment()
    {
        StartInHangar();
        var game = _game!;
        var frames = 0;
        var leaks = new List<string>();
        // At every frame, what a save (the one on quit included) would write is what the file held before.
        Assert.True(game.RunUntil(() =>
        {
            frames++;
            // GetInt may show the demonstration's cash here, but the serialized text must not, and
            // nothing may be marked as waiting to be saved.
            if (game.Settings.Serialize() != _saved || game.Settings.HasUnsavedChanges) leaks.Add($"frame {frames}: Cash {game.Settings.GetInt(Keys.Cash)}");
            return game.Scene.Name == LevelNumbering.MenuScene;
        }, 400f), "the demonstration ends in the hangar");
        // Guards against an empty pass: a run that ended after a few frames would have had little
        // chance to show a leak.
        Assert.True(frames > 1000, $"{frames} frames");
        Assert.Empty(leaks);
        Assert.Equal(_saved, game.Settings.Serialize());
    }

    [Fact]
    public void A_key_pressed_after_the_demonstration_cleared_the_level_does_not_hand_its_cash_to_the_player()
    {
        StartInHangar();
        var game = _game!;
        Assert.True(game.RunUntil(() => GameplayControl.instance?.levelClear == true, 400f), "the demonstration clears the level");
        game.Run(1f);
        // Pressed once the level is already cleared, when a takeover would otherwise leave the 500
        // with the player.
        game.PressKey(Key.Space);
        game.Frames(2);
        game.ReleaseKey(Key.Space);
        Assert.True(game.RunUntil(() => game.Scene.Name == LevelNumbering.MenuScene, 10f), "back in the hangar");
        Assert.Equal(120, game.Settings.GetInt(Keys.Cash));
        Assert.Equal(1, game.Settings.GetInt(Keys.LevelsCleared));
        Assert.Equal(_saved, game.Settings.Serialize());
    }
}
