/*
 * Works the Menu scene by tapping UI paths, dragging and turning the wheel, then reads the outcome
 * from the settings store, the active state of scene objects, the scene name or the camera. Menu
 * builds a separate game for each test and hands the seeded settings to Load, so the hangar starts
 * from them. AssertShownOwned is the common end of the three tests that come to own PrivateJet2:
 * by cash, by its lock card and by the main menu's gift. Drag and Yaw serve the orbit test, which
 * needs the view at rest before it measures.
 */
using Engine.Core;
using Game.Frontend;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>
/// The hangar worked with the mouse as a player works it: the level picked is the level flown, an
/// aircraft's ownership shows one way however it came, a demonstration never lends a locked jet,
/// and the orbit view keeps its side and zooms evenly.
/// </summary>
public sealed class HangarChoicesTests
{
    private const string Select = "MenuUI/ModelSelection/Price/AcceptGun/Select";
    private const string Buy = "MenuUI/ModelSelection/Price/LockGun/Buy";
    private const string JetCard = "MenuUI/ModelSelection/Locks/LockPrivateJet2";

    private static GameHarness Menu(Action<Engine.Settings.SettingsStore>? settings = null)
    {
        var game = GameHarness.Load("Menu", settings);
        game.Run(0.5f);
        return game;
    }

    private static MenuManger Manager(GameHarness game) => game.Get<MenuManger>("MenuUI");

    [Theory]
    // Back from a cleared level 4 with Continue: the level picked is the level flown.
    [InlineData("Level2", 2)]
    // No pick: on to the level after the one cleared.
    [InlineData(null, 5)]
    public void After_continue_fly_loads_the_level_picked_in_the_picker(string? picked, int builds)
    {
        using var game = Menu(s =>
        {
            // Next with CurrentLevel 4 opens the hangar on the aircraft screen and makes 4 + 1 = 5
            // the level flown by default; picking Level2 has to override that.
            s.SetInt(Keys.Next, 1);
            s.SetInt(Keys.CurrentLevel, 4);
            s.SetInt(Keys.LevelsCleared, 6);
        });
        Assert.True(Manager(game).modelSelection!.isOpen);
        game.Tap(Select);
        Assert.True(game.Get<Menu1>("MenuUI/LevelPicker").isOpen);
        if (picked != null) game.Tap("MenuUI/LevelPicker/Pager/Content/Page1/" + picked);
        game.Tap("MenuUI/LevelPicker/AcceptBtn/Fly");
        // Levels count from 1 and missions from 0: Level2 must leave mission 1 in the settings,
        // and Level5 mission 4.
        Assert.True(game.RunUntil(() => game.Scene.Name == "Level" + builds, 10f), $"flew {game.Scene.Name}, not Level{builds}");
        // Its briefing is its own.
        Assert.Equal(builds - 1, game.Settings.GetInt(Keys.MissionSelected));
    }

    [Fact]
    public void A_jet_bought_with_cash_shows_select_and_no_lock_card()
    {
        using var game = Menu(s =>
        {
            s.SetInt(Keys.SmallPlane, 1);
            s.SetInt(Keys.Cash, 7000);
        });
        game.Tap("MenuUI/MainMenu/Play");
        Assert.True(game.Object(JetCard).ActiveInHierarchy);
        game.Tap(Buy);
        Assert.Equal(1, game.Settings.GetInt("PrivateJet2"));
        AssertShownOwned(game);
        // Counted after the purchase, so a tap that still reached the card would show up as one
        // more video.
        var videos = game.Ads.VideosShown;
        game.Tap(JetCard + "/Unlock");
        Assert.Equal(videos, game.Ads.VideosShown);
    }

    [Fact]
    public void A_jet_unlocked_through_its_card_shows_select_and_no_price()
    {
        // No cash is seeded, so ownership can only come from the card, whose video has to count as
        // watched by default.
        using var game = Menu(s => s.SetInt(Keys.SmallPlane, 1));
        game.Tap("MenuUI/MainMenu/Play");
        game.Tap(JetCard + "/Unlock");
        Assert.Equal(1, game.Settings.GetInt("PrivateJet2"));
        AssertShownOwned(game);
    }

    [Fact]
    public void A_jet_given_by_the_plane_gift_on_the_main_menu_shows_owned_on_the_aircraft_screen()
    {
        using var game = Menu(s => s.SetInt(Keys.SmallPlane, 1));
        game.Tap("MenuUI/MainMenu/FreeJet");
        Assert.Contains(game.Ads.PanelsShown, p => p.Panel == Game.Core.RewardOffers.PlaneGift);
        // The offer watched: the host writes its reward into the settings.
        game.Settings.SetInt("PrivateJet2", 1);
        // The key changed while the main menu was open, so this passes only if the aircraft screen
        // picks up ownership after the scene has loaded.
        game.Tap("MenuUI/MainMenu/Play");
        AssertShownOwned(game);
    }

    /// <summary>
    /// ActiveInHierarchy matters here because Select and Buy sit under AcceptGun and LockGun: a
    /// button whose parent is off counts as hidden even when its own flag is on.
    /// </summary>
    private static void AssertShownOwned(GameHarness game)
    {
        Assert.True(game.Object(Select).ActiveInHierarchy, "Select is hidden");
        Assert.False(game.Object(Buy).ActiveInHierarchy, "Buy still shows");
        Assert.False(game.Object(JetCard).ActiveInHierarchy, "the lock card still shows");
        Assert.NotEqual("6000", game.Get<Engine.UI.Text>("MenuUI/ModelSelection/Price/Worth/Text").text);
    }

    [Fact]
    public void The_demonstration_flies_an_owned_aircraft_when_a_locked_jet_is_on_display()
    {
        using var game = Menu(s => s.SetInt(Keys.SmallPlane, 1));
        // Plane 1 is the locked jet on display, so the demonstration must pass over the stored
        // choice and fly aircraft 0.
        Assert.Equal(1, game.Settings.GetInt(Keys.Plane));
        game.Tap("MenuUI/MainMenu/DemoFlight");
        Assert.True(game.RunUntil(() => game.Scene.Name == "Level1", 10f));
        game.Frames(2);
        Assert.True(game.Object("Aircraft0").ActiveSelf, "the owned aircraft does not fly");
        Assert.False(game.Object("Aircraft1").ActiveSelf, "the locked jet flies");
    }

    /// <summary>
    /// Brings the angle into a signed range, so 350 reads as -10 and views on either side of zero
    /// compare by their real difference. The var pattern always matches and only names the value.
    /// </summary>
    private static float Yaw(GameHarness game) => GameMath.ToEuler(game.Object("Main Camera").Node.Rotation).Y is var y && y > 180f ? y - 360f : y;

    /// <summary>
    /// Moves once per frame, so 12 over 40 frames carries the pointer 480 to the right, from 900 to
    /// 1380. The two seconds after release let the view come to rest before it is measured.
    /// </summary>
    private static void Drag(GameHarness game, float dxPerFrame, int frames)
    {
        var at = new Vec2(900f, 300f);
        game.PointerDown(at);
        game.Frame();
        for (var i = 0; i < frames; i++)
        {
            at.X += dxPerFrame;
            game.PointerMove(at);
            game.Frame();
        }
        game.PointerUp(at);
        game.Run(2f);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(-12f)]
    public void The_orbit_view_keeps_its_side_after_a_trip_to_the_level_picker(float drag)
    {
        using var game = Menu();
        game.Tap("MenuUI/MainMenu/Play");
        Drag(game, drag, 40);
        var before = Yaw(game);
        Assert.True(MathF.Abs(before) > 15f, $"the drag turned the view to {before:0.0}");

        game.Tap(Select);
        game.Tap("MenuUI/LevelPicker/Back");
        // A nudge of 0.6 over 4 frames, 2.4 in all, moves the view again without turning it far. A
        // view that had fallen back to zero would be off by roughly 15 or more, outside the limit
        // of 8.
        Drag(game, drag * 0.05f, 4);
        var after = Yaw(game);
        Assert.True(MathF.Abs(after - before) < 8f, $"the view turned from {before:0.0} to {after:0.0}");
    }

    [Fact]
    public void Each_wheel_step_zooms_the_orbit_view_by_the_same_share_both_ways()
    {
        using var game = Menu();
        game.Tap("MenuUI/MainMenu/Play");
        var orbit = game.Get<CameraMovement>("Main Camera");
        var start = orbit.currentDistance;
        float Step(float wheel)
        {
            game.Input.PointerMove(game.Ui.ScreenToWindow(new Vec2(900f, 300f)));
            game.Input.Wheel(wheel);
            game.Run(2f);
            return orbit.currentDistance;
        }

        var nearer = Step(1f);
        Assert.InRange(nearer / start, 0.85f, 0.95f);
        var nearer2 = Step(1f);
        // Comparing ratios tells a share from a fixed step: 10 to 9 to 8.1 gives 0.90 twice, while
        // 10 to 9 to 8 gives 0.90 and then 0.89, which differ at two decimals.
        Assert.Equal(nearer / start, nearer2 / nearer, 2);
        var back = Step(-1f);
        Assert.Equal(nearer, back, 1);
        Assert.Equal(start, Step(-1f), 1);
    }

    /// <summary>The sound button says the sound's state, in the interface language: "ON" while it plays.</summary>
    [Theory]
    [InlineData("en", "ON", "OFF")]
    [InlineData("zh", "开", "关")]
    public void The_sound_button_shows_the_state_in_the_interface_language(string language, string on, string off)
    {
        using var game = Menu(s => s.SetString(Keys.Lang, language));
        var label = game.Get<Engine.UI.Text>("MenuUI/SoundButton/Caption");
        Assert.Equal(1, game.Settings.GetInt(Keys.Vol));
        Assert.Equal(on, label.text);
        game.Tap("MenuUI/SoundButton");
        // Read with no extra frame, so Tap itself must run the frame on which the press takes
        // effect.
        Assert.Equal(0, game.Settings.GetInt(Keys.Vol));
        Assert.Equal(off, label.text);
    }
}
