using Engine.Input;
using Engine.UI;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.BuildListLevels;

/// <summary>The cards that stop a flight hide the world behind them, so the aircraft never shows through their words.</summary>
public sealed class PanelLookTests
{
    [Fact]
    public void The_pause_game_over_level_clear_loading_and_time_out_cards_are_opaque()
    {
        using var game = GameHarness.Load("Level2", s => s.SetString(Keys.Lang, "en"));
        game.Run(2f);
        game.Input.Tap(Key.Escape);
        game.Run(0.5f);
        Assert.True(game.Get<CanvasGroup>("LevelUI/PausePanel").interactable);
        Assert.Equal(1f, game.Get<CanvasGroup>("LevelUI/PausePanel").alpha);

        foreach (var panel in new[] { "PausePanel", "GameOverPanel", "LevelClearPanel", "LoadingPanel", "RewardVideoTime/Card" })
            Assert.True(game.Get<Image>("LevelUI/" + panel).color.a == 1f, $"{panel}'s card lets the flight show through");
    }
}
