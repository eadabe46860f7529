using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Frontend;

namespace Game.Level;

/// <summary>
/// The time-out dialog goes away by itself once the countdown has been given more time, and stays
/// while a sponsor card was closed before its end, so the player can try again or give up. Its
/// offer says what "Watch" will do: a sponsor card for 60 more seconds when rewards are on, 10 more
/// seconds at once (no card) when they are off.
/// </summary>
public class TimeOutDialog : Component
{
    public GameplayControl? control;
    public Text? offerText;
    public Text? watchCaption;
    public SceneObject? watchIcon;

    [NonSerialized] private int _shown = -1;
    [NonSerialized] private string? _language;

    protected override void OnFrame()
    {
        if (Exists(control) && control!.oneTime) control.ShowTimeOut(false);
    }

    protected override void OnLateFrame()
    {
        var rewards = AdService.RewardsEnabled() ? 1 : 0;
        var words = LocalizationManager.GetInstance;
        if (rewards == _shown && words.language == _language) return;
        _shown = rewards;
        _language = words.language;
        if (Exists(offerText))
        {
            offerText!.text = rewards == 1
                ? words.GetValue("time_offer_card", "Watch a sponsor card for 60 more seconds?")
                : words.GetValue("time_offer_free", "Take 10 more seconds?");
        }
        if (Exists(watchCaption)) watchCaption!.text = rewards == 1 ? words.GetValue("watch", "Watch") : words.GetValue("time_more_free", "10 more seconds");
        if (SceneObject.Exists(watchIcon)) watchIcon!.SetActive(rewards == 1);
    }
}
