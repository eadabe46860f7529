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
        Axis(GameControls.TurnLeft, 1f);
        Assert.True(_plane.left);
        Axis(GameControls.TurnRight, 1f);
        Assert.False(_plane.right);
        Axis(GameControls.TurnLeft, 0f);
        Assert.False(_plane.left);
        Axis(GameControls.TurnRight, 0f);
        Axis(GameControls.TurnRight, 1f);
        Assert.True(_plane.right);
        Axis(GameControls.TurnRight, 0f);
        Assert.False(_plane.right);
    }

    [Fact]
    public void LandGearAndSpeedAxesPressAndReleaseTheirButtons()
    {
        var gear = _game.Get<Engine.Animation.Animator>("Aircraft0/Body/NoseStrut");
        Axis(GameControls.Gear, 1f);
        _game.Frames(5);
        Assert.False(gear.GetBool("Open"));
        Axis(GameControls.Gear, 0f);
        Axis(GameControls.Gear, 1f);
        Assert.True(gear.GetBool("Open"));

        Axis(GameControls.Land, 1f);
        Assert.True(_plane.landing);
        Assert.Equal(1, _game.Ads.ClickAds);
        Axis(GameControls.Land, 0f);
        Assert.False(_plane.landing);

        Axis(GameControls.Speed, 1f);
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
        _game.Run(0.5f);
        Assert.InRange(throttle.Value, 0.27f, 0.31f); // 0.6 per second
        _game.Input.SetAxis(GameControls.Throttle, 0f);
        _game.Run(0.5f);
        Assert.InRange(throttle.Value, 0.27f, 0.31f);

        Axis(GameControls.StickX, 1f);
        Axis(GameControls.StickY, 1f);
        Assert.Equal(1f, JoyStick.inputVector.Length(), 4);
        Assert.True(JoyStick.inputVector.X > 0.7f && JoyStick.inputVector.Y > 0.7f);
        Axis(GameControls.StickX, 0f);
        Axis(GameControls.StickY, 0f);
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);

        // With the keys idle, whatever the on-screen stick says stands.
        JoyStick.inputVector = new Vec2(0.3f, -0.2f);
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
        _gear = _game.Get<Engine.Animation.Animator>("Aircraft0/Body/NoseStrut");
        _throttle = _game.Get<Slider>("CockpitHUD/Throttle");
        _game.Run(0.2f);
    }

    public void Dispose() => _game.Dispose();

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
        Assert.Equal(Game.Level.GameplayControl.FrozenTimeScale, _game.Clock.TimeScale);
        Tap(key);
        Assert.True(Open("PlayHUD"));
        Assert.Equal(1f, _game.Clock.TimeScale);
    }

    [Fact]
    public void TheGamepadsStartPausesAndResumes()
    {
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
        _game.Input.QuickTap(Key.L);
        _game.Frames(2);
        Assert.NotEqual(gearWas, _gear.GetBool("Open"));

        _game.Input.QuickTap(Key.P);
        _game.Frames(2);
        Assert.True(Open("PausePanel"));
        _game.Input.QuickTap(Key.Escape);
        _game.Frames(2);
        Assert.True(Open("PlayHUD"));
    }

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
        Assert.NotEqual(1f, _game.Clock.TimeScale);
        var gearWas = _gear.GetBool("Open");
        var throttleWas = _throttle.Value;
        var clickAds = _game.Ads.ClickAds;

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
    public void AHeldLandingKeyIsLetGoWhenThePauseComesAndNotPressedAgainUnderIt()
    {
        _game.Input.Press(Key.Space);
        _game.Frame();
        Assert.True(_plane.landing);
        Tap(Key.P);
        Assert.False(_plane.landing);
        _game.Input.Release(Key.Space);
        _game.Frame();
        _game.Input.Press(Key.Space);
        _game.Frames(2);
        Assert.False(_plane.landing);
    }

    [Fact]
    public void TheStickFromTheKeysReachesTheAircraftInTheSameFrame()
    {
        _plane.missionObjective = false;
        _game.Frame();
        Assert.Equal(0f, _plane.steerAngle);
        _game.Input.Press(Key.D);
        _game.Frame();
        // One physics step of easing toward full right: Lerp(0, maxSteerAngle, 0.02).
        Assert.Equal(_plane.maxSteerAngle * 0.02f, _plane.steerAngle, 4);
    }
}
