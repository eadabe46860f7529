/*
 * Runs the sandbox level with simulated axes, keys and gamepad and checks the aircraft, the
 * cockpit, the read-outs, the cameras and the screen layout. xUnit builds a new instance for each
 * test, so each one loads its own harness and disposes of it afterwards. The usual order is to set
 * an input, step at least one frame, then read the state, because inputs take effect only when a
 * frame runs. JoyStick.inputVector and GameplayControl.instance are static, so they are reached
 * without going through the harness. Tests that need the aircraft to steer or gather speed first
 * set missionObjective to false.
 */
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Flight;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>The host's axes working the sandbox's cockpit.</summary>
public class InputAdapterTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");
    private readonly AirplaneControl _plane;

    public InputAdapterTests()
    {
        _plane = _game.Get<AirplaneControl>("Aircraft0");
        // One frame runs before any axis is touched, so the level has started when the first press
        // arrives.
        _game.Frame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Sets the axis and steps exactly one frame. The value stays until it is set again, so a new
    /// press needs a 0 in between.
    /// </summary>
    private void Axis(string name, float value)
    {
        _game.Input.SetAxis(name, value);
        _game.Frame();
    }

    [Fact]
    public void TurnAxesHoldTheTurnButtonsAndAPressWhileTheOtherIsHeldDoesNothing()
    {
        Axis(GameControls.TurnLeft, 1f);
        Assert.True(_plane.left);
        // The left turn is still held, so this press of the right one must be refused.
        Axis(GameControls.TurnRight, 1f);
        Assert.False(_plane.right);
        Axis(GameControls.TurnLeft, 0f);
        Assert.False(_plane.left);
        // The right axis is still up from the refused press, so it goes down and up again to make
        // a fresh one.
        Axis(GameControls.TurnRight, 0f);
        Axis(GameControls.TurnRight, 1f);
        Assert.True(_plane.right);
        Axis(GameControls.TurnRight, 0f);
        Assert.False(_plane.right);
    }

    [Fact]
    public void LandGearAndSpeedAxesPressAndReleaseTheirButtons()
    {
        var gear = _game.Get<Engine.Animation.Animator>("Aircraft0/Body/Look/NoseStrut");
        Axis(GameControls.Gear, 1f);
        // The axis stays up for five more frames, and the gear must not toggle again in that time.
        _game.Frames(5);
        Assert.False(gear.GetBool("Open"));
        Axis(GameControls.Gear, 0f);
        Axis(GameControls.Gear, 1f);
        Assert.True(gear.GetBool("Open"));

        Axis(GameControls.Land, 1f);
        Assert.True(_plane.landing);
        // Three presses have been made by now, two of the gear and one of landing, yet the count
        // is 1, so not every press adds to it.
        Assert.Equal(1, _game.Ads.ClickAds);
        Axis(GameControls.Land, 0f);
        Assert.False(_plane.landing);

        Axis(GameControls.Speed, 1f);
        // Holding the speed button changes two values together, top speed from 100 to 200 and mass
        // from 6000 to 4000, and letting go must put both back.
        Assert.Equal(200f, _plane.maxSpeed);
        Assert.Equal(4000f, _plane.rigBody!.mass);
        Axis(GameControls.Speed, 0f);
        Assert.Equal(100f, _plane.maxSpeed);
        Assert.Equal(6000f, _plane.rigBody.mass);
    }

    [Fact]
    public void TheThrottleAxisMovesTheSliderAtItsRateAndTheStickAxesOwnTheStickOnlyWhileDeflected()
    {
        var throttle = _game.Get<Slider>("CockpitHUD/Throttle");
        _game.Run(0.2f);
        Assert.Equal(0f, throttle.Value);
        _game.Input.SetAxis(GameControls.Throttle, 1f);
        // Half a second at 0.6 per second gives 0.30; the range leaves room for a frame more or
        // less.
        _game.Run(0.5f);
        Assert.InRange(throttle.Value, 0.27f, 0.31f); // 0.6 per second
        _game.Input.SetAxis(GameControls.Throttle, 0f);
        _game.Run(0.5f);
        // Unlike the stick, the throttle stays where it was left when its axis returns to 0.
        Assert.InRange(throttle.Value, 0.27f, 0.31f);

        Axis(GameControls.StickX, 1f);
        Axis(GameControls.StickY, 1f);
        // Two full axes would make a vector 1.41 long; it is cut to length 1, which leaves about
        // 0.707 on each axis, just over the 0.7 asked for below.
        Assert.Equal(1f, JoyStick.inputVector.Length(), 4);
        Assert.True(JoyStick.inputVector.X > 0.7f && JoyStick.inputVector.Y > 0.7f);
        Axis(GameControls.StickX, 0f);
        Axis(GameControls.StickY, 0f);
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);

        // With the keys idle, whatever the on-screen stick says stands.
        JoyStick.inputVector = new Vec2(0.3f, -0.2f);
        // If idle axes wrote zero on every frame, the value set by hand would be gone by now.
        _game.Frames(3);
        Assert.Equal(new Vec2(0.3f, -0.2f), JoyStick.inputVector);
    }
}

/// <summary>The keys and the gamepad take the same roads as the widgets, and only where a finger could.</summary>
public class InputAdapterRoadTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");
    private readonly AirplaneControl _plane;
    private readonly Engine.Animation.Animator _gear;
    private readonly Slider _throttle;

    public InputAdapterRoadTests()
    {
        _plane = _game.Get<AirplaneControl>("Aircraft0");
        _gear = _game.Get<Engine.Animation.Animator>("Aircraft0/Body/Look/NoseStrut");
        _throttle = _game.Get<Slider>("CockpitHUD/Throttle");
        _game.Run(0.2f);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A panel counts as open when its canvas group takes input, whether or not its object is
    /// active.
    /// </summary>
    private bool Open(string panel) => _game.Get<Engine.UI.CanvasGroup>("LevelUI/" + panel).interactable;

    private void Tap(Key key)
    {
        _game.Input.Tap(key);
        _game.Frames(2);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void EveryKeyBoundToPausePausesAndResumes(Key key)
    {
        Tap(key);
        Assert.True(Open("PausePanel"));
        // The second tap has to work while the clock is at the frozen scale, so pausing cannot
        // depend on play time moving on.
        Assert.Equal(Game.Level.GameplayControl.FrozenTimeScale, _game.Clock.TimeScale);
        Tap(key);
        Assert.True(Open("PlayHUD"));
        Assert.Equal(1f, _game.Clock.TimeScale);
    }

    [Fact]
    public void TheGamepadsStartPausesAndResumes()
    {
        // SetPad sets a level that stays, so one press is written as 1, a frame, 0 and another
        // frame. Without the 0 the later 1 would be no new press.
        _game.Input.SetPad(PadInput.Start, 1f);
        _game.Frame();
        _game.Input.SetPad(PadInput.Start, 0f);
        _game.Frame();
        Assert.True(Open("PausePanel"));
        _game.Input.SetPad(PadInput.Start, 1f);
        _game.Frames(3);
        Assert.True(Open("PlayHUD"));
    }

    [Fact]
    public void TapsQuickerThanAFrameCountOnce()
    {
        var gearWas = _gear.GetBool("Open");
        // The key goes down and up between two frames. A lost tap leaves the gear as it was and a
        // doubled one puts it back, so a changed value shows that it counted once.
        _game.Input.QuickTap(Key.L);
        _game.Frames(2);
        Assert.NotEqual(gearWas, _gear.GetBool("Open"));

        _game.Input.QuickTap(Key.P);
        _game.Frames(2);
        Assert.True(Open("PausePanel"));
        // Closed with a different key from the one that opened it: both work the same pause.
        _game.Input.QuickTap(Key.Escape);
        _game.Frames(2);
        Assert.True(Open("PlayHUD"));
    }

    /// <summary>
    /// These names select the case in the test's switch, so a new name needs a case there, or play
    /// is never frozen and the time scale check fails.
    /// </summary>
    public static TheoryData<string> FrozenBy => new() { "pause", "game over", "level clear" };

    [Theory]
    [MemberData(nameof(FrozenBy))]
    public void WhilePlayIsFrozenTheFlightKeysDoNothing(string frozenBy)
    {
        var control = Game.Level.GameplayControl.instance!;
        switch (frozenBy)
        {
            case "pause": Tap(Key.P); break;
            case "game over": control.CallGameOver(0f); break;
            case "level clear": control.Victory(); break;
        }
        _game.Frames(2);
        // Makes sure that play has stopped before the keys are tried.
        Assert.NotEqual(1f, _game.Clock.TimeScale);
        // Taken after the freeze, so that whatever the pause, game over or victory changed by
        // itself is not blamed on the keys.
        var gearWas = _gear.GetBool("Open");
        var throttleWas = _throttle.Value;
        var clickAds = _game.Ads.ClickAds;

        // All six keys go down together and stay down, so the checks cover held keys as well as
        // the moment of pressing.
        foreach (var key in new[] { Key.L, Key.Space, Key.Q, Key.B, Key.D, Key.LeftShift }) _game.Input.Press(key);
        _game.Frames(5);

        Assert.Equal(gearWas, _gear.GetBool("Open"));
        Assert.False(_plane.landing);
        Assert.False(_plane.left);
        Assert.Equal(100f, _plane.maxSpeed);
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);
        Assert.Equal(throttleWas, _throttle.Value);
        Assert.Equal(clickAds, _game.Ads.ClickAds);
    }

    [Fact]
    public void AHeldLandingKeyIsLetGoUnderThePauseAndPressedAgainAfterIt()
    {
        _game.Input.Press(Key.Space);
        _game.Frame();
        Assert.True(_plane.landing);
        // Space is still down here: the pause lets go of the landing button, not of the key.
        Tap(Key.P);
        Assert.False(_plane.landing);
        _game.Input.Release(Key.Space);
        _game.Frame();
        // A fresh press under the pause must not reach the aircraft either, though the key is now
        // held again.
        _game.Input.Press(Key.Space);
        _game.Frames(2);
        Assert.False(_plane.landing);

        // Still held when play goes on: the landing button is pressed again.
        Tap(Key.P);
        Assert.True(_plane.landing);
    }

    [Fact]
    public void TheStickFromTheKeysReachesTheAircraftInTheSameFrame()
    {
        _plane.missionObjective = false;
        _game.Frame();
        Assert.Equal(0f, _plane.steerAngle);
        _game.Input.Press(Key.D);
        // The key must reach the stick before the aircraft steps, or the angle would still be 0
        // after this frame. The frame must also hold a single physics step: with a maximum of 30
        // one step gives 0.6, while two would give about 1.19.
        _game.Frame();
        // One physics step of easing toward full right: Lerp(0, maxSteerAngle, 0.02).
        Assert.Equal(_plane.maxSteerAngle * 0.02f, _plane.steerAngle, 4);
    }
}

/// <summary>The cockpit's read-outs show what the flight rules will do.</summary>
public class FlightReadoutTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");
    private readonly AirplaneControl _plane;

    public FlightReadoutTests()
    {
        _plane = _game.Get<AirplaneControl>("Aircraft0");
        _game.Run(0.2f);
    }

    public void Dispose() => _game.Dispose();

    private string Text(string path) => _game.Get<Text>("CockpitHUD/" + path).text;

    [Fact]
    public void SpeedHeightAndGearReadWhatTheAircraftDoes()
    {
        Assert.Equal("0 km/h", Text("Speedometer/Value"));
        Assert.Equal("0 m", Text("Height/Value"));
        Assert.Equal("DOWN", Text("GearButton/State"));
        // The second airport's field is 4.07 km north-east of the start.
        Assert.Equal("4.1 km", Text("Airport/Value"));
        _game.Input.QuickTap(Key.L);
        _game.Frames(2);
        Assert.Equal("UP", Text("GearButton/State"));

        _plane.missionObjective = false;
        _game.Input.SetAxis(GameControls.Throttle, 1f);
        Assert.True(_game.RunUntil(() => _plane.normalizedSpeed > 0.2f, 20f));
        // One more frame lets the read-out catch up with the speed that ended the wait.
        _game.Frame();
        // Keeps only the number in front of the unit, so "43 km/h" becomes 43.
        var shown = int.Parse(Text("Speedometer/Value").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // normalizedSpeed is a share of maxSpeed, so 0.2 of 100 is a speed of 20 before it is
        // turned into km/h. The tolerance covers rounding to a whole number and a little change
        // between frames.
        Assert.Equal(_plane.normalizedSpeed * _plane.maxSpeed * FlightReadout.KilometresPerHour, shown, 1.5f);

        // Lifted 80 m above the runway: the height reads it.
        _plane.flying = true;
        _plane.Node.Position += new Vec3(0f, 80f, 0f);
        _game.Frame();
        // The aircraft started at 0 m, so about 80 is expected; two metres either way allow for
        // movement during the frame.
        Assert.InRange(int.Parse(Text("Height/Value").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 78, 82);
    }

    [Fact]
    public void TheLandingButtonIsLitWhileItsKeyIsHeld()
    {
        var button = _game.Get<Image>("CockpitHUD/LandButton");
        // Read before the press, so the test holds for any button colour and can ask for exactly
        // the same one afterwards.
        var normal = button.color;
        _game.Input.Press(Key.Space);
        _game.Frame();
        Assert.NotEqual(normal, button.color);
        _game.Input.Release(Key.Space);
        _game.Frame();
        Assert.Equal(normal, button.color);
    }

    [Fact]
    public void TheStallWarningShowsOnlyWhileFlyingSlow()
    {
        var warning = _game.Object("CockpitHUD/StallWarning");
        Assert.False(warning.ActiveSelf);
        // The aircraft stands still, so setting the flag by hand makes it a flight far too slow.
        // The same low speed with the flag off must give no warning.
        _plane.flying = true;
        _game.Frame();
        Assert.True(warning.ActiveSelf);
        _plane.flying = false;
        _game.Frame();
        Assert.False(warning.ActiveSelf);
    }

    [Fact]
    public void TheGameOverPanelSaysTheAircraftWentDownInTheWater()
    {
        // Places the aircraft instead of flying it there; the sinking test uses the same spot to
        // have the controller removed.
        _plane.Node.Position = new Vec3(0f, 8f, -650f);
        Assert.True(_game.RunUntil(() => _game.Get<Engine.UI.CanvasGroup>("LevelUI/GameOverPanel").interactable, 6f));
        // Gives the panel a frame to show its reason after it has become interactable.
        _game.Frame();
        Assert.Equal("The aircraft went down in the water.", _game.Get<Text>("LevelUI/GameOverPanel/Reason").text);
    }
}

/// <summary>After a sinking the controller is gone, and so is its push: the wreck only sinks.</summary>
public class SinkingPushTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheEnginesPushEndsWithTheControllerThatAppliedIt()
    {
        var plane = _game.Get<AirplaneControl>("Aircraft0");
        // Held in a variable because the controller is removed during the test while its body is
        // still read at the end.
        var body = plane.rigBody!;
        plane.missionObjective = false;
        _game.Input.SetAxis(GameControls.Throttle, 1f);
        // Waits for a push that is not zero; otherwise the zero at the end would prove nothing.
        Assert.True(_game.RunUntil(() => body.constantForce != Vec3.Zero, 10f));

        plane.Node.Position = new Vec3(0f, 8f, -650f);
        // A constant force goes on acting until it is cleared, so one left behind would keep
        // driving the wreck after its controller is gone.
        Assert.True(_game.RunUntil(() => plane.IsRemoved, 2f));
        Assert.Equal(Vec3.Zero, body.constantForce);
    }
}

/// <summary>The sandbox's action camera keeps the aircraft big enough to steer by.</summary>
public class ActionCameraFramingTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Pure geometry on the loaded scene: no frame is stepped and the aircraft is not flown. Points
    /// along the route are compared with the camera's place and field of view.
    /// </summary>
    [Fact]
    public void AnAircraftFlyingTheRouteThroughTheVolumeIsAtLeastATenthOfThePictureHigh()
    {
        var volume = _game.Object("ActionVolume");
        var box = volume.GetComponent<Engine.Physics.BoxCollider>()!;
        var cam = _game.Object("ActionVolume/ActionCam");
        var fov = cam.GetComponent<Engine.Rendering.Camera>()!.fieldOfView;
        var centre = volume.Node.Position;
        // The straight line from the start to the second runway's near end, at heights a flight keeps.
        var from = new Vec3(0f, 0f, -650f);
        var to = new Vec3(1000f, 0f, 2600f);
        const float wingspan = 11f;
        // Walks the volume in steps of 10 along Z, reading the box as centred on its object and
        // unscaled.
        for (var z = centre.Z - box.size.Z / 2f; z <= centre.Z + box.size.Z / 2f; z += 10f)
        {
            // The share of the route covered at this Z, from 0 at -650 to 1 at 2600. At Z = 975 it
            // is 0.5, which puts X at 500.
            var t = (z - from.Z) / (to.Z - from.Z);
            foreach (var y in new[] { 40f, 80f, 120f })
            {
                var p = new Vec3(from.X + (to.X - from.X) * t, y, z);
                var d = Vec3.Distance(cam.Node.Position, p);
                // The picture is 2 * d * tan(fov / 2) high at distance d, and dividing by 360
                // instead of 180 halves the angle while turning it into radians. With a field of
                // 60 degrees, a distance of 90 gives 11 / 103.9, about 0.106, and passes; 100
                // gives about 0.095 and fails.
                var share = wingspan / (2f * d * MathF.Tan(fov * MathF.PI / 360f));
                Assert.True(share >= 0.1f, $"at {p} the aircraft is {share:P0} of the picture");
            }
        }
    }
}

/// <summary>The level screen's widgets never overlap, from 4:3 to very wide windows.</summary>
public class FlightScreenLayoutTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A parent must stand before its children, since the overlap test excuses a pair only when the
    /// later name begins with the earlier one and a slash.
    /// </summary>
    private static readonly string[] Widgets =
    {
        "CockpitHUD/Speedometer", "CockpitHUD/Height", "CockpitHUD/Airport", "CockpitHUD/Rings", "CockpitHUD/Throttle", "CockpitHUD/Throttle/Label",
        "CockpitHUD/Stick", "CockpitHUD/LandButton", "CockpitHUD/GearButton", "CockpitHUD/LeftButton", "CockpitHUD/RightButton",
        "CockpitHUD/SpeedButton", "CockpitHUD/KeysHint", "LevelUI/PlayHUD/PauseButton", "LevelUI/PlayHUD/Radar",
        "LevelUI/PlayHUD/Objective", "LevelUI/PlayHUD/SkipLevel", "LevelUI/PlayHUD/Timer",
    };

    /// <summary>
    /// Two opposite corners are enough for a widget that is not turned. They are sorted with Min
    /// and Max because the result should not depend on which one lands lower on the screen.
    /// </summary>
    private (Vec2 Min, Vec2 Max) Bounds(string path)
    {
        var r = Engine.UI.RectTransform.On(_game.Object(path));
        var a = r.LocalToScreen(r.rect.min);
        var b = r.LocalToScreen(r.rect.max);
        return (Vec2.Min(a, b), Vec2.Max(a, b));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 400)]
    [InlineData(1920, 1080)]
    public void NothingOverlapsWithTheObjectivePopupUp(int width, int height)
    {
        Engine.UI.ScreenInfo.Of(_game.Rt).Size = new Vec2(width, height);
        // Long enough for the objective popup to be up, which the next line confirms; the other
        // widgets are measured whether they show or not.
        _game.Run(2.5f);
        Assert.True(_game.Object("LevelUI/PlayHUD/Objective").ActiveSelf);
        var boxes = Widgets.Select(w => (Name: w, Box: Bounds(w))).ToArray();
        foreach (var (name, (min, max)) in boxes)
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"{name} leaves the {width}x{height} window");
        for (var i = 0; i < boxes.Length; i++)
        {
            // Starting after i compares each pair once and no widget with itself: 18 widgets make
            // 153 pairs.
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // One clear side is enough to be apart, and touching edges are allowed.
                var apart = a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;
                // A label sits on its own widget.
                if (boxes[j].Name.StartsWith(boxes[i].Name + "/", StringComparison.Ordinal)) continue;
                Assert.True(apart, $"{boxes[i].Name} and {boxes[j].Name} overlap at {width}x{height}");
            }
        }
    }

    [Fact]
    public void PausingWhileThePopupIsUpHidesItUntilResume()
    {
        _game.Run(2.5f);
        // What the player sees is the popup's alpha times that of the HUD around it, so hiding
        // either one gives 0 even if the other stays at 1.
        float Shown()
        {
            var popup = _game.Get<Engine.UI.CanvasGroup>("LevelUI/PlayHUD/Objective");
            return popup.alpha * _game.Get<Engine.UI.CanvasGroup>("LevelUI/PlayHUD").alpha;
        }
        Assert.True(Shown() > 0.9f);
        _game.Input.Tap(Key.P);
        // The fade has to finish while play is frozen, so it cannot run on the slowed clock alone.
        _game.Run(0.6f);
        Assert.Equal(0f, Shown(), 2);
        _game.Input.Tap(Key.P);
        _game.Run(0.6f);
        Assert.True(Shown() > 0.9f);
    }
}

/// <summary>
/// In a turn the chase camera looks halfway between where the aircraft is going and where its nose
/// points: the way lags the nose by a few degrees, and once the turn key is let go the way comes
/// onto the nose, so the view looks where the aircraft flies on.
/// </summary>
public class ChaseInTurnTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The compass angle in degrees: 0 along +Z, 90 along +X and -90 along -X. Height is ignored.
    /// </summary>
    private static float Heading(Vec3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// Takes the short way round the circle: 179 and -179 differ by 358 as numbers but by 2 degrees
    /// as headings.
    /// </summary>
    private static float Gap(float a, float b)
    {
        var gap = MathF.Abs(a - b);
        return gap > 180f ? 360f - gap : gap;
    }

    [Fact]
    public void TheChaseCameraLooksBetweenTheWayAndTheNoseNotAtTheAircraftsSide()
    {
        var plane = _game.Get<AirplaneControl>("Aircraft0");
        var camera = _game.Object("Main Camera");
        var pilot = new Pilot(_game, plane);
        plane.missionObjective = false;
        Assert.True(pilot.SetThrottle(1f));
        Assert.True(_game.RunUntil(() => plane.normalizedSpeed >= 0.65f, 30f));
        // Pulling the stick back lifts the aircraft off once it is fast enough; it is centred
        // again before the turn, so that the climb does not mix with what is measured.
        pilot.Stick(0f, -1f);
        Assert.True(_game.RunUntil(() => plane.flying, 3f));
        // Well clear of the sandbox's hills, whose slopes the wheels' rays would meet.
        _game.Run(3f);
        pilot.Stick(0f, 0f);
        _game.Run(2f);

        // The turn key stays down for all the frames that follow.
        _game.Input.Press(Key.E);
        float worst = 0f, widest = 0f;
        for (var i = 0; i < 150; i++)
        {
            _game.Frame();
            // The first 50 frames let the turn build up, and the remaining 100 are measured.
            if (i < 50) continue;
            // The way the aircraft is going (its velocity) and its nose, level.
            var way = Vec3.Normalize(new Vec3(plane.rigBody!.Velocity.X, 0f, plane.rigBody.Velocity.Z));
            var nose = Vec3.Normalize(new Vec3(plane.Node.Forward.X, 0f, plane.Node.Forward.Z));
            // Adding two vectors of length 1 gives the direction midway between them, whatever the
            // speed: headings of 10 and 14 give 12. Averaging the angles would fail at the seam,
            // where 179 and -179 would give 0 instead of 180.
            var halfway = Heading(Vec3.Normalize(way + nose));
            worst = MathF.Max(worst, Gap(Heading(camera.Node.Forward), halfway));
            // The largest gap must also pass half a degree, or the aircraft flew straight and the
            // camera check would say nothing about turns.
            widest = MathF.Max(widest, Gap(Heading(way), Heading(nose)));
        }
        // The air's grip keeps the way close behind the nose (with the push alone it skidded over 20 degrees).
        Assert.True(widest is > 0.5f and < 6f, $"the way lags the nose by up to {widest:0.0} degrees");
        Assert.True(worst < 8f, $"the camera looks {worst:0.0} degrees off halfway between the way and the nose");
    }
}
