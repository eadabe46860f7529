using Engine.SceneFiles;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

public class StartupNoticeTests
{
    // A stored language (one the player chose with the language button) is kept; only a first run
    // takes the channel's.
    [Theory]
    [InlineData("overseas", null, "en")]
    [InlineData("cn", null, "zh")]
    [InlineData("overseas", "zh", "zh")]
    [InlineData("cn", "en", "en")]
    [InlineData("overseas", "fr", "fr")]
    public void TheFirstSceneSetsTheLanguageByChannelOnlyWhenNoneIsStoredAndMovesOnToTheMenu(string channel, string? stored, string expected)
    {
        using var h = GameHarness.Load("Startup", s =>
        {
            if (stored != null) s.SetString(Keys.Lang, stored);
        });
        h.Ads.ChannelName = channel;
        Assert.True(h.RunUntil(() => SceneLoader.Of(h.Rt).ActiveSceneName == LevelNumbering.MenuScene, 3f));
        Assert.Equal(expected, h.Settings.GetString(Keys.Lang));
    }
}
