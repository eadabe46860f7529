/*
 * These tests check where the UI layout places boxes on screen and when it does so. Most build a
 * small tree with UiKit, then compare a RectTransform's corners or position with values worked out
 * by hand in pixels, with the origin at the bottom left. The later ones compare that position with
 * the one stored on the scene node, which is brought up to date by a frame's layout pass or, when
 * that is turned off, by the first request that needs it.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    // Reference layout: a 200 x 100 box 20 units in from the top-right corner, pivot at its top-right.
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1920f, 1080f, 1.5f)]
    [InlineData(1920f, 720f, 1.2247449f)] // sqrt(1.5): halfway between width and height on a log scale
    public void CornerAnchoredBoxSitsWhereTheReferenceLayoutSays(float w, float h, float scale)
    {
        var kit = new UiKit(w, h);
        Assert.Equal(scale, kit.Canvas.ScaleFactor, 4);
        var box = kit.Rect("Box", size: new Vec2(200f, 100f), at: new Vec2(-20f, -20f), configure: o =>
        {
            var r = o.GetComponent<RectTransform>()!;
            // Anchors and pivot at (1, 1) tie the box's top-right corner to the screen's, so the
            // offset of -20 points inwards.
            r.anchorMin = r.anchorMax = r.pivot = Vec2.One;
        });
        Span<Vec2> c = stackalloc Vec2[4];
        box.GetWorldCorners(c);
        // Corner 2 is the top right and corner 0 the bottom left. At 1920 x 1080 and scale 1.5
        // they are (1890, 1050) and (1590, 900).
        AssertNear(new Vec2(w - 20f * scale, h - 20f * scale), c[2]);
        AssertNear(new Vec2(w - 220f * scale, h - 120f * scale), c[0]);
        // The position is where the pivot lies, here the top-right corner.
        AssertNear(c[2], box.position);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void StretchedPanelAndNestedChildFollowTheWindow(float w, float h)
    {
        var kit = new UiKit(w, h);
        var s = kit.Canvas.ScaleFactor;
        // A panel stretched over the screen with a 40-unit margin, and a bar along its bottom edge.
        var panel = kit.Rect("Panel", size: new Vec2(-80f, -80f), configure: o =>
        {
            var r = o.GetComponent<RectTransform>()!;
            r.anchorMin = Vec2.Zero;
            r.anchorMax = Vec2.One;
        });
        // The bar takes the panel's full width plus 0 and is 50 high, growing upwards from the
        // pivot on its bottom edge.
        var bar = kit.Rect("Bar", panel.SceneObject, size: new Vec2(0f, 50f), configure: o =>
        {
            var r = o.GetComponent<RectTransform>()!;
            r.anchorMin = new Vec2(0f, 0f);
            r.anchorMax = new Vec2(1f, 0f);
            r.pivot = new Vec2(0.5f, 0f);
        });
        // Sizes are in canvas units, before scaling: 1920 x 1080 at scale 1.5 is a canvas of 1280
        // x 720, which gives 1200 x 640.
        Assert.Equal(new Vec2(w / s - 80f, h / s - 80f), panel.Size);
        Span<Vec2> c = stackalloc Vec2[4];
        bar.GetWorldCorners(c);
        AssertNear(new Vec2(40f * s, 40f * s), c[0]);
        // The bar's top is 40 + 50 = 90 units up, or 135 pixels at scale 1.5.
        AssertNear(new Vec2(w - 40f * s, 90f * s), c[2]);
    }

    [Fact]
    public void SettingTheScreenPositionMovesThePivotThere()
    {
        var kit = new UiKit(1920f, 1080f);
        var parent = kit.Rect("Parent", size: new Vec2(300f, 300f), at: new Vec2(100f, 50f));
        // The parent is shifted and turned, so setting the child's position has to undo offset,
        // rotation and canvas scale to reach the right local place.
        parent.localEulerAngles = new Vec3(0f, 0f, 30f);
        var child = kit.Rect("Child", parent.SceneObject);
        child.position = new Vec2(700f, 400f);
        AssertNear(new Vec2(700f, 400f), child.position);
    }

    [Fact]
    public void LayoutPassKeepsNodePositionsOnScreen()
    {
        var kit = new UiKit(1920f, 1080f);
        var box = kit.Rect("Box", at: new Vec2(100f, -40f));
        // The frame runs the layout pass that writes the node positions.
        kit.Rt.Frame(0.016f);
        var p = box.Node.Position;
        AssertNear(box.position, new Vec2(p.X, p.Y));
    }

    /// <summary>Node positions follow the layout through later changes of the tree: a panel shown, a widget added, one moved to another parent.</summary>
    [Theory]
    [InlineData("shown")]
    [InlineData("added")]
    [InlineData("moved")]
    public void NodePositionsFollowTheLayoutWhenTheTreeChanges(string change)
    {
        var kit = new UiKit(1920f, 1080f);
        var left = kit.Rect("Left", at: new Vec2(-300f, 0f));
        var right = kit.Rect("Right", at: new Vec2(300f, 0f));
        var box = kit.Rect("Box", parent: left.SceneObject, at: new Vec2(10f, 20f));
        // The panel is hidden through the first frame, so its child must get its place when the
        // panel is shown later.
        if (change == "shown") left.SceneObject.SetActive(false);
        kit.Rt.Frame(0.016f);

        switch (change)
        {
            case "shown": left.SceneObject.SetActive(true); break;
            // From here box is the late widget, so the final check looks at the one added after
            // the first layout.
            case "added": box = kit.Rect("Late", parent: right.SceneObject, at: new Vec2(-15f, 5f)); break;
            // Without keeping the world pose the box holds its local offset and must turn up
            // beside its new parent.
            case "moved": box.Node.SetParent(right.Node, keepWorldPose: false); break;
        }
        kit.Rt.Frame(0.016f);

        var p = box.Node.Position;
        AssertNear(box.position, new Vec2(p.X, p.Y));
    }

    /// <summary>With the layout left until asked for, no frame lays out; the draw list, a hit test or a press then finds it as the every-frame layout would.</summary>
    [Theory]
    [InlineData("draw list")]
    [InlineData("hit test")]
    [InlineData("press")]
    public void A_layout_left_until_it_is_asked_for_is_done_then_and_only_then(string ask)
    {
        var kit = new UiKit(1920f, 1080f);
        kit.Ui.LayoutEveryFrame = false;
        var panel = kit.Rect("Panel", size: new Vec2(400f, 300f), at: new Vec2(200f, 100f));
        var button = kit.Widget<Button>("Button", panel.SceneObject, at: new Vec2(20f, -10f));
        // The button needs a graphic to appear in the draw list.
        button.SceneObject.AddComponent<Image>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        var rect = RectTransform.On(button.SceneObject);
        for (var i = 0; i < 5; i++) kit.Rt.Frame(0.016f);
        var unplaced = button.Node.Position;
        // The node must still be more than a unit away from where the layout would put it, which
        // proves that five frames did no layout.
        Assert.True(Vec2.Distance(rect.position, new Vec2(unplaced.X, unplaced.Y)) > 1f, "no frame laid the button out");

        var centre = rect.position;
        switch (ask)
        {
            // Reading the draw list is itself the request that brings the layout up to date, as
            // are the hit test and the press below.
            case "draw list": Assert.Contains(kit.Ui.DrawList, d => d.Graphic.SceneObject == button.SceneObject); break;
            case "hit test": Assert.Same(button.SceneObject, kit.Ui.Raycast(centre)); break;
            case "press":
                // A click takes a press and a release, both aimed at the place the layout gives
                // and not at the stale node position.
                kit.Down(centre);
                kit.Up(centre);
                Assert.Equal(1, clicks);
                break;
        }
        var p = button.Node.Position;
        AssertNear(rect.position, new Vec2(p.X, p.Y));
    }

    /// <summary>
    /// A distance equal to the tolerance passes, and a NaN position fails because the comparison is
    /// then false.
    /// </summary>
    internal static void AssertNear(Vec2 expected, Vec2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vec2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
