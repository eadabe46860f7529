using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Core;
using Game.Level;

namespace Game.Tests.Level;

/// <summary>
/// A level scene built in code: the level's panels under a MenuManager, the level controller, its
/// countdown text, the time-out dialog, the objective popup and a "Player" object; run through the
/// real loop with a scripted bridge.
/// </summary>
internal sealed class LevelRig
{
    public readonly Runtime Rt;
    public readonly SceneLoader Loader;
    public readonly ScriptedAdService Ads = new() { WatchVideos = true };
    public readonly StringWriter TraceOut = new();
    public readonly GameplayControl Control;
    public readonly MenuManager Menus;
    public readonly Menu Main, Pause, GameOver, Clear, Loading;
    public readonly SceneObject Dialog, Objective, Player;
    public readonly Text TimerText;

    public LevelRig(string scene = "Level3", int buildIndex = 3, Action<GameplayControl>? configure = null)
    {
        Rt = new Runtime();
        Rt.Log.EchoToConsole = false;
        Rt.Trace.Output = TraceOut;
        Rt.Trace.Enabled = true;
        Rt.SetService<IAdService>(Ads);
        Rt.SetService<IRewardPanels>(Ads);
        Loader = Rt.AddSystem(LevelContent.NewLoader());
        Rt.BeginScene(scene, buildIndex);

        var ui = new SceneObject("LevelUI");
        Main = AddPanel(ui, "PlayHUD");
        Pause = AddPanel(ui, "PausePanel");
        GameOver = AddPanel(ui, "GameOverPanel");
        Clear = AddPanel(ui, "LevelClearPanel");
        Loading = AddPanel(ui, "LoadingPanel");
        var timer = new SceneObject("TimerText");
        TimerText = timer.AddComponent<Text>();
        timer.Node.SetParent(Main.Node);
        Dialog = new SceneObject("RewardVideoTime");
        Dialog.Node.SetParent(ui.Node);
        Objective = new SceneObject("Objective");
        Objective.Node.SetParent(ui.Node);
        Objective.SetActive(false);
        Menus = ui.AddComponent<MenuManager>();
        Menus.defaultMenu = Main;

        var controlObj = new SceneObject("GameplayControl");
        Control = controlObj.AddComponent<GameplayControl>();
        Control.menuMgr = Menus;
        Control.mainPanel = Main;
        Control.pausePanel = Pause;
        Control.gameOverPanel = GameOver;
        Control.levelClearPanel = Clear;
        Control.loadingPanel = Loading;
        Control.missionObjective = Objective;
        Control.timerText = TimerText;
        configure?.Invoke(Control);

        Player = new SceneObject("Aircraft") { Tag = "Player" };

        Rt.AddToScene(ui);
        Rt.AddToScene(controlObj);
        Rt.AddToScene(Player);
        Rt.FinishSceneBuild();
    }

    private static Menu AddPanel(SceneObject ui, string name)
    {
        var panel = new SceneObject(name);
        var group = panel.AddComponent<CanvasGroup>();
        group.interactable = false; // panels start closed, as the level's UI file has them
        group.blocksRaycasts = false;
        var menu = panel.AddComponent<Menu>();
        panel.Node.SetParent(ui.Node);
        return menu;
    }

    public SettingsStore Settings => Rt.Settings;

    public void Frames(int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++) Rt.Frame(dt);
    }

    /// <summary>Runs <paramref name="seconds"/> worth of frames of <paramref name="dt"/> real seconds.</summary>
    public void Run(float seconds, float dt = 0.02f) => Frames((int)MathF.Round(seconds / dt), dt);

    public bool IsOpen(Menu m) => m.GetComponent<CanvasGroup>()!.interactable;

    public string[] TraceLines(string kind) =>
        TraceOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains(' ' + kind + ' ')).ToArray();
}
