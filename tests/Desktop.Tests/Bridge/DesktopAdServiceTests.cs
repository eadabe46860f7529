using System.Diagnostics;
using Desktop.Bridge;
using Engine.Loop;
using Engine.Settings;
using Game.Core;
using Game.State;

namespace Desktop.Tests.Bridge;

public class DesktopAdServiceTests
{
    /// <summary>
    /// Settings are written before the scene begins, so a service made afterwards finds them in
    /// place. The trace goes to a StringWriter, which lets a test look for the lines a call wrote.
    /// </summary>
    private static (Runtime Rt, StringWriter Trace) NewGame(Action<SettingsStore>? settings = null)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        var trace = new StringWriter();
        rt.Trace.Output = trace;
        rt.Trace.Enabled = true;
        settings?.Invoke(rt.Settings);
        rt.BeginScene("Menu", 20);
        rt.FinishSceneBuild();
        return (rt, trace);
    }

    private static void Run(Runtime rt, float seconds, float dt = 0.05f)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 1.1 s at
        // 0.05 s must give 22 frames, not 21.
        for (var i = 0; i < (int)MathF.Round(seconds / dt); i++) rt.Frame(dt);
    }

    [Fact]
    public void ACardThatRunsToTheEndRewardsOnceEvenWhileTheGameIsFrozen()
    {
        var (rt, _) = NewGame(s => s.SetInt(BridgeSettings.CardSecondsKey, 3));
        var ads = new DesktopAdService(rt);
        var rewards = 0;
        // Game time all but stops here, so the countdown can reach its end only by running on
        // unscaled frame time.
        rt.Clock.TimeScale = 0.0000001f;
        ads.ShowRewardedVideo(() => rewards++);
        var card = ads.ActiveCard!;
        Assert.Equal("3", card.countdownText!.text);
        // After 1.1 s the 3 s card has 1.9 s left and shows 2, so the countdown rounds up. The
        // next run ends at 2.9 s, still without a reward, and the one after it at 3.1 s, past the
        // end.
        Run(rt, 1.1f);
        Assert.Equal("2", card.countdownText.text);
        Run(rt, 1.8f);
        Assert.Equal(0, rewards);
        Run(rt, 0.2f);
        Assert.Equal(1, rewards);
        Assert.True(card.SceneObject.IsRemoved);
        // Frames after the end must not call the reward a second time.
        Run(rt, 2f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void ClosingTheCardOrLeavingTheSceneGivesNothing()
    {
        var (rt, _) = NewGame();
        var ads = new DesktopAdService(rt);
        var rewards = 0;
        ads.ShowRewardedVideo(() => rewards++);
        Run(rt, 2f);
        ads.ActiveCard!.closeButton!.Click();
        // Ten more seconds is well past the default length of 5 s, so a countdown still running
        // after the close would show up as a reward.
        Run(rt, 10f);
        Assert.Equal(0, rewards);

        ads.ShowRewardedVideo(() => rewards++);
        Run(rt, 2f);
        // Beginning another scene takes the card away halfway through its countdown, and the
        // callback must be dropped with it.
        rt.BeginScene("Level1", 1);
        rt.FinishSceneBuild();
        Run(rt, 10f);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void WithRewardsSwitchedOffNoCardRuns()
    {
        var (rt, _) = NewGame(s => s.SetInt(BridgeSettings.RewardsKey, 0));
        var ads = new DesktopAdService(rt);
        var rewards = 0;
        ads.ShowRewardedVideo(() => rewards++);
        Run(rt, 10f);
        Assert.False(ads.RewardsEnabled());
        Assert.Null(ads.ActiveCard);
        Assert.Equal(0, rewards);
        Assert.Equal("overseas", ads.Channel());
    }

    /// <summary>
    /// State 1 with CoinsGift opens on the overseas channel but not on vivo, while state 5 with
    /// LevelGift opens on vivo too. A missing panel name or rewards set to 0 keeps the offer shut,
    /// and the call must then leave an ad-state line in the trace instead.
    /// </summary>
    [Theory]
    [InlineData(1, "CoinsGift", 1, "overseas", true)]
    [InlineData(1, "CoinsGift", 1, "vivo", false)]
    [InlineData(5, "LevelGift", 1, "vivo", true)]
    [InlineData(6, null, 1, "overseas", false)]
    [InlineData(6, "PlaneGift", 0, "overseas", false)]
    public void RewardOffersOpenOnlyWhenRewardsAreOnAndAPanelIsNamed(int state, string? panel, int rewards, string channel, bool opens)
    {
        var (rt, trace) = NewGame(s =>
        {
            s.SetInt(BridgeSettings.RewardsKey, rewards);
            s.SetString(BridgeSettings.ChannelKey, channel);
        });
        var ads = new DesktopAdService(rt);
        ads.Show(state, panel);
        Assert.Equal(opens, ads.ActiveOffer != null);
        Assert.Equal(!opens, trace.ToString().Contains($"ad-state code={state}"));
    }

    [Fact]
    public void AWatchedOfferWritesItsReward()
    {
        var (rt, _) = NewGame(s =>
        {
            s.SetInt(BridgeSettings.CardSecondsKey, 1);
            s.SetInt(Keys.Cash, 100);
        });
        var ads = new DesktopAdService(rt);
        ads.Show(1, RewardOffers.CoinsGift);
        // The offer's card hides the menu behind it, and the rest of the view is dimmed.
        var offer = ads.ActiveOffer!.SceneObject.Node;
        Assert.Equal(1f, offer.Find("Card")!.SceneObject.GetComponent<Engine.UI.Image>()!.color.a);
        Assert.True(offer.Find("Backdrop")!.SceneObject.GetComponent<Engine.UI.Image>()!.color.a >= 0.7f);
        // The click acts at once: the offer is already marked for removal before the next frame
        // runs, yet ActiveOffer still returns it.
        ads.ActiveOffer!.watchButton!.Click();
        Assert.True(ads.ActiveOffer.SceneObject.IsRemovalPending);
        Run(rt, 1.1f);
        // The stored 100 and a reward of 3000 make 3100, written once the 1 s card has run for 1.1
        // s.
        Assert.Equal(3100, rt.Settings.GetInt(Keys.Cash));

        ads.Show(5, RewardOffers.LevelGift);
        ads.ActiveOffer!.dismissButton!.Click();
        // Two seconds would be enough for a 1 s card to finish, so a dismissed offer that started
        // one anyway would have changed LevelsCleared.
        Run(rt, 2f);
        Assert.Equal(0, rt.Settings.GetInt(Keys.LevelsCleared));
    }

    /// <summary>
    /// Both 0 and 31 fall outside the allowed range and give 5 s, whereas 12 is used as stored.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(31, 5)]
    [InlineData(12, 12)]
    public void CardLengthOutsideItsRangeFallsBackToTheDefault(int stored, float used)
    {
        var (rt, _) = NewGame(s => s.SetInt(BridgeSettings.CardSecondsKey, stored));
        Assert.Equal(used, BridgeSettings.From(rt.Settings, rt.Log).CardSeconds);
    }

    [Theory]
    [InlineData("https://example.org/apps?id=1&x=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpenedAndAsOneArgument(string address, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // The delegate takes the place of starting a process: it records the start info and
        // reports success, so no browser opens during the test.
        var opener = new DesktopLinkOpener(new Log { EchoToConsole = false }, info => { started.Add(info); return true; });
        Assert.Equal(opened, opener.Open(address));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened) return;
        // The address has to arrive whole as the only argument. Through a shell, the & in the
        // first address would end the command there. The last check turns down any launcher whose
        // file name contains "sh".
        Assert.False(started[0].UseShellExecute);
        Assert.Equal(new[] { address }, started[0].ArgumentList);
        Assert.DoesNotContain("sh", Path.GetFileNameWithoutExtension(started[0].FileName));
    }

    [Fact]
    public void TheBusyIndicatorTurnsWhileFrozenAndGoesWithTheScene()
    {
        var (rt, _) = NewGame();
        var ads = DesktopBridge.Install(rt);
        Assert.Same(ads, rt.GetService<Game.Core.IAdService>());
        var busy = (DesktopBusyIndicator)rt.GetService<Game.Core.IBusyIndicator>()!;
        // With game time nearly stopped, the mark can turn visibly in half a second only on
        // unscaled time.
        rt.Clock.TimeScale = 0.00001f;
        busy.Show();
        // A second Show must not build a second indicator, and the single Hide further down must
        // be enough to remove it.
        busy.Show();
        Assert.Single(rt.Scene.RootObjects, o => o.Name == "BusyIndicator");
        var mark = rt.Scene.FindByPath("BusyIndicator/Card/Mark")!;
        Run(rt, 0.5f);
        Assert.NotEqual(0f, mark.Node.LocalEulerAngles.Z);
        busy.Hide();
        // Removal is completed by a frame, so the object is looked up only after one has run.
        rt.Frame(0.02f);
        Assert.Null(rt.Scene.FindByName("BusyIndicator"));

        busy.Show();
        // Nobody calls Hide this time: the indicator goes with its scene, and IsShown has to
        // notice that by itself.
        rt.BeginScene("Level1", 1);
        rt.FinishSceneBuild();
        Assert.False(busy.IsShown);
    }
}

/// <summary>A sponsor card stands for a video: play stands still under it and nothing of the game takes input.</summary>
public sealed class SponsorCardFreezeTests : IDisposable
{
    private readonly TempFolder _dir = new("card");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Taps L, the key that moves the landing gear, once under the card and once after it, so the
    /// first check cannot pass merely because the key does nothing.
    /// </summary>
    [Fact]
    public void PlayFreezesUnderTheCardAndTheTimeScaleOfBeforeComesBack()
    {
        var options = new Desktop.Host.HostOptions { Headless = true, Scene = "Sandbox", SettingsDir = _dir };
        var rt = Desktop.Host.GameBoot.Create(options);
        try
        {
            var keys = new Engine.Input.ScriptedInput();
            Desktop.Input.InputFiles.Install(rt, null, null, keys);
            for (var i = 0; i < 10; i++) rt.Frame(0.02f);
            var ads = (DesktopAdService)rt.GetService<IAdService>()!;
            var gear = rt.Scene.FindByPath("Aircraft0/Body/Look/NoseStrut")!.GetComponent<Engine.Animation.Animator>()!;
            var gearWas = gear.GetBool("Open");
            float? scaleAtReward = null;

            // The callback notes the time scale at the moment of the reward, which shows whether
            // play was already running again when the reward was given.
            ads.ShowRewardedVideo(() => scaleAtReward = rt.Clock.TimeScale);
            Assert.Equal(Game.Level.GameplayControl.FrozenTimeScale, rt.Clock.TimeScale);
            var card = ads.ActiveCard!;
            Assert.Equal(1f, card.SceneObject.Node.Find("Card")!.SceneObject.GetComponent<Engine.UI.Image>()!.color.a);
            keys.Tap(Engine.Input.Key.L);
            for (var i = 0; i < 50; i++) rt.Frame(0.02f);
            Assert.Equal(gearWas, gear.GetBool("Open"));
            Assert.Equal(Game.Level.GameplayControl.FrozenTimeScale, rt.Clock.TimeScale);

            // Runs until the reward arrives, for at most 1500 * 0.02 = 30 s of frames, so a card
            // that never ends fails the test instead of hanging it.
            for (var i = 0; i < 1500 && scaleAtReward == null; i++) rt.Frame(0.02f);
            Assert.Equal(1f, scaleAtReward);
            Assert.Equal(1f, rt.Clock.TimeScale);
            keys.Tap(Engine.Input.Key.L);
            for (var i = 0; i < 3; i++) rt.Frame(0.02f);
            Assert.NotEqual(gearWas, gear.GetBool("Open"));

            // Closed early under the pause's frozen time, the card leaves it frozen.
            rt.Clock.TimeScale = Game.Level.GameplayControl.FrozenTimeScale;
            ads.ShowRewardedVideo(() => { });
            ads.ActiveCard!.closeButton!.Click();
            rt.Frame(0.02f);
            Assert.Equal(Game.Level.GameplayControl.FrozenTimeScale, rt.Clock.TimeScale);
            // The same early close from a running game must bring back 1, which shows that the
            // card restores the value it found and not a fixed one.
            rt.Clock.TimeScale = 1f;
            ads.ShowRewardedVideo(() => { });
            ads.ActiveCard!.closeButton!.Click();
            rt.Frame(0.02f);
            Assert.Equal(1f, rt.Clock.TimeScale);
        }
        finally
        {
            Desktop.Host.GameBoot.Shutdown(rt);
        }
    }
}

/// <summary>
/// Keys pressed while an offer is open belong to the offer, even though the hangar's menu lies
/// behind it and listens for the same keys.
/// </summary>
public sealed class RewardOfferKeysTests : IDisposable
{
    private readonly TempFolder _dir = new("offer-keys");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void In_the_hangar_Escape_says_not_now_and_Return_watches_without_pressing_the_menu_behind()
    {
        var options = new Desktop.Host.HostOptions { Headless = true, Scene = "Menu", SettingsDir = _dir };
        var rt = Desktop.Host.GameBoot.Create(options);
        try
        {
            var keys = new Engine.Input.ScriptedInput();
            Desktop.Input.InputFiles.Install(rt, null, null, keys);
            var ads = (DesktopAdService)rt.GetService<IAdService>()!;
            // The menu opens its offer by itself after a while; the loop allows 500 * 0.02 = 10 s
            // for it.
            for (var i = 0; i < 500 && ads.ActiveOffer == null; i++) rt.Frame(0.02f);
            var offer = ads.ActiveOffer!;
            Assert.Equal(RewardOffers.CoinsGift, offer.PanelName);

            keys.Tap(Engine.Input.Key.Escape);
            for (var i = 0; i < 5; i++) rt.Frame(0.02f);
            Assert.False(Engine.SceneGraph.Component.Exists(offer));
            Assert.Null(ads.ActiveCard);
            Assert.Equal(0, rt.Settings.GetInt(Keys.Cash));

            // The first offer is gone after Escape, so a second one is opened directly to try
            // Return.
            ads.Show(1, RewardOffers.CoinsGift);
            keys.Tap(Engine.Input.Key.Return);
            for (var i = 0; i < 5; i++) rt.Frame(0.02f);
            Assert.NotNull(ads.ActiveCard);
            Assert.False(ads.ActiveCard!.Finished);
            // The key went to the offer only: the hangar's Play did not open the aircraft screen.
            Assert.Equal("MainMenu", rt.Scene.FindComponent<Game.Frontend.MenuManger>()!.CurrentMenu!.SceneObject.Name);
        }
        finally
        {
            Desktop.Host.GameBoot.Shutdown(rt);
        }
    }
}
