/*
 * Sends pointer presses, moves and releases through a UiKit and checks which widget reacts and in
 * what order. Most tests stack widgets on the screen centre and read the event lists that
 * LoggedButton fills, so an empty list proves a widget was covered, masked or disabled. Further
 * tests cover slider values, scroll dragging and the order and alpha of the draw list.
 */
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of a 1280 x 720 window, where widgets given no offset are placed.
    /// </summary>
    private static readonly Vec2 Centre = new(640f, 360f);

    /// <summary>
    /// The three events write to one shared list, so tests can check their order as well as their
    /// presence.
    /// </summary>
    private static (Button Button, List<string> Log) LoggedButton(UiKit kit, string name, SceneObject? parent = null, Vec2? at = null)
    {
        var log = new List<string>();
        var b = kit.Widget<Button>(name, parent, at: at);
        b.SceneObject.AddComponent<Image>();
        b.Pressed += () => log.Add("press");
        b.Released += () => log.Add("release");
        b.Clicked += () => log.Add("click");
        return (b, log);
    }

    [Fact]
    public void ButtonPressReleaseClickInOrder()
    {
        var kit = new UiKit();
        var (_, log) = LoggedButton(kit, "Button");
        kit.Down(Centre);
        Assert.Equal(new[] { "press" }, log);
        kit.Up(Centre);
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void PressedButtonGetsItsReleaseOutsideButNoClick()
    {
        var kit = new UiKit();
        var (_, log) = LoggedButton(kit, "Button");
        kit.Down(Centre);
        // 400 to the side is off the button. The press ties the button to the pointer until
        // release, but a click needs the release to happen over it.
        kit.Move(Centre + new Vec2(400f, 0f));
        kit.Up(Centre + new Vec2(400f, 0f));
        Assert.Equal(new[] { "press", "release" }, log);
    }

    [Fact]
    public void SceneWiredCallsRunOnClick()
    {
        var kit = new UiKit();
        var (button, _) = LoggedButton(kit, "Button");
        var target = new SceneObject("Target");
        var journal = target.AddComponent<Core.Journal>();
        kit.Rt.Add(target);
        // The call is given as text, component name and then method name, and is looked up on the
        // target object.
        button.onClick.Bindings.Add(new UiBinding { Target = target, Call = "Journal.Ping" });
        kit.Down(Centre);
        kit.Up(Centre);
        Assert.Contains("j:ping", journal.Lines);
    }

    [Fact]
    public void LaterSiblingIsOnTopAndHigherSortedCanvasAboveThat()
    {
        var kit = new UiKit();
        var (_, lower) = LoggedButton(kit, "Lower");
        var (_, upper) = LoggedButton(kit, "Upper");
        kit.Down(Centre);
        kit.Up(Centre);
        Assert.Empty(lower);
        // Three entries make one full press, release and click. The count is checked again after
        // the second click to show that the overlay took that one.
        Assert.Equal(3, upper.Count);

        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<Canvas>().sortingOrder = 5;
        kit.Rt.Add(overlay);
        var (_, top) = LoggedButton(kit, "Top", overlay);
        // A canvas sorted below adds nothing on top even though it was made last.
        var under = new SceneObject("Under");
        // Created last but sorted lowest, so sorting order has to outrank creation order between
        // canvases.
        under.AddComponent<Canvas>().sortingOrder = -1;
        kit.Rt.Add(under);
        LoggedButton(kit, "Hidden", under);
        kit.Down(Centre);
        kit.Up(Centre);
        Assert.Equal(new[] { "press", "release", "click" }, top);
        Assert.Equal(3, upper.Count);
    }

    [Fact]
    public void GroupThatDoesNotBlockRaycastsLetsThePointerThrough()
    {
        var kit = new UiKit();
        var (_, below) = LoggedButton(kit, "Below");
        var panel = kit.Widget<CanvasGroup>("Panel", size: new Vec2(600f, 600f));
        var (_, onPanel) = LoggedButton(kit, "OnPanel", panel.SceneObject);
        // The flag covers the whole subtree: the button on the panel becomes transparent to the
        // pointer as well, and the click lands on the one below.
        panel.blocksRaycasts = false;
        kit.Down(Centre);
        kit.Up(Centre);
        Assert.Equal(new[] { "press", "release", "click" }, below);
        Assert.Empty(onPanel);
    }

    [Fact]
    public void ButtonsInANonInteractableGroupIgnoreClicksAndStillCoverWhatIsBelow()
    {
        var kit = new UiKit();
        var (_, below) = LoggedButton(kit, "Below");
        var panel = kit.Widget<CanvasGroup>("Panel", size: new Vec2(600f, 600f));
        var inner = kit.Widget<CanvasGroup>("Inner", panel.SceneObject, size: new Vec2(600f, 600f));
        var (button, onPanel) = LoggedButton(kit, "OnPanel", inner.SceneObject);
        // Set on the outer group while the inner one stays interactable, so the button must
        // consult all its ancestors. The group still blocks raycasts, which is why the button
        // below hears nothing.
        panel.interactable = false;
        kit.Down(Centre);
        kit.Up(Centre);
        // A click made from code has to respect the group too, not just one from the pointer.
        button.Click();
        Assert.Empty(onPanel);
        Assert.Empty(below);
        Assert.False(button.IsInteractable());
        panel.interactable = true;
        Assert.True(button.IsInteractable());
    }

    [Fact]
    public void SliderFollowsPressAndDragAlongItsTrack()
    {
        var kit = new UiKit();
        var slider = kit.Widget<Slider>("Throttle", size: new Vec2(400f, 40f));
        var seen = new List<float>();
        slider.ValueChanged += v => seen.Add(v);
        // The 400-wide track runs from -200 to 200 around the centre, so -100 gives 100 / 400 =
        // 0.25.
        kit.Down(Centre + new Vec2(-100f, 0f));   // a quarter along
        kit.Move(Centre + new Vec2(100f, 5f));    // three quarters
        // Dragging goes on outside the track and the value is clamped to 1. The release there
        // repeats the same value, so no fourth entry appears.
        kit.Move(Centre + new Vec2(900f, 200f));  // far past the end, off the track
        kit.Up(Centre + new Vec2(900f, 200f));
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen);
    }

    [Fact]
    public void SliderInANonInteractableGroupIgnoresThePointer()
    {
        var kit = new UiKit();
        var group = kit.Widget<CanvasGroup>("Group", size: new Vec2(400f, 40f));
        group.interactable = false;
        var slider = kit.Widget<Slider>("Throttle", group.SceneObject, size: new Vec2(400f, 40f));
        kit.Down(Centre + new Vec2(100f, 0f));
        kit.Up(Centre + new Vec2(100f, 0f));
        // The same press on an active slider would give 0.75.
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void ScrollViewDragsItsContentAndBehavioursOnItHearTheDrag()
    {
        var kit = new UiKit(1920f, 1080f); // canvas scale 1.5
        var view = kit.Widget<ScrollRect>("View", size: new Vec2(400f, 200f));
        view.SceneObject.AddComponent<Image>();
        var journal = view.SceneObject.AddComponent<PointerJournal>();
        var content = kit.Rect("Content", view.SceneObject, size: new Vec2(1200f, 200f));
        view.content = content;
        view.vertical = false;
        var centre = new Vec2(960f, 540f);
        kit.Down(centre);
        // This first move already passes the drag threshold, so it yields both begin and drag; the
        // second yields another drag.
        kit.Move(centre + new Vec2(-30f, 0f));
        kit.Move(centre + new Vec2(-90f, 12f));
        // Taken before the release so that the check covers dragging alone.
        var afterDrag = content.anchoredPosition;
        kit.Up(centre + new Vec2(-90f, 12f));
        // On release, up arrives before end; listeners that tidy up in either one depend on this
        // order.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, journal.Lines);
        // The content is 1200 wide in a 400 view, so a shift of 60 stays well inside its scroll
        // range.
        LayoutTests.AssertNear(new Vec2(-60f, 0f), afterDrag); // 90 px at scale 1.5, vertical locked
    }

    [Fact]
    public void ButtonInAScrollViewClicksOnATapButScrollsOnADrag()
    {
        var kit = new UiKit();
        var view = kit.Widget<ScrollRect>("View", size: new Vec2(400f, 200f));
        view.SceneObject.AddComponent<Image>();
        var content = kit.Rect("Content", view.SceneObject, size: new Vec2(1200f, 200f));
        view.content = content;
        var (_, log) = LoggedButton(kit, "Level", content.SceneObject);
        kit.Down(Centre);
        kit.Move(Centre + new Vec2(3f, 0f)); // within the drag threshold
        kit.Up(Centre + new Vec2(3f, 0f));
        Assert.Equal(new[] { "press", "release", "click" }, log);
        log.Clear();
        kit.Down(Centre);
        // Moving 60 pixels hands the gesture to the scroll view. The button still gets its
        // release, so it does not stay pressed, but no click follows.
        kit.Move(Centre + new Vec2(-60f, 0f));
        kit.Up(Centre + new Vec2(-60f, 0f));
        Assert.Equal(new[] { "press", "release" }, log);
        Assert.True(content.anchoredPosition.X < -50f);
    }

    [Fact]
    public void CircularMaskClipsThePointerToItsCircle()
    {
        var kit = new UiKit();
        var mask = kit.Widget<Mask>("Radar", size: new Vec2(200f, 200f));
        mask.circular = true;
        var (_, log) = LoggedButton(kit, "Icon", mask.SceneObject);
        log.Clear();
        var icon = kit.Rt.Scene.FindByName("Icon")!.GetComponent<RectTransform>()!;
        // Enlarged to fill the mask's square, so a miss at the corner is due to the mask and not
        // to the button's own size.
        icon.sizeDelta = new Vec2(200f, 200f);
        // 90 on each axis is within the half size of 100, but the distance is about 127, beyond
        // the circle's radius of 100.
        var corner = Centre + new Vec2(90f, 90f); // inside the square, outside the circle
        kit.Down(corner);
        kit.Up(corner);
        Assert.Empty(log);
        // With the mask off the same point hits, which shows that the mask was what blocked it.
        mask.Enabled = false;
        kit.Down(corner);
        kit.Up(corner);
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void DrawListOrdersElementsAndMultipliesGroupAlpha()
    {
        var kit = new UiKit();
        var outer = kit.Widget<CanvasGroup>("Outer");
        outer.alpha = 0.5f;
        var inner = kit.Widget<CanvasGroup>("Inner", outer.SceneObject);
        inner.alpha = 0.5f;
        var back = kit.Widget<Image>("Back", inner.SceneObject);
        var label = kit.Widget<Text>("Label", inner.SceneObject);
        label.text = "起飞 Take off";
        // The draw list is read after a frame has run with the finished tree.
        kit.Rt.Frame(0.016f);
        var list = kit.Ui.DrawList;
        Assert.Equal(new Graphic[] { back, label }, new[] { list[0].Graphic, list[1].Graphic });
        // Nested groups multiply: 0.5 x 0.5 = 0.25, on a label that is itself opaque.
        Assert.Equal(0.25f, list[1].Color.a, 4);
    }
}
