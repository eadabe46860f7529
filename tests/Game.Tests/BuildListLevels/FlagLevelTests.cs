using Game.Flight;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.BuildListLevels;

/// <summary>
/// A level on the flag-driven driver (Level7) through the real loop and its own interface: the
/// briefing, the pause panel, a crash turned into the game over, and the clear leading on to the
/// next level with its own objective.
/// </summary>
public sealed class FlagLevelTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Level7", s => s.SetInt(Keys.MissionSelected, 2));

    public void Dispose() => _game.Dispose();

    private AirplaneControl Aircraft => _game.Get<AirplaneControl>("Aircraft0");

    private bool IsOpen(string panel) => _game.Get<Menu1>("LevelUI/" + panel).isOpen;

    /// <summary>A click with the mouse, as a player makes it (a panel that takes no input ignores it).</summary>
    private void Click(string path)
    {
        var at = GameHarness.CentreOf(_game.Object(path));
        _game.PointerDown(at);
        _game.Frame();
        _game.PointerUp(at);
        _game.Frame();
    }

    [Fact]
    public void The_briefing_shows_the_objective_then_releases_the_aircraft()
    {
        var popup = _game.Get<FlagLevelBriefing>("LevelUI").missionObjective!;
        Assert.False(popup.ActiveSelf);
        _game.Run(2f);
        Assert.True(popup.ActiveSelf);
        Assert.True(Aircraft.missionObjective);
        Assert.True(IsOpen("PlayHUD"));
        _game.Run(4.5f);
        Assert.False(popup.ActiveSelf);
        Assert.False(Aircraft.missionObjective);
    }

    [Fact]
    public void The_pause_button_opens_the_pause_panel_and_resume_goes_back_to_the_flight()
    {
        _game.Run(7f);
        Click("LevelUI/PlayHUD/PauseButton");
        _game.Run(0.5f);
        Assert.True(GameManager.GamePaused);
        Assert.True(IsOpen("PausePanel"));
        Assert.False(IsOpen("PlayHUD"));
        Assert.Equal(GameManager.FrozenTimeScale, _game.Clock.TimeScale);

        Click("LevelUI/PausePanel/Resume");
        _game.Run(0.5f);
        Assert.False(GameManager.GamePaused);
        Assert.False(IsOpen("PausePanel"));
        Assert.True(IsOpen("PlayHUD"));
        Assert.Equal(1f, _game.Clock.TimeScale);
    }

    [Fact]
    public void Going_into_the_sea_ends_the_flight_with_the_game_over_panel()
    {
        _game.Run(7f);
        // Put the aircraft down in the sea off the home island.
        Aircraft.Node.Position = new Vec3(0f, 8f, 1600f);
        Assert.True(_game.RunUntil(() => GameManager.GameOver, 10f), "the sinking ends the flight");
        _game.Run(0.5f);
        Assert.True(IsOpen("GameOverPanel"));
        Assert.False(IsOpen("PlayHUD"));
        Assert.Equal(1, _game.Settings.GetInt(Keys.GameOver));
    }

    [Fact]
    public void The_clear_opens_the_level_clear_panel_and_next_loads_the_next_level_as_the_chosen_one()
    {
        _game.Run(7f);
        // The last gate flown: the driver's clear, as the score targets raise it.
        GameManager.LevelCleared = true;
        _game.Run(0.5f);
        Assert.True(IsOpen("LevelClearPanel"));
        Assert.Equal(7, _game.Settings.GetInt(Keys.LevelsCleared));

        Click("LevelUI/LevelClearPanel/Continue");
        Assert.True(_game.RunUntil(() => _game.Scene.Name == "Level8", 5f), "the next level loads");
        Assert.Equal(7, _game.Settings.GetInt(Keys.MissionSelected));
    }
}
