using Engine.SceneGraph;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// Shows the object's canvas (the cockpit's widgets) only while a panel (the play HUD) is shown:
/// each frame its canvas group takes the panel's alpha and input switches, so the cockpit fades
/// away under the pause, game-over and level-clear panels and comes back with the play HUD.
/// </summary>
public class FollowPanel : Component
{
    /// <summary>The panel to follow: its canvas group.</summary>
    public CanvasGroup? panel;

    [NonSerialized] private CanvasGroup? _own;

    protected override void OnCreate() => _own = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnLateFrame()
    {
        if (!Exists(panel) || _own == null) return;
        var shown = panel!.SceneObject.ActiveInHierarchy;
        _own.alpha = shown ? panel.alpha : 0f;
        _own.interactable = shown && panel.interactable;
        _own.blocksRaycasts = shown && panel.blocksRaycasts;
    }
}
