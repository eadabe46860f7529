/*
 * Checks the path mark against what the aircraft then does: through the rings, down to the runway
 * and over a ring flown too high. The first two tests hand the controls to the autopilot and
 * collect samples on every frame, judging them once the outcome is known, while the third flies
 * with pressed keys. Mark and Ring both give pixels in the same 1280 x 720 window, which is what
 * makes them comparable.
 */
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Autopilot;
using Game.Flight;
using Game.Level;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>The mark over the view where the aircraft is going, watched through flights of level 2 at 1280 x 720.</summary>
public class PathMarkerTests : IDisposable
{
    /// <summary>
    /// Used both for the window and for projecting world points, and the two must agree or mark and
    /// ring would be measured on different pictures.
    /// </summary>
    private static readonly Vec2 Screen = new(1280f, 720f);
    private readonly GameHarness _game = GameHarness.Load("Level2", s => s.SetInt(Keys.Plane, 0));
    private readonly SceneObject _mark;
    private readonly Camera _camera;
    private readonly arroPoint _route;

    public PathMarkerTests()
    {
        ScreenInfo.Of(_game.Rt).Size = Screen;
        _mark = _game.Object("CockpitHUD/PathMark");
        _camera = _game.Get<Camera>("Main Camera");
        _route = _game.Get<arroPoint>("Main Camera/Arrow");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The anchored position is in canvas units, so it is multiplied by the canvas scale to get
    /// pixels.
    /// </summary>
    private Vec2 Mark => RectTransform.On(_mark).anchoredPosition * _game.Get<Canvas>("CockpitHUD").ScaleFactor;

    /// <summary>The next ring on the picture: its centre and its radius (20 m), in pixels.</summary>
    private (Vec2 Centre, float Radius, float Distance)? Ring()
    {
        var ring = _route.checkPoints;
        // After the last ring the route points at something without a RingScript, and then there
        // is no ring to compare with.
        if (ring?.GetComponent<RingScript>() == null) return null;
        var c = _camera.WorldToScreenPoint(ring.Node.Position, Screen);
        // Projects a point 20 m above the centre. Its vertical offset on screen is the ring's
        // radius in pixels at this distance.
        var rim = _camera.WorldToScreenPoint(ring.Node.Position + Vec3.UnitY * 20f, Screen);
        // A depth of zero or less means the ring is not in front of the camera, where its
        // projected position has no use.
        if (c.Z <= 0f) return null;
        return (new Vec2(c.X, c.Y), MathF.Abs(rim.Y - c.Y), c.Z);
    }

    [Fact]
    public void OnTheWayThroughEveryRingTheMarkSitsInTheRingAndOnTheGroundThereIsNone()
    {
        var pilot = new AutopilotInput(_game.Rt, _game.Input);
        _game.InputState.Source = pilot;
        var history = new List<(int Rings, bool Shown, Vec2 Mark, (Vec2 Centre, float Radius, float Distance)? Ring)>();
        var onGroundShown = 0;
        Assert.True(_game.RunUntil(() =>
        {
            var plane = pilot.Pilot.Aircraft;
            if (plane is { flying: false } && _mark.ActiveSelf) onGroundShown++;
            // The sample is stored before the end condition is tested, so the frame in which the
            // count reaches 0 is kept and the last pass can be found below.
            if (plane is { flying: true }) history.Add((GameplayControl.rings, _mark.ActiveSelf, Mark, Ring()));
            return plane is { flying: true } && GameplayControl.rings == 0;
        }, 200f), "the rings were flown");

        Assert.Equal(0, onGroundShown);
        Assert.True(history.Count(h => h.Shown) > history.Count * 0.9f, "shown through the flight");
        // A second or so before each pass, 100 to 300 m out, the mark is inside the ring's circle.
        var checkedPasses = 0;
        for (var i = 1; i < history.Count; i++)
        {
            // A pass is recognised by the ring count changing between two neighbouring samples.
            if (history[i].Rings == history[i - 1].Rings) continue;
            // Keeps earlier samples with the count from just before the pass, which limits them to
            // the approach to this ring.
            var before = history.Take(i).Where(h => h.Ring is { Distance: > 100f and < 300f } && h.Rings == history[i - 1].Rings).ToList();
            // An empty list would let the loop below pass without checking anything.
            Assert.NotEmpty(before);
            foreach (var (_, shown, mark, ring) in before)
            {
                Assert.True(shown);
                Assert.True(Vec2.Distance(mark, ring!.Value.Centre) < ring.Value.Radius,
                    $"mark {mark} off the ring at {ring.Value.Centre} (radius {ring.Value.Radius:0}) {ring.Value.Distance:0} m out");
            }
            checkedPasses++;
        }
        // Guards against passes being missed: three changes of the ring count must have been
        // examined.
        Assert.Equal(3, checkedPasses);
    }

    [Fact]
    public void OnTheFinalApproachTheMarkShowsWhereTheLandingButtonPutsTheAircraftDown()
    {
        var pilot = new AutopilotInput(_game.Rt, _game.Input);
        _game.InputState.Source = pilot;
        var marker = _game.Get<PathMarker>("CockpitHUD");
        var guide = _game.Get<LandingGuide>("CockpitHUD");
        var image = _mark.GetComponent<Image>()!;
        var shown = new List<(float Time, Vec3 Point, bool Landing, bool Green)>();
        Assert.True(_game.RunUntil(() =>
        {
            var plane = pilot.Pilot.Aircraft;
            // Samples are taken only on the approach and while the mark is visible, with the game
            // time, so they can later be dated back from touchdown.
            if (plane is { flying: true } && guide.onApproach && _mark.ActiveSelf)
                shown.Add((_game.Clock.Time, marker.worldPoint, plane.landing, image.color == marker.landsColor));
            return plane is { touchGround: true };
        }, 300f), "touched down");
        // Read right after the wait ends, so position and time belong to the frame in which ground
        // contact was first seen.
        var touchdown = pilot.Pilot.Aircraft!.Node.Position;
        var at = _game.Clock.Time;

        // From the press of the landing button on, the mark stays on the spot where the wheels meet the runway.
        var held = shown.Where(s => s.Landing && at - s.Time is > 0.3f and < 3f).ToList();
        Assert.NotEmpty(held);
        foreach (var (time, point, _, green) in held)
        {
            // Compares only X and Z, because the height of the point does not matter for where the
            // wheels meet the runway.
            var off = Vec2.Distance(new Vec2(point.X, point.Z), new Vec2(touchdown.X, touchdown.Z));
            Assert.True(off < 40f, $"{at - time:0.0} s before touchdown the mark was {off:0} m from where it touched down");
            Assert.True(green, $"{at - time:0.0} s before touchdown the mark was not green");
        }
        // Far out on the approach, a touchdown would fall short of the field: the mark is white.
        Assert.False(shown[0].Green);
        // The earliest sample must come from before the landing press, so the white mark is seen
        // with the button still up.
        Assert.False(shown[0].Landing);
    }

    [Fact]
    public void FlyingLevelWellAboveTheFirstRingTheMarkShowsAboveItsCircle()
    {
        var plane = _game.Get<AirplaneControl>("Aircraft0");
        Assert.True(_game.RunUntil(() => !plane.missionObjective, 10f));
        _game.PressKey(Key.LeftShift);
        Assert.True(_game.RunUntil(() => plane.normalizedSpeed >= AirplaneControl.HighBand, 20f));
        _game.ReleaseKey(Key.LeftShift);
        _game.PressKey(Key.S);
        var ringHeight = _route.checkPoints!.Node.Position.Y;
        // Forty metres is twice the ring's 20 m radius, so level flight from here passes clearly
        // over the rim.
        Assert.True(_game.RunUntil(() => plane.Node.Position.Y > ringHeight + 40f, 30f));
        _game.ReleaseKey(Key.S);

        // Levelled off above the ring: the mark says the aircraft passes over it.
        Assert.True(_game.RunUntil(() => Ring() is { Distance: < 350f }, 30f), "closing on the ring");
        // The wait above ends only on a ring that is in view, so there is a value to read here.
        var ring = Ring()!.Value;
        Assert.True(_mark.ActiveSelf);
        // Screen Y grows upwards here, so the top of the circle is the centre plus the radius.
        Assert.True(Mark.Y > ring.Centre.Y + ring.Radius, $"mark at {Mark.Y:0}, ring {ring.Centre.Y:0} +- {ring.Radius:0}");
    }
}
