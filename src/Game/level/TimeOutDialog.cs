using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.State;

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

    protected override void OnFrame()
    {
        if (Exists(control) && control!.oneTime) SceneObject.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        var rewards = AdService.RewardsEnabled();
        var chinese = Settings.GetString(Keys.Lang) == Languages.Chinese;
        var mode = (rewards ? 1 : 0) + (chinese ? 2 : 0);
        if (mode == _shown) return;
        _shown = mode;
        if (Exists(offerText))
        {
            offerText!.text = rewards
                ? chinese ? "观看赞助卡片，再得 60 秒？" : "Watch a sponsor card for 60 more seconds?"
                : chinese ? "再给你 10 秒？" : "Take 10 more seconds?";
        }
        if (Exists(watchCaption)) watchCaption!.text = rewards ? chinese ? "观看" : "Watch" : chinese ? "再来 10 秒" : "10 more seconds";
        if (SceneObject.Exists(watchIcon)) watchIcon!.SetActive(rewards);
    }
}
