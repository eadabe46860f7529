using Engine.Loop;
using Engine.SceneGraph;
using Game.Core;
using Game.Frontend;

namespace Desktop.Bridge;

/// <summary>
/// The desktop's monetization stand-in, honest to the player: a rewarded "video" is a short sponsor
/// card with a countdown and a close button, and the reward comes only when it ran to the end. Reward
/// offers are small panels over the game. No network, no tracking: advert states only go to the log.
/// What is offered, its wording and its reward are the game's (<see cref="RewardOffers"/>).
/// </summary>
public sealed class DesktopAdService : IAdService, IRewardPanels
{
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
        if (!RewardOffers.IsOffered(state, panelName, _settings.RewardsEnabled, _settings.Channel))
        {
            ReportAdState(state);
            return;
        }
        if (Component.Exists(ActiveOffer)) ActiveOffer!.Dismiss();
        var text = RewardOffers.Text(panelName!, LocalizationManager.GetInstance);
        ActiveOffer = Overlays.RewardOffer(_runtime, panelName!, text, () => ShowRewardedVideo(() => RewardOffers.Give(_runtime, panelName!)));
    }
}
