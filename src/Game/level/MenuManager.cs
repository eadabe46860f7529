using Engine.SceneGraph;


namespace Game.Level;

/// <summary>Keeps exactly one <see cref="Menu"/> of the level's UI open.</summary>
public class MenuManager : Component
{
    /// <summary>The panel opened at start.</summary>
    public Menu? defaultMenu;

    /// <summary>The open panel, or none.</summary>
    [NonSerialized] public Menu? currentMenu;

    protected override void OnStart() => ChangeMenu(defaultMenu);

    public void ChangeMenu(Menu? menu)
    {
        if (currentMenu != null && Exists(currentMenu)) currentMenu.Close();
        currentMenu = menu;
        if (menu != null && Exists(menu)) menu.Open();
    }
}
