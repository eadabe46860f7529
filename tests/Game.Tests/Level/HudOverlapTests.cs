/*
 * Loads real levels at four window sizes and compares the screen boxes of two interface pieces
 * that are visible together. Each test first checks that the popup or hint is showing, since a
 * hidden piece would make the comparison meaningless.
 */
using Engine.UI;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>Pieces of the level screen that show together stay apart at every window shape, the narrow 4:3 and the wide ones included.</summary>
public sealed class HudOverlapTests
{
    /// <summary>
    /// Width to height runs from 1.33 (800 by 600) to about 2.37 (2560 by 1080).
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 800, 600 }, { 1280, 720 }, { 1920, 800 }, { 2560, 1080 } };

    private static Rect ScreenBox(GameHarness game, string path)
    {
        var corners = new Vec2[4];
        RectTransform.On(game.Object(path)).GetWorldCorners(corners);
        // Takes the extremes of all four corners, so the box also encloses a rotated element.
        var min = Vec2.Min(Vec2.Min(corners[0], corners[1]), Vec2.Min(corners[2], corners[3]));
        var max = Vec2.Max(Vec2.Max(corners[0], corners[1]), Vec2.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static void AssertApart(GameHarness game, string a, string b)
    {
        var x = ScreenBox(game, a);
        var y = ScreenBox(game, b);
        // The comparisons are strict, so boxes that only touch count as apart: one ending at x =
        // 300 and one starting at 300 do not overlap.
        var overlap = x.xMin < y.xMax && y.xMin < x.xMax && x.yMin < y.yMax && y.yMin < x.yMax;
        Assert.False(overlap, $"{a} {x} overlaps {b} {y}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_objective_popup_at_level_start_leaves_the_way_arrows_box_in_view(int width, int height)
    {
        using var game = GameHarness.Load("Level12", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        game.Run(2f);
        Assert.True(game.Object("LevelUI/PlayHUD/Objective").ActiveInHierarchy);
        AssertApart(game, "LevelUI/PlayHUD/Objective", "Main Camera/Arrow/Dial/Face");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_throttle_lessons_arrow_leaves_the_left_turn_button_clear(int width, int height)
    {
        using var game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
        ScreenInfo.Of(game.Rt).Size = new Vec2(width, height);
        var tutorial = game.Get<TutorialScript>("Tutorial");
        // The hint belongs to a later step of the lesson, so the test waits for that step, up to 9
        // s.
        Assert.True(game.RunUntil(() => tutorial.sliderTut, 9f));
        game.Frames(2);
        Assert.True(game.Object("CockpitHUD/Throttle/Hint").ActiveInHierarchy);
        AssertApart(game, "CockpitHUD/Throttle/Hint", "CockpitHUD/LeftButton");
    }
}
