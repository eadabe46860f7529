/*
 * Checks how the hangar camera turns, zooms and holds its distance around a target. Rig builds a
 * camera and, if asked, a target in an empty game, starts it and runs one frame, so each test
 * begins with an initialised orbit. The tests then feed pointer, key and wheel input frame by
 * frame and compare the orbit's angles and distances with the camera's actual pose. The wanted
 * distance changes at once while the current one follows over time, so some checks run the game
 * for a while first. Each test disposes the harness that Rig hands over.
 */
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Game.Frontend;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>The hangar's orbit camera, driven by the mouse as the single finger and the wheel or a Ctrl drag as the pinch.</summary>
public class OrbitCameraTests
{
    private static (GameHarness Game, CameraMovement Orbit) Rig(bool withTarget = true)
    {
        var game = GameHarness.Empty();
        var camera = new SceneObject("Camera");
        // Camera and target share the height 2 and lie 10 apart along z, so the orbit starts level
        // at a distance of 10, the figure the tests compare with.
        camera.Node.Position = new Vec3(0f, 2f, -10f);
        var orbit = camera.AddComponent<CameraMovement>();
        if (withTarget)
        {
            var target = new SceneObject("Target");
            target.Node.Position = new Vec3(0f, 2f, 0f);
            game.Add(target);
            // The target must be set before Start, or the orbit makes its own.
            orbit.target = target.Node;
        }
        game.Add(camera);
        game.Start();
        game.Frame();
        return (game, orbit);
    }

    private static void DragVertically(GameHarness game, float dyPerFrame, int frames)
    {
        var at = new Vec2(640f, 360f);
        game.PointerDown(at);
        // The press gets a frame of its own, so that the first move is seen as a drag from this
        // point and not as part of the press.
        game.Frame();
        for (var i = 0; i < frames; i++)
        {
            at.Y += dyPerFrame;
            game.PointerMove(at);
            game.Frame();
        }
        game.PointerUp(at);
        game.Frame();
    }

    [Theory]
    [InlineData(-40f, 80f)]   // dragging down tips the view down to its limit
    [InlineData(40f, -80f)]
    public void ThePitchStopsAtItsLimits(float dy, float limit)
    {
        var (game, orbit) = Rig();
        using (game)
        {
            // 60 frames of 40 units make 2400 units, far more than the limit needs, so the angle
            // is held there for the rest of the drag.
            DragVertically(game, dy, 60);
            Assert.Equal(limit, orbit.yDeg, 3);
            // yDeg is at its limit already; the run gives the camera's rotation time to catch up
            // with it.
            game.Run(3f);
            var pitch = GameMath.ToEuler(game.Object("Camera").Node.Rotation).X;
            // Euler angles may come back in the range 0 to 360, so an upward pitch of 280 is
            // folded to -80 before the comparison.
            Assert.Equal(limit, pitch > 180f ? pitch - 360f : pitch, 0);
            // Still the same distance from the target, whatever the angle.
            Assert.Equal(10f, Vec3.Distance(game.Object("Camera").Node.Position, orbit.target!.Position), 2);
        }
    }

    [Fact]
    public void TwoFingersHeldStillKeepTheDistanceAndTheWheelZoomsWithinItsLimits()
    {
        var (game, orbit) = Rig();
        using (game)
        {
            // Ctrl is held before the press so that the mouse counts as two fingers, which the
            // touch count below confirms.
            game.PressKey(Key.LeftControl);
            game.PointerDown(new Vec2(640f, 360f));
            game.Run(1f);
            Assert.Equal(2, game.InputState.touchCount);
            // A pinch whose fingers don't move must leave both distances alone, even over a full
            // second.
            Assert.Equal(10f, orbit.desiredDistance, 4);
            Assert.Equal(10f, orbit.currentDistance, 4);
            game.PointerUp(new Vec2(640f, 360f));
            game.ReleaseKey(Key.LeftControl);
            game.Frame();

            game.Input.Wheel(3f);
            game.Frame();
            Assert.True(orbit.desiredDistance < 10f);
            // The wheel has lowered the wanted distance; the current one may only shrink towards
            // it from here and must not bounce outward.
            var after = orbit.currentDistance;
            game.Run(1f);
            Assert.True(orbit.currentDistance <= after);
            // 200 strong turns the other way overshoot the range by far, so the wanted distance
            // must end exactly on maxDistance.
            for (var i = 0; i < 200; i++)
            {
                game.Input.Wheel(-5f);
                game.Frame();
            }
            Assert.Equal(orbit.maxDistance, orbit.desiredDistance);
        }
    }

    [Fact]
    public void ThreeFingersNeitherTurnNorZoom()
    {
        var (game, orbit) = Rig();
        using (game)
        {
            var (x, y, d) = (orbit.xDeg, orbit.yDeg, orbit.desiredDistance);
            // The fingers land at x 400, 600 and 800. Input takes window coordinates, hence the
            // conversion from screen units.
            for (var p = 0; p < 3; p++) game.Input.PointerDown(game.Ui.ScreenToWindow(new Vec2(400f + 200f * p, 360f)), p);
            game.Frame();
            for (var i = 1; i <= 20; i++)
            {
                // The factor p - 1 is -1, 0 and 1, so the outer fingers spread by 30 units a frame
                // while all three rise by 20. That holds both a turn and a pinch, and neither may
                // have an effect.
                for (var p = 0; p < 3; p++) game.Input.PointerMove(game.Ui.ScreenToWindow(new Vec2(400f + 200f * p + 30f * i * (p - 1), 360f + 20f * i)), p);
                game.Frame();
            }
            Assert.Equal(3, game.InputState.touchCount);
            Assert.Equal((x, y, d), (orbit.xDeg, orbit.yDeg, orbit.desiredDistance));
        }
    }

    [Fact]
    public void WithoutATargetItMakesOneInFrontOfTheCamera()
    {
        var (game, orbit) = Rig(withTarget: false);
        using (game)
        {
            Assert.Equal("Cam Target", orbit.target!.Name);
            // The camera at z -10 looks along +z, so a target 5 units ahead stands at z -5.
            Assert.Equal(new Vec3(0f, 2f, -5f), orbit.target.Position);
            Assert.Equal(5f, orbit.currentDistance, 4);
        }
    }

    [Fact]
    public void SwitchedBackOnItMeasuresItselfFromWhereTheCameraNowStands()
    {
        var (game, orbit) = Rig();
        using (game)
        {
            orbit.Enabled = false;
            var camera = game.Object("Camera").Node;
            // The camera is moved while the orbit is off. Once on again it must take the new
            // distance of 20 as its own and not pull the camera back to 10.
            camera.Position = new Vec3(0f, 2f, -20f);
            orbit.Enabled = true;
            game.Frame();
            Assert.Equal(20f, orbit.currentDistance, 3);
            Assert.Equal(new Vec3(0f, 2f, -20f), camera.Position);
        }
    }
}
