/*
 * Exercises the cockpit's touch controls on small scenes built in code: a selection object that
 * shows one of three aircraft and passes button presses to it, and an on-screen stick that turns
 * pointer positions into the static JoyStick.inputVector. Each constructor builds its scene,
 * starts the game and runs one frame, so a test begins with start-up done and the layout in place.
 * Pointer changes are queued through the harness and need a further frame before their effect is
 * checked.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.Flight;
using Game.Tests.Support;

namespace Game.Tests.Flight;

public class PlaneSelectionTests : IDisposable
{
    private readonly GameHarness _game;
    private readonly AircraftRig[] _planes = new AircraftRig[3];
    private readonly PlaneSelection _selection;

    /// <summary>
    /// xUnit creates the class through this public constructor; the private one lets a theory build
    /// a second instance with another stored index.
    /// </summary>
    public PlaneSelectionTests() : this(1) { }

    private PlaneSelectionTests(int plane)
    {
        _game = GameHarness.Empty(settings: s => s.SetInt("Plane", plane));
        for (var i = 0; i < _planes.Length; i++) _planes[i] = new AircraftRig(_game, name: "Plane" + i);
        var obj = new SceneObject("PlaneSelection");
        _selection = obj.AddComponent<PlaneSelection>();
        // The stored index points into this array, so its order decides which model appears: 1
        // shows Plane1.
        _selection.jetPlanes = _planes.Select(p => (SceneObject?)p.Root).ToArray();
        _game.Add(obj);
        _game.Start();
        _game.Frame();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ShowsTheChosenModelAndTheButtonsActOnIt()
    {
        Assert.Equal(new[] { false, true, false }, _planes.Select(p => p.Root.ActiveSelf));
        Assert.Same(_planes[1].Root, _selection.player);
        var shown = _planes[1].Control;

        _selection.LandingStart();
        Assert.True(shown.landing);
        Assert.Equal(0.4f, shown.lerpingValue);
        _selection.LandingStop();
        Assert.False(shown.landing);
        Assert.Equal(0.1f, shown.lerpingValue);
        _selection.LandingStart();
        // LandingStart has run twice and LandingStop once, so a count of 2 shows that only the
        // start of a press counts as a click.
        Assert.Equal(2, _game.Ads.ClickAds);

        _selection.LandingGearToggle();
        // The gear starts open, so one toggle closes it. Aircraft 0 is checked to show that a
        // hidden model is left alone.
        Assert.False(_planes[1].Gear.GetBool("Open"));
        Assert.True(_planes[0].Gear.GetBool("Open"));
    }

    [Fact]
    public void DoubleThenNormalSpeedLeavesOneHundredAndSixThousand()
    {
        // These start values differ from 100 and 6000 on purpose: NormalSpeed writes fixed values
        // and does not restore what DoubleSpeed found.
        _planes[1].Control.maxSpeed = 140f;
        _planes[1].Body.mass = 1234f;
        _selection.DoubleSpeed();
        Assert.Equal(200f, _planes[1].Control.maxSpeed);
        Assert.Equal(4000f, _planes[1].Body.mass);
        _selection.NormalSpeed();
        Assert.Equal(100f, _planes[1].Control.maxSpeed);
        Assert.Equal(6000f, _planes[1].Body.mass);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AChoiceOutOfRangeHidesEveryModelAndOnlyTheLandingButtonsAdvertRemains(int plane)
    {
        using var t = new PlaneSelectionTests(plane);
        Assert.All(t._planes, p => Assert.False(p.Root.ActiveSelf));
        Assert.Null(t._selection.player);

        t._selection.LandingStart();
        t._selection.LandingStop();
        t._selection.LandingGearToggle();
        t._selection.DoubleSpeed();
        t._selection.NormalSpeed();
        // The click is counted even with no aircraft to act on, and the other four calls add none.
        Assert.Equal(1, t._game.Ads.ClickAds);
        Assert.All(t._planes, p =>
        {
            Assert.False(p.Control.landing);
            // The gear was toggled once above, so finding it still open shows that the press
            // reached no aircraft.
            Assert.True(p.Gear.GetBool("Open"));
            Assert.Equal(100f, p.Control.maxSpeed);
            Assert.Equal(6000f, p.Body.mass);
        });
    }
}

public class JoyStickTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Empty();
    private readonly SceneObject _background, _knob, _elsewhere;
    private readonly Vec2 _centre;

    public JoyStickTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _background = new SceneObject("Stick");
        var bgRect = _background.AddComponent<RectTransform>();
        bgRect.anchorMin = bgRect.anchorMax = new Vec2(0f, 0f);
        bgRect.anchoredPosition = new Vec2(200f, 200f);
        // Width and height differ so that each axis must be scaled by its own side for the
        // expected numbers to come out.
        bgRect.sizeDelta = new Vec2(240f, 180f);
        _background.AddComponent<Image>();
        _background.AddComponent<JoyStick>();
        _background.Node.SetParent(canvas.Node);
        _knob = new SceneObject("Knob");
        _knob.AddComponent<RectTransform>().sizeDelta = new Vec2(80f, 80f);
        _knob.AddComponent<Image>();
        _knob.Node.SetParent(_background.Node);
        _elsewhere = new SceneObject("Elsewhere");
        var other = _elsewhere.AddComponent<RectTransform>();
        other.anchorMin = other.anchorMax = new Vec2(1f, 1f);
        other.anchoredPosition = new Vec2(-200f, -200f);
        _elsewhere.AddComponent<Image>();
        _elsewhere.Node.SetParent(canvas.Node);
        _game.Add(canvas);
        _game.Start();
        _game.Frame();
        _centre = GameHarness.CentreOf(_background);
    }

    public void Dispose() => _game.Dispose();

    private Vec2 Knob => _knob.GetComponent<RectTransform>()!.anchoredPosition;

    /// <summary>
    /// Screen pixels per canvas unit. Pointer offsets are written in canvas units and multiplied by
    /// this, so the expected knob positions do not depend on the screen size.
    /// </summary>
    private float Scale => _game.Ui.Canvases[0].ScaleFactor;

    [Fact]
    public void DraggingMapsTheBackgroundToMinusOneToOneAndReleasingCentres()
    {
        // A quarter of the width right and of the height down (in canvas units).
        _game.PointerDown(_centre + new Vec2(60f, -45f) * Scale);
        _game.Frame();
        // The offset is divided by half the size: 60 / 120 = 0.5 and -45 / 90 = -0.5. From that
        // the knob stands at 0.5 * 240 / 3 = 40 and -0.5 * 180 / 3 = -30.
        Assert.Equal(0.5f, JoyStick.inputVector.X, 3);
        Assert.Equal(-0.5f, JoyStick.inputVector.Y, 3);
        // The knob goes a third of the way: x * width / 3, y * height / 3.
        Assert.Equal(40f, Knob.X, 2);
        Assert.Equal(-30f, Knob.Y, 2);
        Assert.Equal(1, _game.Ads.ClickAds);

        // Far outside: the length is held to 1.
        _game.PointerMove(_centre + new Vec2(600f, 0f) * Scale);
        _game.Frame();
        Assert.Equal(1f, JoyStick.inputVector.X, 3);
        Assert.Equal(0f, JoyStick.inputVector.Y, 3);
        // The corner would give (1, 1), of length 1.41, so the vector is shortened although
        // neither axis is beyond its own range.
        _game.PointerMove(_centre + new Vec2(120f, 90f) * Scale);
        _game.Frame();
        Assert.Equal(1f, JoyStick.inputVector.Length(), 3);
        // The count is still 1 after two moves: a click belongs to the press, not to the drag.
        Assert.Equal(1, _game.Ads.ClickAds);

        _game.PointerUp(_centre + new Vec2(120f, 90f) * Scale);
        _game.Frame();
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);
        Assert.Equal(Vec2.Zero, Knob);
    }

    [Fact]
    public void WithNoFingerOnItTheKnobShowsTheKeyboardsDeflection()
    {
        // Writing the static vector stands for the keyboard here. The knob follows it by the same
        // thirds: -1 * 240 / 3 = -80 and 0.5 * 180 / 3 = 30.
        JoyStick.inputVector = new Vec2(-1f, 0.5f);
        _game.Frame();
        Assert.Equal(-80f, Knob.X, 2);
        Assert.Equal(30f, Knob.Y, 2);

        // A finger holding the stick keeps the knob under it even when the stick is zeroed.
        _game.PointerDown(_centre + new Vec2(60f, 0f) * Scale);
        _game.Frame();
        JoyStick.inputVector = Vec2.Zero;
        _game.Frame();
        // 40 comes from the finger's 60 / 120 * 240 / 3; a knob that followed the zeroed vector
        // would be at 0.
        Assert.Equal(40f, Knob.X, 2);
    }

    [Fact]
    public void APressElsewhereLeavesTheStickAlone()
    {
        _game.PointerDown(GameHarness.CentreOf(_elsewhere));
        _game.Frame();
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);
        Assert.Equal(0, _game.Ads.ClickAds);
    }
}
