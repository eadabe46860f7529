using Game.Core;
using Game.State;

namespace Game.Frontend;

/// <summary>The hangar's reward offers and the buttons to the publisher's other games.</summary>
public partial class MenuManger
{
    /// <summary>Settings keys of the three cross-promotion store pages (http or https; none shipped).</summary>
    public const string VarloLinkKey = "links.varlo";
    public const string TessimLinkKey = "links.tessim";
    public const string BrenwickLinkKey = "links.brenwick";

    // ---- reward offers --------------------------------------------------------------------------------

    public void changeState1() => RewardPanels.Show(1, RewardOffers.CoinsGift);

    public void changeState5() =>
        RewardPanels.Show(5, Settings.GetInt(Keys.LevelsCleared) <= LastLevelIndex ? RewardOffers.LevelGift : null);

    public void changeState6()
    {
        var anyLocked = false;
        for (var n = 2; n <= 4; n++) anyLocked |= Settings.GetInt(Keys.PrivateJet(n)) == 0;
        RewardPanels.Show(6, anyLocked ? RewardOffers.PlaneGift : null);
    }

    public void WatchRewardVideoAd()
    {
        Runtime.Log.Info("Reward video");
        RewardSuc();
    }

    public void RewardSuc() => Progress.AddCash(Settings, 300);

    // ---- other games of the publisher -----------------------------------------------------------------

    public void VarloLink() => OpenLink(VarloLinkKey);

    public void TessimLink() => OpenLink(TessimLinkKey);

    public void BrenwickLink() => OpenLink(BrenwickLinkKey);

    private void OpenLink(string key)
    {
        var address = Settings.GetString(key);
        if (Links.IsWebAddress(address)) Links.Open(address);
    }
}
