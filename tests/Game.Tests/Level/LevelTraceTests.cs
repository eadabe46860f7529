/*
 * Plays real levels into a sinking and a time-out, then counts the matching trace lines;
 * Assert.Single fails on a repeated line as well as on a missing one.
 */
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>The trace tells each thing that happened once, and tells every panel that opens.</summary>
public sealed class LevelTraceTests
{
    [Fact]
    public void A_sinking_is_traced_as_one_game_over()
    {
        using var game = GameHarness.Load("Level2");
        game.Run(7f);
        game.Object("Aircraft0").Node.Position = new Vec3(0f, 11.5f, -1400f);
        Assert.True(game.RunUntil(() => game.TraceLines("panel").Any(l => l.Contains("name=GameOverPanel state=open")), 10f));
        Assert.Single(game.TraceLines("event"), l => l.Contains("name=gameOverEvent"));
        Assert.Equal(GameOverCause.Sank, GameOverReason.Current);
    }

    [Fact]
    public void The_time_out_dialog_is_traced_when_it_opens_and_when_more_time_closes_it()
    {
        using var game = GameHarness.Load("Level4");
        game.Run(1f);
        // Frame time is capped, so the cap is lifted for one frame that outlasts the whole
        // countdown, then set to 0.1 s so that later frames are short again.
        game.Clock.MaximumDeltaTime = 300f;
        game.Frame(game.Get<GameplayControl>("LevelUI").timer + 1f);
        game.Clock.MaximumDeltaTime = 0.1f;
        game.Frames(3);
        Assert.True(game.Object("LevelUI/RewardVideoTime").ActiveInHierarchy);
        Assert.Single(game.TraceLines("panel"), l => l.Contains("name=RewardVideoTime state=open"));

        // Even with the ad service set to give no reward, tapping Watch must close the dialog and
        // trace it once.
        game.Ads.Rewards = false;
        game.Tap("LevelUI/RewardVideoTime/Watch");
        Assert.False(game.Object("LevelUI/RewardVideoTime").ActiveInHierarchy);
        Assert.Single(game.TraceLines("panel"), l => l.Contains("name=RewardVideoTime state=closed"));
    }
}
