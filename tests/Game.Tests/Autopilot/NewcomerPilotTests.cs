/*
 * Lets NewcomerInput fly the game as its input source and checks that it clears levels within
 * human limits. The first test wraps the pilot in Hands, which counts its input by kind. The ring
 * tests start from ThrownPastTheFirstRing, which moves the aircraft sideways just before a ring
 * and watches the notice and the radar icon, then let the pilot finish the level from there.
 */
using Engine.Input;
using Engine.SceneGraph;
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
        /// <summary>
        /// Set by each Poll, so WindowSize and Time cannot be read before the first one.
        /// </summary>
        private IInputSink _sink = null!;
        /// <summary>
        /// Presses and releases both count, so one keystroke adds 2 to Keys.
        /// </summary>
        public int Keys, Other;

        public void Poll(IInputSink sink)
        {
            _sink = sink;
            // Hands passes itself as the sink, so the pilot's events come through the methods
            // below before they reach the game.
            Pilot.Poll(this);
        }

        public Vec2 WindowSize => _sink.WindowSize;
        public float Time => _sink.Time;
        public void KeyDown(Key key) { Keys++; _sink.KeyDown(key); }
        public void KeyUp(Key key) { Keys++; _sink.KeyUp(key); }
        /// <summary>
        /// Pointer, axis, pad and wheel input is counted but not passed on, so a pilot relying on
        /// it would steer nothing and also fail the check for zero.
        /// </summary>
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
        // The frame rate becomes the step length: 12 frames per second gives steps of about 0.083
        // s, 60 gives about 0.017 s.
        var outcome = NewcomerFlight.Run(_game.Rt, 1f / framesPerSecond, 600f);
        Assert.True(outcome.Cleared, $"Level{level}, aircraft {plane}, {framesPerSecond} fps: {outcome.Why}");
        // Keys only, and no quicker than a person.
        Assert.True(hands.Keys > 0);
        Assert.Equal(0, hands.Other);
        var seconds = _game.Clock.RealtimeSinceStartup;
        // Four decisions a second plus one for the start: a 60 s run allows at most 241. The lower
        // bound proves that the pilot decided at all.
        Assert.InRange(pilot.Decisions, 1, (int)(seconds * 4f) + 1);
        Assert.True(pilot.Pilot.reaction >= NewcomerPilot.ReactionSeconds);
    }

    [Fact]
    public void A_ring_flown_past_is_said_and_blinks_on_the_radar_and_the_newcomer_comes_back_through_it()
    {
        var (ring, said, blinked) = ThrownPastTheFirstRing("Level2", "Route/Ring1", "Ring missed: fly on a little, then turn back through it");
        // A count below 3 means a ring has been flown since the throw. The two watches are read
        // afterwards because they remember anything seen on the way.
        Assert.True(_game!.RunUntil(() => GameplayControl.rings < 3, 120f), "the missed ring was never flown");
        Assert.True(said(), "no word that the ring was missed");
        Assert.True(blinked(), "the ring's icon on the radar did not blink");
        _game.Run(0.5f);
        // Once the ring is flown the icon must be fully opaque again, not stopped halfway through
        // a blink.
        Assert.Equal(1f, _game.Scene.FindComponent<Game.Navigation.RadarSetup>()!.ringIcon!.color.a);
        var outcome = NewcomerFlight.Run(_game.Rt, GameHarness.FrameSeconds, 600f);
        Assert.True(outcome.Cleared, outcome.Why);
    }

    [Fact]
    public void In_the_training_a_ring_flown_past_is_left_behind_and_the_way_goes_on_to_the_next()
    {
        var (_, said, blinked) = ThrownPastTheFirstRing("Level1", "Route/Ring0", "Ring missed: on to the next one");
        var arrow = _game!.Get<Game.Missions.arroPoint>("Main Camera/Arrow");
        Assert.True(_game.RunUntil(() => said(), 10f), "no word that the ring was missed");
        // One more frame lets the arrow take its new target after the notice appears.
        _game.Frame();
        Assert.Equal("Ring1", arrow.checkPoints?.Name);
        Assert.False(blinked());
        var outcome = NewcomerFlight.Run(_game.Rt, GameHarness.FrameSeconds, 600f);
        Assert.True(outcome.Cleared, outcome.Why);
    }

    [Fact]
    public void In_the_training_every_ring_flown_past_leaves_the_way_arrow_on_the_runway_not_the_last_ring()
    {
        var (_, said, _) = ThrownPastTheFirstRing("Level1", "Route/Ring0", "Ring missed: on to the next one");
        var arrow = _game!.Get<Game.Missions.arroPoint>("Main Camera/Arrow");
        var plane = _game.Get<Game.Flight.AirplaneControl>("Aircraft1");
        Assert.True(_game.RunUntil(() => said(), 10f), "no word that the first ring was missed");
        // The helper dealt with Ring0; the same sideways throw makes the aircraft miss the other
        // two, and each time the arrow must let go of the ring passed.
        foreach (var next in new[] { "Route/Ring1", "Route/Ring2" })
        {
            var ring = _game.Object(next);
            Assert.True(_game.RunUntil(() => Vec3.Distance(plane.Node.Position, ring.Node.Position) < 160f, 120f), $"reached {next}");
            plane.Node.Position += plane.Node.Right * 120f;
            Assert.True(_game.RunUntil(() => arrow.checkPoints != ring, 10f), $"the arrow stayed on {next}");
        }
        Assert.True(_game.RunUntil(() => _game.Get<Engine.UI.Text>("CockpitHUD/RingMissed/Text").text == "Ring missed: on to the runway", 5f));
        _game.Frame();
        Assert.NotNull(arrow.checkPoints);
        // A target without a RingScript is no ring, so the arrow has moved on from the last one.
        Assert.Null(arrow.checkPoints!.GetComponent<Game.Missions.RingScript>());
        var outcome = NewcomerFlight.Run(_game.Rt, GameHarness.FrameSeconds, 600f);
        Assert.True(outcome.Cleared, outcome.Why);
    }

    /// <summary>
    /// The newcomer flies <paramref name="scene"/>; close to its first ring a gust throws the aircraft
    /// 120 m to the side, too late to turn in. Watches for the notice's words and the radar's blink.
    /// </summary>
    private (SceneObject Ring, Func<bool> Said, Func<bool> Blinked) ThrownPastTheFirstRing(string scene, string ringPath, string words)
    {
        // Knows two scenes only: any name but "Level1" is treated as level 2.
        var level = scene == "Level1" ? 1 : 2;
        _game = GameHarness.Load(scene, s =>
        {
            // Has to match the "Aircraft1" fetched below, since that is the aircraft being flown
            // and thrown.
            s.SetInt(Keys.Plane, 1);
            s.SetInt(Keys.MissionSelected, level - 1);
            // The notice is compared word for word with English text.
            s.SetString(Keys.Lang, "en");
        });
        var ring = _game.Object(ringPath);
        var notice = _game.Object("CockpitHUD/RingMissed");
        var text = _game.Get<Engine.UI.Text>("CockpitHUD/RingMissed/Text");
        var icon = _game.Scene.FindComponent<Game.Navigation.RadarSetup>()!.ringIcon!;
        _game.InputState.Source = new NewcomerInput(_game.Rt);
        var plane = _game.Get<Game.Flight.AirplaneControl>("Aircraft1");
        Assert.True(_game.RunUntil(() => plane.flying && Vec3.Distance(plane.Node.Position, ring.Node.Position) < 160f, 120f), "reached the first ring");
        // With the ring 160 m straight ahead, 120 m sideways puts it 200 m away and about 37
        // degrees off the nose.
        plane.Node.Position += plane.Node.Right * 120f;
        var said = false;
        var blinked = false;
        // Added after the throw, so earlier frames do not count. Each flag stays true once set,
        // which catches a notice or blink that is over before the test looks.
        FrameWatch.Add(_game, () =>
        {
            // The panel must be showing as well, because its text can hold the words while it is
            // hidden.
            said |= notice.ActiveInHierarchy && text.text == words;
            blinked |= icon.color.a < 0.9f;
        });
        // Functions are returned instead of the flags, so the caller reads their value at the time
        // of asking, not the false they hold now.
        return (ring, () => said, () => blinked);
    }
}
