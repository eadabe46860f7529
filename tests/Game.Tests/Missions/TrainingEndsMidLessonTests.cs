using Engine.Animation;
using Engine.Input;
using Game.Autopilot;
using Game.Level;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>
/// The training flight ended while a lesson stands open, by a crash or by the skip button: the end
/// the player gets is the level's own panel, with the game held still under it, and the lesson goes.
/// </summary>
public sealed class TrainingEndsMidLessonTests
{
    private static GameHarness Training() => GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));

    private static bool LessonPanelUp(GameHarness game) =>
        game.Object("TutorialUI/Panel").ActiveSelf && game.Get<Animator>("TutorialUI/Panel").GetBool(TutorialScript.On);

    private static bool PanelOpened(GameHarness game, string panel) =>
        game.TraceLines("panel").Any(l => l.Contains($"name={panel} state=open"));

    /// <summary>
    /// From where the landing lesson opens, the player raises the gear and holds the land button: the
    /// belly meets the destination's runway. The crash ends the flight with the game-over panel; the
    /// brakes lesson the same touch reaches opens nothing and freezes nothing.
    /// </summary>
    [Fact]
    public void Touching_down_with_the_gear_up_on_the_training_runway_ends_the_flight_with_the_game_over_panel()
    {
        using var game = Training();
        var autopilot = new AutopilotInput(game.Rt, game.Input);
        game.InputState.Source = autopilot;
        var tutorial = game.Get<TutorialScript>("Tutorial");
        Assert.True(game.RunUntil(() => tutorial.landingTut, 400f), "the landing lesson never opened");
        var aircraft = autopilot.Pilot.Aircraft!;

        game.InputState.Source = game.Input;
        game.PressKey(Key.Space);
        game.PressKey(Key.LeftControl);
        game.Frames(2);
        game.PressKey(Key.L);
        game.Frames(2);
        game.ReleaseKey(Key.L);
        game.Frames(2);
        Assert.False(aircraft.GearIsOpen, "the gear key did not raise the gear");

        Assert.True(game.RunUntil(() => GameplayControl.instance!.gameOver, 60f), "the aircraft never came down");
        Assert.True(game.RunUntil(() => PanelOpened(game, "GameOverPanel"), 8f),
            $"no game-over panel; time scale {game.Clock.TimeScale}, brakes lesson open {tutorial.landingTut}");
        Assert.Equal(GameOverCause.Crashed, GameOverReason.Current);
        Assert.True(tutorial.IsRemoved);
        Assert.False(LessonPanelUp(game));
        Assert.Equal(GameplayControl.FrozenTimeScale, game.Clock.TimeScale);
    }

    /// <summary>
    /// The skip button watched while the speedometer lesson holds the game still: the level-clear
    /// panel opens, the lesson's panel goes, and the lesson's 5-second limit running out behind the
    /// panel does not start the game again.
    /// </summary>
    [Fact]
    public void Skipping_the_training_during_a_timed_lesson_keeps_the_game_still_under_the_level_clear_panel()
    {
        using var game = Training();
        var tutorial = game.Get<TutorialScript>("Tutorial");
        Assert.True(game.RunUntil(() => tutorial.sliderTut, 10f));
        game.PressKey(Key.LeftShift);
        Assert.True(game.RunUntil(() => !tutorial.sliderTut, 1f), "the throttle key did not end the throttle lesson");
        game.ReleaseKey(Key.LeftShift);
        Assert.True(game.RunUntil(() => tutorial.speedometerTut, 3f));

        var scalesBefore = game.TraceLines("time-scale").Length;
        game.Tap("LevelUI/PlayHUD/SkipLevel");
        Assert.True(PanelOpened(game, "LevelClearPanel"), "the skip did not clear the level");
        game.Run(6f);
        Assert.Equal(GameplayControl.FrozenTimeScale, game.Clock.TimeScale);
        Assert.All(game.TraceLines("time-scale").Skip(scalesBefore), l => Assert.EndsWith("value=0.0000001", l));
        Assert.False(LessonPanelUp(game));
        Assert.True(tutorial.IsRemoved);
    }

    /// <summary>Every lesson that can stand open when the skip is watched: its panel goes and the game stays still under the level-clear panel.</summary>
    [Theory]
    [InlineData(nameof(TutorialScript.sliderTutorial))]
    [InlineData(nameof(TutorialScript.SpeedometerTutorial))]
    [InlineData(nameof(TutorialScript.MapIndicator))]
    [InlineData(nameof(TutorialScript.RightLeftTutorial))]
    [InlineData(nameof(TutorialScript.LandingTutorial))]
    [InlineData(nameof(TutorialScript.StoppingTutorial))]
    public void A_skip_watched_during_any_lesson_closes_it_under_the_level_clear_panel(string lesson)
    {
        using var game = Training();
        var tutorial = game.Get<TutorialScript>("Tutorial");
        game.Run(4f);
        typeof(TutorialScript).GetMethod(lesson)!.Invoke(tutorial, null);
        game.Frames(2);
        Assert.True(LessonPanelUp(game));

        game.Tap("LevelUI/PlayHUD/SkipLevel");
        Assert.True(PanelOpened(game, "LevelClearPanel"), "the skip did not clear the level");
        game.Run(6f);
        Assert.Equal(GameplayControl.FrozenTimeScale, game.Clock.TimeScale);
        Assert.False(LessonPanelUp(game));
        Assert.True(game.Get<Engine.UI.Button>("LevelUI/PlayHUD/PauseButton").interactable);
    }

    /// <summary>The route put away at the landing lesson takes its ring off the radar too: the radar shows only the runway.</summary>
    [Fact]
    public void The_radar_shows_no_ring_once_the_landing_lesson_puts_the_route_away()
    {
        using var game = Training();
        game.Run(1f);
        Assert.True(game.Object("LevelUI/PlayHUD/Radar/Ring").ActiveInHierarchy);

        game.Get<TutorialScript>("Tutorial").LandingTutorial();
        game.Get<TutorialScript>("Tutorial").EndLandingTutorial();
        game.Run(1f);
        Assert.False(game.Object("Route").ActiveSelf);
        Assert.False(game.Object("LevelUI/PlayHUD/Radar/Ring").ActiveInHierarchy);
        Assert.True(game.Object("LevelUI/PlayHUD/Radar/Airport").ActiveInHierarchy);
    }
}
