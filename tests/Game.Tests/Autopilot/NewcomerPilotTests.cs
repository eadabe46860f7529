using Engine.Input;
using Game.Autopilot;
using Game.Level;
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

    [Fact]
    public void A_ring_flown_past_is_said_and_blinks_on_the_radar_and_the_newcomer_comes_back_through_it()
    {
        _game = GameHarness.Load("Level2", s =>
        {
            s.SetInt(Keys.Plane, 1);
            s.SetInt(Keys.MissionSelected, 1);
            s.SetString(Keys.Lang, "en");
        });
        var ring = _game.Object("Route/Ring1");
        var notice = _game.Object("CockpitHUD/RingMissed");
        var words = _game.Get<Engine.UI.Text>("CockpitHUD/RingMissed/Text");
        var icon = _game.Scene.FindComponent<Game.Navigation.RadarSetup>()!.ringIcon!;
        _game.InputState.Source = new NewcomerInput(_game.Rt);
        var plane = _game.Get<Game.Flight.AirplaneControl>("Aircraft1");
        // Close to the first ring a gust throws the aircraft 120 m to the side: too late to turn in.
        Assert.True(_game.RunUntil(() => plane.flying && Vec3.Distance(plane.Node.Position, ring.Node.Position) < 160f, 120f), "reached the first ring");
        plane.Node.Position += plane.Node.Right * 120f;
        var said = false;
        var blinked = false;
        FrameWatch.Add(_game, () =>
        {
            said |= notice.ActiveInHierarchy && words.text == "Ring missed: fly on a little, then turn back through it";
            blinked |= icon.color.a < 0.9f;
        });
        Assert.True(_game.RunUntil(() => GameplayControl.rings < 3, 120f), "the missed ring was never flown");
        Assert.True(said, "no word that the ring was missed");
        Assert.True(blinked, "the ring's icon on the radar did not blink");
        _game.Run(0.5f);
        Assert.Equal(1f, icon.color.a);
        var outcome = NewcomerFlight.Run(_game.Rt, GameHarness.FrameSeconds, 600f);
        Assert.True(outcome.Cleared, outcome.Why);
    }
}
