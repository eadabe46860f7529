/*
 * Pays out four rewards, two in the loaded menu scene and two in a level built by LevelRig, and
 * reads the stored cash back after each.
 */
using Game.Core;
using Game.Frontend;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>Cash only ever grows: near the largest amount the store holds it stops there instead of wrapping round to a debt.</summary>
public sealed class CashTests
{
    /// <summary>
    /// Each row's gap to int.MaxValue must be no larger than its reward, or the sum falls short of
    /// the limit: 100 for the clear, 999 for the restart, 2999 for the gift, none for the hangar.
    /// </summary>
    [Theory]
    [InlineData("level clear", int.MaxValue - 100)]
    [InlineData("rewarded restart", int.MaxValue - 999)]
    [InlineData("hangar reward", int.MaxValue)]
    [InlineData("coins gift", int.MaxValue - 2999)]
    public void Cash_near_the_largest_amount_stops_there_instead_of_wrapping_round(string reward, int cash)
    {
        if (reward == "hangar reward" || reward == "coins gift")
        {
            using var menu = GameHarness.Load("Menu", s => s.SetInt(Keys.Cash, cash));
            menu.Frame();
            if (reward == "hangar reward") menu.Get<MenuManger>("MenuUI").RewardSuc();
            else Assert.True(RewardOffers.Give(menu.Rt, RewardOffers.CoinsGift));
            Assert.Equal(int.MaxValue, menu.Settings.GetInt(Keys.Cash));
            return;
        }
        using var rig = new LevelRig();
        rig.Settings.SetInt(Keys.Cash, cash);
        rig.Frames(1);
        if (reward == "level clear") rig.Control.Victory();
        else rig.Control.RestartReward();
        Assert.Equal(int.MaxValue, rig.Settings.GetInt(Keys.Cash));
    }
}
