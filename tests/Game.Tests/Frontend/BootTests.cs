/*
 * Follows the game from its first scene to the first level: loading label, title card, splash,
 * title screen and hangar. Small tests build one object in an empty harness, while the longer ones
 * load real scenes and act through pointer taps or keys. Loads in progress are read from static
 * fields, TaptoContinue.async1 and MenuManger.async2, and scene changes from the harness's current
 * scene or its trace. The private Tap helper plays one key press over several frames.
 */
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

public class BootTests
{
    /// <summary>
    /// The fraction is cut off, not rounded: 0.999 is 99.9 percent and shows 99%, and 0.375 is 37.5
    /// percent and shows 37%. So 100% appears only when the load is complete.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0.375f, "37%")]
    [InlineData(0f, "0%")]
    public void TheLoadingLabelShowsTheWholePercentRoundedDown(float progress, string label) =>
        Assert.Equal(label, LoadingPercentageLabel.LabelFor(progress));

    [Fact]
    public void ALabelWithNoLoadToFollowKeepsShowingZero()
    {
        using var game = GameHarness.Empty();
        var obj = new SceneObject("Bar");
        obj.AddComponent<Image>().fillAmount = 0.4f;
        var text = obj.AddComponent<Text>();
        text.text = "Loading";
        var label = obj.AddComponent<LoadingPercentage1>();
        game.Add(obj);
        game.Start();
        game.Run(1f);
        // The label replaces its starting text with 0%, but leaves the image's fill of 0.4 alone
        // and reports it through Fill_Amount.
        Assert.Equal("0%", text.text);
        Assert.Equal(0.4f, label.Fill_Amount);
    }

    [Fact]
    public void TheTitleCardMovesOnToTheHangarAfterASecondAndAHalf()
    {
        using var game = GameHarness.Load("Load");
        // 1.46 s and then 1.56 s bracket the second and a half.
        game.Run(1.46f);
        Assert.Equal("Load", game.Scene.Name);
        game.Run(0.1f);
        Assert.Equal(LevelNumbering.MenuScene, game.Scene.Name);
    }

    [Fact]
    public void TheSplashLoadsTheNextSceneInTheBuildOrderOnceAfterThreeSeconds()
    {
        using var game = GameHarness.Empty("Splash", 0);
        SceneLoader.Of(game.Rt);
        var obj = new SceneObject("Splash");
        var splash = obj.AddComponent<SplashScene>();
        game.Add(obj);
        game.Start();
        game.Frame();
        splash.LoadScene();
        game.Run(2.9f);
        Assert.Equal("Splash", game.Scene.Name);
        // The harness may or may not be able to load build index 1 from here, so either trace line
        // ends the wait.
        Assert.True(game.RunUntil(() => game.Scene.BuildIndex == 1 || game.TraceLines("scene-failed").Length > 0, 2f));
        // Successes and failures are counted together. One line in total means one attempt to
        // load, however it ended.
        Assert.Single(game.TraceLines("scene-failed").Concat(game.TraceLines("scene-loaded").Where(l => l.Contains("index=1"))));
    }

    [Fact]
    public void TappingTheTitleScreenLoadsTheFirstLevelAndOpensItsLoadingPanel()
    {
        using var game = GameHarness.Empty();
        var panel = new SceneObject("Loading");
        var menu = panel.AddComponent<Menu1>();
        var obj = new SceneObject("Title");
        var tap = obj.AddComponent<TaptoContinue>();
        tap.LoadingScreen = menu;
        game.Add(panel);
        game.Add(obj);
        game.Start();
        SceneLoader.Of(game.Rt);
        tap.LoadMenu();
        // Build index 1 is the first level. The loading panel must be open as soon as the tap
        // returns, with no frame run in between.
        Assert.Equal(1, TaptoContinue.async1!.BuildIndex);
        Assert.True(menu.isOpen);
    }

    [Fact]
    public void AWholeRunBootsThroughTheTitleCardToTheHangarAndFliesTheFirstLevel()
    {
        // Starts with no scene, so that the boot begins at build index 0 as in a real run and the
        // later scenes follow by themselves.
        using var game = GameHarness.Empty("", -1);
        Assert.True(SceneLoader.Of(game.Rt).LoadNow(0));
        Assert.True(game.RunUntil(() => game.Scene.Name == LevelNumbering.LoadScene, 2f));
        Assert.True(game.RunUntil(() => game.Scene.Name == LevelNumbering.MenuScene, 3f));
        Assert.Equal(20, game.Scene.BuildIndex);
        game.Run(0.5f);

        // As a player would: dismiss the coins offer (the scripted bridge shows none), then Play,
        // Select the owned aircraft, pick level 1 and Fly, all with the pointer.
        game.Tap("MenuUI/MainMenu/Play");
        game.Tap("MenuUI/ModelSelection/Price/AcceptGun/Select");
        game.Tap("MenuUI/LevelPicker/Pager/Content/Page1/Level1");
        // The stored selection counts from 0 while build indexes of levels count from 1, so level
        // 1 is stored as 0 and loaded as scene 1.
        Assert.Equal(0, game.Settings.GetInt(Keys.MissionSelected));
        game.Tap("MenuUI/LevelPicker/AcceptBtn/Fly");
        Assert.True(game.Get<Menu1>("MenuUI/Loading").isOpen);
        var label = game.Get<Text>("MenuUI/Loading/Bar/Percent");
        // The level loads within a few frames once asked for: watch the label from the first of them.
        Assert.True(game.RunUntil(() => MenuManger.async2 != null, 3.1f));
        var load = MenuManger.async2;
        Assert.Equal(1, load!.BuildIndex);
        game.Frame();
        Assert.NotEqual("0%", label.text);

        Assert.True(game.RunUntil(() => game.Scene.Name == "Level1", 3f));
        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.Equal(0, game.Settings.GetInt(Keys.Plane));
    }

    [Fact]
    public void TheHangarFliesWithTheKeyboardAlone()
    {
        // Ten cleared levels make the hangar open on selection 10, which is level 11 and lies on
        // the pager's second page.
        using var game = GameHarness.Load("Menu", s => s.SetInt(Keys.LevelsCleared, 10));
        game.Run(0.5f);
        var menu = game.Get<MenuManger>("MenuUI");
        Tap(game, Engine.Input.Key.Return);
        Assert.Equal(menu.modelSelection, menu.CurrentMenu);
        Tap(game, Engine.Input.Key.RightArrow);
        // One step to the right goes from model 0 to model 2, because this screen holds the even
        // numbers only.
        Assert.Equal(2, menu.Cur_Model);
        // A locked model: Return tries to buy it, and there is no cash.
        Tap(game, Engine.Input.Key.Return);
        Assert.True(game.Object("MenuUI/ModelSelection/NoCash").ActiveSelf);
        // Back to the owned model, where Return selects it and goes on to the level picker instead
        // of trying to buy.
        Tap(game, Engine.Input.Key.LeftArrow);
        Tap(game, Engine.Input.Key.Return);
        Assert.Equal("LevelPicker", menu.CurrentMenu!.Name);
        // From level 11 back to level 10: the pager turns to the first page.
        Assert.Equal(10, game.Settings.GetInt(Keys.MissionSelected));
        Tap(game, Engine.Input.Key.LeftArrow);
        Assert.Equal(9, game.Settings.GetInt(Keys.MissionSelected));
        // Gives the pager time to finish turning before its page is read. Pages count from 0.
        game.Run(1f);
        Assert.Equal(0, game.Get<ScrollSnapRect>("MenuUI/LevelPicker/Pager")._currentPage);
        Tap(game, Engine.Input.Key.Return);
        Assert.Equal(menu.loading, menu.CurrentMenu);
        game.Run(3.1f);
        // Selection 9 is level 10, at build index 10. The 3.1 s above cover the delay before the
        // load is asked for.
        Assert.Equal(10, MenuManger.async2!.BuildIndex);
    }

    [Fact]
    public void KeysLeaveTheHangarAloneWhileAnOverlayIsUpOverIt()
    {
        using var game = GameHarness.Load("Menu");
        game.Run(0.5f);
        var overlay = new SceneObject("Offer");
        // The high sorting order puts this canvas above the hangar's own, which is what makes it
        // count as an overlay.
        overlay.AddComponent<Canvas>().sortingOrder = 1000;
        game.Rt.Add(overlay);
        var menu = game.Get<MenuManger>("MenuUI");
        Tap(game, Engine.Input.Key.Return);
        Assert.Equal(menu.mainMenu, menu.CurrentMenu);
        game.Rt.Remove(overlay);
        game.Frame();
        // The same key works once the overlay is gone, so it was the overlay that held it back.
        Tap(game, Engine.Input.Key.Return);
        Assert.Equal(menu.modelSelection, menu.CurrentMenu);
    }

    /// <summary>
    /// Press and release are each followed by a frame, so that the game sees them as separate
    /// states. The 0.4 s after them lets the menu settle before the next key.
    /// </summary>
    private static void Tap(GameHarness game, Engine.Input.Key key)
    {
        game.PressKey(key);
        game.Frame();
        game.ReleaseKey(key);
        game.Frame();
        game.Run(0.4f);
    }
}
