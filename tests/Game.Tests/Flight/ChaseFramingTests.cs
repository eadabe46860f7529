/*
 * Flies one long simulated run and judges the camera from counters gathered on the way. The
 * harness loads the level with plane index 0, an AutopilotInput takes over as input source, and
 * the predicate given to RunUntil both samples the picture and decides when to stop. The
 * assertions follow the loop, and the sample counts come before the zero checks, which would hold
 * trivially if no ring had been measured.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Autopilot;
using Game.Level;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>
/// What the chase camera shows of the route: the charter flight of level 2 flown through its rings
/// by the autopilot, with every frame's next ring placed on the 1280 x 720 picture.
/// </summary>
public class ChaseFramingTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Level2", s => s.SetInt(Keys.Plane, 0));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheNextRingShowsBelowTheWayArrowFromAfarAndStaysInThePictureUpClose()
    {
        var size = new Vec2(1280f, 720f);
        ScreenInfo.Of(_game.Rt).Size = size;
        var camera = _game.Get<Camera>("Main Camera");
        var arrow = _game.Get<arroPoint>("Main Camera/Arrow");
        var corners = new Vec2[4];
        RectTransform.On(_game.Object("Main Camera/Arrow/Dial/Face")).GetWorldCorners(corners);
        // The box is measured once, before the flight, so the test relies on the dial staying
        // where it is on the screen.
        var face = Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));

        var pilot = new AutopilotInput(_game.Rt, _game.Input);
        _game.InputState.Source = pilot;
        int afar = 0, behindArrow = 0, close = 0, outOfPicture = 0;
        var done = _game.RunUntil(() =>
        {
            var ring = arrow.checkPoints;
            if (pilot.Pilot.Aircraft is { flying: true } && ring != null && ring.GetComponent<RingScript>() != null)
            {
                var p = camera.WorldToScreenPoint(ring.Node.Position, size);
                var d = Vec3.Distance(camera.Node.Position, ring.Node.Position);
                // A point behind the camera has Z of 0 or less and is not compared with the dial.
                // A distance of exactly 300 falls in neither band.
                if (p.Z > 0f && d is > 300f and < 800f)
                {
                    afar++;
                    if (face.Contains(new Vec2(p.X, p.Y))) behindArrow++;
                }
                if (d is > 80f and < 300f)
                {
                    close++;
                    // Only the height counts here: a ring that leaves by the left or right edge is
                    // not held against the camera.
                    if (p.Z <= 0f || p.Y > size.Y || p.Y < 0f) outOfPicture++;
                }
            }
            return pilot.Pilot.Aircraft is { flying: true } && GameplayControl.rings == 0;
        }, 200f);

        Assert.True(done, "the rings were flown");
        Assert.True(afar > 100 && close > 50, $"{afar} frames with a ring afar, {close} close");
        Assert.Equal(0, behindArrow);
        Assert.Equal(0, outOfPicture);
    }
}
