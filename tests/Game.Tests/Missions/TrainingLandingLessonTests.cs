using Engine.Input;
using Game.Autopilot;
using Game.Level;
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

    /// <summary>
    /// A newcomer does what the landing lesson says from the moment it opens: holds the land button
    /// and pulls the throttle back, nothing else, and keeps holding it. The aircraft comes down on
    /// the runway below, the braking lesson goes by with the button still held, and the aircraft
    /// brakes to a stop: the training clears without a second press.
    /// </summary>
    [Fact]
    public void Holding_land_from_where_the_landing_lesson_opens_lands_on_the_runway_and_brakes_to_a_stop()
    {
        using var game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
        var autopilot = new AutopilotInput(game.Rt, game.Input);
        game.InputState.Source = autopilot;
        var tutorial = game.Get<TutorialScript>("Tutorial");
        Assert.True(game.RunUntil(() => tutorial.landingTut, 400f), "the landing lesson never opened");
        var aircraft = autopilot.Pilot.Aircraft!;
        var opened = aircraft.Node.Position;

        game.InputState.Source = game.Input;
        game.PressKey(Key.Space);
        game.PressKey(Key.LeftControl);
        var braking = false;
        bool Over() => GameplayControl.instance is { levelClear: true } or { gameOver: true };
        var done = game.RunUntil(() =>
        {
            braking |= tutorial.landingTut && aircraft.touchGround;
            return Over();
        }, 240f);

        var at = aircraft.Node.Position;
        Assert.True(done && GameplayControl.instance!.levelClear,
            $"lesson opened at ({opened.X:0}, {opened.Y:0}, {opened.Z:0}); ended at ({at.X:0}, {at.Y:0}, {at.Z:0}), game over {GameplayControl.instance?.gameOver}, braking lesson open {tutorial.landingTut}");
        Assert.True(braking, "the braking lesson never opened on the runway");
        Assert.InRange(at.X, 285f, 315f);
    }
}
