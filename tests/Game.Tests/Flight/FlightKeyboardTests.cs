/*
 * Sets named input axes and checks what reaches the sandbox aircraft, so an assertion covers the
 * way from the axis to the cockpit's button, slider or stick. The Axis helper sets one value and
 * runs one frame. A value stays set until it is changed, so a test lets go of a key by setting 0,
 * and leaving an axis at 1 is a held key.
 */
using Engine.UI;
using Game.Flight;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>The host's axes working the sandbox's cockpit.</summary>
public class FlightKeyboardTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Load("Sandbox");
    private readonly AirplaneControl _plane;

    public FlightKeyboardTests()
    {
        _plane = _game.Get<AirplaneControl>("Aircraft0");
        _game.Frame();
    }

    public void Dispose() => _game.Dispose();

    private void Axis(string name, float value)
    {
        _game.Input.SetAxis(name, value);
        _game.Frame();
    }

    [Fact]
    public void TurnAxesHoldTheTurnButtonsAndAPressWhileTheOtherIsHeldDoesNothing()
    {
        Axis(FlightKeyboard.TurnLeftAxis, 1f);
        Assert.True(_plane.left);
        Axis(FlightKeyboard.TurnRightAxis, 1f);
        Assert.False(_plane.right);
        Axis(FlightKeyboard.TurnLeftAxis, 0f);
        Assert.False(_plane.left);
        // The right axis is still at 1 from the refused press, so it goes back to 0 first to give
        // the next line a fresh press.
        Axis(FlightKeyboard.TurnRightAxis, 0f);
        Axis(FlightKeyboard.TurnRightAxis, 1f);
        Assert.True(_plane.right);
        Axis(FlightKeyboard.TurnRightAxis, 0f);
        Assert.False(_plane.right);
    }

    [Fact]
    public void LandGearAndSpeedAxesPressAndReleaseTheirButtons()
    {
        var gear = _game.Get<Engine.Animation.Animator>("Aircraft0/Body/NoseStrut");
        Axis(FlightKeyboard.GearAxis, 1f);
        // The axis has now been held for six frames. A toggle on each of them would leave the gear
        // open again, so a closed gear shows one toggle per press.
        _game.Frames(5);
        Assert.False(gear.GetBool("Open"));
        Axis(FlightKeyboard.GearAxis, 0f);
        Axis(FlightKeyboard.GearAxis, 1f);
        Assert.True(gear.GetBool("Open"));

        Axis(FlightKeyboard.LandAxis, 1f);
        Assert.True(_plane.landing);
        Assert.Equal(1, _game.Ads.ClickAds);
        Axis(FlightKeyboard.LandAxis, 0f);
        Assert.False(_plane.landing);

        Axis(FlightKeyboard.SpeedAxis, 1f);
        // Speed works as a held button: 200 and 4000 last while the axis is at 1, and letting go
        // brings 100 and 6000.
        Assert.Equal(200f, _plane.maxSpeed);
        Assert.Equal(4000f, _plane.rigBody!.mass);
        Axis(FlightKeyboard.SpeedAxis, 0f);
        Assert.Equal(100f, _plane.maxSpeed);
        Assert.Equal(6000f, _plane.rigBody.mass);
    }

    [Fact]
    public void TheThrottleAxisMovesTheSliderAtItsRateAndTheStickAxesOwnTheStickOnlyWhileDeflected()
    {
        var throttle = _game.Get<Slider>("CockpitHUD/Throttle");
        // The throttle shows a small value for the first tenth of a second, so the test waits
        // until it has dropped to 0 before measuring.
        _game.Run(0.2f);
        Assert.Equal(0f, throttle.Value);
        _game.Input.SetAxis(FlightKeyboard.ThrottleAxis, 1f);
        _game.Run(0.5f);
        // Half a second at that rate gives 0.3; the range leaves room for a frame more or less.
        Assert.InRange(throttle.Value, 0.27f, 0.31f); // 0.6 per second
        _game.Input.SetAxis(FlightKeyboard.ThrottleAxis, 0f);
        _game.Run(0.5f);
        Assert.InRange(throttle.Value, 0.27f, 0.31f);

        Axis(FlightKeyboard.StickXAxis, 1f);
        Axis(FlightKeyboard.StickYAxis, 1f);
        Assert.Equal(1f, JoyStick.inputVector.Length(), 4);
        // Both axes at 1 would make a vector of length 1.41. Cut to length 1, each part is 0.707,
        // just above the 0.7 tested.
        Assert.True(JoyStick.inputVector.X > 0.7f && JoyStick.inputVector.Y > 0.7f);
        Axis(FlightKeyboard.StickXAxis, 0f);
        Axis(FlightKeyboard.StickYAxis, 0f);
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);

        // With the keys idle, whatever the on-screen stick says stands.
        JoyStick.inputVector = new Vec2(0.3f, -0.2f);
        _game.Frames(3);
        Assert.Equal(new Vec2(0.3f, -0.2f), JoyStick.inputVector);
    }
}
