using Engine.Input;
using Engine.UI;
using Game.Flight;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>
/// The charter flight of level 2 flown with the keyboard, through the real loop: what the
/// aircraft does when a key is let go, and what a throttle key held too long does.
/// </summary>
public class KeyboardHandlingTests : IDisposable
{
    private readonly GameHarness _game;
    private readonly AirplaneControl _plane;
    private readonly Slider _throttle;

    public KeyboardHandlingTests()
    {
        _game = GameHarness.Load("Level2", s => s.SetInt(Keys.Plane, 0));
        _plane = _game.Get<AirplaneControl>("Aircraft0");
        _throttle = _game.Get<Slider>("CockpitHUD/Throttle");
        Assert.True(_game.RunUntil(() => !_plane.missionObjective, 10f), "the briefing ends");
    }

    public void Dispose() => _game.Dispose();

    private float Heading => MathF.Atan2(_plane.Node.Forward.X, _plane.Node.Forward.Z) * 180f / MathF.PI;

    private void Hold(Key key, float seconds)
    {
        _game.PressKey(key);
        _game.Run(seconds);
        _game.ReleaseKey(key);
    }

    /// <summary>Full throttle with Shift, S once fast enough, climbing until well clear of the ground.</summary>
    private void TakeOff()
    {
        Hold(Key.LeftShift, 2f);
        Assert.Equal(1f, _throttle.Value);
        Assert.True(_game.RunUntil(() => _plane.normalizedSpeed >= AirplaneControl.HighBand, 20f), "fast enough");
        _game.PressKey(Key.S);
        Assert.True(_game.RunUntil(() => _plane.flying && _plane.Node.Position.Y > 90f, 30f), "climbed");
        _game.ReleaseKey(Key.S);
    }

    private float Climb => _plane.rigBody!.Velocity.Y;

    private float Way => MathF.Atan2(_plane.rigBody!.Velocity.X, _plane.rigBody.Velocity.Z) * 180f / MathF.PI;

    private static float Turned(float from, float to) => Headings.Turned(from, to);

    [Theory]
    [InlineData(Key.S, 3f)]
    [InlineData(Key.W, 1.5f)]
    public void LettingGoOfAPitchKeyLevelsTheWayOffWithinAFewSeconds(Key key, float seconds)
    {
        TakeOff();
        _game.Run(3f);
        Hold(key, seconds);
        var climbAtRelease = Climb;
        Assert.True(key == Key.S ? climbAtRelease > 8f : climbAtRelease < -8f, $"climb {climbAtRelease:0.0} m/s at release");
        var height = _plane.Node.Position.Y;

        // Without the keys the way comes level within seconds (with only the nose levelled, a climb
        // went on for some 100 m more and a dive sank on toward the sea).
        Assert.True(_game.RunUntil(() => MathF.Abs(Climb) < 1f, 4f), $"still climbing at {Climb:0.0} m/s");
        Assert.InRange(MathF.Abs(_plane.Node.Position.Y - height), 0f, 45f);
        var levelAt = _plane.Node.Position.Y;
        _game.Run(3f);
        Assert.InRange(_plane.Node.Position.Y - levelAt, -3f, 3f);
        Assert.True(_plane.flying);
    }

    [Fact]
    public void TheGamepadsStickLetGoStopsTheTurnAsTheKeysDo()
    {
        TakeOff();
        _game.Run(3f);
        var before = Way;
        _game.Input.SetPad(PadInput.LeftStickX, 1f);
        _game.Run(4f);
        _game.Input.SetPad(PadInput.LeftStickX, 0f);
        var atRelease = Way;
        Assert.True(Turned(before, atRelease) > 20f, $"turned {Turned(before, atRelease):0.0} degrees while held");
        _game.Run(5f);
        Assert.InRange(Turned(atRelease, Way), 0f, 25f);
        Assert.InRange(Turned(Way, Heading), -2f, 2f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void WhereTheViewLooksWhenATurnKeyIsLetGoIsWhereTheAircraftFliesOn(float seconds)
    {
        TakeOff();
        _game.Run(3f);
        var camera = _game.Object("Main Camera");
        var before = Way;
        Hold(Key.D, seconds);
        var view = MathF.Atan2(camera.Node.Forward.X, camera.Node.Forward.Z) * 180f / MathF.PI;
        _game.Run(8f);
        // Within 10 degrees (looking along the way alone, the aircraft swung on 10 to 35 degrees past).
        Assert.True(Turned(before, Way) > 10f, $"turned {Turned(before, Way):0.0} degrees");
        Assert.InRange(Turned(view, Way), -10f, 10f);
    }

    [Fact]
    public void TheThrottleKeyHeldDownInTheAirStopsAboveTheStallAndOnTheGroundGoesToNothing()
    {
        // On the ground the key empties the throttle.
        Hold(Key.LeftShift, 1f);
        Assert.True(_throttle.Value > 0.5f);
        Hold(Key.LeftControl, 2f);
        Assert.Equal(0f, _throttle.Value);

        TakeOff();
        Hold(Key.LeftControl, 4f);
        Assert.Equal(0.5f, _throttle.Value, 3);
        // Flying on at half throttle, clear of the stall: a pilot who overdid the key is still in the air.
        _game.Run(15f);
        Assert.True(_plane.flying && !_plane.planeGoingDown, "still flying");
        Assert.True(_plane.normalizedSpeed > 0.4f, $"speed {_plane.normalizedSpeed:0.00}");

        // The key pushes the throttle back up as before, and the mouse may still set it lower.
        Hold(Key.LeftShift, 0.5f);
        Assert.InRange(_throttle.Value, 0.75f, 0.85f);
        _throttle.Value = 0.2f;
        Hold(Key.LeftControl, 0.5f);
        Assert.Equal(0.2f, _throttle.Value, 3);
    }
}
