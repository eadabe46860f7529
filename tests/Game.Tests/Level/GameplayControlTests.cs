/*
 * Runs the level controller inside the real frame loop and checks how a level starts, pauses, ends
 * and is left. Each level test builds a LevelRig, plays one frame so that the controller's start
 * code runs, then calls the controller or lets time pass and reads back settings, panels, clock
 * and reported ad states. Two tests work on CountdownText alone. Some of the controller's state is
 * static and outlives a rig, so values such as airportID have to be set after the first frame,
 * which clears them. Delays are checked by stopping just before and just after the due time.
 */
using Engine.Animation;
using Game.Core;
using Game.Level;
using Game.State;

namespace Game.Tests.Level;

public class GameplayControlTests
{
    /// <summary>
    /// Both cases expect the same reset; only the visibility of the countdown text follows
    /// timedLevel. The popup's times count from the level's start: it appears at 1 s, is told to
    /// close at 5 s and is deactivated at 6 s, which leaves a second for the closing animation.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartResetsTheLevelAndRunsTheObjectivePopup(bool timed)
    {
        var anim = (Animator?)null;
        // These statics stand for what a previous level left behind. They are dirtied before the
        // rig exists, so the checks below prove that the start code clears them.
        GameplayControl.airportID = "Airport7";
        GameplayControl.stopTimer = true;
        using var rig = new LevelRig(configure: c =>
        {
            c.numberOfRings = 4;
            c.timedLevel = timed;
            c.timer = 90f;
            anim = c.missionObjective!.AddComponent<Animator>();
            c.missionObjectiveAnim = anim;
        });
        // The flags and the halved time scale are set after the build but before the first frame.
        // The start code runs in that frame, so it has to overwrite them.
        foreach (var flag in new[] { Keys.AdsGameOver, Keys.AdsClear, Keys.AdsPause, Keys.ShowInterstitial }) rig.Settings.SetInt(flag, 1);
        rig.Rt.Clock.TimeScale = 0.5f;
        rig.Frames(1);

        var c = rig.Control;
        Assert.True(c.pause_ads && c.gameover_ads && c.clear_ads && c.oneTime);
        Assert.False(c.levelClear || c.gameOver || GameplayControl.stopTimer);
        foreach (var flag in new[] { Keys.AdsGameOver, Keys.AdsClear, Keys.AdsPause, Keys.ShowInterstitial }) Assert.Equal(0, rig.Settings.GetInt(flag));
        Assert.Equal(4, GameplayControl.rings);
        Assert.Equal("", GameplayControl.airportID);
        Assert.Same(rig.Player, c.player);
        Assert.Same(rig.Dialog, c.timerDialogue);
        Assert.False(rig.Dialog.ActiveSelf);
        Assert.Equal(timed, rig.TimerText.SceneObject.ActiveSelf);
        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.Equal(new[] { 2 }, rig.Ads.ReportedStates);
        Assert.Same(c, GameplayControl.instance);
        Assert.True(rig.IsOpen(rig.Main));

        // 0.9 s is 45 frames of 0.02 s. With the starting frame the level is at 0.92 s, just short
        // of the popup's time.
        rig.Run(0.9f);
        Assert.False(rig.Objective.ActiveSelf);
        rig.Run(0.2f);
        Assert.True(rig.Objective.ActiveSelf);
        Assert.True(anim!.GetBool("On"));
        rig.Run(3.8f); // 4.9 s
        Assert.True(anim.GetBool("On"));
        rig.Run(0.2f); // closes at 5 s
        Assert.False(anim.GetBool("On"));
        Assert.True(rig.Objective.ActiveSelf);
        rig.Run(1f); // gone at 6 s
        Assert.False(rig.Objective.ActiveSelf);
    }

    /// <summary>
    /// A clear request is judged when it is made, not when its delay ends. The touchdown request
    /// comes while airportID is still empty and is refused for good; recording the airport
    /// afterwards doesn't revive it. The stop sends a second request with a delay of 0.5 s, and
    /// that one is accepted.
    /// </summary>
    [Fact]
    public void FirstLandingAtTheDestinationClearsFromTheStopRequest()
    {
        using var rig = new LevelRig(configure: c => c.numberOfRings = 0, aircraft: true);
        var plane = rig.Aircraft!;
        rig.Run(6.1f); // the briefing: the popup opens, closes and releases the aircraft
        Assert.False(plane.Control.missionObjective);

        // The airport trigger: touchdown (its request comes before the airport is recorded) ...
        plane.SetForwardSpeed(60f);
        rig.Frames(1);
        plane.Control.touchGround = true;
        // Land raises the clear event with a delay of 2 s. The airport is recorded only on the
        // next line, so this request finds no destination.
        plane.Control.Land();
        GameplayControl.airportID = "Airport2";
        Assert.EndsWith("event name=levelClearEvent arg=2", rig.TraceLines("event").Last());
        Assert.False(rig.Control.levelClear);

        // ... then the roll-out to a stop.
        for (var i = 0; i < 150; i++)
        {
            // The speed is written before each frame so that the simulation cannot decide the
            // roll-out. 150 frames are 3 s, longer than the refused request's 2 s, so a clear
            // still waiting from touchdown would have shown by now.
            plane.SetForwardSpeed(30f);
            rig.Frames(1);
        }
        Assert.False(rig.IsOpen(rig.Clear));
        Assert.Equal(0, rig.Settings.GetInt(Keys.LevelScore));
        var frames = 0;
        // The stop may take some frames to be noticed, so the loop waits for the clear but gives
        // up after ten frames instead of hanging.
        while (!rig.Control.levelClear && frames++ < 10)
        {
            plane.SetForwardSpeed(0f);
            rig.Frames(1);
        }
        Assert.True(rig.Control.levelClear);
        Assert.EndsWith("event name=levelClearEvent arg=0.5", rig.TraceLines("event").Last());
        // The score is written as soon as the clear is accepted. The cash comes later, together
        // with the panel.
        Assert.Equal(100, rig.Settings.GetInt(Keys.LevelScore));
        var stopAt = rig.Rt.Clock.TimeExact;
        // 0.44 s and then 0.1 s bracket the 0.5 s delay: the panel is still closed after 22 frames
        // and open after 27.
        rig.Run(0.44f);
        Assert.False(rig.IsOpen(rig.Clear));
        // The accepted clear marks the game-over advert flag, not the clear flag.
        Assert.Equal(1, rig.Settings.GetInt(Keys.AdsGameOver));
        Assert.Equal(0, rig.Settings.GetInt(Keys.AdsClear));
        Assert.False(rig.Control.clear_ads);
        rig.Run(0.1f);
        Assert.True(rig.IsOpen(rig.Clear));
        Assert.False(rig.IsOpen(rig.Main));
        // Once the panel opens the clock is all but frozen, so the last frames add next to nothing
        // and the difference stays close to the 0.5 s delay.
        Assert.InRange(rig.Rt.Clock.TimeExact - stopAt, 0.5, 0.6);
        Assert.Equal(GameplayControl.FrozenTimeScale, rig.Rt.Clock.TimeScale);
        Assert.Equal(500, rig.Settings.GetInt(Keys.Cash));
        Assert.Equal(new[] { 2, 3 }, rig.Ads.ReportedStates);

        // Later requests are ignored: no second score, no second clear, no game over.
        rig.Control.CallLevelClear(0f);
        rig.Control.CallGameOver(0f);
        rig.Frames(3);
        Assert.Equal(100, rig.Settings.GetInt(Keys.LevelScore));
        Assert.Equal(500, rig.Settings.GetInt(Keys.Cash));
        Assert.False(rig.Control.gameOver);
    }

    /// <summary>
    /// Acceptance needs no rings left and, unless it is a rescue level, the right airport. The
    /// second row shows that an airport doesn't make up for a missing ring: rescue with one ring
    /// left is refused even at Airport2.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "", true)]        // rescue level: rings only, no airport needed
    [InlineData(true, 1, "Airport2", false)]
    [InlineData(false, 0, "Airport2", true)]
    [InlineData(false, 0, "Airport1", false)] // another airport never clears
    [InlineData(false, 2, "Airport2", false)] // rings left
    public void LevelClearAcceptance(bool rescue, int ringsLeft, string airport, bool accepted)
    {
        using var rig = new LevelRig(configure: c => { c.rescueLevel = rescue; c.numberOfRings = ringsLeft; });
        rig.Frames(1);
        // Set after the first frame, because the start code empties airportID.
        GameplayControl.airportID = airport;
        rig.Control.CallLevelClear(2f);
        Assert.Equal(accepted, rig.Control.levelClear);
        // The outcome flag is set at once, but the panel waits for the requested 2 s; 2.1 s of
        // frames takes the level past it. A refused request must still show nothing by then.
        rig.Run(2.1f);
        Assert.Equal(accepted, rig.IsOpen(rig.Clear));
        // Only a level cleared at an airport scores.
        Assert.Equal(accepted && !rescue ? 100 : 0, rig.Settings.GetInt(Keys.LevelScore));
    }

    /// <summary>
    /// The first accepted outcome holds while its delay runs. The game over is requested with 5 s
    /// to go; the clear, asked for at 2 s, would have opened its panel at 2.5 s but is ignored. The
    /// checks at 4.9 s and 5.1 s show the game-over panel arriving on its own schedule.
    /// </summary>
    [Fact]
    public void GameOverWaitingItsDelayWinsOverALaterLevelClear()
    {
        // A rescue level needs no airport, so a missing airport cannot be why the clear is
        // refused.
        using var rig = new LevelRig(configure: c => c.rescueLevel = true);
        var stops = 0;
        // Kept in a variable so that the same delegate can be removed in the finally block. The
        // event is static, and a handler left on it would go on being called in later tests.
        SoundDelegate onStop = () => stops++;
        GameplayControl.stopLevelSounds += onStop;
        try
        {
            rig.Frames(1);
            rig.Control.CallGameOver(5f);
            rig.Run(2f);
            rig.Control.CallLevelClear(0.5f);
            rig.Run(2.9f);
            Assert.False(rig.IsOpen(rig.GameOver));
            // The level sounds stop when the panel opens, not when the game over is requested.
            Assert.Equal(0, stops);
            rig.Run(0.2f);
            Assert.True(rig.IsOpen(rig.GameOver));
            Assert.False(rig.IsOpen(rig.Clear));
            Assert.False(rig.Control.levelClear);
            Assert.Equal(1, stops);
            Assert.Equal(GameplayControl.FrozenTimeScale, rig.Rt.Clock.TimeScale);
            Assert.Equal(new[] { 2, 3 }, rig.Ads.ReportedStates);
            Assert.Equal(1, rig.Settings.GetInt(Keys.AdsGameOver));
            Assert.Equal(0, rig.Settings.GetInt(Keys.Cash));
        }
        finally
        {
            GameplayControl.stopLevelSounds -= onStop;
        }
    }

    /// <summary>
    /// A second Pause without a Resume reports no new ad state, yet it raises the stop-sounds event
    /// again. That is why the sounds are heard as stop, stop, resume, stop while the states are
    /// only 2, 4, 4. Resume re-arms the report.
    /// </summary>
    [Fact]
    public void PauseReportsItsStateOnceUntilResumed()
    {
        using var rig = new LevelRig();
        var heard = new List<string>();
        SoundDelegate onStop = () => heard.Add("stop");
        SoundDelegate onResume = () => heard.Add("resume");
        GameplayControl.stopLevelSounds += onStop;
        GameplayControl.resumeLevelSounds += onResume;
        try
        {
            rig.Frames(1);
            rig.Control.Pause();
            rig.Control.Pause();
            Assert.Equal(new[] { 2, 4 }, rig.Ads.ReportedStates);
            // Pausing sets the game-over advert flag too, as an accepted clear does.
            Assert.Equal(1, rig.Settings.GetInt(Keys.AdsGameOver));
            Assert.True(rig.IsOpen(rig.Pause));
            Assert.False(rig.IsOpen(rig.Main));
            Assert.Equal(GameplayControl.FrozenTimeScale, rig.Rt.Clock.TimeScale);

            rig.Control.Resume();
            Assert.Equal(1f, rig.Rt.Clock.TimeScale);
            Assert.True(rig.IsOpen(rig.Main));
            Assert.False(rig.IsOpen(rig.Pause));
            rig.Control.Pause();
            Assert.Equal(new[] { 2, 4, 4 }, rig.Ads.ReportedStates);
            Assert.Equal(new[] { "stop", "stop", "resume", "stop" }, heard);
        }
        finally
        {
            GameplayControl.stopLevelSounds -= onStop;
            GameplayControl.resumeLevelSounds -= onResume;
        }
    }

    /// <summary>
    /// The countdown and the popup both follow scaled time. 200 frames of 0.05 s are 10 real
    /// seconds, yet the timer may lose at most 0.1 s and the popup, due at 1 s, must not appear.
    /// After Resume, 1.1 s brings the popup up and leaves about 28.9 s on the timer.
    /// </summary>
    [Fact]
    public void PauseFreezesTheCountdownAndThePopup()
    {
        using var rig = new LevelRig(configure: c => { c.timedLevel = true; c.timer = 30f; });
        rig.Frames(1);
        rig.Control.Pause();
        rig.Frames(200, 0.05f);
        Assert.InRange(rig.Control.timer, 29.9f, 30f);
        Assert.False(rig.Objective.ActiveSelf);
        rig.Control.Resume();
        rig.Run(1.1f);
        Assert.True(rig.Objective.ActiveSelf);
        Assert.InRange(rig.Control.timer, 28.8f, 29f);
    }

    [Fact]
    public void CountdownRunsOutOnceAndShowsTheDialogOnce()
    {
        using var rig = new LevelRig(configure: c => { c.timedLevel = true; c.timer = 0.4f; });
        // Raised so that the 0.5 s frame is not shortened. The step is then longer than the 0.4 s
        // left, and the timer has to stop at 0 instead of going to -0.1.
        rig.Rt.Clock.MaximumDeltaTime = 1f;
        rig.Rt.Frame(0.5f);
        Assert.Equal(0f, rig.Control.timer);
        Assert.Equal("00:00", rig.TimerText.text);
        Assert.True(rig.Dialog.ActiveSelf);
        Assert.False(rig.Control.oneTime);
        // Counts the settings written up to the time-out. The same count after five more frames at
        // zero shows that the time-out is not handled again.
        var opened = rig.TraceLines("setting").Length;

        rig.Dialog.SetActive(false); // the player closed it
        rig.Frames(5, 0.5f);
        Assert.Equal(0f, rig.Control.timer);
        Assert.False(rig.Dialog.ActiveSelf);
        Assert.False(rig.Control.gameOver); // the level does not end by itself
        Assert.Equal(opened, rig.TraceLines("setting").Length);
    }

    /// <summary>
    /// Fractions are dropped, not rounded: 125.7 becomes 125 s, or 2 minutes and 5 seconds, and
    /// 59.99 stays at 00:59. Minutes do not roll over into hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void CountdownText(float seconds, string shown)
    {
        var text = new CountdownText();
        Assert.Equal(shown, text.Format(seconds));
    }

    /// <summary>
    /// Prepare makes the texts up to the given time in advance, so that Format allocates nothing
    /// during play. One Format call comes before the measurement to keep first-call costs out of
    /// it. The step of 0.25 is exact in binary, so the loop really reaches 0, after 601 calls.
    /// </summary>
    [Fact]
    public void APreparedCountdownBuildsNoTextWhileItRuns()
    {
        var text = new CountdownText();
        text.Prepare(150f);
        text.Format(150f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var t = 150f; t >= 0f; t -= 0.25f) text.Format(t);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("02:30", text.Format(150f));
        Assert.Equal("00:07", text.Format(7.9f));
    }

    [Fact]
    public void CountdownStopsWhenTheAircraftStopsIt()
    {
        using var rig = new LevelRig(configure: c => { c.timedLevel = true; c.timer = 10f; });
        // The level runs first because the start code sets stopTimer back to false; a stop
        // requested earlier would be lost.
        rig.Run(1f);
        GameplayControl.stopTimer = true;
        var left = rig.Control.timer;
        rig.Run(2f);
        Assert.Equal(left, rig.Control.timer);
    }

    /// <summary>
    /// Stored progress only rises: level 4 over 0 stores 4 and sets the clear mark, while level 3
    /// under 5, or level 6 at 6, leaves both alone. Cash grows by 500 in each row, from 250 to 750.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5, 0, 1)]   // below the stored progress: only cash, category and current level
    [InlineData(4, 0, 4, 1, 0)]
    [InlineData(19, 18, 19, 1, 1)]
    [InlineData(6, 6, 6, 0, 1)]
    public void VictoryWritesProgress(int level, int storedCleared, int cleared, int levelClearMark, int bigAircraft)
    {
        using var rig = new LevelRig("Level" + level, level);
        rig.Settings.SetInt(Keys.LevelsCleared, storedCleared);
        rig.Settings.SetInt(Keys.Cash, 250);
        rig.Frames(1);
        rig.Control.Victory();
        Assert.Equal(750, rig.Settings.GetInt(Keys.Cash));
        Assert.Equal(bigAircraft, rig.Settings.GetInt(Keys.SmallPlane));
        Assert.Equal(level, rig.Settings.GetInt(Keys.CurrentLevel));
        Assert.Equal(cleared, rig.Settings.GetInt(Keys.LevelsCleared));
        Assert.Equal(levelClearMark, rig.Settings.GetInt(Keys.LevelClear));
        Assert.True(rig.IsOpen(rig.Clear));
        Assert.Equal(new[] { 2, 3 }, rig.Ads.ReportedStates);
        // The skip-level reward neither checks nor sets the level's outcome.
        Assert.False(rig.Control.levelClear);
    }

    /// <summary>
    /// The video is shown but not watched to the end, so neither operation may pay or leave.
    /// Comparing the number of trace lines also catches settings and panels other than those
    /// checked by value.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameplayControl.RestartReward))]
    [InlineData(nameof(GameplayControl.ContinueReward))]
    public void RewardedLeavingChangesNothingWithoutAWatchedVideo(string operation)
    {
        using var rig = new LevelRig();
        rig.Ads.WatchVideos = false;
        rig.Frames(1);
        rig.Control.Victory();
        var cash = rig.Settings.GetInt(Keys.Cash);
        var settingsWritten = rig.TraceLines("setting").Length;
        var panelLines = rig.TraceLines("panel").Length;
        typeof(GameplayControl).GetMethod(operation)!.Invoke(rig.Control, null);
        rig.Frames(3);
        Assert.Equal(1, rig.Ads.VideosShown);
        Assert.Equal(cash, rig.Settings.GetInt(Keys.Cash));
        Assert.Equal(settingsWritten, rig.TraceLines("setting").Length);
        Assert.Equal(panelLines, rig.TraceLines("panel").Length);
        Assert.True(rig.IsOpen(rig.Clear));
    }

    [Theory]
    [InlineData(nameof(GameplayControl.RestartReward), 0)]
    [InlineData(nameof(GameplayControl.ContinueReward), 1)]
    public void WatchedRewardedLeavingAddsCashThenLeaves(string operation, int next)
    {
        using var rig = new LevelRig();
        rig.Frames(1);
        rig.Control.Victory();
        typeof(GameplayControl).GetMethod(operation)!.Invoke(rig.Control, null);
        // Victory pays 500 and the watched video another 1000.
        Assert.Equal(1500, rig.Settings.GetInt(Keys.Cash));
        Assert.True(rig.IsOpen(rig.Loading));
        Assert.Equal(next, rig.Settings.GetInt(Keys.Next));
        // The rewarded continue names the level it loads, as Continue does; a restart keeps the choice.
        Assert.Equal(next == 1 ? rig.Rt.Scene.BuildIndex : 0, rig.Settings.GetInt(Keys.MissionSelected));
    }

    /// <summary>
    /// A watched video sets the timer to 60 s; without rewarded videos the grant is 10 s and none
    /// is shown. oneTime becomes true again only when time was granted, so the next run-out can
    /// open the dialog. No frame runs after the call, which is why the timer can be compared
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(true, true, 60f)]
    [InlineData(true, false, 0f)]   // the video was not watched: nothing changes
    [InlineData(false, false, 10f)] // no rewarded videos here: a short extension all the same
    public void TimeOutExtension(bool rewards, bool watched, float timerAfter)
    {
        using var rig = new LevelRig(configure: c => { c.timedLevel = true; c.timer = 0.1f; });
        rig.Ads.Rewards = rewards;
        rig.Ads.WatchVideos = watched;
        rig.Frames(10);
        Assert.False(rig.Control.oneTime);
        rig.Control.ShowRewardedVideo();
        Assert.Equal(timerAfter, rig.Control.timer);
        Assert.Equal(timerAfter > 0f, rig.Control.oneTime);
        Assert.Equal(rewards ? 1 : 0, rig.Ads.VideosShown);
    }

    /// <summary>
    /// The outcome is fixed at once, but the panel follows after 1 s: closed at 0.9 s, open at 1.1
    /// s.
    /// </summary>
    [Fact]
    public void DecliningTheExtensionEndsTheLevelASecondLater()
    {
        using var rig = new LevelRig(configure: c => { c.timedLevel = true; c.timer = 0.1f; });
        rig.Frames(10);
        rig.Control.DontShowRewardVideo();
        Assert.True(rig.Control.gameOver);
        rig.Run(0.9f);
        Assert.False(rig.IsOpen(rig.GameOver));
        rig.Run(0.2f);
        Assert.True(rig.IsOpen(rig.GameOver));
    }

    [Fact]
    public void MainMenuAndQuitForgetTheWayToTheNextLevel()
    {
        using var rig = new LevelRig();
        rig.Frames(1);
        rig.Settings.SetInt(Keys.Next, 1);
        rig.Control.MainMenu();
        Assert.Equal(0, rig.Settings.GetInt(Keys.Next));
        Assert.True(rig.IsOpen(rig.Loading));

        rig.Settings.SetInt(Keys.Next, 1);
        rig.Rt.Quit();
        Assert.Equal(0, rig.Settings.GetInt(Keys.Next));

        // Leaving the scene has to clear the static instance, or later code would reach a
        // controller whose level is gone.
        rig.Rt.BeginScene("Menu", 21);
        Assert.Null(GameplayControl.instance);
    }

    [Theory]
    // "MissionSelected" starts at 2 (the hangar's choice); going on names the level loaded.
    [InlineData("Level19", 19, nameof(GameplayControl.Continue), "Beyond", 20, 1, 2)]
    [InlineData("Level4", 4, nameof(GameplayControl.Continue), "Level5", 5, 1, 4)]
    [InlineData("Level4", 4, nameof(GameplayControl.Restart), "Level4", 4, 7, 2)]
    [InlineData("Level4", 4, nameof(GameplayControl.MainMenu), "Menu", 21, 0, 2)]
    public void LeavingTheLevelLoadsTheNextScene(string scene, int index, string operation, string reached, int reachedIndex, int next, int missionSelected)
    {
        using var rig = new LevelRig(scene, index);
        rig.Frames(1);
        // 7 is a marker that none of the operations writes. Continue replaces it with 1 and
        // MainMenu with 0, while Restart leaves it as it was.
        rig.Settings.SetInt(Keys.Next, 7);
        rig.Settings.SetInt(Keys.MissionSelected, 2);
        typeof(GameplayControl).GetMethod(operation)!.Invoke(rig.Control, null);
        Assert.True(rig.IsOpen(rig.Loading));
        Assert.Equal(next, rig.Settings.GetInt(Keys.Next));
        Assert.Equal(missionSelected, rig.Settings.GetInt(Keys.MissionSelected));
        // 20 frames are 0.4 s, enough to pass the loader's minimum of 0.1 s.
        rig.Frames(20);
        Assert.Equal(reached, rig.Loader.ActiveSceneName);
        Assert.Equal(reachedIndex, rig.Loader.ActiveSceneBuildIndex);
        Assert.NotNull(rig.Rt.Scene.FindByName("In" + reached));
        if (operation != nameof(GameplayControl.Continue))
            Assert.True(gamplaymanager.async1 is { isDone: true, progress: 1f });
    }
}
