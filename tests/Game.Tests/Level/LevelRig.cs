using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.Settings;
using Engine.UI;
using Game.Core;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>
/// A level scene built in code: the level's panels under a MenuManager, the level controller, its
/// countdown text, the time-out dialog, the objective popup and a "Player" object (a plain one, or a
/// whole aircraft); run through the real loop with a scripted bridge and a scene loader.
/// Disposing leaves the scene, so the controller's subscriptions to the aircraft's events end.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public readonly GameHarness Game;
    public readonly Runtime Rt;
    public readonly AircraftRig? Aircraft;
    public readonly SceneLoader Loader;
    public readonly ScriptedAdService Ads;
    public readonly StringWriter TraceOut;
    public readonly GameplayControl Control;
    public readonly MenuManager Menus;
    public readonly Menu Main, Pause, GameOver, Clear, Loading;
    public readonly SceneObject Dialog, Objective, Player;
    public readonly Text TimerText;

    public LevelRig(string scene = "Level3", int buildIndex = 3, Action<GameplayControl>? configure = null, bool aircraft = false)
    {
        Game = GameHarness.Empty(scene, buildIndex);
        Rt = Game.Rt;
        Ads = Game.Ads;
        TraceOut = Game.TraceOut;
        Loader = Rt.AddSystem(LevelContent.NewLoader());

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

        Rt.AddToScene(ui);
        Rt.AddToScene(controlObj);
        if (aircraft)
        {
            Aircraft = new AircraftRig(Game);
            Player = Aircraft.Root;
        }
        else
        {
            Player = Game.Add(new SceneObject("Aircraft") { Tag = "Player" });
        }
        Rt.FinishSceneBuild();
    }

    public void Dispose() => Game.Dispose();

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
