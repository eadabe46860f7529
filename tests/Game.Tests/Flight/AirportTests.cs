/*
 * Tests how an airport's trigger hands a touchdown to the aircraft and records which airport was
 * reached. The constructor adds a tagged airport and an unrelated crate to the fixture's game,
 * then runs a frame so both are live. The tests call the trigger handler directly with a chosen
 * collider, so no real landing has to be flown.
 */
using Engine;
using Engine.Physics;
using Game.Core;
using Game.Flight;
using Game.Level;
using Game.Missions;

namespace Game.Tests.Flight;

public class AirportTests : FlightFixture
{
    private readonly AirportDetection _airport;
    private readonly SceneObject _stray;

    public AirportTests()
    {
        var airport = new SceneObject("Airport") { Tag = "Airport2" };
        airport.AddComponent<BoxCollider>().isTrigger = true;
        _airport = airport.AddComponent<AirportDetection>();
        Game.Rt.Add(airport);
        _stray = new SceneObject("Crate");
        _stray.AddComponent<BoxCollider>();
        Game.Rt.Add(_stray);
        Game.Frame();
    }

    [Fact]
    public void TheTouchdownRequestStillSeesThePreviousAirportAndLaterOnesSeeThisOne()
    {
        GameplayControl.airportID = "Airport1";
        var seen = new List<string>();
        // Records the airport id at the moment of the request. Seeing Airport1 proves that the
        // request goes out before the id is replaced by the airport's tag; swapping those steps
        // would change what listeners read.
        levelEvent look = _ => seen.Add(GameplayControl.airportID);
        AirplaneControl.SubscribeLevelClear(look);
        try
        {
            Rig.PutInFlight();
            StepAt(50f);
            _airport.InvokeTriggerEnter(Rig.AirframeCollider);

            Assert.True(Plane.touchGround);
            Assert.False(Plane.flying);
            Assert.Equal(new[] { "Airport1" }, seen);
            Assert.Equal("Airport2", GameplayControl.airportID);
        }
        finally
        {
            // The subscription is class-wide and would outlive this test, so it is removed even
            // when an assertion fails.
            AirplaneControl.UnsubscribeLevelClear(look);
        }
    }

    [Fact]
    public void AColliderWithoutAnAircraftChangesNothing()
    {
        _airport.InvokeTriggerEnter(_stray.GetComponent<BoxCollider>()!);
        Assert.Equal("", GameplayControl.airportID);
        Assert.Empty(Events.LevelClear);
        Assert.Empty(Events.GameOver);
    }

    [Fact]
    public void EveryColliderOfTheAircraftHandsOverATouchdown()
    {
        Rig.PutInFlight();
        StepAt(50f);
        // Entering twice stands for two colliders of one aircraft. Nothing filters the repeat, so
        // two requests with a value of 2 are raised.
        _airport.InvokeTriggerEnter(Rig.AirframeCollider);
        _airport.InvokeTriggerEnter(Rig.AirframeCollider);
        // Still above the low band with the gear down: a second landing sequence.
        Assert.Equal(new[] { 2f, 2f }, Events.LevelClear);
    }
}
