using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Level;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The hangar without the mouse: Return or Space presses the open panel's main button, the arrow
/// keys step through the models or the levels, Escape goes back. Each key works the same button a
/// click would, so a locked model or level stays locked; while the host's offer or sponsor card is
/// up over the hangar, the keys leave the hangar alone.
/// </summary>
public class HangarKeys : Component
{
    public MenuManger? menu;
    public Button? play;
    public Button? select;
    public Button? buy;
    public Button? fly;
    public Button? aircraftBack;
    public Button? levelsBack;
    public Menu1? levelPicker;
    public ScrollSnapRect? pager;

    protected override void OnFrame()
    {
        if (menu == null) return;
        var input = InputState.Of(Runtime);
        var confirm = input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space);
        var left = input.GetKeyDown(Key.LeftArrow);
        var right = input.GetKeyDown(Key.RightArrow);
        var back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace);
        if (!confirm && !left && !right && !back) return;
        var open = menu.CurrentMenu;
        if (open == null || !open.isOpen || CoveredByOverlay()) return;
        if (open == menu.mainMenu)
        {
            if (confirm) Press(play);
        }
        else if (open == menu.modelSelection)
        {
            if (left) menu.Prev_Model();
            if (right) menu.Next_Model();
            if (confirm) Press(menu.AcceptGun != null && menu.AcceptGun.ActiveSelf ? select : buy);
            if (back) Press(aircraftBack);
        }
        else if (open == levelPicker)
        {
            if (left || right) StepLevel(left ? -1 : 1);
            if (confirm && menu.AcceptBtn != null && menu.AcceptBtn.ActiveSelf) Press(fly);
            if (back) Press(levelsBack);
        }
    }

    /// <summary>A canvas drawn above the hangar's own (the host's reward offer or sponsor card) has the player's attention.</summary>
    private bool CoveredByOverlay()
    {
        var own = GetComponent<Canvas>()?.sortingOrder ?? 0;
        var canvases = UiSystem.Of(Runtime).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.sortingOrder > own) return true;
        }
        return false;
    }

    private void StepLevel(int by)
    {
        var last = LevelNumbering.LevelIndexOfLevel(LevelNumbering.LevelCount);
        var level = Math.Clamp(Settings.GetInt(Keys.MissionSelected) + by, 0, last);
        menu!.Level_selected(level);
        // The pager follows to the page that holds the chosen level.
        if (pager != null && ScrollSnapRect.PageOfLevelIndex(level) is { } page && page != pager._currentPage)
        {
            if (page > pager._currentPage) pager.NextScreen();
            else pager.PreviousScreen();
        }
    }

    private static void Press(Button? button)
    {
        if (button != null && button.SceneObject.ActiveInHierarchy) button.Click();
    }
}
