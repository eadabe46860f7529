/*
 * Flies the sandbox scene from the briefing to its end in three ways: a landing at the second
 * airport, a dive into the sea, and a pass through the action camera's volume. Start loads the
 * scene with the chosen plane and wraps that aircraft in a Pilot, whose methods drive the game
 * until a goal is met or report failure. _events collects the level-clear and game-over requests
 * raised meanwhile. Both it and the harness are disposed after the test.
 */
using Engine.Audio;
using Game.Flight;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>Whole flights in the sandbox scene, through the real loop, physics and input axes.</summary>
public class SandboxFlightTests : IDisposable
{
    private GameHarness? _game;
    private readonly EventLog _events = new();

    public void Dispose()
    {
        _events.Dispose();
        _game?.Dispose();
    }

    /// <summary>
    /// The Plane setting decides which aircraft the scene uses, and the same number picks the
    /// object name, so 1 gives "Aircraft1". Must run before _game is used.
    /// </summary>
    private Pilot Start(int plane)
    {
        _game = GameHarness.Load("Sandbox", s => s.SetInt("Plane", plane));
        var aircraft = _game.Get<AirplaneControl>("Aircraft" + plane);
        return new Pilot(_game, aircraft);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TakeOffFlyAcrossLandAtTheSecondAirportAndBrakeToAStopClearsTheLevel(int plane)
    {
        var pilot = Start(plane);
        var game = _game!;
        // With two aircraft, 1 - plane names the other one: for plane 0 it is Aircraft1.
        Assert.False(game.Object("Aircraft" + (1 - plane)).ActiveSelf);

        // The briefing: the aircraft stands still until the objective popup has closed.
        var start = pilot.Position;
        // The two runs bracket the closing of the popup: still open at 5.5 s, closed by 6.5 s. The
        // other tests wait the same 6.5 s before taking off.
        game.Run(5.5f);
        Assert.True(pilot.Aircraft.missionObjective);
        game.Run(1f);
        Assert.False(pilot.Aircraft.missionObjective);
        Assert.True(Vec3.Distance(start, pilot.Position) < 0.2f);

        Assert.True(pilot.TakeOffAndClimb(150f), "took off and climbed");
        // Airborne within a few hundred metres of runway.
        Assert.InRange(pilot.TakeOffPoint!.Value.Z - start.Z, 30f, 400f);
        Assert.True(pilot.Aircraft.flying);

        Assert.True(pilot.FlyTo(1000f, 1700f), "reached the approach");
        Assert.True(pilot.SetThrottle(0.5f));
        Assert.True(pilot.LandAndStop(1000f, 2250f), "landed and stopped");

        Assert.Equal("Airport2", GameplayControl.airportID);
        // The order counts. The touchdown asks first, with a delay of 2, and the request with 0.5
        // follows later in the same landing.
        Assert.Equal(new[] { 2f, 0.5f }, _events.LevelClear);
        Assert.Empty(_events.GameOver);
        var airfield = game.Object("Airport2").Node.Position;
        Assert.InRange(pilot.Position.Z, airfield.Z - 750f, airfield.Z + 750f);

        game.Run(1f);
        Assert.True(game.Get<GameplayControl>("LevelUI").levelClear);
        Assert.Contains(game.TraceLines("panel"), l => l.Contains("name=LevelClearPanel state=open"));
    }

    [Fact]
    public void GoingIntoTheSeaSinksTheAircraftAndEndsTheGame()
    {
        var pilot = Start(0);
        var game = _game!;
        game.Run(6.5f);
        Assert.True(pilot.TakeOffAndClimb(60f));
        // Nose down over open sea between the islands.
        Assert.True(pilot.FlyTo(700f, 1500f, 80f));
        // Fetched before the dive, because the test later checks that this very component was
        // removed.
        var chase = game.Get<CameraScript>("Main Camera");
        pilot.Stick(0f, 1f);
        Assert.True(game.RunUntil(() => _events.GameOver.Count > 0, 30f));

        Assert.Equal(3f, _events.GameOver[0]);
        // The number of requests is left open here, since several colliders may enter the water.
        // What is fixed is that they carry the delay 3.
        Assert.True(_events.GameOver.All(d => d == 3f));
        Assert.True(chase.IsRemoved);
        var surface = game.Scene.AllObjects.First(o => o.Name == "SurfaceSplash");
        var spray = game.Scene.AllObjects.First(o => o.Name == "WaterSplash");
        Assert.Equal(13f, surface.Node.Position.Y);
        Assert.Equal(12f, spray.Node.Position.Y);

        game.Frame();
        Assert.True(pilot.Aircraft.IsRemoved);
        var root = game.Object("Aircraft0");
        // Down at 100 per second, then it rests on the sea floor, some 25 below the surface here.
        var entered = root.Node.Position.Y;
        // At 100 per second, 0.2 s takes the aircraft down 20, so asking for more than 18 leaves a
        // small margin.
        game.Run(0.2f);
        Assert.True(entered - root.Node.Position.Y > 18f, $"sank {entered - root.Node.Position.Y:0.0} in 0.2 s");
        game.Run(0.4f);
        var resting = root.Node.Position.Y;
        // Taking the splash height of 13 as the surface, 25 below it is -12, well inside this
        // range. The next 0.2 s must then move it by no more than 1.
        Assert.InRange(resting, -20f, -5f);
        game.Run(0.2f);
        Assert.InRange(root.Node.Position.Y - resting, -1f, 1f);
        // The runs since the first frame add up to 3.1 s, just past the three-second delay, and by
        // then the wreck and both splashes are gone.
        game.Run(2.3f);
        Assert.True(root.IsRemoved);
        Assert.True(surface.IsRemoved && spray.IsRemoved);
        Assert.Contains(game.TraceLines("panel"), l => l.Contains("name=GameOverPanel state=open"));
    }

    [Fact]
    public void TheActionVolumeOverTheCrossingTakesTheViewWhileTheAircraftIsInside()
    {
        var pilot = Start(0);
        var game = _game!;
        var actionCam = game.Object("ActionVolume/ActionCam");
        var listener = game.Get<AudioListener>("Main Camera");
        game.Run(6.5f);
        Assert.True(pilot.TakeOffAndClimb(130f));

        var wasOn = false;
        Assert.True(game.RunUntil(() =>
        {
            // Steering is part of the stop condition, so the course is corrected again whenever
            // the condition is checked.
            pilot.SteerTo(1000f, 2400f);
            if (actionCam.ActiveSelf)
            {
                wasOn = true;
                Assert.False(listener.Enabled);
                var toward = Vec3.Normalize(pilot.Position - actionCam.Node.Position);
                // A dot product above 0.999 means the camera's forward direction is within about
                // 2.6 degrees of the aircraft.
                Assert.True(Vec3.Dot(toward, actionCam.Node.Forward) > 0.999f);
            }
            // False until the camera has been on at least once, so the run ends when the aircraft
            // leaves the volume, not before it arrives.
            return wasOn && !actionCam.ActiveSelf;
        }, 40f));
        Assert.True(listener.Enabled);
        Assert.False(pilot.Lost);
    }
}
