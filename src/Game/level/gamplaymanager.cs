using Engine.Audio;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Game.Core;
using Game.State;

namespace Game.Level;

/// <summary>
/// The in-level menu of levels run by <see cref="GameManager"/>: switches its <see cref="Menu1"/>
/// panels and leaves the level one second after a button, with the loading panel up meanwhile.
/// </summary>
#pragma warning disable CS8981 // the game's own name for this menu, kept as the scenes and buttons know it
public class gamplaymanager : Component
#pragma warning restore CS8981
{
    /// <summary>Settings key of the maker's page that "More apps" opens (http or https).</summary>
    public const string DeveloperPageKey = "link.developerPage";

    /// <summary>The load this menu started last; the loading label follows it.</summary>
    public static SceneLoadHandle? async1;

    public Menu1? CurrentMenu;
    public Menu1? gamplaymenu;
    public Menu1? loadingmenu;

    protected override void OnStart()
    {
        async1 = null;
        if (Exists(loadingmenu)) loadingmenu!.isOpen = false;
        Clock.TimeScale = 1f;
        ShowMenu(CurrentMenu);
    }

    public void ShowMenu(Menu1? menu)
    {
        if (!Exists(CurrentMenu)) return;
        CurrentMenu!.isOpen = false;
        CurrentMenu = menu;
        if (Exists(menu)) menu!.isOpen = true;
    }

    /// <summary>Opens another panel on top; the previous one stays open.</summary>
    public void Showothermenu(Menu1? menu)
    {
        if (!Exists(CurrentMenu)) return;
        CurrentMenu = menu;
        if (Exists(menu)) menu!.isOpen = true;
    }

    public void OtherMenuopen(Menu1? othermenu)
    {
        if (Exists(othermenu)) othermenu!.isOpen = true;
    }

    public void OtherMenu(Menu1? othermenu)
    {
        if (Exists(othermenu)) othermenu!.isOpen = false;
    }

    public void Replay(Menu1? current_menu)
    {
        GameManager.GamePaused = false;
        GameManager.LevelCleared = false;
        OtherMenuopen(loadingmenu);
        OtherMenu(current_menu);
        RestoreVolume();
        Clock.TimeScale = 1f;
        CallLater(nameof(loadlevel), 1f);
    }

    public void Resume(Menu1? current_menu)
    {
        OtherMenuopen(gamplaymenu);
        OtherMenu(current_menu);
        RestoreVolume();
        GameManager.GamePaused = false;
        GameManager.PauseOnce = true;
        Clock.TimeScale = 1f;
    }

    public void Next(Menu1? current_menu)
    {
        GameManager.GamePaused = false;
        GameManager.LevelCleared = false;
        Clock.TimeScale = 1f;
        OtherMenuopen(loadingmenu);
        OtherMenu(current_menu);
        RestoreVolume();
        CallLater(nameof(loadnextlevel), 1f);
    }

    public void Mainmenu(Menu1? current_menu)
    {
        Settings.SetInt(Keys.MenuAds, 1);
        GameManager.GamePaused = false;
        GameManager.LevelCleared = false;
        Clock.TimeScale = 1f;
        OtherMenuopen(loadingmenu);
        OtherMenu(current_menu);
        CallLater(nameof(levelMenu), 1f);
    }

    public void loadlevel() => async1 = SceneLoader.Of(Runtime).LoadSceneAsync(Runtime.Scene.BuildIndex);

    public void loadnextlevel()
    {
        var next = Runtime.Scene.BuildIndex + 1;
        LevelNumbering.RememberLevelLoaded(Settings, next);
        async1 = SceneLoader.Of(Runtime).LoadSceneAsync(next);
    }

    /// <summary>The main menu's load: the hangar, as the other level controller's main menu goes (build index 1 is the training flight).</summary>
    public void levelMenu() => async1 = SceneLoader.Of(Runtime).LoadSceneAsync(LevelNumbering.MenuScene);

    /// <summary>Opens the maker's page, when one is set, through the desktop's opener.</summary>
    public void MoreApps()
    {
        var page = Settings.GetString(DeveloperPageKey);
        if (page.Length == 0 || !Links.Open(page)) Runtime.Log.Info($"More apps: no page to open (settings key \"{DeveloperPageKey}\").");
    }

    // The sound comes back only when the player has it switched on.
    private void RestoreVolume()
    {
        if (Settings.GetInt(Keys.Vol) == 1) AudioListener.Volume = 1f;
    }
}
