/*
 * Drives GameManager and gamplaymanager over a small Level7 built in code, with five bare panels.
 * The constructor raises the flags and settings to stale values, then runs the first frame, so a
 * test begins just after the start, with the play panel open. From there a test sets the static
 * flags, presses a key or calls a menu action, runs frames of 0.02 s, and reads back the panels,
 * settings, clock and sound.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using Game.Level;
using Game.State;

namespace Game.Tests.Level;

public class GameManagerTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly GameManager _manager;
    private readonly gamplaymanager _menu;
    private readonly Menu1 _play, _pause, _gameOver, _clear, _loading;
    private readonly InputState _input = new();
    /// <summary>
    /// Settings the start must put back to 0. The constructor sets them to 1 first, so a zero found
    /// later proves a reset and not a missing key.
    /// </summary>
    private static readonly string[] StartResetKeys = { Keys.Pause, Keys.LevelClear, Keys.GameOver, Keys.RewardVideo, Keys.Load };

    public GameManagerTests()
    {
        _rt = new Runtime();
        _rt.Log.EchoToConsole = false;
        _rt.SetService(_input);
        Game.Core.GameControls.Install(_input);
        _rt.AddSystem(LevelContent.NewLoader());
        // The build index 7 matters beyond the name: it is the number the tests expect in
        // LevelsCleared after a clear.
        _rt.BeginScene("Level7", 7);
        var ui = new SceneObject("UI");
        _play = AddPanel(ui, "Play");
        _pause = AddPanel(ui, "Pause");
        _gameOver = AddPanel(ui, "GameOver");
        _clear = AddPanel(ui, "Clear");
        _loading = AddPanel(ui, "Loading");
        _menu = ui.AddComponent<gamplaymanager>();
        _menu.CurrentMenu = _play;
        _menu.gamplaymenu = _play;
        _menu.loadingmenu = _loading;
        _manager = ui.AddComponent<GameManager>();
        _manager.gameplaymenu = _play;
        _manager.Pause_Menu = _pause;
        _manager.GameOver_Menu = _gameOver;
        _manager.Levelclear_menu = _clear;
        _manager.Manager = _menu;
        _rt.AddToScene(ui);
        GameManager.GameOver = true; // left over from an earlier level: the start clears it
        GameManager.LevelCleared = true;
        GameManager.GamePaused = true;
        // Flags and settings have to be stale before the frame below, because the reset happens by
        // the end of that frame.
        foreach (var key in StartResetKeys) _rt.Settings.SetInt(key, 1);
        _rt.FinishSceneBuild();
        AudioListener.Volume = 1f;
        _rt.Frame(0.02f);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, but these flags
    /// and the volume are static and outlive the Runtime. Left raised, they would reach whatever
    /// test runs next.
    /// </summary>
    public void Dispose()
    {
        GameManager.GameOver = GameManager.LevelCleared = GameManager.GamePaused = false;
        AudioListener.Volume = 1f;
    }

    private static Menu1 AddPanel(SceneObject ui, string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Animator>();
        obj.AddComponent<CanvasGroup>();
        var panel = obj.AddComponent<Menu1>();
        obj.Node.SetParent(ui.Node);
        return panel;
    }

    [Fact]
    public void StartResetsTheFlagsAndOpensThePlayPanel()
    {
        Assert.False(GameManager.GameOver || GameManager.LevelCleared || GameManager.GamePaused);
        Assert.True(GameManager.PauseOnce && GameManager.continue_game);
        Assert.True(_manager.LevelClearedOnce && _manager.GameOverOnce);
        foreach (var key in StartResetKeys) Assert.Equal(0, _rt.Settings.GetInt(key));
        Assert.True(_play.isOpen);
        Assert.False(_loading.isOpen);
        Assert.Null(gamplaymanager.async1);
        Assert.Equal(1f, _rt.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// The rows raise several flags at once to show which one wins. With over and paused set but
    /// cleared not, only the game-over panel opens and Keys.Pause stays 0; the pause panel opens
    /// only when paused stands alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "GameOver")]
    [InlineData(true, false, true, "GameOver")]
    [InlineData(false, true, true, "Clear")]
    [InlineData(false, false, true, "Pause")]
    public void GameOverComesBeforeLevelClearAndLevelClearBeforePause(bool over, bool cleared, bool paused, string opened)
    {
        GameManager.GameOver = over;
        GameManager.LevelCleared = cleared;
        GameManager.GamePaused = paused;
        _rt.Frame(0.02f);
        Assert.Equal(opened == "GameOver", _gameOver.isOpen);
        Assert.Equal(opened == "Clear", _clear.isOpen);
        Assert.Equal(opened == "Pause", _pause.isOpen);
        Assert.False(_play.isOpen);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(over ? 1 : 0, _rt.Settings.GetInt(Keys.GameOver));
        Assert.Equal(!over && !cleared ? 1 : 0, _rt.Settings.GetInt(Keys.Pause));
        // LevelsCleared starts unset and becomes 7, this scene's build index, only if the clear
        // wins. In the first row the level is cleared too, yet the game over keeps the progress at
        // 0.
        Assert.Equal(!over && cleared ? 7 : 0, _rt.Settings.GetInt(Keys.LevelsCleared));
        // A game over leaves the clock running; a clear or a pause freezes it.
        Assert.Equal(over ? 1f : GameManager.FrozenTimeScale, _rt.Clock.TimeScale);
    }

    /// <summary>
    /// The first frame lifts the progress from 3 to 7 and raises LevelClear. The second finds 7
    /// already stored, so it freezes the clock and mutes the sound again but leaves LevelClear
    /// alone.
    /// </summary>
    [Fact]
    public void LevelClearStepsRepeatEveryFrameButWriteProgressOnlyWhenHigher()
    {
        _rt.Settings.SetInt(Keys.LevelsCleared, 3);
        GameManager.LevelCleared = true;
        _rt.Frame(0.02f);
        Assert.Equal(7, _rt.Settings.GetInt(Keys.LevelsCleared));
        Assert.Equal(1, _rt.Settings.GetInt(Keys.LevelClear));
        Assert.True(_manager.LevelClearedOnce);

        // Undoes by hand what the first frame did, so that whatever is back after the next frame
        // was done by that frame.
        _rt.Clock.TimeScale = 1f;
        AudioListener.Volume = 1f;
        _rt.Settings.SetInt(Keys.LevelClear, 0);
        _rt.Frame(0.02f);
        Assert.Equal(GameManager.FrozenTimeScale, _rt.Clock.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0, _rt.Settings.GetInt(Keys.LevelClear)); // nothing more to raise
    }

    /// <summary>
    /// A game over alone leaves the clock at 1, so the frozen clock here comes from the Escape
    /// press. The pause panel stays shut because GameOver is still set and is handled first.
    /// </summary>
    [Fact]
    public void EscapeDuringAGameOverFreezesButOpensNoPausePanel()
    {
        GameManager.GameOver = true;
        _rt.Frame(0.02f);
        _input.SetForTest(Key.Escape, true);
        _rt.Frame(0.02f);
        Assert.True(GameManager.GamePaused);
        Assert.Equal(GameManager.FrozenTimeScale, _rt.Clock.TimeScale);
        Assert.False(_pause.isOpen);
        Assert.True(_gameOver.isOpen);
    }

    /// <summary>
    /// PauseOnce turns false once a pause has been handled, and Resume has to arm it again. Without
    /// that, the second gamepause would not write Keys.Pause, which is why the test clears the
    /// setting in between.
    /// </summary>
    [Fact]
    public void ResumeReArmsThePauseMark()
    {
        _manager.gamepause();
        _rt.Frame(0.02f);
        Assert.Equal(1, _rt.Settings.GetInt(Keys.Pause));
        Assert.False(GameManager.PauseOnce);

        _rt.Settings.SetInt(Keys.Vol, 0);
        _menu.Resume(_pause);
        Assert.False(_pause.isOpen);
        Assert.True(_play.isOpen);
        Assert.Equal(0f, AudioListener.Volume); // sound switched off stays off
        Assert.Equal(1f, _rt.Clock.TimeScale);
        // One more frame shows that Resume also ended the pause itself; a flag still raised would
        // open the panel again here.
        _rt.Frame(0.02f);
        Assert.False(_pause.isOpen);

        _rt.Settings.SetInt(Keys.Pause, 0);
        _manager.gamepause();
        _rt.Frame(0.02f);
        Assert.Equal(1, _rt.Settings.GetInt(Keys.Pause));
    }

    /// <summary>
    /// The pause mutes the sound first, so a volume of 1 afterwards must come from Replay, which
    /// follows Keys.Vol: 1 gives 1, 0 leaves it silent.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void ReplayOpensTheLoadingPanelAndRestoresSoundOnlyWhenSwitchedOn(int vol, float volume)
    {
        _manager.gamepause();
        _rt.Frame(0.02f);
        _rt.Settings.SetInt(Keys.Vol, vol);
        _menu.Replay(_pause);
        Assert.True(_loading.isOpen);
        Assert.False(_pause.isOpen);
        Assert.False(GameManager.GamePaused);
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Equal(1f, _rt.Clock.TimeScale);
        // The load is only scheduled at this point; MenuActionsLoadOneSecondLater follows it to
        // its end.
        Assert.True(_menu.IsCallPending(nameof(gamplaymanager.loadlevel)));
    }

    /// <summary>
    /// A null panel must not stop the rest of the action: Mainmenu still writes MenuAds and opens
    /// the loading panel. With no CurrentMenu, ShowMenu and Showothermenu leave the panel they are
    /// given closed.
    /// </summary>
    [Fact]
    public void MenuActionsToleratePanelsThatAreMissing()
    {
        _menu.Mainmenu(null);
        _menu.OtherMenu(null);
        _menu.OtherMenuopen(null);
        Assert.Equal(1, _rt.Settings.GetInt(Keys.MenuAds));
        Assert.True(_loading.isOpen);

        _menu.CurrentMenu = null;
        _menu.ShowMenu(_pause);
        _menu.Showothermenu(_pause);
        Assert.False(_pause.isOpen);
    }

    /// <summary>
    /// ShowMenu closes the current panel before opening the new one, while Showothermenu leaves it
    /// open underneath. Either way CurrentMenu has to follow the newest panel, as the next switch
    /// starts from it.
    /// </summary>
    [Fact]
    public void ShowMenuSwitchesAndShowOtherMenuStacks()
    {
        _menu.ShowMenu(_pause);
        Assert.False(_play.isOpen);
        Assert.True(_pause.isOpen);
        _menu.Showothermenu(_clear);
        Assert.True(_pause.isOpen);
        Assert.True(_clear.isOpen);
        Assert.Same(_clear, _menu.CurrentMenu);
    }

    /// <summary>
    /// Next stores 7 for Level8, one less than the level's number; Replay and Mainmenu keep the 2
    /// set at the beginning.
    /// </summary>
    [Theory]
    [InlineData(nameof(gamplaymanager.Replay), "Level7", 2)]
    [InlineData(nameof(gamplaymanager.Next), "Level8", 7)]
    [InlineData(nameof(gamplaymanager.Mainmenu), LevelNumbering.MenuScene, 2)]
    public void MenuActionsLoadOneSecondLater(string action, string scene, int missionSelected)
    {
        _rt.Settings.SetInt(Keys.MissionSelected, 2);
        _manager.gamepause();
        _rt.Frame(0.02f);
        // The action is called by name through reflection, so each method listed above must be
        // public and take a single panel.
        typeof(gamplaymanager).GetMethod(action)!.Invoke(_menu, new object?[] { _pause });
        // 45 frames of 0.02 s make 0.9 s, just short of the delay; the 10 after them reach 1.1 s,
        // just past it. The clock must run at normal speed for this, so the action has to undo the
        // pause's freeze first.
        for (var i = 0; i < 45; i++) _rt.Frame(0.02f);
        Assert.Null(gamplaymanager.async1);
        for (var i = 0; i < 10; i++) _rt.Frame(0.02f);
        Assert.NotNull(gamplaymanager.async1);
        Assert.Equal(scene, gamplaymanager.async1!.SceneName);
        // Going on to the next level names it as the chosen one; the others keep the hangar's choice.
        Assert.Equal(missionSelected, _rt.Settings.GetInt(Keys.MissionSelected));
        // Another 0.4 s, enough for the loader, whose minimum load time LevelContent sets to 0.1
        // s.
        for (var i = 0; i < 20; i++) _rt.Frame(0.02f);
        Assert.Equal(scene, _rt.Scene.Name);
        Assert.True(gamplaymanager.async1.isDone);
    }

    /// <summary>
    /// Stands in for the link service and keeps the addresses, so no browser opens. It reports
    /// success each time.
    /// </summary>
    private sealed class RecordingOpener : Game.Core.ILinkOpener
    {
        public readonly List<string> Opened = new();

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    [Fact]
    public void MoreAppsOpensTheConfiguredPageAndLoadShowsTheBusyIndicator()
    {
        var opener = new RecordingOpener();
        _rt.SetService<Game.Core.ILinkOpener>(opener);
        _menu.MoreApps();
        Assert.Empty(opener.Opened); // no page configured
        _rt.Settings.SetString(gamplaymanager.DeveloperPageKey, "https://example.org/maker");
        _menu.MoreApps();
        Assert.Equal(new[] { "https://example.org/maker" }, opener.Opened);

        var busy = new RecordingBusyIndicator();
        _rt.SetService<Game.Core.IBusyIndicator>(busy);
        _manager.Load();
        Assert.True(busy.IsShown);
    }

    private sealed class RecordingBusyIndicator : Game.Core.IBusyIndicator
    {
        public bool IsShown { get; private set; }

        public void Show() => IsShown = true;

        public void Hide() => IsShown = false;
    }
}
