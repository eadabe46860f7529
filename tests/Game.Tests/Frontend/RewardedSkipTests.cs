/*
 * Checks the advert-linked parts of the frontend by loading a scene in GameHarness, advancing it
 * and reading back object state, settings and trace lines. The skip tests use the Sandbox level
 * and pass time until the button appears, then click it with videos refused and with videos
 * watched. The advert test clicks the AdsCheck scene's buttons and compares the stored flags with
 * the writes seen in the trace.
 */
using Engine.UI;
using Game.Frontend;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

public class RewardedSkipTests
{
    [Fact]
    public void TheSkipButtonShowsThreeSecondsIntoTheLevelAndAWatchedCardClearsIt()
    {
        using var game = GameHarness.Load("Sandbox");
        game.Frame();
        var skip = game.Object("LevelUI/PlayHUD/SkipLevel");
        Assert.False(skip.ActiveSelf);
        game.Run(2.9f);
        Assert.False(skip.ActiveSelf);
        // The runs end near 2.9 s and 3.1 s, so the two asserts bracket the three-second mark
        // closely.
        game.Run(0.2f);
        Assert.True(skip.ActiveSelf);

        var cash = game.Settings.GetInt(Keys.Cash);
        game.Ads.WatchVideos = false;
        game.Get<Clearance>("LevelUI/PlayHUD/SkipLevel").ClickClearance();
        Assert.Equal(cash, game.Settings.GetInt(Keys.Cash));
        game.Ads.WatchVideos = true;
        game.Get<Clearance>("LevelUI/PlayHUD/SkipLevel").ClickClearance();
        Assert.Equal(cash + 500, game.Settings.GetInt(Keys.Cash));
        Assert.Contains(game.TraceLines("panel"), l => l.Contains("name=LevelClearPanel state=open"));
    }

    [Fact]
    public void TheSkipButtonWaitsForGameTimeSoAFrozenLevelStretchesTheWait()
    {
        using var game = GameHarness.Load("Sandbox");
        game.Frame();
        // At normal speed the five seconds below would be well past the three-second mark.
        game.Clock.TimeScale = GameplayControl.FrozenTimeScale;
        game.Run(5f);
        Assert.False(game.Object("LevelUI/PlayHUD/SkipLevel").ActiveSelf);
    }

    [Fact]
    public void EachAdvertButtonSetsItsFlagOnceUntilReset()
    {
        using var game = GameHarness.Load("AdsCheck", s => s.SetInt(Keys.AdsGameOver, 1));
        game.Frame();
        // The flag was stored as 1 before loading, so reading 0 shows that the scene clears it
        // when it starts.
        Assert.Equal(0, game.Settings.GetInt(Keys.AdsGameOver));
        // Lines traced so far are subtracted, so writes() counts only what the clicks below cause.
        var before = game.TraceLines("setting").Count(l => l.Contains("key=adss_gameover value=1"));
        var writes = () => game.TraceLines("setting").Count(l => l.Contains("key=adss_gameover value=1")) - before;
        game.Get<Button>("AdsUI/Panel/Orvane").Click();
        game.Get<Button>("AdsUI/Panel/Orvane").Click();
        Assert.Equal(1, writes());
        game.Get<Button>("AdsUI/Panel/Chartboost").Click();
        Assert.Equal(1, game.Settings.GetInt(Keys.AdsPause));
        game.Get<Button>("AdsUI/Panel/Reset").Click();
        Assert.Equal(0, game.Settings.GetInt(Keys.AdsGameOver));
        Assert.Equal(0, game.Settings.GetInt(Keys.AdsPause));
        game.Get<Button>("AdsUI/Panel/Orvane").Click();
        Assert.Equal(2, writes());
        // A null or unknown name must be ignored without throwing.
        game.Get<ads_check>("AdsUI").On_Button(null);
        game.Get<ads_check>("AdsUI").On_Button("Other");
        Assert.Equal(0, game.Settings.GetInt(Keys.AdsClear));
    }
}
