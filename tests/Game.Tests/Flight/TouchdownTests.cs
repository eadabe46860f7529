/*
 * Steps the aircraft into an airfield, a wall, a rock, water and a climb-away, and checks which
 * level-clear and game-over requests follow. The tests place blocks relative to the aircraft,
 * advance it at a chosen speed, then read the requests recorded in Events along with the scene's
 * smoke, explosions and removed objects. A recorded list such as { 5f } proves two things at once:
 * the delay asked for, and that it was asked for once. Slabs are triggers, whereas the wall and
 * the rock are solid.
 */
using Engine.SceneGraph;
using Game.Core;
using Game.Flight;
using Game.Level;
using Game.Missions;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>Touchdowns on an airfield trigger and crashes into solid things, through the physics world.</summary>
public class TouchdownTests : FlightFixture
{
    /// <summary>
    /// Nothing still means that the airfield was reached, since ApproachAirfield fails without a
    /// touch; it is the requests that must be missing.
    /// </summary>
    public enum Outcome { Landing, Crash, Nothing }

    /// <summary>The destination airfield's trigger slab with its airport behaviour.</summary>
    private SceneObject Airfield(Vec3 centre, Vec3 size)
    {
        // The tag is what the touch writes to GameplayControl.airportID, so the tests expect
        // "Airport2" there.
        var slab = Movers.Block(Game, "Airfield", centre, size, trigger: true, tag: "Airport2");
        slab.AddComponent<AirportDetection>();
        return slab;
    }

    /// <summary>Flies or rolls at <paramref name="speed"/> until the airfield takes the touchdown.</summary>
    private void ApproachAirfield(float speed, bool inAir)
    {
        var at = Rig.Root.Node.Position;
        if (inAir)
        {
            Rig.PutInFlight();
            // Centred 2.5 below and 1 thick, the slab has its top 2 below the aircraft's starting
            // height, so the aircraft has to descend to touch it.
            Airfield(at + new Vec3(0f, -2.5f, 0f), new Vec3(60f, 1f, 60f));
            Plane.StartLanding(); // the descent (or, at n <= 0.3, the stall drop) takes it down
        }
        else
        {
            // Centred 12 ahead and 4 deep, the slab begins 10 ahead; it stands 3 above and below
            // the aircraft's height, so rolling straight on meets it.
            Airfield(at + new Vec3(0f, 0f, 12f), new Vec3(60f, 6f, 4f));
        }
        var reached = false;
        // Stops in the step that first sets touchGround, so callers see the state right after the
        // touch; 150 steps of 0.02 s allow 3 s for it.
        for (var i = 0; i < 150 && !reached; i++)
        {
            StepAt(speed);
            reached = Plane.touchGround;
        }
        Assert.True(reached, "reached the airfield");
    }

    /// <summary>
    /// The speed ratio n is speed / 100 here, so 30 and 30.01 fall on either side of the 0.3 limit.
    /// The two rolling rows with the gear down differ only in speed: 10 does nothing, 50 lands.
    /// </summary>
    [Theory]
    [InlineData(30f, true, true, Outcome.Crash)]       // n exactly 0.3 in the air with the gear down
    [InlineData(30.01f, true, true, Outcome.Landing)]  // just above
    [InlineData(90f, false, true, Outcome.Crash)]      // gear up: always a crash
    [InlineData(10f, false, false, Outcome.Crash)]
    [InlineData(90f, false, false, Outcome.Crash)]
    [InlineData(10f, true, false, Outcome.Nothing)]    // rolling slowly onto the airfield, gear down
    [InlineData(50f, true, false, Outcome.Landing)]
    public void TouchingTheAirfieldLandsCrashesOrDoesNothing(float speed, bool gearDown, bool inAir, Outcome outcome)
    {
        // The gear has to be set before the approach, because the outcome is already settled when
        // ApproachAirfield returns.
        Rig.Gear.SetBool("Open", gearDown);
        ApproachAirfield(speed, inAir);

        // The airport is recorded whatever the outcome, even for a crash.
        Assert.Equal("Airport2", GameplayControl.airportID);
        switch (outcome)
        {
            case Outcome.Landing:
                Assert.False(Plane.flying);
                Assert.True(Rig.Body.useGravity);
                Assert.False(Rig.Body.freezeRotation);
                Assert.Equal(new[] { 2f }, Events.LevelClear);
                Assert.Empty(Events.GameOver);
                Assert.Equal(new[] { "screech" }, Rig.Sound.OneShots);
                Assert.Equal(2, AircraftRig.CountObjects(Game, "TouchdownSmoke"));
                Assert.False(Rig.Root.IsRemoved);
                break;
            case Outcome.Crash:
                Assert.Equal(new[] { 5f }, Events.GameOver);
                Assert.Empty(Events.LevelClear);
                Assert.Equal(1, AircraftRig.CountObjects(Game, "Explosion"));
                Assert.True(Rig.Root.IsRemoved);
                break;
            default:
                Assert.Empty(Events.GameOver);
                Assert.Empty(Events.LevelClear);
                // The two smoke objects exist hidden from the start of the flight, so zero here
                // means that none was shown.
                Assert.Equal(0, AircraftRig.CountObjects(Game, "TouchdownSmoke"));
                Assert.False(Rig.Root.IsRemoved);
                break;
        }
    }

    [Fact]
    public void TheTouchdownRequestStillSeesThePreviousAirportAndLaterOnesSeeThisOne()
    {
        // A different airport is put in first, so that the handler's reading tells whether the
        // request came before or after the new one was written.
        GameplayControl.airportID = "Airport1";
        var seen = new List<string>();
        levelEvent look = _ => seen.Add(GameplayControl.airportID);
        AirplaneControl.SubscribeLevelClear(look);
        try
        {
            ApproachAirfield(50f, inAir: true);
            Assert.Equal(new[] { "Airport1" }, seen);
            Assert.Equal("Airport2", GameplayControl.airportID);
        }
        finally
        {
            // The subscription is made on the class and not on this aircraft, so it has to be
            // taken back even when an assertion fails, or the handler would stay on for later
            // tests.
            AirplaneControl.UnsubscribeLevelClear(look);
        }
    }

    [Fact]
    public void ABodyWithoutAnAircraftChangesNothingOnTheAirfield()
    {
        var slab = Airfield(new Vec3(0f, -40f, 0f), new Vec3(20f, 2f, 20f));
        Movers.Add(Game, "Crate", "Untagged", new Vec3(0f, -36f, 0f), new Vec3(0f, -20f, 0f));
        Game.Run(0.5f);
        // Proves that the crate really entered the slab; without this, the empty lists below would
        // also pass for a crate that missed.
        Assert.Contains("Crate", slab.GetComponent<ContactProbe>()!.Entered);
        Assert.Equal("", GameplayControl.airportID);
        Assert.Empty(Events.LevelClear);
        Assert.Empty(Events.GameOver);
    }

    [Fact]
    public void TouchdownSmokeSitsOnItsMarksAndGoesAfterThreeSeconds()
    {
        // Made hidden when the flight starts, so that the touchdown frame copies nothing.
        var made = Game.Scene.AllObjects.Where(o => o.Name == "TouchdownSmoke").ToArray();
        Assert.Equal(2, made.Length);
        Assert.All(made, o => Assert.False(o.ActiveInHierarchy));
        ApproachAirfield(50f, inAir: true);
        var copies = Game.Scene.AllObjects.Where(o => o.Name == "TouchdownSmoke").ToArray();
        // The very objects made at the start are shown, in the same order, and no others have been
        // added.
        Assert.Equal(made, copies);
        Assert.All(copies, o => Assert.True(o.ActiveInHierarchy));
        Assert.True(Vec3.Distance(Rig.SmokePos1.Node.Position, copies[0].Node.Position) < 0.5f);
        Assert.True(Vec3.Distance(Rig.SmokePos2.Node.Position, copies[1].Node.Position) < 0.5f);
        // The two runs bracket the three seconds: still there after 2.8 s, gone after 3.1 s.
        Game.Run(2.8f);
        Assert.False(copies[0].IsRemoved);
        Game.Run(0.3f);
        Assert.True(copies[0].IsRemoved);
        Assert.True(copies[1].IsRemoved);
    }

    [Fact]
    public void FlyingIntoAWallExplodesOnceFreezesTheCameraAndAsksForGameOverOnce()
    {
        Rig.PutInFlight();
        var wall = Movers.Block(Game, "Wall", Rig.Root.Node.Position + new Vec3(0f, 0f, 12f), new Vec3(30f, 30f, 2f), trigger: false);
        var wallHits = wall.GetComponent<ContactProbe>()!;
        StepsAt(50f, 30);

        // One entry means that the wall was hit once, so the single explosion below is not one of
        // several hits merged.
        Assert.Equal(new[] { "Body" }, wallHits.HitBy);
        Assert.Equal(new[] { 5f }, Events.GameOver);
        Assert.Equal(1, AircraftRig.CountObjects(Game, "Explosion"));
        Assert.True(Rig.Root.IsRemoved);
        Assert.True(Rig.Chase.IsRemoved);
        // With the chase component removed nothing should move the camera, so its place must be
        // exactly the same ten frames later.
        var cameraAt = Rig.Camera.Node.Position;
        Game.Frames(10);
        Assert.Equal(cameraAt, Rig.Camera.Node.Position);
    }

    [Fact]
    public void ACollisionWithSeveralAirframeContactPointsExplodesOnce()
    {
        // The physics reports a first touch with one point; a collision naming several is built here.
        var other = Movers.Block(Game, "Rock", new Vec3(0f, -50f, 0f), Vec3.One, trigger: false).GetComponent<Engine.Physics.BoxCollider>()!;
        var airframe = Rig.AirframeCollider;
        var points = new[]
        {
            new Engine.Physics.ContactPoint(Vec3.Zero, Vec3.UnitY, airframe, other),
            new Engine.Physics.ContactPoint(Vec3.UnitX, Vec3.UnitY, airframe, other),
            new Engine.Physics.ContactPoint(Vec3.UnitZ, Vec3.UnitY, airframe, other),
        };
        // All three points name the airframe, so reacting to each point in turn would give three
        // explosions and three requests.
        Plane.InvokeCollisionBegin(new Engine.Physics.Collision(airframe, other, points, Vec3.Zero));

        Assert.Equal(new[] { 5f }, Events.GameOver);
        Assert.Equal(1, AircraftRig.CountObjects(Game, "Explosion"));
    }

    [Fact]
    public void ContactsOnOtherCollidersAreHarmless()
    {
        var other = Movers.Block(Game, "Rock", new Vec3(0f, -50f, 0f), Vec3.One, trigger: false).GetComponent<Engine.Physics.BoxCollider>()!;
        // This collider sits on the aircraft's own root but is not the airframe, which shows that
        // the collider named in the contact decides and not the object hit.
        var root = Rig.Root.AddComponent<Engine.Physics.SphereCollider>();
        var point = new Engine.Physics.ContactPoint(Vec3.Zero, Vec3.UnitY, root, other);
        Plane.InvokeCollisionBegin(new Engine.Physics.Collision(root, other, new[] { point }, Vec3.Zero));
        // A frame passes before the checks, so that a removal carried out later than the call
        // would show too.
        Game.Frame();
        Assert.Empty(Events.GameOver);
        Assert.False(Rig.Root.IsRemoved);
    }
}

/// <summary>
/// Adds a second collider to the aircraft so that water can be entered twice in one step, and
/// checks that it still sinks once.
/// </summary>
public class WaterTests : FlightFixture
{
    public WaterTests() : base(configure: c =>
    {
        // Tagged "Body" and set 6 behind the root, the tail gives the aircraft another part that
        // can meet the water.
        var tail = new SceneObject("Tail") { Tag = "Body" };
        tail.Node.SetParent(c.SceneObject.Node, keepWorldPose: false);
        tail.Node.LocalPosition = new Vec3(0f, 0f, -6f);
        tail.AddComponent<Engine.Physics.BoxCollider>().size = new Vec3(2f, 1.5f, 2f);
    })
    { }

    [Fact]
    public void WaterEnteredByTwoCollidersInOneStepSinksOnce()
    {
        Rig.PutInFlight();
        StepAt(50f);
        Movers.Block(Game, "Sea", Rig.Root.Node.Position + new Vec3(0f, -3f, 0f), new Vec3(200f, 1f, 200f), trigger: true, tag: "Water");
        Plane.StartLanding();
        // Events is looked at only between steps, so a second request raised in the same step as
        // the first would be in the list and fail the check below.
        for (var i = 0; i < 100 && Events.GameOver.Count == 0; i++) StepAt(50f);

        Assert.Equal(new[] { 3f }, Events.GameOver);
        Assert.Equal(1, AircraftRig.CountObjects(Game, "SurfaceSplash"));
        Assert.True(Rig.Sink.Enabled);
        Assert.True(Plane.IsRemoved);
    }
}

/// <summary>
/// Checks the climb that follows a cleared level: the stick is taken from the player, the camera
/// changes its anchor and the request waits for its delay.
/// </summary>
public class ClimbAwayTests : FlightFixture
{
    [Fact]
    public void TheClimbIgnoresTheStickMovesTheCameraAndAsksToClearAfterTheDelay()
    {
        Rig.PutInFlight();
        StepAt(80f);
        // A stick well off centre, so that zeroing it and the steer angle can be seen.
        JoyStick.inputVector = new Vec2(0.8f, 0.5f);
        Plane.CallLevelClear(3f);
        Assert.Same(Rig.Anchor2.Node, Rig.Chase.targetTransform);
        Assert.Equal(6f, Rig.Chase.lerpSpeed);
        Assert.True(GameplayControl.stopTimer);

        StepAt(80f);
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);
        Assert.True(Rig.CuttingLines.ActiveSelf); // read before the stick is zeroed
        Assert.Equal(0f, Plane.steerAngle);
        StepsAt(80f, 140); // 2.82 s
        Assert.Empty(Events.LevelClear);
        // With the first step this makes 161 steps, or 3.22 s, past the 3 s delay. The request
        // itself carries 0 because the waiting is already done.
        StepsAt(80f, 20);
        Assert.Equal(new[] { 0f }, Events.LevelClear);
    }
}
