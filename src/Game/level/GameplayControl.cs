using Engine.Animation;
using Engine.Audio;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Flight;
using Game.State;

namespace Game.Level;

/// <summary>
/// The level controller: resets the level, shows the objective popup, runs the countdown, accepts or
/// ignores the aircraft's requests to clear or end the level, writes progress and cash, freezes the
/// game under the pause, game-over and level-clear panels and leaves the level.
/// </summary>
public class GameplayControl : Component
{
    /// <summary>The time scale that freezes play while panels keep animating.</summary>
    public const float FrozenTimeScale = 0.0000001f;

    public const string DestinationAirport = Tags.DestinationAirport;

    /// <summary>
    /// Static, so a handler stays attached across scenes until it is removed; a listener that
    /// belongs to a level must unsubscribe when it goes.
    /// </summary>
    public static event SoundDelegate? stopLevelSounds;

    /// <summary>The controller of the running level, set at its creation.</summary>
    public static GameplayControl? instance;

    public static event SoundDelegate? resumeLevelSounds;

    /// <summary>Tag of the airport trigger the aircraft touched last; "" at level start.</summary>
    public static string airportID = "";

    /// <summary>True freezes the countdown.</summary>
    public static bool stopTimer;

    /// <summary>Rings still to pass.</summary>
    public static int rings;

    [NonSerialized] public AudioSource? myAudio;
    public MenuManager? menuMgr;
    public Menu? mainPanel;
    public Menu? gameOverPanel;
    public Menu? pausePanel;
    public Menu? levelClearPanel;
    public Menu? loadingPanel;
    public SceneObject? missionObjective;
    public Text? timerText;
    public Animator? missionObjectiveAnim;
    public RingsLeftNotice? ringsLeftNotice;
    public int numberOfRings;
    /// <summary>
    /// Seconds left, counted down in place and overwritten by the extensions, so the level's
    /// starting time is not kept.
    /// </summary>
    public float timer;
    public float objectiveDelay = 1f;
    public float objectiveTime = 4f;
    public bool timedLevel;
    public bool rescueLevel;
    public AudioClip? clickSFX;
    /// <summary>
    /// Set when the request is accepted, before the delay and the panel; at most one of levelClear
    /// and gameOver is set by the requests.
    /// </summary>
    [NonSerialized] public bool levelClear;
    [NonSerialized] public bool gameOver;
    [NonSerialized] public bool pause_ads;
    [NonSerialized] public bool gameover_ads;
    [NonSerialized] public bool clear_ads;
    [NonSerialized] public SceneObject? player;
    [NonSerialized] public SceneObject? timerDialogue;
    /// <summary>
    /// True while the time-out dialog may still open; the extensions set it again so that the next
    /// time-out can open it once more.
    /// </summary>
    [NonSerialized] public bool oneTime;

    /// <summary>A panel (pause, game over, level clear) holds the game still; nothing else may change the time scale then.</summary>
    [NonSerialized] public bool panelHoldsPlay;

    [NonSerialized] private bool _won;

    /// <summary>The level is over: a clear or a game over is under way, or the level-clear panel is up (a skip opens it directly).</summary>
    public bool LevelOver => levelClear || gameOver || _won;

    [NonSerialized] private readonly CountdownText _countdown = new();

    protected override void OnCreate()
    {
        myAudio = GetComponent<AudioSource>();
        instance = this;
    }

    protected override void OnEnable()
    {
        // The registration is made on the class, not on one aircraft, so OnDisable must remove the
        // same two handlers or a disabled controller would still be asked to end the level.
        AirplaneControl.SubscribeLevelClear(CallLevelClear);
        AirplaneControl.SubscribeGameOver(CallGameOver);
    }

    protected override void OnDisable()
    {
        AirplaneControl.UnsubscribeLevelClear(CallLevelClear);
        AirplaneControl.UnsubscribeGameOver(CallGameOver);
    }

    protected override void OnStart()
    {
        pause_ads = true;
        gameover_ads = true;
        clear_ads = true;
        Settings.SetInt(Keys.AdsGameOver, 0);
        Settings.SetInt(Keys.AdsClear, 0);
        Settings.SetInt(Keys.AdsPause, 0);
        Settings.SetInt(Keys.ShowInterstitial, 0);
        rings = numberOfRings;
        timerDialogue = FindObject("RewardVideoTime");
        timerDialogue?.SetActive(false);
        levelClear = false;
        player = FindWithTag(Tags.Player);
        gameOver = false;
        stopTimer = false;
        oneTime = true;
        panelHoldsPlay = false;
        _won = false;
        Clock.TimeScale = 1f;
        airportID = "";
        GameOverReason.Reset();
        if (Exists(timerText)) timerText!.SceneObject.SetActive(timedLevel);
        // Every text the countdown can show (the level's time, or a minute after an extension).
        if (timedLevel) _countdown.Prepare(MathF.Max(timer, 60f));
        CallLater(nameof(OpenObjective), objectiveDelay);
        PrepareCalls(nameof(CloseObjective), nameof(DisableObjective));
        AdService.ReportAdState(2);
    }

    protected override void OnFrame()
    {
        if (gameOver && gameover_ads)
        {
            Settings.SetInt(Keys.AdsGameOver, 1);
            gameover_ads = false;
        }
        // The level clear marks the same advert flag as the game over.
        if (levelClear && clear_ads)
        {
            Settings.SetInt(Keys.AdsGameOver, 1);
            clear_ads = false;
        }
        if (!timedLevel || levelClear || gameOver || stopTimer) return;

        timer -= Clock.DeltaTime;
        if (timer <= 0f)
        {
            timer = 0f;
            if (oneTime)
            {
                ShowTimeOut(true);
                oneTime = false;
            }
        }
        if (Exists(timerText)) timerText!.text = _countdown.Format(timer);
    }

    protected override void OnApplicationQuit() => Settings.SetInt(Keys.Next, 0);

    // A level that is gone has no controller for the skip-level reward to clear.
    protected override void OnRemoved()
    {
        // A following level's controller may already have put itself here, and its reference must
        // survive the removal of this one.
        if (instance == this) instance = null;
    }

    // ---- objective popup ------------------------------------------------------------------------

    public void OpenObjective()
    {
        ObjectivePopup.Open(missionObjective, missionObjectiveAnim);
        CallLater(nameof(CloseObjective), objectiveTime);
    }

    public void CloseObjective()
    {
        ObjectivePopup.StartClosing(missionObjectiveAnim);
        CallLater(nameof(DisableObjective), 1f);
    }

    public void DisableObjective()
    {
        ObjectivePopup.Close(missionObjective, player?.GetComponent<AirplaneControl>());
    }

    // ---- the aircraft's requests ----------------------------------------------------------------

    public void CallLevelClear(float delay)
    {
        // The first outcome wins: a crash during the delay of a level clear, or a landing during
        // that of a game over, changes nothing.
        if (levelClear || gameOver) return;
        if (rescueLevel)
        {
            // A rescue level needs no airport, just every ring passed. With rings left the request
            // is dropped without setting levelClear, so a later one can still succeed.
            if (rings != 0)
            {
                if (Exists(ringsLeftNotice)) ringsLeftNotice!.Show(rings, landed: !rescueLevel);
                return;
            }
            levelClear = true;
            Runtime.Log.Info("CallLevelClear: rescue level cleared");
        }
        else
        {
            // Elsewhere the airport is checked first, so touching another one is ignored silently,
            // while the destination with, say, 2 rings left shows the notice.
            if (airportID != DestinationAirport) return;
            if (rings != 0)
            {
                if (Exists(ringsLeftNotice)) ringsLeftNotice!.Show(rings, landed: !rescueLevel);
                return;
            }
            levelClear = true;
            Settings.SetInt(Keys.LevelScore, Settings.GetInt(Keys.LevelScore) + 100);
        }
        StartRoutine(LevelClear(delay));
    }

    public void CallGameOver(float delay)
    {
        if (gameOver || levelClear) return;
        gameOver = true;
        StartRoutine(GameOver(delay));
    }

    private IEnumerator<Wait> LevelClear(float delay)
    {
        yield return Wait.For(delay);
        Victory();
    }

    private IEnumerator<Wait> GameOver(float delay)
    {
        yield return Wait.For(delay);
        GameEvents.Raise(stopLevelSounds, nameof(stopLevelSounds));
        HoldPlay();
        menuMgr?.ChangeMenu(gameOverPanel);
        AdService.ReportAdState(3);
    }

    /// <summary>Writes the level's progress and cash and opens the level-clear panel; also the skip-level reward.</summary>
    public void Victory()
    {
        _won = true;
        GameEvents.Raise(stopLevelSounds, nameof(stopLevelSounds));
        var level = Runtime.Scene.BuildIndex;
        Progress.PayForClear(Settings, level);
        Runtime.Log.Info($"LevelClear: level {level}, selected {Settings.GetInt(Keys.MissionSelected)}");
        HoldPlay();
        menuMgr?.ChangeMenu(levelClearPanel);
        AdService.ReportAdState(3);
    }

    // ---- pause ----------------------------------------------------------------------------------

    public void Pause()
    {
        if (pause_ads)
        {
            AdService.ReportAdState(4);
            Settings.SetInt(Keys.AdsGameOver, 1);
            pause_ads = false;
        }
        Click();
        HoldPlay();
        GameEvents.Raise(stopLevelSounds, nameof(stopLevelSounds));
        menuMgr?.ChangeMenu(pausePanel);
    }

    public void Resume()
    {
        pause_ads = true;
        Click();
        panelHoldsPlay = false;
        Clock.TimeScale = 1f;
        GameEvents.Raise(resumeLevelSounds, nameof(resumeLevelSounds));
        menuMgr?.ChangeMenu(mainPanel);
    }

    private void HoldPlay()
    {
        panelHoldsPlay = true;
        Clock.TimeScale = FrozenTimeScale;
    }

    // ---- leaving the level ----------------------------------------------------------------------

    public void Restart()
    {
        Click();
        menuMgr?.ChangeMenu(loadingPanel);
        // Reloads the running scene; its OnStart then resets the level's state.
        PublishLoad(SceneLoader.Of(Runtime).LoadSceneAsync(Runtime.Scene.BuildIndex));
    }

    public void RestartReward() => AdService.ShowRewardedVideo(RestartRewarded);

    public void Continue()
    {
        Click();
        menuMgr?.ChangeMenu(loadingPanel);
        // Next is 1 only on this way out; MainMenu and quitting write 0.
        Settings.SetInt(Keys.Next, 1);
        var next = Runtime.Scene.BuildIndex + 1;
        // Remembered before the load is started, with the index of the coming level: from build
        // index 5 that is 6.
        LevelNumbering.RememberLevelLoaded(Settings, next);
        SceneLoader.Of(Runtime).LoadScene(next);
    }

    public void ContinueReward() => AdService.ShowRewardedVideo(ContinueRewarded);

    public void MainMenu()
    {
        Click();
        menuMgr?.ChangeMenu(loadingPanel);
        Settings.SetInt(Keys.Next, 0);
        PublishLoad(SceneLoader.Of(Runtime).LoadSceneAsync(LevelNumbering.MenuScene));
    }

    // A reward that arrives after the level was left has nothing to act on.
    private void RestartRewarded()
    {
        if (IsRemoved) return;
        Progress.AddCash(Settings, 1000);
        Restart();
    }

    private void ContinueRewarded()
    {
        if (IsRemoved) return;
        Progress.AddCash(Settings, 1000);
        Continue();
    }

    // ---- the time-out dialog --------------------------------------------------------------------

    /// <summary>Shows or hides the time-out dialog through its panel, so the trace says so.</summary>
    public void ShowTimeOut(bool on)
    {
        if (!SceneObject.Exists(timerDialogue)) return;
        var panel = timerDialogue!.GetComponent<Menu>();
        if (panel == null) timerDialogue.SetActive(on);
        else if (on) panel.Open();
        else panel.Close();
    }

    public void ShowRewardedVideo() => RewardSuc();

    public void RewardSuc()
    {
        // With rewards enabled the time is granted by ExtendAfterVideo, 60 s once the video calls
        // back; otherwise 10 s are granted at once.
        if (AdService.RewardsEnabled())
        {
            AdService.ShowRewardedVideo(ExtendAfterVideo);
        }
        else
        {
            oneTime = true;
            timer = 10f;
        }
    }

    public void DontShowRewardVideo()
    {
        // Uses the same test as CallGameOver, so no time-out cause is recorded for a level whose
        // outcome is already decided. Report itself keeps an earlier cause.
        if (!gameOver && !levelClear) GameOverReason.Report(GameOverCause.TimeUp);
        CallGameOver(1f);
    }

    private void ExtendAfterVideo()
    {
        if (IsRemoved) return;
        // Replaces the time left instead of adding to it; OnFrame resumes counting from 60, which
        // OnStart has already prepared texts for.
        timer = 60f;
        oneTime = true;
    }

    // The level's loading panel carries the in-level menu's percentage label; it follows this load too.
    private static void PublishLoad(SceneLoadHandle load) => gamplaymanager.async1 = load;

    private void Click()
    {
        if (Exists(myAudio)) myAudio!.PlayOneShot(clickSFX);
    }
}
