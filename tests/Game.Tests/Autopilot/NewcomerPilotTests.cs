using Engine.Input;
using Game.Autopilot;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Autopilot;

/// <summary>
/// The newcomer pilot (keys only, at least 0.3 s to react, at most four decisions a second, the
/// screen alone) flies a few levels headless through the real loop, on a quick machine and on a
/// slow one; the bench flies all nineteen with every aircraft.
/// </summary>
public class NewcomerPilotTests : IDisposable
{
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>Passes the pilot's input on and keeps count of what kind it was.</summary>
    private sealed class Hands : IInputSource, IInputSink
    {
        public required IInputSource Pilot;
        private IInputSink _sink = null!;
        public int Keys, Other;

        public void Poll(IInputSink sink)
        {
            _sink = sink;
            Pilot.Poll(this);
        }

        public Vec2 WindowSize => _sink.WindowSize;
        public float Time => _sink.Time;
        public void KeyDown(Key key) { Keys++; _sink.KeyDown(key); }
        public void KeyUp(Key key) { Keys++; _sink.KeyUp(key); }
        public void PointerDown(int pointer, Vec2 windowPosition) => Other++;
        public void PointerMove(int pointer, Vec2 windowPosition) => Other++;
        public void PointerUp(int pointer, Vec2 windowPosition) => Other++;
        public void Axis(string name, float value) => Other++;
        public void Pad(PadInput input, float value) => Other++;
        public void Wheel(float delta) => Other++;
    }

    [Theory]
    [InlineData(1, 0, 60)]
    [InlineData(2, 1, 12)]
    [InlineData(7, 4, 60)]
    [InlineData(12, 5, 12)]
    public void The_newcomer_pilot_clears_the_level_on_its_first_try(int level, int plane, int framesPerSecond)
    {
        _game = GameHarness.Load(LevelNumbering.SceneNameOfLevel(level), s =>
        {
            s.SetInt(Keys.Plane, plane);
            s.SetInt(Keys.MissionSelected, level - 1);
            s.SetString(Keys.Lang, "en");
        });
        var pilot = new NewcomerInput(_game.Rt);
        var hands = new Hands { Pilot = pilot };
        _game.InputState.Source = hands;
        var outcome = NewcomerFlight.Run(_game.Rt, 1f / framesPerSecond, 600f);
        Assert.True(outcome.Cleared, $"Level{level}, aircraft {plane}, {framesPerSecond} fps: {outcome.Why}");
        // Keys only, and no quicker than a person.
        Assert.True(hands.Keys > 0);
        Assert.Equal(0, hands.Other);
        var seconds = _game.Clock.RealtimeSinceStartup;
        Assert.InRange(pilot.Decisions, 1, (int)(seconds * 4f) + 1);
        Assert.True(pilot.Pilot.reaction >= NewcomerPilot.ReactionSeconds);
    }
}
