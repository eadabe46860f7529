/*
 * Loads Level6 with the real interface file and plays it through its buttons, its texts and the
 * Escape key. The constructor builds a runtime, loads the level and runs one frame, and xUnit
 * creates a new instance for each test, so each starts 0.02 s into a fresh level. Buttons and
 * panels are found by their path under LevelUI, and a panel counts as open when its CanvasGroup
 * takes input. Renaming an object in the interface file therefore breaks these tests.
 */
using Engine.Animation;
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Level;
using Game.State;

namespace Game.Tests.Level;

/// <summary>The game's level interface file, loaded into a level and driven through its buttons.</summary>
public sealed class LevelUiTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly ScriptedAdService _ads = new();
    private readonly GameplayControl _control;

    /// <summary>
    /// The ad service and the controls are installed before the level loads, so that its first
    /// frame already finds them. That frame runs the start code and takes 0.02 s off the countdown.
    /// </summary>
    public LevelUiTests()
    {
        _rt = new Runtime();
        _rt.Log.EchoToConsole = false;
        _rt.SetService<IAdService>(_ads);
        GameControls.Install(InputState.Of(_rt));
        var loader = _rt.AddSystem(LevelContent.NewLoader());
        Assert.True(loader.LoadNow("Level6"), loader.LastError);
        _rt.Frame(0.02f);
        _control = _rt.Scene.FindComponent<GameplayControl>()!;
    }

    // Leaving the scene ends the controller's subscriptions to the aircraft's events.
    public void Dispose() => _rt.BeginScene("", -1);

    private SceneObject Find(string path) => _rt.Scene.FindByPath("LevelUI/" + path)!;

    /// <summary>
    /// Clicks through the Button itself, so a button on a closed panel refuses the press as it
    /// would for a player.
    /// </summary>
    private void Press(string path) => Find(path).GetComponent<Button>()!.Click();

    private bool Takes(string panel) => Find(panel).GetComponent<CanvasGroup>()!.interactable;

    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) _rt.Frame(0.02f);
    }

    [Fact]
    public void TheLevelStartsOnThePlayHudWithItsOwnValues()
    {
        Assert.NotNull(_control);
        // 75 s less the constructor's one frame is 74.98 s, which the text below shows as 01:14
        // because fractions are dropped.
        Assert.Equal(75f - 0.02f, _control.timer, 3);
        Assert.True(Takes("PlayHUD"));
        foreach (var panel in new[] { "PausePanel", "GameOverPanel", "LevelClearPanel", "LoadingPanel" })
            Assert.False(Takes(panel), panel);
        Assert.False(Find("RewardVideoTime").ActiveSelf);
        Assert.True(Find("PlayHUD/Timer").ActiveSelf);
        Assert.Equal("01:14", Find("PlayHUD/Timer").GetComponent<Text>()!.text);
        Assert.DoesNotContain(_rt.Log.Lines, l => l.Contains("[Error]") || l.Contains("[Warning]"));
    }

    [Fact]
    public void TheObjectivePopupSlidesInAndAway()
    {
        var popup = Find("PlayHUD/Objective");
        Run(1.1f);
        Assert.True(popup.ActiveSelf);
        Assert.True(popup.GetComponent<Animator>()!.IsInState("Open"));
        Run(4f);
        Assert.True(popup.GetComponent<Animator>()!.IsInState("Closed"));
        Run(1f);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void PauseAndResumeThroughTheButtons()
    {
        // An accepted click on Continue would have set Next to 1.
        Press("LevelClearPanel/Continue"); // a closed panel takes no clicks
        Assert.Equal(0, _rt.Settings.GetInt(Keys.Next));

        Press("PlayHUD/PauseButton");
        Assert.Equal(GameplayControl.FrozenTimeScale, _rt.Clock.TimeScale);
        Assert.True(Takes("PausePanel"));
        Assert.False(Takes("PlayHUD"));
        // The level's clock is frozen here, yet the panel has to be fully open within 0.3 real
        // seconds, so its animation must not depend on scaled time.
        Run(0.3f);
        Assert.True(Find("PausePanel").GetComponent<Animator>()!.IsInState("Open"));
        Assert.Equal(1f, Find("PausePanel").GetComponent<CanvasGroup>()!.alpha, 2);

        Press("PausePanel/Resume");
        Assert.Equal(1f, _rt.Clock.TimeScale);
        Assert.True(Takes("PlayHUD"));
        Assert.False(Takes("PausePanel"));
    }

    /// <summary>
    /// Victory adds 500 to the 1200 stored and the watched video 1000 more: 1,700 on the panel,
    /// then 2700. The loading panel is checked before the next frame, since that frame already
    /// replaces the scene with Level7.
    /// </summary>
    [Fact]
    public void TheClearedLevelShowsTheCashAndGoesOn()
    {
        _rt.Settings.SetInt(Keys.Cash, 1200);
        _control.Victory();
        _rt.Frame(0.02f);
        Assert.True(Takes("LevelClearPanel"));
        Assert.Equal("Cash: 1,700", Find("LevelClearPanel/CashTotal").GetComponent<Text>()!.text);
        Press("LevelClearPanel/ContinueReward");
        Assert.Equal(2700, _rt.Settings.GetInt(Keys.Cash));
        Assert.Equal(1, _rt.Settings.GetInt(Keys.Next));
        Assert.True(Takes("LoadingPanel"));
        _rt.Frame(0.02f);
        Assert.Equal("Level7", _rt.Scene.Name);
    }

    [Theory]
    [InlineData("Watch", true, 60f, false, false)]
    [InlineData("Watch", false, 0f, false, true)] // the card was closed early: the offer stays
    [InlineData("GiveUp", true, 0f, true, false)]
    public void TheTimeOutDialogOffersMoreTimeOrEndsTheLevel(string button, bool watched, float timer, bool over, bool stays)
    {
        _ads.WatchVideos = watched;
        // Lets a single frame carry the whole 80 s, more than the 75 s on the timer.
        _rt.Clock.MaximumDeltaTime = 100f;
        _rt.Frame(80f);
        Assert.True(Find("RewardVideoTime").ActiveSelf);
        Press("RewardVideoTime/" + button);
        _rt.Frame(0.02f);
        Assert.Equal(stays, Find("RewardVideoTime").ActiveSelf);
        // The frame after the press has already taken 0.02 s off a granted 60 s; one decimal
        // rounds 59.98 back to 60.
        Assert.Equal(timer, _control.timer, 1);
        Assert.Equal(over, _control.gameOver);
    }

    [Fact]
    public void EscapePausesAndResumesButLeavesTheEndPanelsAlone()
    {
        var input = InputState.Of(_rt);
        // One frame with the key down and one with it up, so that each call counts as a new press.
        void Escape()
        {
            input.SetForTest(Key.Escape, true);
            _rt.Frame(0.02f);
            input.SetForTest(Key.Escape, false);
            _rt.Frame(0.02f);
        }

        Escape();
        Assert.True(Takes("PausePanel"));
        Assert.Equal(GameplayControl.FrozenTimeScale, _rt.Clock.TimeScale);
        Escape();
        Assert.True(Takes("PlayHUD"));
        Assert.Equal(1f, _rt.Clock.TimeScale);

        _control.Victory();
        Escape();
        Assert.True(Takes("LevelClearPanel"));
        Assert.False(Takes("PausePanel"));
    }

    /// <summary>
    /// The offer follows the ad service while the dialog is open: once rewards are switched off,
    /// two frames later the texts promise 10 s instead of 60 and the icon is hidden. The press then
    /// has to grant what the text said.
    /// </summary>
    [Fact]
    public void TheTimeOutOfferSaysWhatWatchWillGive()
    {
        _control.timer = 0.05f;
        Run(0.1f);
        Assert.True(Find("RewardVideoTime").ActiveSelf);
        string Offer() => Find("RewardVideoTime/Offer").GetComponent<Text>()!.text;
        string Watch() => Find("RewardVideoTime/Watch/Caption").GetComponent<Text>()!.text;
        Assert.Equal("Watch a sponsor card for 60 more seconds?", Offer());
        Assert.True(Find("RewardVideoTime/Watch/Icon").ActiveSelf);

        _ads.Rewards = false;
        Run(0.04f);
        Assert.Equal("Take 10 more seconds?", Offer());
        Assert.Equal("10 more seconds", Watch());
        Assert.False(Find("RewardVideoTime/Watch/Icon").ActiveSelf);
        Press("RewardVideoTime/Watch");
        Assert.Equal(10f, _control.timer);
    }

    [Fact]
    public void GivingUpAtTheTimeOutSaysTheTimeRanOut()
    {
        _control.timer = 0.05f;
        Run(0.1f);
        Press("RewardVideoTime/GiveUp");
        // The game-over panel opens 1 s after giving up, so 1.2 s takes the level past it.
        Run(1.2f);
        Assert.True(Takes("GameOverPanel"));
        Assert.Equal("The time ran out.", Find("GameOverPanel/Reason").GetComponent<Text>()!.text);
    }
}
