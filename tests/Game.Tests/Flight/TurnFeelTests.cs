using Engine.Input;
using Engine.UI;
using Game.Flight;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>
/// How a turn feels on the keys, in the charter flight of level 2 through the real loop: what the
/// player turns is where the aircraft goes. A key turns at the model's full rate while held and
/// stops the turn when let go, the way comes onto the nose within a second, nothing swings back,
/// and a long turn keeps the speed.
/// </summary>
public class TurnFeelTests : IDisposable
{
    private GameHarness? _game;
    private AirplaneControl _plane = null!;

    public void Dispose() => _game?.Dispose();

    private GameHarness Game => _game!;

    /// <summary>Level 2 with model <paramref name="model"/>, full throttle, a pull, 150 m up and keys off.</summary>
    private void Airborne(int model) => Airborne(model, GameHarness.FrameSeconds);

    private void Airborne(int model, float dt)
    {
        _game = GameHarness.Load("Level2", s => s.SetInt(Keys.Plane, model));
        _plane = Game.Get<AirplaneControl>("Aircraft" + model);
        Assert.True(Game.RunUntil(() => !_plane.missionObjective, 10f, dt), "the briefing ends");
        Hold(Key.LeftShift, 2f, dt);
        Assert.True(Game.RunUntil(() => _plane.normalizedSpeed >= AirplaneControl.HighBand, 20f, dt), "fast enough");
        var ground = _plane.Node.Position.Y;
        Game.PressKey(Key.S);
        Assert.True(Game.RunUntil(() => _plane.flying && _plane.Node.Position.Y > ground + 150f, 30f, dt), "climbed");
        Game.ReleaseKey(Key.S);
        Game.Run(4f, dt);
    }

    private void Hold(Key key, float seconds, float dt = GameHarness.FrameSeconds)
    {
        Game.PressKey(key);
        Game.Run(seconds, dt);
        Game.ReleaseKey(key);
    }

    private float Nose => Heading(_plane.Node.Forward);

    private float Way => Heading(_plane.rigBody!.Velocity);

    /// <summary>The model's full turn rate in degrees per second (the small models turn faster).</summary>
    private float Rate => _plane.FullYawPerStep / Game.Clock.FixedDeltaTime;

    private static float Heading(Vec3 v) => Headings.Of(v);

    private static float Turned(float from, float to) => Headings.Turned(from, to);

    [Theory]
    [InlineData(0, Key.E, 1f)]
    [InlineData(0, Key.Q, -1f)]
    [InlineData(0, Key.D, 1f)]
    [InlineData(0, Key.A, -1f)]
    [InlineData(1, Key.E, 1f)]
    [InlineData(1, Key.D, 1f)]
    public void A_turn_key_turns_steadily_while_held_and_after_it_the_way_comes_onto_the_nose_and_nothing_swings_back(int model, Key key, float side)
    {
        Airborne(model);
        var before = Nose;
        Hold(key, 3f);
        var atRelease = side * Turned(before, Nose);
        // At the full rate from the first step to the last (eased in and out, 3 s turned a third of this).
        Assert.InRange(atRelease, 0.95f * Rate * 3f, 1.05f * Rate * 3f);

        // Within a second the way is on the nose; from then on both hold, with no swing back.
        var furthest = atRelease;
        var onNoseAt = float.NaN;
        for (var i = 0; i < 250; i++)
        {
            Game.Frame();
            var turned = side * Turned(before, Nose);
            Assert.True(turned > furthest - 0.2f, $"the nose swung back from {furthest:0.0} to {turned:0.0} degrees");
            furthest = MathF.Max(furthest, turned);
            if (float.IsNaN(onNoseAt) && MathF.Abs(Turned(Way, Nose)) < 1f) onNoseAt = (i + 1) * GameHarness.FrameSeconds;
            Assert.True(_plane.normalizedSpeed >= AirplaneControl.HighBand, $"speed {_plane.normalizedSpeed:0.00} in the turn's wake");
        }
        Assert.True(onNoseAt <= 1f, $"the way came onto the nose {onNoseAt:0.00} s after the release");
        Assert.InRange(MathF.Abs(Turned(Way, Nose)), 0f, 0.5f);
        // The bank keys let the airframe's bank ease out, which turns on a little; the turn keys stop dead.
        Assert.InRange(furthest - atRelease, 0f, key is Key.D or Key.A ? 4f : 0.5f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void A_tap_turns_a_little_and_a_longer_hold_turns_in_proportion(float seconds)
    {
        Airborne(0);
        var before = Nose;
        Hold(Key.E, seconds);
        Game.Run(3f);
        Assert.InRange(Turned(before, Nose), 0.9f * Rate * seconds, 1.1f * Rate * seconds + 0.5f);
        Assert.InRange(MathF.Abs(Turned(Way, Nose)), 0f, 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_right_angle_turn_at_half_throttle_keeps_the_speed_out_of_the_stall_band(int model)
    {
        Airborne(model);
        var throttle = Game.Get<Slider>("CockpitHUD/Throttle");
        Hold(Key.LeftControl, 3f);
        Assert.Equal(0.5f, throttle.Value, 3);
        Game.Run(8f);
        var speed = _plane.normalizedSpeed;
        var before = Nose;
        Game.PressKey(Key.E);
        var lowest = speed;
        Assert.True(Game.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, _plane.normalizedSpeed);
            return Turned(before, Nose) >= 90f;
        }, 10f), "turned through 90 degrees");
        Game.ReleaseKey(Key.E);
        Game.Run(2f);
        Assert.True(lowest > speed - 0.03f, $"the speed fell from {speed:0.00} to {lowest:0.00} in the turn");
        Assert.True(_plane.normalizedSpeed > AirplaneControl.LowBand + 0.1f && !_plane.planeGoingDown, $"speed {_plane.normalizedSpeed:0.00}");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 12f)]
    public void A_key_held_for_a_second_turns_the_same_on_a_slow_machine_as_on_a_fast_one(float dt)
    {
        Airborne(0, dt);
        var before = Nose;
        Hold(Key.E, 1f, dt);
        Game.Run(3f, dt);
        Assert.InRange(Turned(before, Nose), 0.97f * Rate, 1.03f * Rate);
        Assert.InRange(MathF.Abs(Turned(Way, Nose)), 0f, 0.5f);
    }

    [Fact]
    public void Every_tap_of_a_turn_key_turns_even_in_a_quick_frame_with_no_physics_step()
    {
        const float dt = 1f / 60f;
        Airborne(0, dt);
        var before = Nose;
        // Twelve taps, each down and up inside one frame's poll, a few frames apart: some of the
        // frames they fall in run no physics step at all.
        for (var i = 0; i < 12; i++)
        {
            Game.Input.QuickTap(Key.E);
            Game.Frames(4 + i % 3, dt);
        }
        Game.Run(2f, dt);
        var perStep = _plane.FullYawPerStep;
        Assert.InRange(Turned(before, Nose), 12f * perStep - 0.01f, 12f * perStep * 2f);
    }

    [Theory]
    [InlineData(Key.E, Key.Q)]
    [InlineData(Key.D, Key.A)]
    public void Switching_from_one_turn_key_to_the_other_inside_one_frame_turns_the_other_way(Key first, Key then)
    {
        const float dt = 1f / 12f;
        Airborne(0, dt);
        var before = Nose;
        Game.PressKey(first);
        Game.Run(1f, dt);
        // Let go of one and press the other in the same frame, as a hand does at 12 frames a second.
        Game.ReleaseKey(first);
        Game.PressKey(then);
        Game.Run(1f, dt);
        Game.ReleaseKey(then);
        Game.Run(2f, dt);
        Assert.InRange(Turned(before, Nose), -3f, 3f);
    }
}
