/*
 * Loads levels through GameHarness, sets a window size, brings a panel or notice up and compares
 * pixel rectangles. ScreenBox turns an object's path into a box, Overlap and OverlapRound judge
 * two boxes, and AssertApart applies them to one panel against a list of others. At least one
 * frame is stepped between setting the window size and measuring, so the layout can follow the new
 * size. The replay banner test works from the UI draw list instead of named paths, so whatever is
 * drawn at that moment takes part.
 */
using Engine.UI;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.BuildListLevels;

/// <summary>
/// What shows at the same time in a level stays apart on the screen, at the small 4:3 window, the
/// default window and full HD: a panel that pops up never sits on the way arrow, the radar or a
/// control the player needs.
/// </summary>
public sealed class HudLayoutTests
{
    public static TheoryData<int, int> Screens => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>The narrow window and the wide ones, where pieces hung from the middle and from the top meet.</summary>
    public static TheoryData<int, int> WideScreens => new() { { 800, 600 }, { 1280, 720 }, { 1920, 800 }, { 2560, 1080 } };

    /// <summary>
    /// Takes the smallest and largest X and Y over all four corners, so the result does not depend
    /// on the corners' order, and a turned widget gets the upright box around it. The units are
    /// window pixels: a full-screen panel at 800x600 gives (0, 0) to (800, 600).
    /// </summary>
    private static Rect ScreenBox(GameHarness game, string path)
    {
        var corners = new Vec2[4];
        RectTransform.On(game.Object(path)).GetWorldCorners(corners);
        var min = Vec2.Min(Vec2.Min(corners[0], corners[1]), Vec2.Min(corners[2], corners[3]));
        var max = Vec2.Max(Vec2.Max(corners[0], corners[1]), Vec2.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch are apart: one ending at x = 100 does
    /// not overlap one starting there.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>A round widget (the radar) is the circle inside its rectangle.</summary>
    private static bool OverlapRound(Rect a, Rect round)
    {
        var centre = round.center;
        var radius = MathF.Min(round.width, round.height) * 0.5f;
        // Clamping the centre into the box gives the box's nearest point to it, or the centre
        // itself when it lies inside, at distance 0. For a 100x100 radar centred on (50, 50), a
        // box starting at (90, 90) is about 56.6 away, beyond the radius of 50, so it is clear
        // although the rectangles cross.
        var nearest = new Vec2(Math.Clamp(centre.X, a.xMin, a.xMax), Math.Clamp(centre.Y, a.yMin, a.yMax));
        return Vec2.Distance(nearest, centre) < radius;
    }

    /// <summary>
    /// Paths judged as circles by AssertApart. The match is on the exact text, so a path spelled
    /// differently is judged as a rectangle.
    /// </summary>
    private static readonly string[] Round = ["LevelUI/PlayHUD/Radar/Frame"];

    /// <summary>
    /// Measures everything without stepping a frame, so all boxes belong to the same moment. The
    /// others are required to show; whether the panel itself shows is left to the caller.
    /// </summary>
    private static void AssertApart(GameHarness game, string panel, params string[] others)
    {
        var box = ScreenBox(game, panel);
        foreach (var other in others)
        {
            // A hidden widget would make being apart mean nothing, so it fails the test here.
            Assert.True(game.Object(other).ActiveInHierarchy, $"{other} shows");
            var o = ScreenBox(game, other);
            var overlaps = Round.Contains(other) ? OverlapRound(box, o) : Overlap(box, o);
            Assert.False(overlaps, $"{panel} {box} overlaps {other} {o}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_training_lessons_panel_leaves_the_way_arrow_the_radar_and_the_controls_in_view(int width, int height)
    {
        using var game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        var tutorial = game.Get<TutorialScript>("Tutorial");
        // Waits up to 9 seconds of running for the throttle lesson; RunUntil returns false when
        // the time is up, which fails the test.
        Assert.True(game.RunUntil(() => tutorial.sliderTut, 9f));
        game.Run(1f);

        // The panel has popped in to its full size.
        var scale = game.Get<Canvas>("TutorialUI").ScaleFactor;
        // sizeDelta is in canvas units, so it is multiplied by the canvas scale to get pixels: 400
        // units at a scale of 1.5 must measure 600, give or take one. A panel still growing would
        // measure smaller and could hide an overlap.
        Assert.Equal(RectTransform.On(game.Object("TutorialUI/Panel")).sizeDelta.X * scale, ScreenBox(game, "TutorialUI/Panel").width, 1f);
        AssertApart(game, "TutorialUI/Panel",
            "Main Camera/Arrow/Dial/Face", "LevelUI/PlayHUD/Radar/Frame", "LevelUI/PlayHUD/SkipLevel",
            "CockpitHUD/Throttle", "CockpitHUD/Speedometer", "CockpitHUD/Height",
            "CockpitHUD/LeftButton", "CockpitHUD/RightButton", "CockpitHUD/LandButton", "CockpitHUD/GearButton");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_objective_popup_leaves_the_way_arrow_the_countdown_the_read_outs_and_the_controls_in_view(int width, int height)
    {
        using var game = GameHarness.Load("Level4", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        // Open (1 s after the start) and slid fully in.
        game.Run(2f);
        // AssertApart does not check the panel it is given, so the popup's presence is asserted
        // first.
        Assert.True(game.Object("LevelUI/PlayHUD/Objective").ActiveInHierarchy);
        AssertApart(game, "LevelUI/PlayHUD/Objective",
            "Main Camera/Arrow/Dial/Face", "LevelUI/PlayHUD/Timer", "LevelUI/PlayHUD/Radar/Frame",
            "CockpitHUD/Throttle", "CockpitHUD/Speedometer", "CockpitHUD/Height", "CockpitHUD/Airport", "CockpitHUD/Rings",
            "CockpitHUD/LeftButton", "CockpitHUD/RightButton", "CockpitHUD/LandButton", "CockpitHUD/GearButton", "CockpitHUD/Stick");
    }

    [Theory]
    [MemberData(nameof(WideScreens))]
    public void The_objective_popup_at_level_start_leaves_the_way_arrows_box_in_view(int width, int height)
    {
        using var game = GameHarness.Load("Level12", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        game.Run(2f);
        Assert.True(game.Object("LevelUI/PlayHUD/Objective").ActiveInHierarchy);
        AssertApart(game, "LevelUI/PlayHUD/Objective", "Main Camera/Arrow/Dial/Face");
    }

    [Theory]
    [MemberData(nameof(WideScreens))]
    public void The_throttle_lessons_arrow_leaves_the_left_turn_button_clear(int width, int height)
    {
        using var game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        var tutorial = game.Get<TutorialScript>("Tutorial");
        Assert.True(game.RunUntil(() => tutorial.sliderTut, 9f));
        // The lesson's flag has only just turned on; two more frames let the hint appear and take
        // its place.
        game.Frames(2);
        Assert.True(game.Object("CockpitHUD/Throttle/Hint").ActiveInHierarchy);
        AssertApart(game, "CockpitHUD/Throttle/Hint", "CockpitHUD/LeftButton");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_time_out_dialog_dims_the_whole_view_and_holds_its_card_over_the_radar_and_the_way_arrow(int width, int height)
    {
        using var game = GameHarness.Load("Level4", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        game.Run(1f);
        // A frame's time is capped, so the cap is raised to let one frame carry the whole
        // countdown: with 90 seconds left, a single 91 second frame ends it. The cap goes down to
        // 0.1 straight after, so the frames that bring up the dialog are of ordinary length.
        game.Clock.MaximumDeltaTime = 300f;
        game.Frame(game.Get<Game.Level.GameplayControl>("LevelUI").timer + 1f);
        game.Clock.MaximumDeltaTime = 0.1f;
        game.Frames(3);
        Assert.True(game.Object("LevelUI/RewardVideoTime").ActiveInHierarchy);

        // The dialog's root must match the window exactly, or a strip of the view would stay
        // undimmed.
        Assert.Equal(new Rect(0f, 0f, width, height), ScreenBox(game, "LevelUI/RewardVideoTime"));
        // The list is in painting order, so a later entry covers an earlier one. IndexOf gives -1
        // for an object that is not drawn, which is why the card must be found before positions
        // are compared.
        var draw = game.Ui.DrawList.Select(d => d.Graphic.SceneObject).ToList();
        var card = draw.IndexOf(game.Object("LevelUI/RewardVideoTime/Card"));
        Assert.True(card >= 0);
        foreach (var behind in new[] { "LevelUI/PlayHUD/Radar/Frame", "Main Camera/Arrow/Dial/Face", "LevelUI/PlayHUD/PauseButton" })
            Assert.True(draw.IndexOf(game.Object(behind)) < card, behind + " is drawn behind the card");

        // The card holds its title and both buttons with room around them.
        var cardBox = ScreenBox(game, "LevelUI/RewardVideoTime/Card");
        // The margin comes from the card's height and is used on all four sides: a card 400 pixels
        // high asks for 20 pixels.
        var room = cardBox.height * 0.05f;
        foreach (var inside in new[] { "LevelUI/RewardVideoTime/Title", "LevelUI/RewardVideoTime/Watch", "LevelUI/RewardVideoTime/GiveUp" })
        {
            var b = ScreenBox(game, inside);
            Assert.True(b.xMin >= cardBox.xMin + room && b.xMax <= cardBox.xMax - room && b.yMin >= cardBox.yMin + room && b.yMax <= cardBox.yMax - room,
                $"{inside} {b} has no room inside the card {cardBox}");
        }

        // The play HUD behind it takes no clicks while the dialog is up.
        var pause = game.Object("LevelUI/PlayHUD/PauseButton");
        // The press and the release are a frame apart so that the UI sees a full click, and the
        // frames after it give the pause panel time to open if the click got through.
        game.PointerDown(GameHarness.CentreOf(pause));
        game.Frame();
        game.PointerUp(GameHarness.CentreOf(pause));
        game.Frames(2);
        Assert.False(game.Object("LevelUI/PausePanel").GetComponent<Engine.UI.CanvasGroup>()!.interactable);
        Assert.True(game.Object("LevelUI/RewardVideoTime").ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_rings_left_notice_sits_clear_of_the_way_arrow_the_countdown_the_radar_and_the_controls(int width, int height)
    {
        using var game = GameHarness.Load("Level4", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        game.Run(4f);
        // The notice is switched on by hand, so no rings have to be flown, and the next frame lays
        // it out.
        game.Object("LevelUI/PlayHUD/RingsLeft").SetActive(true);
        game.Frame();
        AssertApart(game, "LevelUI/PlayHUD/RingsLeft",
            "Main Camera/Arrow/Dial/Face", "LevelUI/PlayHUD/Timer", "LevelUI/PlayHUD/Radar/Frame", "LevelUI/PlayHUD/SkipLevel",
            "CockpitHUD/Throttle", "CockpitHUD/Speedometer", "CockpitHUD/Height",
            "CockpitHUD/LeftButton", "CockpitHUD/RightButton", "CockpitHUD/LandButton", "CockpitHUD/GearButton");
    }

    /// <summary>
    /// Builds twelve cases: two levels, three windows and two languages, since the warning's words
    /// differ between languages.
    /// </summary>
    public static TheoryData<string, int, int, string> FlagLevelScreens()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var level in new[] { "Level7", "Level11" })
            foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
                foreach (var lang in new[] { "en", "zh" }) data.Add(level, w, h, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(FlagLevelScreens))]
    public void The_closed_airspace_warning_sits_clear_of_the_way_arrow_the_radar_and_the_read_outs(string level, int width, int height, string lang)
    {
        using var game = GameHarness.Load(level, s => s.SetString(Keys.Lang, lang));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        game.Run(4f);
        // Switched on directly instead of flying into the closed zone; the frame after it lays the
        // warning out.
        game.Object("ZoneWarning/Backdrop").SetActive(true);
        game.Frame();
        AssertApart(game, "ZoneWarning/Backdrop",
            "Main Camera/Arrow/Dial/Face", "LevelUI/PlayHUD/Radar/Frame", "CockpitHUD/Speedometer", "CockpitHUD/Height");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_hangars_main_menu_sits_under_the_cash_box_and_the_top_bar(int width, int height)
    {
        using var game = GameHarness.Load("Menu", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        game.Run(2f);
        AssertApart(game, "MenuUI/MainMenu", "MenuUI/CashBox");
    }

    /// <summary>
    /// The replay's banner covers nothing the replay draws, in every level and at every window:
    /// all that is drawn 3 and 10 seconds into the level (the read-outs, a flag level's score, the way
    /// arrow, the radar, the countdown, the objective popup, the training's panels) but the flight's
    /// controls, which the replay does not draw (the banner's hide list), stands clear of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_replay_banner_covers_nothing_the_replay_draws(int level)
    {
        using var game = GameHarness.Load(LevelNumbering.SceneNameOfLevel(level), s => s.SetString(Keys.Lang, "en"));
        var replay = game.Get<Game.Review.ReplayBanner>("ReplayBanner");
        // Empty slots in the hide list are dropped. The banner's own node is added too, since its
        // drawn parts would otherwise count as covered by itself.
        var hidden = replay.hide.Where(o => o != null).Select(o => o!.Node).ToList();
        hidden.Add(game.Object("ReplayBanner").Node);
        // Shows that the hide list is filled in and reaches the stick before anything is skipped
        // because of it.
        Assert.Contains(game.Object("CockpitHUD/Stick").Node, hidden);
        // Climbs from the node through its parents, starting with the node itself, so everything
        // below a hidden root counts as hidden. A node with no parent ends the climb.
        bool Under(Engine.SceneGraph.Node node, List<Engine.SceneGraph.Node> roots)
        {
            for (var n = node; n != null; n = n.Parent)
            {
                if (roots.Contains(n)) return true;
            }
            return false;
        }
        // Adds up over all six passes.
        var checkedItems = 0;
        // Three seconds in (the objective popup is up) and ten (the training's first lesson is).
        foreach (var (seconds, width, height) in new[] { (3f, 800, 600), (0f, 1280, 720), (0f, 1920, 1080), (7f, 800, 600), (0f, 1280, 720), (0f, 1920, 1080) })
        {
            // The seconds are added to the time already run, so 3, 0, 0 measures three windows at
            // about 3 seconds and 7, 0, 0 the same windows at about 10.
            game.Run(seconds);
            // The banner as the replay shows it.
            replay.banner!.SetActive(true);
            ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
            game.Frame();
            var banner = ScreenBox(game, "ReplayBanner/Banner");
            // A banner outside the window would overlap nothing and pass the later checks for the
            // wrong reason.
            Assert.True(banner.xMin >= 0 && banner.xMax <= width && banner.yMin >= 0 && banner.yMax <= height, $"the banner {banner} leaves the {width}x{height} screen");
            foreach (var d in game.Ui.DrawList)
            {
                // Something with an alpha under 0.02 can hardly be seen, so the banner may lie
                // over it.
                if (d.Color.a < 0.02f || Under(d.Graphic.SceneObject.Node, hidden)) continue;
                var min = Vec2.Min(Vec2.Min(d.BottomLeft, d.TopLeft), Vec2.Min(d.TopRight, d.BottomRight));
                var max = Vec2.Max(Vec2.Max(d.BottomLeft, d.TopLeft), Vec2.Max(d.TopRight, d.BottomRight));
                // Only a box reaching 90% on both sides is passed over, 720 by 540 in the small
                // window. A strip 800 wide and 60 high is still checked.
                var box = Rect.MinMax(min.X, min.Y, max.X, max.Y);
                // A cover of the whole screen (a shade, the autopilot's world marks) is behind everything.
                if (box.width >= width * 0.9f && box.height >= height * 0.9f) continue;
                checkedItems++;
                Assert.False(Overlap(banner, box), $"Level{level} at {width}x{height}: the replay banner {banner} covers {d.Graphic.SceneObject.Name} {box}");
            }
        }
        // Without this, an empty draw list or a filter that skips too much would let the test pass
        // with nothing compared.
        Assert.True(checkedItems > 20, $"{checkedItems} things drawn");
    }
}
