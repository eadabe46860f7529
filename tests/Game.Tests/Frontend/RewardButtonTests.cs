/*
 * Checks that the reward buttons of the menu and of a level can be reached exactly when
 * Ads.Rewards is on. Each test sets the flag after loading the scene, lets the game run, and then
 * asks the UI whether each button can be reached.
 */
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>With rewards off, the buttons only a sponsor card could reward are hidden; with rewards on they show.</summary>
public sealed class RewardButtonTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hangars_reward_buttons_show_only_while_rewards_are_on(bool rewards)
    {
        using var game = GameHarness.Load("Menu", s => s.SetInt(Game.State.Keys.SmallPlane, 1));
        game.Ads.Rewards = rewards;
        game.Run(0.5f);
        foreach (var button in new[] { "MenuUI/MainMenu/FreeCash", "MenuUI/MainMenu/FreeLevels", "MenuUI/MainMenu/FreeJet" })
            Assert.Equal(rewards, game.Ui.Reaches(game.Get<Button>(button)));
        // The unlock button sits in the model selection, which Play opens.
        game.Tap("MenuUI/MainMenu/Play");
        Assert.Equal(rewards, game.Ui.Reaches(game.Get<Button>("MenuUI/ModelSelection/Locks/LockPrivateJet2/Unlock")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_levels_reward_buttons_show_only_while_rewards_are_on(bool rewards)
    {
        using var game = GameHarness.Load("Level2");
        game.Ads.Rewards = rewards;
        game.Run(4f);
        Assert.Equal(rewards, game.Ui.Reaches(game.Get<Button>("LevelUI/PlayHUD/SkipLevel")));
        // Moving the aircraft here ends the flight, and the trace shows when the game-over panel
        // opens.
        game.Object("Aircraft0").Node.Position = new Vec3(0f, 11.5f, -1400f);
        Assert.True(game.RunUntil(() => game.TraceLines("panel").Any(l => l.Contains("name=GameOverPanel state=open")), 10f));
        game.Run(0.5f);
        Assert.Equal(rewards, game.Ui.Reaches(game.Get<Button>("LevelUI/GameOverPanel/RestartReward")));
        // Reaching covers input only, so the draw list is checked too; an alpha up to 0.01 counts
        // as not drawn.
        var drawn = game.Ui.DrawList.Any(d => d.Graphic.SceneObject == game.Object("LevelUI/GameOverPanel/RestartReward") && d.Color.a > 0.01f);
        Assert.Equal(rewards, drawn);
    }
}
