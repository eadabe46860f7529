using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Level;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The hangar without the mouse, from the keyboard or the gamepad alike. On the main menu the
/// focus of its buttons (a <see cref="ButtonPanel"/>: arrows or the stick, Return or A) picks and
/// presses, Space presses the focused button too, and Escape (B) asks whether to quit. On the
/// aircraft screen the left and right arrows (the stick) step through the models, Tab (a bumper)
/// switches between the small and the big aircraft, Return or Space (A) presses Select or Buy, and
/// Escape (B) goes back; in the level picker the arrows step through the levels and Return flies.
/// Each key works the same button a click would, so a locked model or level stays locked; while the
/// host's offer or sponsor card (or the Options panel) is up over the hangar, the keys leave the hangar alone.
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

    [NonSerialized] private readonly List<AircraftTab> _tabs = new();
    [NonSerialized] private QuitDialog? _quit;
    [NonSerialized] private OptionsPanel? _options;
    [NonSerialized] private float _stickBefore;
    [NonSerialized] private bool _padABefore, _padBBefore, _bumperBefore;

    protected override void OnStart()
    {
        Runtime.Scene.FindComponents(_tabs);
        _quit = Runtime.Scene.FindComponent<QuitDialog>();
        _options = Runtime.Scene.FindComponent<OptionsPanel>();
    }

    protected override void OnFrame()
    {
        if (menu == null) return;
        var input = InputState.Of(Runtime);
        var stick = input.GetPad(PadInput.LeftStickX);
        var padA = input.GetPad(PadInput.FaceDown) > 0.5f;
        var padB = input.GetPad(PadInput.FaceRight) > 0.5f;
        var bumper = input.GetPad(PadInput.LeftBumper) > 0.5f || input.GetPad(PadInput.RightBumper) > 0.5f;
        var left = input.GetKeyDown(Key.LeftArrow) || (stick <= -KeyboardFocus.StickLean && _stickBefore > -KeyboardFocus.StickLean);
        var right = input.GetKeyDown(Key.RightArrow) || (stick >= KeyboardFocus.StickLean && _stickBefore < KeyboardFocus.StickLean);
        var confirm = input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space) || (padA && !_padABefore);
        var back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || (padB && !_padBBefore);
        var other = input.GetKeyDown(Key.Tab) || (bumper && !_bumperBefore);
        _stickBefore = stick;
        _padABefore = padA;
        _padBBefore = padB;
        _bumperBefore = bumper;
        if (!confirm && !left && !right && !back && !other) return;
        var open = menu.CurrentMenu;
        if (open == null || !open.isOpen || CoveredByOverlay() || (_quit != null && _quit.IsAsking) || (_options != null && _options.HoldsKeys)) return;
        if (open == menu.mainMenu)
        {
            // Return and A go through the panel's focus; Space presses the same button.
            if (input.GetKeyDown(Key.Space)) Press(KeyboardFocus.Of(Runtime).Focused ?? play);
            if (back && _quit != null) _quit.Ask();
        }
        else if (open == menu.modelSelection)
        {
            if (left) menu.Prev_Model();
            if (right) menu.Next_Model();
            if (other) SwitchAircraftKind();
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

    /// <summary>Presses the tab of the aircraft kind not on display, as a click on it would.</summary>
    private void SwitchAircraftKind()
    {
        foreach (var tab in _tabs)
        {
            if (!Exists(tab) || tab.big == menu!.bigPlanes) continue;
            Press(tab.GetComponent<Button>());
            return;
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
