/*
 * Runs the startup scene until the menu is active and checks that the channel, not the stored
 * language, decides the language. Each row stores a value other than the expected one, so a pass
 * proves it was rewritten.
 */
using Engine.SceneFiles;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Bridge;

public class StartupNoticeTests
{
    [Theory]
    [InlineData("overseas", "zh", "en")]
    [InlineData("cn", "en", "zh")]
    [InlineData("overseas", "fr", "en")]
    public void TheFirstSceneSetsTheLanguageByChannelAndMovesOnToTheMenu(string channel, string stored, string expected)
    {
        using var h = GameHarness.Load("Startup", s => s.SetString(Keys.Lang, stored));
        h.Ads.ChannelName = channel;
        Assert.True(h.RunUntil(() => SceneLoader.Of(h.Rt).ActiveSceneName == LevelNumbering.MenuScene, 3f));
        Assert.Equal(expected, h.Settings.GetString(Keys.Lang));
    }
}
