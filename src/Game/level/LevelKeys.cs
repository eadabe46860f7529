using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;

namespace Game.Level;

/// <summary>
/// The keyboard's way into the level's panels: Escape pauses during play and resumes from the pause
/// panel, as the on-screen pause and resume buttons do. On any other panel it does nothing.
/// </summary>
public class LevelKeys : Component
{
    public GameplayControl? control;

    protected override void OnFrame()
    {
        var input = Runtime.GetService<InputState>();
        if (input == null || !input.GetKeyDown(Key.Escape) || !Exists(control)) return;
        var c = control!;
        var open = c.menuMgr?.currentMenu;
        if (open == null) return;
        if (open == c.mainPanel) c.Pause();
        else if (open == c.pausePanel) c.Resume();
    }
}
