using Engine;
using Game.Flight;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Flight;

public class TouchdownTests : FlightFixture
{
    public enum Outcome { Landing, Crash, Nothing }

    [Theory]
    [InlineData(30f, true, true, Outcome.Crash)]       // n exactly 0.3 in the air with the gear down
    [InlineData(30.01f, true, true, Outcome.Landing)]  // just above
    [InlineData(90f, false, true, Outcome.Crash)]      // gear up: always a crash
    [InlineData(10f, false, false, Outcome.Crash)]
    [InlineData(90f, false, false, Outcome.Crash)]
    [InlineData(10f, true, false, Outcome.Nothing)]    // rolling slowly onto the airport, gear down
    [InlineData(50f, true, false, Outcome.Landing)]
    public void TouchdownLandsCrashesOrDoesNothing(float speed, bool gearDown, bool inAir, Outcome outcome)
    {
        if (inAir) Rig.PutInFlight();
        Rig.Gear.SetBool("Open", gearDown);
        StepAt(speed);

        Plane.touchGround = true;
        Plane.Land();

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
                break;
            case Outcome.Crash:
                Assert.Equal(new[] { 5f }, Events.GameOver);
                Assert.Empty(Events.LevelClear);
                Assert.Equal(1, AircraftRig.CountObjects(Game, "Explosion"));
                break;
            default:
                Assert.Empty(Events.GameOver);
                Assert.Empty(Events.LevelClear);
                Assert.Equal(0, AircraftRig.CountObjects(Game, "TouchdownSmoke"));
                break;
        }
        Game.Frame();
        Assert.Equal(outcome == Outcome.Crash, Rig.Root.IsRemoved);
    }

    [Fact]
    public void TouchdownSmokeSitsOnItsMarksAndGoesAfterThreeSeconds()
    {
        Rig.PutInFlight();
        StepAt(50f);
        Plane.touchGround = true;
        Plane.Land();

        var copies = Game.Scene.AllObjects.Where(o => o.Name == "TouchdownSmoke").ToArray();
        Assert.Equal(2, copies.Length);
        Assert.Equal(Rig.SmokePos1.Node.Position, copies[0].Node.Position);
        Assert.Equal(Rig.SmokePos2.Node.Position, copies[1].Node.Position);
        Game.Run(2.9f);
        Assert.False(copies[0].IsRemoved);
        Game.Run(0.2f);
        Assert.True(copies[0].IsRemoved);
        Assert.True(copies[1].IsRemoved);
    }

    [Fact]
    public void ACrashExplodesOnceFreezesTheCameraAndAsksForGameOverOnce()
    {
        Rig.PutInFlight();
        StepAt(50f);
        Rig.Gear.SetBool("Open", false);
        var at = Rig.Root.Node.Position;

        Plane.Land();
        Plane.Land();

        Assert.Equal(new[] { 5f }, Events.GameOver);
        var explosions = Game.Scene.AllObjects.Where(o => o.Name == "Explosion").ToArray();
        Assert.Single(explosions);
        Assert.Equal(at, explosions[0].Node.Position);
        Game.Frame();
        Assert.True(Rig.Root.IsRemoved);
        Assert.True(Rig.Chase.IsRemoved);
        var cameraAt = Rig.Camera.Node.Position;
        Game.Frames(10);
        Assert.Equal(cameraAt, Rig.Camera.Node.Position);
    }
}

public class LandedRollTests : FlightFixture
{
    public LandedRollTests() : base(plane: 1) { }

    [Fact]
    public void ModelOneSlowsItsPushFromThreeSecondsAfterTouchdownAtTheLastRateSet()
    {
        Plane.touchGround = true;
        Plane.StartLanding(); // rate 0.4
        Rig.Throttle.Value = 1f;
        StepsAt(50f, 145); // 2.9 s
        Assert.Equal(AirplaneControl.FullPush, Plane.DecreaseSpeed);
        Assert.Equal(new Vec3(0f, 0f, AirplaneControl.FullPush), Rig.Body.constantForce);

        StepsAt(50f, 10);
        Assert.True(Plane.testingBool);
        var before = Plane.DecreaseSpeed;
        Assert.True(before < AirplaneControl.FullPush);
        StepAt(50f);
        Assert.Equal(GameMath.Lerp(before, 0f, 0.02f * 0.4f), Plane.DecreaseSpeed, 0);
        Assert.Equal(Plane.DecreaseSpeed, Rig.Body.constantForce.Z, 0);

        // The low band sets the rate factor to 3.
        StepAt(10f);
        var atLow = Plane.DecreaseSpeed;
        StepAt(10f);
        Assert.Equal(GameMath.Lerp(atLow, 0f, 0.02f * 3f), Plane.DecreaseSpeed, 0);
    }
}

public class OtherModelsLandedRollTests : FlightFixture
{
    public OtherModelsLandedRollTests() : base(plane: 2, configure: c => c.engineTorqueMul = 0.5f) { }

    [Fact]
    public void OtherModelsKeepTheirFullPushAfterTouchdownWhateverTheThrottle()
    {
        Plane.touchGround = true;
        Rig.Throttle.Value = 0f;
        StepsAt(40f, 300);
        Assert.Equal(AirplaneControl.FullPush, Plane.DecreaseSpeed);
        Assert.Equal(new Vec3(0f, 0f, AirplaneControl.FullPush * 0.5f), Rig.Body.constantForce);
    }

    [Fact]
    public void TheSceneCanGiveEveryModelTheTouchdownSlowDown()
    {
        Plane.touchdownBrakesAllModels = true;
        Plane.touchGround = true;
        StepsAt(40f, 200);
        Assert.True(Plane.DecreaseSpeed < AirplaneControl.FullPush);
    }
}

public class LandingGearTests : FlightFixture
{
    [Fact]
    public void TogglingFlipsTheGearAndAlwaysPlaysItsSound()
    {
        Plane.ToggleLandingGear();
        Assert.False(Rig.Gear.GetBool("Open"));
        Plane.ToggleLandingGear();
        Assert.True(Rig.Gear.GetBool("Open"));
        Assert.Equal(new[] { "gear", "gear" }, Rig.Sound.OneShots);
    }

    [Fact]
    public void TheLandingGearButtonIsHiddenAndOffAtStart()
    {
        var game = GameHarness.Empty();
        try
        {
            var gearButton = new SceneObject("GearButton");
            var button = gearButton.AddComponent<Engine.UI.Button>();
            game.Add(gearButton);
            var rig = new AircraftRig(game, c => c.landingGearButton = button);
            game.Start();
            game.Frame();
            Assert.False(button.interactable);
            Assert.False(gearButton.ActiveSelf);
        }
        finally
        {
            game.Dispose();
        }
    }
}

public class LevelClearClimbTests : FlightFixture
{
    [Fact]
    public void ClimbsAwayWithTheCameraOnItsSecondAnchorThenAsksToClearTheLevel()
    {
        Rig.PutInFlight();
        StepAt(80f);
        Plane.CallLevelClear(3f);

        Assert.True(Plane.alwaysUp);
        Assert.True(GameplayControl.stopTimer);
        Assert.Same(Rig.Anchor2.Node, Rig.Chase.targetTransform);
        Assert.Equal(6f, Rig.Chase.lerpSpeed);

        JoyStick.inputVector = new Vec2(1f, 1f);
        StepsAt(80f, 140); // 2.8 s
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);
        Assert.Equal(-20f, Plane.takeOffAngle);
        Assert.Empty(Events.LevelClear);
        StepsAt(80f, 15);
        Assert.Equal(new[] { 0f }, Events.LevelClear);
    }

    [Fact]
    public void AFrozenGameHoldsTheClimbsRequest()
    {
        Plane.CallLevelClear(0.5f);
        Game.Clock.TimeScale = 0.0000001f;
        Game.Run(10f);
        Assert.Empty(Events.LevelClear);
        Game.Clock.TimeScale = 1f;
        Game.Run(0.6f);
        Assert.Equal(new[] { 0f }, Events.LevelClear);
    }

    [Fact]
    public void OnTheGroundTheClimbLeavesTheStickAlone()
    {
        Plane.CallLevelClear(3f);
        JoyStick.inputVector = new Vec2(0.2f, 0.4f);
        StepAt(20f);
        Assert.Equal(new Vec2(0.2f, 0.4f), JoyStick.inputVector);
    }
}
