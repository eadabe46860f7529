using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>The landing lesson of the training flight: from then on the way arrow no longer points back at a missed ring.</summary>
public sealed class TrainingLandingLessonTests
{
    [Fact]
    public void A_ring_missed_on_the_way_does_not_turn_the_way_arrow_back_from_the_runway_below()
    {
        using var game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
        game.Run(1f);
        var arrow = game.Get<arroPoint>("Main Camera/Arrow");
        Assert.Equal("Ring0", arrow.checkPoints?.Name);

        // The aircraft reaches the approach with every ring still unflown.
        game.Get<TutorialScript>("Tutorial").LandingTutorial();
        game.Frames(2);
        Assert.False(game.Object("Route").ActiveSelf);
        Assert.Null(arrow.checkPoints);
        Assert.All(game.Object("Main Camera/Arrow").Node.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }
}
