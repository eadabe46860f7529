using Engine.Loop;
using Game.Frontend;
using Game.State;

namespace Game.Core;

/// <summary>
/// The game's reward offers: which panel is offered when, what its offer says, and what a watched
/// sponsor card gives. The host's bridge shows the offer and the card (<see cref="IRewardPanels"/>,
/// <see cref="IAdService.ShowRewardedVideo"/>) and asks here for everything else.
/// </summary>
public static class RewardOffers
{
    /// <summary>3000 cash.</summary>
    public const string CoinsGift = "CoinsGift";

    /// <summary>The next three levels.</summary>
    public const string LevelGift = "LevelGift";

    /// <summary>The first private jet not owned yet.</summary>
    public const string PlaneGift = "PlaneGift";

    public const int CoinsGiftCash = 3000;
    public const int LevelGiftLevels = 3;

    /// <summary>
    /// Whether the bridge offers <paramref name="panelName"/> for the advert state
    /// <paramref name="state"/>; when not, it only reports the state. The "vivo" channel offers
    /// nothing in state 1.
    /// </summary>
    public static bool IsOffered(int state, string? panelName, bool rewardsEnabled, string channel) =>
        rewardsEnabled && !string.IsNullOrEmpty(panelName) && !(state == 1 && channel == "vivo");

    /// <summary>The offer's wording in the interface language (English when the table lacks it).</summary>
    public static string Text(string panelName, LocalizationManager words) => panelName switch
    {
        CoinsGift => words.GetValue("offer_coins", "Watch a sponsor card to get 3000 cash"),
        LevelGift => words.GetValue("offer_levels", "Watch a sponsor card to unlock the next three levels"),
        PlaneGift => words.GetValue("offer_jet", "Watch a sponsor card to get a new jet"),
        _ => words.GetValue("offer_other", "Watch a sponsor card for a reward"),
    };

    /// <summary>Writes the reward of a watched offer into the settings store; false (and a warning) for a panel without one.</summary>
    public static bool Give(Runtime runtime, string panelName)
    {
        var s = runtime.Settings;
        switch (panelName)
        {
            case CoinsGift:
                Progress.AddCash(s, CoinsGiftCash);
                break;
            case LevelGift:
                s.SetInt(Keys.LevelsCleared, s.GetInt(Keys.LevelsCleared) + LevelGiftLevels);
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
                runtime.Log.Warning($"Reward offer '{panelName}' has no reward.");
                return false;
        }
        runtime.Trace.Event("reward", "panel", panelName);
        return true;
    }
}
