/*
 * Runs the workshop scene through MissionLab and compares label texts with the counters and flags
 * behind them. GameManager's flags and the checkpoint count are static, so they are read through
 * their types and not from scene objects.
 */
using Engine.UI;
using Game.Level;
using Game.Missions;

namespace Game.Tests.Missions;

/// <summary>The workshop's score targets and countdown labels, through the real loop.</summary>
public class CountersTests
{
    [Fact]
    public void TwoScoreTargetsTheSecondFinalShowTwoOneCompletedAndClearTwoSecondsLater()
    {
        using var lab = new MissionLab();
        var game = lab.Game;
        var text = game.Get<Text>("MissionHUD/Panel/Score/Value");
        var first = game.Object("ScoreTarget1");
        var final = game.Object("ScoreTarget2");
        game.Frame();
        Assert.Equal("2", text.text);

        // The final target counts only when it is the last one left; it stays where it is.
        lab.FlyThrough(final, tag: "Player");
        Assert.Equal("2", text.text);
        Assert.True(final.ActiveSelf);
        lab.FlyThrough(first, tag: "Player");
        Assert.Equal("1", text.text);
        Assert.False(first.ActiveSelf);

        // With the first target gone this one is the last, so the same pass that was ignored
        // before now counts.
        lab.FlyThrough(final, tag: "Player");
        Assert.Equal("Completed!", text.text);
        Assert.True(final.ActiveSelf);
        Assert.False(GameManager.LevelCleared);
        // The clear is not raised at once; the wait allows 0.1 s beyond the two-second delay.
        Assert.True(game.RunUntil(() => GameManager.LevelCleared, 2.1f));
    }

    [Fact]
    public void ACountdownFromAThirdOfASecondShowsZeroAndEndsTheGameOnce()
    {
        using var lab = new MissionLab();
        var game = lab.Game;
        var countdown = game.Get<TimeCustom>("MissionHUD/Panel/TimeLeft/Value");
        // With less than half a second left the label already reads 0, so the text alone does not
        // mean that the time is up.
        countdown.timeLeft = 0.3f;
        var text = game.Get<Text>("MissionHUD/Panel/TimeLeft/Value");

        game.Frame();
        Assert.Equal("0", text.text);
        Assert.False(GameManager.GameOver);
        Assert.True(game.RunUntil(() => GameManager.GameOver, 0.4f));
        Assert.Equal("0", text.text);
        Assert.False(countdown.canOver);

        // Lowering the flag by hand shows whether the countdown raises it again. canOver is
        // already false, so it stays down while the label runs on below zero.
        GameManager.GameOver = false;
        game.Run(1.5f);
        Assert.False(GameManager.GameOver);
        Assert.Equal("-1", text.text);
    }

    [Fact]
    public void TheCountdownLabelRoundsAndTheCheckpointCounterShowsItsCount()
    {
        using var lab = new MissionLab();
        var game = lab.Game;
        var label = game.Get<timercountdown>("MissionHUD/Panel/Countdown/Value");
        // 10.6 tells rounding from cutting off, which would show 10.
        label.timersaved = 10.6f;
        game.Frame();
        Assert.Equal("11", game.Get<Text>("MissionHUD/Panel/Countdown/Value").text);
        Assert.Equal("5", game.Get<Text>("MissionHUD/Panel/Checkpoints/Value").text);
        Assert.Equal(5, chekpointCounter.checkCounter);
        // A count other than 0 never clears the level.
        game.Run(3f);
        Assert.False(GameManager.LevelCleared);
    }
}
