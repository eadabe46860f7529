/*
 * Checks what RewardOffers.Give writes to the settings for a named gift panel. Each case seeds a
 * fresh Runtime, calls Give once and reads the settings back; the returned flag tells whether the
 * panel had a reward.
 */
using Engine.Loop;
using Game.Core;
using Game.State;

namespace Game.Tests.Core;

/// <summary>What a watched reward offer gives.</summary>
public class RewardOffersTests
{
    /// <summary>
    /// LevelGift adds three cleared levels, 18 to 21, and leaves the jets alone. PlaneGift sets
    /// jets 2 and 3 to 1, whichever of them was owned already, and keeps jet 4 as it was.
    /// </summary>
    [Theory]
    [InlineData("LevelGift", 18, 0, 0, 0, 21, 0, 0, 0)]
    [InlineData("PlaneGift", 0, 1, 0, 0, 0, 1, 1, 0)]
    [InlineData("PlaneGift", 0, 0, 1, 0, 0, 1, 1, 0)]
    [InlineData("PlaneGift", 0, 1, 1, 1, 0, 1, 1, 1)]
    public void RewardsOfTheGiftPanels(string panel, int cleared, int jet2, int jet3, int jet4, int clearedAfter, int jet2After, int jet3After, int jet4After)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.Settings.SetInt(Keys.LevelsCleared, cleared);
        rt.Settings.SetInt(Keys.PrivateJet(2), jet2);
        rt.Settings.SetInt(Keys.PrivateJet(3), jet3);
        rt.Settings.SetInt(Keys.PrivateJet(4), jet4);
        Assert.True(RewardOffers.Give(rt, panel));
        Assert.Equal(clearedAfter, rt.Settings.GetInt(Keys.LevelsCleared));
        Assert.Equal(new[] { jet2After, jet3After, jet4After }, new[] { 2, 3, 4 }.Select(n => rt.Settings.GetInt(Keys.PrivateJet(n))));
    }

    [Fact]
    public void A_panel_without_a_reward_gives_nothing_and_says_so()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        Assert.False(RewardOffers.Give(rt, "NoSuchGift"));
        Assert.Equal(0, rt.Settings.GetInt(Keys.Cash));
        // The unknown panel's name has to appear in the log, so a mistyped name can be traced.
        Assert.Contains(rt.Log.Lines, l => l.Contains("NoSuchGift"));
    }
}
