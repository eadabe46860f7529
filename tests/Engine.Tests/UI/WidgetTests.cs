/*
 * Tests scroll views, images and sliders through what a player or a script would do to them, then
 * reads back positions, anchors and sizes. The scroll tests share the Pager layout and drive it
 * with pointer calls that each run a frame. The image fill tests need no scene: they ask an Image
 * directly for the outline of its visible part and compare the corners in order.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    private static readonly Vec2 Centre = new(640f, 360f);

    /// <summary>
    /// Builds a horizontal view 400 wide over content 1200 wide, both centred. The content can
    /// therefore move (1200 - 400) / 2 = 400 either way before an edge comes inside the view.
    /// </summary>
    private static (UiKit Kit, ScrollRect View, RectTransform Content) Pager()
    {
        var kit = new UiKit();
        var view = kit.Widget<ScrollRect>("View", size: new Vec2(400f, 200f));
        view.SceneObject.AddComponent<Image>();
        view.vertical = false;
        var content = kit.Rect("Content", view.SceneObject, size: new Vec2(1200f, 200f));
        view.content = content;
        return (kit, view, content);
    }

    [Fact]
    public void ReleasedScrollViewCoastsAndSlowsDown()
    {
        var (kit, view, content) = Pager();
        kit.Down(Centre);
        // Four moves of 20 px, one a frame at 1/60 s, make a steady drag of about 1200 px a second
        // to the left.
        for (var i = 1; i <= 4; i++) kit.Move(Centre + new Vec2(-20f * i, 0f));
        // The release is at the last move's point, so it adds no distance of its own.
        kit.Up(Centre + new Vec2(-80f, 0f));
        var released = content.anchoredPosition.X;
        var speed = view.velocity.X;
        Assert.True(speed < -100f, $"velocity {speed}");
        for (var i = 0; i < 10; i++) kit.Rt.Frame(1f / 60f);
        Assert.True(content.anchoredPosition.X < released - 10f);
        // Leftward speed is negative, so slowing down means rising towards 0 without passing it.
        Assert.True(view.velocity.X > speed && view.velocity.X <= 0f);
    }

    [Fact]
    public void ElasticViewSpringsBackInsideAfterAnOverDrag()
    {
        var (kit, view, content) = Pager();
        // With inertia off, only the elastic pull can move the content after the release.
        view.inertia = false;
        kit.Down(Centre);
        kit.Move(Centre + new Vec2(300f, 0f));
        kit.Move(Centre + new Vec2(600f, 0f)); // would pull the content's left edge 200 past the view's
        var pulled = content.anchoredPosition.X;
        Assert.True(pulled is > 410f and < 590f, $"rubber band gave {pulled}"); // resisted, not followed 1:1
        kit.Up(Centre + new Vec2(600f, 0f));
        // 120 frames give the spring two seconds to settle.
        for (var i = 0; i < 120; i++) kit.Rt.Frame(1f / 60f);
        Assert.Equal(400f, content.anchoredPosition.X, 1); // content's left edge back on the view's
    }

    [Fact]
    public void NativeSizeComesFromTheSpriteTable()
    {
        var kit = new UiKit();
        kit.Ui.SpriteSizes["dot_selected"] = new Vec2(48f, 32f);
        var image = kit.Widget<Image>("Dot");
        image.sprite = "dot_selected";
        image.SetNativeSize();
        Assert.Equal(new Vec2(48f, 32f), image.rectTransform.Size);
        // A name missing from the size table falls back to the default size and does not keep the
        // 48 by 32 of the sprite before.
        image.sprite = "unknown";
        image.SetNativeSize();
        Assert.Equal(UiSystem.DefaultSpriteSize, image.rectTransform.Size);
    }

    [Fact]
    public void SliderFillAndHandleFollowTheValue()
    {
        var kit = new UiKit();
        var slider = kit.Widget<Slider>("Throttle", size: new Vec2(400f, 40f));
        var fill = kit.Rect("Fill", slider.SceneObject);
        // The area is narrower than the slider so that the press below can tell them apart: 150
        // right of centre is the end of the 300-wide area, but only 350 / 400 = 0.875 along the
        // slider itself.
        var area = kit.Rect("HandleArea", slider.SceneObject, size: new Vec2(300f, 40f));
        var handle = kit.Rect("Handle", area.SceneObject, size: new Vec2(20f, 20f));
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.Value = 0.25f;
        // Y is blanked in the minimum anchor, so only the horizontal extent, 0 to 0.25, is
        // compared.
        Assert.Equal((Vec2.Zero, 0.25f), (fill.anchorMin with { Y = 0f }, fill.anchorMax.X));
        Assert.Equal(0.25f, handle.anchorMin.X);
        // The handle's area is the track: a press at its right end is full throttle.
        kit.Down(Centre + new Vec2(150f, 0f));
        kit.Up(Centre + new Vec2(150f, 0f));
        Assert.Equal(1f, slider.Value);
    }
}

public class ImageFillTests
{
    /// <summary>
    /// Corners come back in the unit square, (0, 0) at the bottom left. Rounding to four decimals
    /// lets results such as 1 - 0.3 be compared exactly with the literals in Cases.
    /// </summary>
    private static Vec2[] Polygon(ImageType type, FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var image = new Image { type = type, fillMethod = method, fillOrigin = origin, fillAmount = amount, fillClockwise = clockwise };
        Span<Vec2> points = stackalloc Vec2[8];
        var n = image.GetVisiblePolygon(points);
        return points[..n].ToArray().Select(p => new Vec2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))).ToArray();
    }

    /// <summary>
    /// The rows show that origin 0 is the bottom and 2 the top for a radial fill, and 0 the left
    /// and 1 the right for a horizontal one. An amount of 0 gives no corners, and a Simple image
    /// ignores the amount and stays whole.
    /// </summary>
    public static TheoryData<ImageType, FillMethod, int, float, bool, Vec2[]> Cases => new()
    {
        // A quarter from the top, clockwise: centre, top middle, top-right corner, right middle.
        { ImageType.Filled, FillMethod.Radial360, 2, 0.25f, true, new[] { new Vec2(0.5f, 0.5f), new Vec2(0.5f, 1f), new Vec2(1f, 1f), new Vec2(1f, 0.5f) } },
        // An eighth from the bottom, anticlockwise: ends on the bottom-right corner.
        { ImageType.Filled, FillMethod.Radial360, 0, 0.125f, false, new[] { new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0f), new Vec2(1f, 0f) } },
        { ImageType.Filled, FillMethod.Radial360, 0, 0f, true, Array.Empty<Vec2>() },
        { ImageType.Filled, FillMethod.Horizontal, 0, 0.3f, true, new[] { new Vec2(0f, 0f), new Vec2(0f, 1f), new Vec2(0.3f, 1f), new Vec2(0.3f, 0f) } },
        { ImageType.Filled, FillMethod.Horizontal, 1, 0.3f, true, new[] { new Vec2(0.7f, 0f), new Vec2(0.7f, 1f), new Vec2(1f, 1f), new Vec2(1f, 0f) } },
        { ImageType.Simple, FillMethod.Radial360, 0, 0.1f, true, new[] { new Vec2(0f, 0f), new Vec2(0f, 1f), new Vec2(1f, 1f), new Vec2(1f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void VisiblePartFollowsTheFill(ImageType type, FillMethod method, int origin, float amount, bool clockwise, Vec2[] expected)
    {
        Assert.Equal(expected, Polygon(type, method, origin, amount, clockwise));
    }

    [Fact]
    public void RadialFillNearlyFullPassesEveryCorner()
    {
        // 0.99 of a turn is 356.4 degrees clockwise from the top middle, so the edge stops just
        // left of where it began, past the top-left corner.
        var p = Polygon(ImageType.Filled, FillMethod.Radial360, 2, 0.99f);
        Assert.Equal(7, p.Length); // centre, start, four corners, end
        Assert.Contains(new Vec2(0f, 1f), p);
    }
}
