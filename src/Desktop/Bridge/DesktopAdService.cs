using Engine.Loop;
using Engine.SceneGraph;
using Game.Core;
using Game.State;

namespace Desktop.Bridge;

/// <summary>
/// The desktop's monetization stand-in, honest to the player: a rewarded "video" is a short sponsor
/// card with a countdown and a close button, and the reward comes only when it ran to the end. Reward
/// offers are small panels over the game. No network, no tracking: advert states only go to the log.
/// </summary>
public sealed class DesktopAdService : IAdService, IRewardPanels
{
    public const string CoinsGift = "CoinsGift";
    public const string LevelGift = "LevelGift";
    public const string PlaneGift = "PlaneGift";

    private readonly Runtime _runtime;
    private readonly BridgeSettings _settings;

    public DesktopAdService(Runtime runtime, BridgeSettings? settings = null)
    {
        _runtime = runtime;
        // Read once, when the bridge starts.
        _settings = settings ?? BridgeSettings.From(runtime.Settings, runtime.Log);
    }

    /// <summary>The card on screen, if any.</summary>
    public SponsorCard? ActiveCard { get; private set; }

    /// <summary>The offer on screen, if any.</summary>
    public RewardOffer? ActiveOffer { get; private set; }

    public bool RewardsEnabled() => _settings.RewardsEnabled;

    public string Channel() => _settings.Channel;

    public void ShowRewardedVideo(Action onRewarded)
    {
        if (!_settings.RewardsEnabled)
        {
            _runtime.Log.Info("Sponsor card: rewards are switched off (settings key bridge.rewards).");
            return;
        }
        // One card at a time: a second request while one runs is refused, not stacked.
        if (Component.Exists(ActiveCard))
        {
            _runtime.Log.Info("Sponsor card: one is already running.");
            return;
        }
        ActiveCard = Overlays.SponsorCard(_runtime, _settings.CardSeconds, onRewarded);
    }

    public void ReportAdState(int code)
    {
        _runtime.Log.Info($"Advert state {code}");
        _runtime.Trace.Event("ad-state", "code", code);
    }

    public void ShowClickAd() => _runtime.Trace.Event("click-ad", "scene", _runtime.Scene.Name);

    public void Show(int state, string? panelName)
    {
        var offered = _settings.RewardsEnabled && !string.IsNullOrEmpty(panelName)
            && !(state == 1 && _settings.Channel == "vivo");
        if (!offered)
        {
            ReportAdState(state);
            return;
        }
        if (Component.Exists(ActiveOffer)) ActiveOffer!.Dismiss();
        ActiveOffer = Overlays.RewardOffer(_runtime, panelName!, OfferText(panelName!), () => ShowRewardedVideo(() => GiveReward(panelName!)));
    }

    /// <summary>Writes the reward of a watched offer into the settings store.</summary>
    public void GiveReward(string panelName)
    {
        var s = _runtime.Settings;
        switch (panelName)
        {
            case CoinsGift:
                s.SetInt(Keys.Cash, s.GetInt(Keys.Cash) + 3000);
                break;
            case LevelGift:
                s.SetInt(Keys.LevelsCleared, s.GetInt(Keys.LevelsCleared) + 3);
                break;
            case PlaneGift:
                for (var n = 2; n <= 4; n++)
                {
                    var key = Keys.PrivateJet(n);
                    if (s.GetInt(key) != 0) continue;
                    s.SetInt(key, 1);
                    break;
                }
                break;
            default:
                _runtime.Log.Warning($"Reward offer '{panelName}' has no reward.");
                return;
        }
        _runtime.Trace.Event("reward", "panel", panelName);
    }

    private string OfferText(string panelName)
    {
        var zh = _runtime.Settings.GetString(Keys.Lang) == Languages.Chinese;
        return panelName switch
        {
            CoinsGift => zh ? "观看赞助卡片，获得 3000 金币" : "Watch a sponsor card to get 3000 cash",
            LevelGift => zh ? "观看赞助卡片，解锁接下来的三个关卡" : "Watch a sponsor card to unlock the next three levels",
            PlaneGift => zh ? "观看赞助卡片，获得一架新喷气机" : "Watch a sponsor card to get a new jet",
            _ => zh ? "观看赞助卡片领取奖励" : "Watch a sponsor card for a reward",
        };
    }
}
