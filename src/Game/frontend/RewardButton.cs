using Engine.SceneGraph;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// A button whose only reward comes from a watched sponsor card (free cash, levels or a jet, a
/// jet's unlock, try again or go on with cash, the level skip): while rewards are off a press
/// could give nothing, so the button is hidden and takes no input, by a canvas group of its own.
/// </summary>
public class RewardButton : Component
{
    protected override void OnStart()
    {
        // Whether rewards are on is settled for the run when the scene starts.
        if (AdService.RewardsEnabled()) return;
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
    }
}
