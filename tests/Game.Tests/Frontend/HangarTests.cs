/*
 * Checks the hangar's rules mostly by calling MenuManger directly or clicking a button component,
 * then reading settings, scene objects and the recorded ads. Many labels and colours follow the
 * state only on the next frame, so a test runs a frame between an action and such a check, while
 * settings are often read at once. Models share one index: the small aircraft are 0, 2 and 4, the
 * jets PrivateJet2 to PrivateJet4 are 1, 3 and 5. The pending load in MenuManger.async2 and
 * AudioListener.Volume are reached through their types, not through the game under test.
 */
using Engine.Audio;
using Engine.UI;
using Game.Frontend;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>The hangar through the real "Menu" scene and the real loop.</summary>
public class HangarTests
{
    /// <summary>
    /// Runs a single frame, just enough for the opening state to show; a test that depends on
    /// screens having opened or on timers runs on from there itself.
    /// </summary>
    private static GameHarness Menu(Action<Engine.Settings.SettingsStore>? settings = null)
    {
        var game = GameHarness.Load("Menu", settings);
        game.Frame();
        return game;
    }

    private static MenuManger Manager(GameHarness game) => game.Get<MenuManger>("MenuUI");

    [Fact]
    public void AFirstRunOpensOnTheFirstLevelWithTheFirstModelOwnedOnTheSmallAircraftScreen()
    {
        using var game = Menu();
        var menu = Manager(game);
        Assert.Equal(0, game.Settings.GetInt(Keys.MissionSelected));
        Assert.Equal(1, game.Settings.GetInt("Skylark"));
        Assert.Equal(0, game.Settings.GetInt(Keys.Plane));
        Assert.False(menu.bigPlanes);
        Assert.True(game.Object("Models/Skylark").ActiveSelf);
        Assert.False(game.Object("Models/PrivateJet2").ActiveSelf);
        // Missions count from 0 and previews from 1, so mission 0 lights Preview1.
        Assert.True(game.Object("MenuUI/LevelPicker/Preview/Preview1").ActiveSelf);
        Assert.False(game.Object("MenuUI/LevelPicker/Preview/Preview2").ActiveSelf);
        Assert.True(menu.mainMenu!.isOpen);
        Assert.False(menu.modelSelection!.isOpen);

        menu.Level_selected(0);
        Assert.True(game.Object("MenuUI/LevelPicker/AcceptBtn").ActiveSelf);
        Assert.False(game.Object("MenuUI/LevelPicker/Preview/LockImage").ActiveSelf);
        // With no level cleared only the first is open. Picking a locked one still stores it as
        // the selected mission; what keeps it from being flown here is the hidden accept button
        // and the lock image.
        menu.Level_selected(1);
        Assert.False(game.Object("MenuUI/LevelPicker/AcceptBtn").ActiveSelf);
        Assert.True(game.Object("MenuUI/LevelPicker/Preview/LockImage").ActiveSelf);
        Assert.Equal(1, game.Settings.GetInt(Keys.MissionSelected));
    }

    [Fact]
    public void WithSmallPlaneSetTheHangarOpensOnTheBigAircraftAndMovesTheCameraThere()
    {
        using var game = Menu(s => s.SetInt(Keys.SmallPlane, 1));
        var menu = Manager(game);
        Assert.True(menu.bigPlanes);
        Assert.Equal(1, game.Settings.GetInt(Keys.Plane));
        // The tab colours are read after one more frame. They are compared with the Big tab's own
        // colour for the current screen, so a change of palette does not break the test.
        game.Frame();
        var tab = game.Get<AircraftTab>("MenuUI/ModelSelection/Tabs/Big");
        Assert.Equal(tab.current, game.Get<Image>("MenuUI/ModelSelection/Tabs/Big").color);
        Assert.NotEqual(tab.current, game.Get<Image>("MenuUI/ModelSelection/Tabs/Small").color);
        Assert.True(game.Object("Models/PrivateJet2").ActiveSelf);
        Assert.False(game.Object("Models/Skylark").ActiveSelf);
        // The jet is locked: its price shows and the lock panel is up.
        Assert.Equal("6000", game.Get<Text>("MenuUI/ModelSelection/Price/Worth/Text").text);
        Assert.True(game.Object("MenuUI/ModelSelection/Price/LockGun").ActiveSelf);
        Assert.False(game.Object("MenuUI/ModelSelection/Price/AcceptGun").ActiveSelf);
    }

    /// <summary>
    /// The two amounts sit on either side of the price: exactly 6000 buys and 5999 does not. The
    /// balance must be the same afterwards in both cases, because the price is compared with the
    /// cash and not taken from it.
    /// </summary>
    [Theory]
    [InlineData(6000, true)]
    [InlineData(5999, false)]
    public void BuyingIsAThresholdThatNeverSpendsCash(int cash, bool buys)
    {
        using var game = Menu(s =>
        {
            s.SetInt(Keys.Cash, cash);
            s.SetString(Keys.Lang, "zh");
        });
        var menu = Manager(game);
        menu.ModelSelectionScreen(1);
        menu.BuyBtn();
        game.Frame();
        Assert.Equal(cash, game.Settings.GetInt(Keys.Cash));
        Assert.Equal(buys ? 1 : 0, game.Settings.GetInt("PrivateJet2"));
        var notice = game.Object("MenuUI/ModelSelection/NoCash");
        Assert.Equal(!buys, notice.ActiveSelf);
        Assert.Equal(buys, game.Object("MenuUI/ModelSelection/Price/AcceptGun").ActiveSelf);
        Assert.Equal(buys ? "已解锁" : "6000", menu.WorthText!.text);
        // Switches from Chinese to English. The word for an owned model must be translated, while
        // a price is a plain number and stays as it is.
        game.Get<Button>("MenuUI/LanguageButton").Click();
        game.Frame();
        Assert.Equal(buys ? "Unlocked" : "6000", menu.WorthText!.text);
        // The notice lasts about three seconds: after 2.9 it must still be up, and 0.2 later it
        // must be gone. When the purchase succeeded it was never shown, so both checks expect it
        // off.
        game.Run(2.9f);
        Assert.Equal(!buys, notice.ActiveSelf);
        game.Run(0.2f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void StepsGoTwoAtATimeAndStopAtTheEndOfEachScreen()
    {
        using var game = Menu();
        var menu = Manager(game);
        var visited = new List<int> { menu.Cur_Model };
        for (var i = 0; i < 4; i++)
        {
            menu.Next_Model();
            visited.Add(menu.Cur_Model);
        }
        // Steps of two keep to the small aircraft: 0, 2, 4, and then 4 again twice, since a step
        // past the end is ignored and does not wrap round.
        Assert.Equal(new[] { 0, 2, 4, 4, 4 }, visited);
        Assert.Equal(4, game.Settings.GetInt(Keys.Plane));

        // The jets' screen starts at index 1, so two steps give 3 and 5, and a third stays at 5.
        // One step back gives 3, which shows that the ignored step was not counted.
        menu.ModelSelectionScreen(1);
        menu.Next_Model();
        menu.Next_Model();
        Assert.Equal(5, menu.Cur_Model);
        menu.Next_Model();
        Assert.Equal(5, menu.Cur_Model);
        Assert.Equal(5, game.Settings.GetInt(Keys.Plane));
        Assert.True(game.Object("Models/PrivateJet4").ActiveSelf);
        menu.Prev_Model();
        Assert.Equal(3, menu.Cur_Model);
    }

    [Fact]
    public void AWatchedGiftUnlocksTheModelOnDisplayAndAnUnwatchedOneChangesNothing()
    {
        using var game = Menu();
        var menu = Manager(game);
        // The first model is already owned, so the test steps to Heron, a locked one, before
        // asking for the gift.
        menu.Next_Model();
        game.Ads.WatchVideos = false;
        menu.Gift();
        Assert.Equal(0, game.Settings.GetInt("Heron"));
        game.Ads.WatchVideos = true;
        menu.Gift();
        Assert.Equal(1, game.Settings.GetInt("Heron"));
        Assert.True(game.Object("MenuUI/ModelSelection/Price/AcceptGun").ActiveSelf);
        Assert.False(game.Object("MenuUI/ModelSelection/Price/PanelGift").ActiveSelf);
        // An owned model asks for no video.
        var shown = game.Ads.VideosShown;
        // The video count is compared because Heron's key is already 1 and could not reveal a
        // second unlock.
        menu.Gift();
        Assert.Equal(shown, game.Ads.VideosShown);
    }

    [Fact]
    public void EnteringWithNextOpensTheAircraftScreenWithoutBackgroundAndLoadsTheLevelAfterTheOneCleared()
    {
        using var game = Menu(s =>
        {
            s.SetInt(Keys.Next, 1);
            s.SetInt(Keys.CurrentLevel, 4);
        });
        var menu = Manager(game);
        game.Run(0.5f);
        Assert.True(menu.modelSelection!.isOpen);
        Assert.False(menu.mainMenu!.isOpen);
        Assert.False(game.Object("MenuUI/BG").ActiveSelf);

        // Despite its name this loads the level after the one cleared, here 4 + 1 = 5. The loading
        // screen opens at once, but the load itself starts only after about three seconds: async2
        // is still null at 2.9 and set 0.2 later.
        menu.Load_Level1();
        Assert.True(menu.loading!.isOpen);
        game.Run(2.9f);
        // Because async2 belongs to the type, this check also relies on no load from an earlier
        // test lingering in it.
        Assert.Null(MenuManger.async2);
        game.Run(0.2f);
        Assert.Equal(5, MenuManger.async2!.BuildIndex);
    }

    [Fact]
    public void A_level_loaded_from_the_hangar_writes_one_fill_line_to_the_log()
    {
        using var game = Menu();
        Manager(game).Load_Level1();
        Assert.True(game.RunUntil(() => game.Scene.Name == "Level1", 10f));
        // Single fails on no match as well as on two, so the line must be written exactly once.
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("Fill: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are next, current level, levels cleared and the build index expected. Coming from
    /// Continue, 19 + 1 = 20 is held at 19; without it the cleared count decides, so 21 + 1 = 22 is
    /// also held at 19, while 5 + 1 = 6 passes unchanged.
    /// </summary>
    [Theory]
    // Every level cleared and Continue from the last: the hangar itself would be next.
    [InlineData(1, 19, 0, 19)]
    // A level gift past the end: no scene at that build index.
    [InlineData(0, 0, 21, 19)]
    [InlineData(0, 0, 5, 6)]
    public void PastTheLastLevelThePlayButtonFliesTheLastLevel(int next, int currentLevel, int cleared, int expectedBuildIndex)
    {
        using var game = Menu(s =>
        {
            s.SetInt(Keys.Next, next);
            s.SetInt(Keys.CurrentLevel, currentLevel);
            s.SetInt(Keys.LevelsCleared, cleared);
        });
        var menu = Manager(game);
        // Nineteen levels give missions 0 to 18. An index beyond that would have no preview to
        // light, so the limit has to hold at entry, before anything is picked.
        Assert.InRange(game.Settings.GetInt(Keys.MissionSelected), 0, 18);
        Assert.True(game.Object($"MenuUI/LevelPicker/Preview/Preview{game.Settings.GetInt(Keys.MissionSelected) + 1}").ActiveSelf);
        // Unlike Load_Level1, this sets async2 within the call, so no time needs to pass before it
        // is read.
        menu.level1load();
        Assert.Equal(expectedBuildIndex, MenuManger.async2!.BuildIndex);
    }

    [Theory]
    [InlineData(18, "LevelGift")]
    [InlineData(19, null)]
    public void TheLevelGiftIsOfferedOnlyWhileALevelIsLeftToUnlock(int cleared, string? panel)
    {
        using var game = Menu(s => s.SetInt(Keys.LevelsCleared, cleared));
        // Entering the hangar has already recorded offers; without clearing them Single would find
        // more than the one made here.
        game.Ads.PanelsShown.Clear();
        Manager(game).changeState5();
        // With all 19 levels cleared the state is still reported, but with a null panel, so the
        // entry exists in both cases and only the panel differs.
        Assert.Equal((5, panel), game.Ads.PanelsShown.Single());
    }

    [Fact]
    public void ThePlaneGiftIsOfferedWhileAJetIsLockedAndTheCoinsOfferAtEveryEntry()
    {
        // Jets 2 and 4 are owned, which leaves PrivateJet3 as the one locked jet. Owning it as
        // well turns the second PlaneGift offer into null.
        using var game = Menu(s =>
        {
            s.SetInt("PrivateJet2", 1);
            s.SetInt("PrivateJet4", 1);
        });
        Assert.Contains((1, "CoinsGift"), game.Ads.PanelsShown);
        var menu = Manager(game);
        game.Ads.PanelsShown.Clear();
        menu.changeState6();
        game.Settings.SetInt("PrivateJet3", 1);
        menu.changeState6();
        Assert.Equal(new (int, string?)[] { (6, "PlaneGift"), (6, null) }, game.Ads.PanelsShown);
    }

    [Fact]
    public void TheSoundButtonTakesEffectOnTheNextFrameAndTwoPressesCancelOut()
    {
        using var game = Menu();
        var menu = Manager(game);
        var label = game.Get<Text>("MenuUI/SoundButton/Caption");
        Assert.Equal("ON", label.text);
        Assert.Equal(1, game.Settings.GetInt(Keys.Vol));

        // Both presses fall before any frame runs. Each has to flip the pending state, on to off
        // and back to on; if the two merged into one press, the label would read OFF.
        menu.Sound();
        menu.Sound();
        game.Frame();
        Assert.Equal("ON", label.text);
        Assert.Equal(1, game.Settings.GetInt(Keys.Vol));
        Assert.Equal(1f, AudioListener.Volume);

        game.Get<Button>("MenuUI/SoundButton").Click();
        game.Frame();
        Assert.Equal("OFF", label.text);
        Assert.Equal(0, game.Settings.GetInt(Keys.Vol));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("icon_mute", game.Get<Image>("MenuUI/SoundButton/Icon").sprite);
    }

    [Fact]
    public void UnderTheSoundButtonALineSaysTheStateWhileTheMainMenuIsOpen()
    {
        using var game = Menu(s => s.SetString(Keys.Lang, "zh"));
        var line = game.Object("MenuUI/SoundButton/State");
        var words = game.Get<Text>("MenuUI/SoundButton/State/Text");
        game.Frame();
        Assert.True(line.ActiveSelf);
        Assert.Equal("声音已开启", words.text);
        Assert.Equal("icon_sound", game.Get<Image>("MenuUI/SoundButton/Icon").sprite);

        game.Get<Button>("MenuUI/SoundButton").Click();
        game.Frame();
        Assert.Equal("声音已关闭", words.text);
        Assert.Equal("关", game.Get<Text>("MenuUI/SoundButton/Caption").text);
        // Only the language changes here, so the line must be reworded for the same state: the
        // sound is still off.
        game.Get<Button>("MenuUI/LanguageButton").Click();
        game.Frame();
        Assert.Equal("Sound is off", words.text);

        // The aircraft screen reaches up under the button: the line goes while it is open.
        game.Get<MenuManger>("MenuUI").ShowMenu(game.Get<Game.Level.Menu1>("MenuUI/ModelSelection"));
        game.Frame();
        Assert.False(line.ActiveSelf);
    }

    [Fact]
    public void TheQualityButtonsSetTheLevelsTwoToZero()
    {
        using var game = Menu();
        // The level is read straight after each click with no frame in between, so it must change
        // within the click: Low gives 0, Medium 1 and High 2. The highlight, checked further down,
        // is given a frame to follow.
        var quality = Engine.Rendering.GraphicsQuality.Of(game.Rt);
        var levels = new List<int>();
        foreach (var name in new[] { "Low", "Medium", "High" })
        {
            game.Get<Button>("MenuUI/Quality/" + name).Click();
            levels.Add(quality.Level);
        }
        Assert.Equal(new[] { 0, 1, 2 }, levels);
        // The level in use is the lit button.
        game.Get<Button>("MenuUI/Quality/Medium").Click();
        game.Frame();
        // Medium's own highlight colour is the yardstick for all three buttons, so the array also
        // proves that the other two are not lit.
        var lit = game.Get<QualityButton>("MenuUI/Quality/Medium").current;
        Assert.Equal(new[] { false, true, false }, new[] { "Low", "Medium", "High" }.Select(n => game.Get<Image>("MenuUI/Quality/" + n).color == lit));
    }

    [Fact]
    public void TheCashDisplayShowsThePlainBalanceAndFollowsARewardOnTheNextFrame()
    {
        using var game = Menu(s => s.SetInt(Keys.Cash, 12500));
        var label = game.Get<Text>("MenuUI/CashBox/Amount");
        Assert.Equal("12500", label.text);
        // One watched video adds 300: 12500 becomes 12800, shown without a thousands separator.
        Manager(game).WatchRewardVideoAd();
        game.Frame();
        Assert.Equal("12800", label.text);
    }

    [Fact]
    public void LeavingTheGameResetsNext()
    {
        using var game = Menu(s => s.SetInt(Keys.Next, 1));
        // Next is read without running another frame, so the reset has to happen as part of
        // quitting. Left at 1, it would open the next start on the aircraft screen instead of the
        // main menu.
        game.Rt.Quit();
        Assert.Equal(0, game.Settings.GetInt(Keys.Next));
    }

    [Fact]
    public void CrossPromotionButtonsShowOnlyWithAWebAddressAndOpenIt()
    {
        var opened = new List<string>();
        // Loads the scene directly instead of through Menu, which would run a frame before the
        // recording opener is in place. One link is a web address, one a file address and the
        // third is not set; only the first may show its button.
        using var game = GameHarness.Load("Menu", s =>
        {
            s.SetString(MenuManger.TessimLinkKey, "https://example.org/tessim");
            s.SetString(MenuManger.BrenwickLinkKey, "file:///etc/passwd");
        });
        game.Rt.SetService<Game.Core.ILinkOpener>(new RecordingOpener(opened));
        game.Frame();
        Assert.False(game.Object("MenuUI/MoreGames/Varlo").ActiveSelf);
        Assert.True(game.Object("MenuUI/MoreGames/Tessim").ActiveSelf);
        Assert.False(game.Object("MenuUI/MoreGames/Brenwick").ActiveSelf);
        var menu = Manager(game);
        // These calls go past the hidden buttons, so the link methods must themselves refuse an
        // address that is not a web address or is not set.
        menu.TessimLink();
        menu.BrenwickLink();
        menu.VarloLink();
        Assert.Equal(new[] { "https://example.org/tessim" }, opened);
    }

    [Fact]
    public void JetLockPanelsFollowTheKeysAndAWatchedCardUnlocksAJet()
    {
        using var game = Menu(s => s.SetInt("PrivateJet3", 1));
        var unlock = game.Get<UnLockPlane>("MenuUI");
        // Panel 0 belongs to PrivateJet2, 1 to PrivateJet3 and 2 to PrivateJet4, so the owned
        // third jet hides panel 1. ClickUnLockPlane takes the jet's number instead, so 4 closes
        // panel 2.
        Assert.True(unlock.Panel[0].ActiveSelf);
        Assert.False(unlock.Panel[1].ActiveSelf);
        Assert.True(unlock.Panel[2].ActiveSelf);

        game.Ads.WatchVideos = false;
        unlock.ClickUnLockPlane(4);
        Assert.Equal(0, game.Settings.GetInt("PrivateJet4"));
        game.Ads.WatchVideos = true;
        unlock.ClickUnLockPlane(4);
        Assert.Equal(1, game.Settings.GetInt("PrivateJet4"));
        Assert.False(unlock.Panel[2].ActiveSelf);
        Assert.True(unlock.Panel[0].ActiveSelf);
    }

    [Fact]
    public void AJetsLockPanelShowsOnlyWhileThatJetIsOnDisplay()
    {
        using var game = Menu();
        var menu = Manager(game);
        // Visibility on display is judged by alpha, since a lock panel stays active as long as its
        // jet is locked, even while another aircraft is shown.
        var lock2 = game.Get<CanvasGroup>("MenuUI/ModelSelection/Locks/LockPrivateJet2");
        Assert.Equal(0f, lock2.alpha);
        menu.ModelSelectionScreen(1);
        game.Frame();
        Assert.Equal(1f, lock2.alpha);
        menu.Next_Model();
        game.Frame();
        Assert.Equal(0f, lock2.alpha);
        Assert.Equal(1f, game.Get<CanvasGroup>("MenuUI/ModelSelection/Locks/LockPrivateJet3").alpha);
    }

    [Fact]
    public void EachJetsLockCardUnlocksItsOwnJetAndOnlyWhileThatJetIsOnDisplay()
    {
        using var game = Menu();
        var menu = Manager(game);
        // The cards take clicks only when their screen is open and their jet is displayed, so the
        // screen is opened and given half a second first.
        menu.ShowMenu(menu.modelSelection);
        menu.ModelSelectionScreen(1);
        game.Run(0.5f);
        Button Unlock(int jet) => game.Get<Button>($"MenuUI/ModelSelection/Locks/LockPrivateJet{jet}/Unlock");

        // PrivateJet2 is on display: the third jet's card takes no click.
        Unlock(3).Click();
        Assert.Equal(0, game.Settings.GetInt("PrivateJet3"));
        Unlock(2).Click();
        Assert.Equal(1, game.Settings.GetInt("PrivateJet2"));
        Assert.Equal(0, game.Settings.GetInt("PrivateJet3"));

        menu.Next_Model();
        game.Frame();
        Unlock(3).Click();
        Assert.Equal(1, game.Settings.GetInt("PrivateJet3"));
        Assert.Equal(0, game.Settings.GetInt("PrivateJet4"));
    }

    /// <summary>
    /// Notes each address in the list the test passed in and reports success, so the test can read
    /// its own list afterwards and no browser opens.
    /// </summary>
    private sealed class RecordingOpener : Game.Core.ILinkOpener
    {
        private readonly List<string> _opened;

        public RecordingOpener(List<string> opened) => _opened = opened;

        public bool Open(string address)
        {
            _opened.Add(address);
            return true;
        }
    }
}
