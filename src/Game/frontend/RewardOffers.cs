namespace Game.Frontend;

/// <summary>The names of the monetization bridge's reward offer panels that the hangar opens.</summary>
public static class RewardOffers
{
    public const string CoinsGift = "CoinsGift";
    public const string LevelGift = "LevelGift";
    public const string PlaneGift = "PlaneGift";
}
