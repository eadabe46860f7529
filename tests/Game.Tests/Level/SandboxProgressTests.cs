/*
 * Clears the Sandbox scene with progress already saved, and checks that the count stays, the cash
 * is paid and Restart loads the scene again.
 */
using Engine.SceneFiles;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Level;

public class SandboxProgressTests
{
    [Fact]
    public void ClearingTheSandboxKeepsLevelProgressAndRestartReloadsIt()
    {
        using var game = GameHarness.Load("Sandbox", s => s.SetInt(Keys.LevelsCleared, 4));
        game.Run(0.5f);
        var control = game.Scene.FindComponent<GameplayControl>()!;
        control.Victory();
        Assert.Equal(4, game.Settings.GetInt(Keys.LevelsCleared));
        Assert.Equal(500, game.Settings.GetInt(Keys.Cash));

        control.Restart();
        // The scene's name is the same before and after, so a different GameplayControl instance
        // is the proof of a reload.
        Assert.True(game.RunUntil(() => game.Scene.FindComponent<GameplayControl>() is { } c && c != control, 3f));
        Assert.Equal("Sandbox", SceneLoader.Of(game.Rt).ActiveSceneName);
    }
}
