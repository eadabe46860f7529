/*
 * Checks that the CockpitHUD group follows the play HUD: solid and clickable in play, faded and
 * inert while paused, and back again after Resume.
 */
using Engine.UI;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Level;

public class FollowPanelTests
{
    [Fact]
    public void TheCockpitIsShownWithThePlayHudAndFadesUnderThePausePanel()
    {
        using var game = GameHarness.Load("Sandbox");
        game.Run(1f);
        var cockpit = game.Get<CanvasGroup>("CockpitHUD");
        Assert.True(cockpit.interactable);
        Assert.Equal(1f, cockpit.alpha, 2);

        game.Scene.FindComponent<GameplayControl>()!.Pause();
        // A second lets the fade finish; alpha is therefore compared loosely, while the
        // interaction switches must be exact.
        game.Run(1f);
        Assert.False(cockpit.interactable);
        Assert.False(cockpit.blocksRaycasts);
        Assert.True(cockpit.alpha < 0.05f, $"alpha {cockpit.alpha}");

        game.Scene.FindComponent<GameplayControl>()!.Resume();
        game.Run(1f);
        Assert.True(cockpit.interactable);
        Assert.Equal(1f, cockpit.alpha, 2);
    }
}
