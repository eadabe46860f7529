/*
 * Checks the mapping from a screen point to a rectangle's own coordinates against known answers
 * and against its inverse. Each test builds a canvas with UiKit, turns or scales a rectangle on
 * it, and asks RectTransformUtility for the local point. The bool result and the out value are
 * both checked, because a rectangle without area has to report failure.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScreenToLocalTests
{
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(30f, 1f, 1f, 0f)]
    [InlineData(90f, 2f, 0.5f, 45f)]
    [InlineData(-135f, 0.7f, 3f, -20f)]
    public void ScreenPointsRoundTripThroughRotatedScaledRectangles(float angle, float sx, float sy, float parentAngle)
    {
        var kit = new UiKit(1920f, 1080f);
        var parent = kit.Rect("Parent", size: new Vec2(400f, 300f), at: new Vec2(-150f, 80f));
        parent.localEulerAngles = new Vec3(0f, 0f, parentAngle);
        var rect = kit.Rect("Rect", parent.SceneObject, size: new Vec2(120f, 60f), at: new Vec2(30f, -10f));
        // An off-centre pivot makes the round trip fail if either direction measures from the
        // rectangle's centre or corner.
        rect.pivot = new Vec2(0.2f, 0.7f);
        rect.localEulerAngles = new Vec3(0f, 0f, angle);
        rect.localScale = new Vec3(sx, sy, 1f);
        foreach (var local in new[] { Vec2.Zero, new Vec2(50f, -20f), new Vec2(-13f, 44f) })
        {
            var screen = rect.LocalToScreen(local);
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, out var back));
            LayoutTests.AssertNear(local, back, 0.02f);
        }
    }

    [Fact]
    public void LocalPointIsRelativeToThePivotInOwnUnits()
    {
        // Canvas scale 1.5; a box at the screen centre turned a quarter anticlockwise and doubled.
        var kit = new UiKit(1920f, 1080f);
        var rect = kit.Rect("Rect");
        rect.localEulerAngles = new Vec3(0f, 0f, 90f);
        rect.localScale = new Vec3(2f, 2f, 1f);
        var centre = new Vec2(960f, 540f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, centre + new Vec2(30f, 0f), out var local));
        // 30 px right on screen = 10 own units, and the box's own y axis points left.
        LayoutTests.AssertNear(new Vec2(0f, -10f), local);
    }

    [Fact]
    public void SquashedRectangleCannotMapAPoint()
    {
        var kit = new UiKit();
        var rect = kit.Rect("Flat");
        // With a Y scale of 0 many local points share one screen point, so there is no inverse to
        // return.
        rect.localScale = new Vec3(1f, 0f, 1f);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vec2(640f, 360f), out var local));
        // A failed mapping still sets the out value, to zero.
        Assert.Equal(Vec2.Zero, local);
    }
}
