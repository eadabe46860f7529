/*
 * Checks the aircraft's controller step by step: a test sets stick, throttle or buttons, advances
 * frames through the fixture, and compares the controller's fields and the physics body with
 * values worked out by hand. StepAt sets the forward speed before each frame, so a step sees the
 * given speed and not one built up by the push. A frame lasts 0.02 s, which is why many expected
 * values are a Lerp by 0.02. Rig.PutInFlight starts the airborne cases without a take-off run.
 * Angles, flags and timers carry over between steps, so the order of calls within a test matters.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Flight;
using Game.Level;

namespace Game.Tests.Flight;

/// <summary>
/// Keeps the briefing hold that the fixture would otherwise release, because the hold itself is
/// under test.
/// </summary>
public class BriefingHoldTests : FlightFixture
{
    public BriefingHoldTests() : base(release: false) { }

    [Fact]
    public void ThrottleReadsOneHundredthForATenthOfASecondThenZero()
    {
        // The first frame (0.02 s) has run.
        Assert.Equal(0.01f, Rig.Throttle.Value);
        Game.Frames(3); // 0.08 s
        Assert.Equal(0.01f, Rig.Throttle.Value);
        Game.Frames(2); // 0.12 s
        Assert.Equal(0f, Rig.Throttle.Value);
    }

    [Fact]
    public void NothingHappensUntilTheObjectiveIsCleared()
    {
        // Throttle, stick, turn button and speed are all set to values that would act after the
        // release, so the zeros below come from the hold and not from idle input.
        Rig.Throttle.Value = 1f;
        JoyStick.inputVector = new Vec2(1f, -1f);
        Plane.RotateRight();
        StepsAt(80f, 20);

        Assert.True(Plane.missionObjective);
        Assert.False(Plane.flying);
        Assert.Equal(0f, Plane.normalizedSpeed);
        Assert.Equal(0f, Plane.steerAngle);
        Assert.Equal(0f, Rig.Speedometer.fillAmount);
        Assert.Equal(Vec3.Zero, Rig.Body.constantForce);
        Assert.Equal(0f, Plane.wheel1!.steerAngle);

        Rig.Release();
        StepAt(80f);
        // The inputs set during the hold are still there, so the first free step acts on them: 80
        // / 100 = 0.8, and the steer covers 0.02 of the way to 30, which is 0.6 degrees.
        Assert.Equal(0.8f, Plane.normalizedSpeed, 5);
        Assert.Equal(GameMath.Lerp(0f, 30f, 0.02f), Plane.steerAngle, 5);
    }
}

public class SpeedReadingTests : FlightFixture
{
    public enum Band { Low, Medium, High }

    /// <summary>
    /// The speed is divided by 100 and held between 0 and 1, except that a speed of 1 or less reads
    /// as 0: 1.5 gives 0.015 but 1 gives 0. The edge 0.3 belongs to the low band and 0.6 to the
    /// high band, so the medium band excludes both ends.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f, Band.Low)]
    [InlineData(0f, 0f, Band.Low)]
    [InlineData(1f, 0f, Band.Low)]
    [InlineData(1.5f, 0.015f, Band.Low)]
    [InlineData(30f, 0.3f, Band.Low)]
    [InlineData(30.01f, 0.3001f, Band.Medium)]
    [InlineData(59.99f, 0.5999f, Band.Medium)]
    [InlineData(60f, 0.6f, Band.High)]
    [InlineData(100f, 1f, Band.High)]
    [InlineData(250f, 1f, Band.High)]
    public void SpeedometerEnginePitchAndBandFollowTheForwardSpeed(float speed, float n, Band band)
    {
        StepAt(speed);

        Assert.Equal(n, Plane.normalizedSpeed, 5);
        Assert.Equal(n, Rig.Speedometer.fillAmount, 5);
        Assert.Equal(1f + 0.5f * n, Rig.Audio.pitch, 5);
        var colour = band switch { Band.Low => Plane.lowSpeedCol, Band.Medium => Plane.medSpeedCol, _ => Plane.highSpeedCol };
        Assert.Equal(colour, Rig.Speedometer.color);
        // Only the low band sets the touchdown slow-down's rate factor.
        Assert.Equal(band == Band.Low ? 3f : 0.1f, Plane.lerpingValue);
    }

    [Fact]
    public void BandEdgesAreExact()
    {
        // Guards the rounding of the division: if 30 / 100 came out a hair above LowBand, or 60 /
        // 100 a hair below HighBand, the edge speeds would slip into the medium band.
        StepAt(30f);
        Assert.True(Plane.normalizedSpeed <= AirplaneControl.LowBand);
        StepAt(60f);
        Assert.True(Plane.normalizedSpeed >= AirplaneControl.HighBand);
    }
}

public class TakeOffTests : FlightFixture
{
    /// <summary>
    /// The speed edge is inclusive and the stick edge is not: 60 is enough, while a stick at
    /// exactly -0.5 keeps the aircraft on the ground.
    /// </summary>
    [Theory]
    [InlineData(59.99f, -1f, false)]
    [InlineData(60f, -1f, true)]
    [InlineData(90f, -0.5f, false)]
    [InlineData(90f, -0.51f, true)]
    [InlineData(90f, 1f, false)]
    public void TakesOffOnlyInTheHighBandWithTheStickPulledDown(float speed, float stickY, bool takesOff)
    {
        // Both flags start opposite to what take-off leaves, so a change in them can only come
        // from the step.
        Rig.Body.useGravity = true;
        Rig.Body.freezeRotation = false;
        StepAt(speed); // the step reads the speed left by the one before
        JoyStick.inputVector = new Vec2(0f, stickY);
        StepAt(speed);

        Assert.Equal(takesOff, Plane.flying);
        Assert.Equal(!takesOff, Rig.Body.useGravity);
        Assert.Equal(takesOff, Rig.Body.freezeRotation);
    }
}

public class PushTests : FlightFixture
{
    [Fact]
    public void PushesWhileSlowerThanTheThrottleAsksAndNotBeyond()
    {
        Rig.Throttle.Value = 1f;
        StepAt(0f);
        // The target speed eases toward full throttle at 0.4 of the smoothed frame time.
        Assert.Equal(GameMath.Lerp(0f, 100f, 0.02f * 0.4f), Plane.targetSpeed, 4);
        // The target is only 0.8 after one step, but a speed of 0 is already below it, and the
        // push is full rather than in proportion to the gap.
        Assert.Equal(new Vec3(0f, 0f, AirplaneControl.FullPush), Rig.Body.constantForce);

        // The target is set straight to what half throttle asks, so easing leaves it at 50. At a
        // speed of exactly 50 the aircraft is not slower than the target, and the push is off.
        Plane.targetSpeed = 50f;
        Rig.Throttle.Value = 0.5f;
        StepAt(50f);
        Assert.Equal(Vec3.Zero, Rig.Body.constantForce);
    }

    [Fact]
    public void BrakesWithTheLandingButtonOnTheGround()
    {
        StepAt(20f);
        Assert.Equal(Plane.minDrag, Rig.Body.drag);
        Plane.StartLanding();
        StepAt(20f);
        // The button brakes through the body's drag, which is written anew by the step, so letting
        // go restores minDrag one step later.
        Assert.Equal(1f, Rig.Body.drag);
        Plane.StopLanding();
        StepAt(20f);
        Assert.Equal(Plane.minDrag, Rig.Body.drag);
    }

    [Fact]
    public void StoppingAfterRollingAsksOnceToClearTheLevel()
    {
        StepAt(10f);
        StepAt(10f);
        Assert.True(Plane.running);
        StepAt(0.5f);
        // The request does not go out on the step that first sees the low speed. It appears during
        // the five that follow, once, and running is then off.
        Assert.Empty(Events.LevelClear);
        StepsAt(0.5f, 5);
        Assert.Equal(new[] { 0.5f }, Events.LevelClear);
        Assert.False(Plane.running);

        // Rolling again arms the request for a second stop. The logged 0.5 is not the speed, since
        // this stop is at 0 and logs the same number.
        StepsAt(10f, 2);
        StepsAt(0f, 2);
        Assert.Equal(new[] { 0.5f, 0.5f }, Events.LevelClear);
    }
}

public class SteeringTests : FlightFixture
{
    [Fact]
    public void ATurnButtonPressedWhileTheOtherIsHeldDoesNothing()
    {
        Plane.RotateLeft();
        Plane.RotateRight();
        Assert.True(Plane.left);
        Assert.False(Plane.right);

        // The argument names the side let go: true for right, false for left. Letting go of the
        // refused right button must not end the left turn.
        Plane.StopRotation(true);
        Assert.True(Plane.left);
        Plane.StopRotation(false);
        Assert.False(Plane.left);
        Plane.RotateRight();
        Assert.True(Plane.right);
    }

    /// <summary>
    /// The wanted steer is the stick's X times 30 degrees. On the ground 0.033 asks for 0.99 and
    /// 0.034 for 1.02, either side of 1 degree; in the air 0.003 asks for 0.09 and 0.004 for 0.12,
    /// either side of 0.1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.033f, 0.99f)]              // within 1 degree on the ground: snaps
    [InlineData(false, 0.034f, 1.02f * 0.02f)]      // beyond: eases by the step
    [InlineData(true, 0.003f, 0.09f)]               // within 0.1 in the air: snaps
    [InlineData(true, 0.004f, 0.12f * 0.02f)]
    public void StickSteerSnapsWithinItsDistanceAndEasesBeyond(bool inAir, float stickX, float expected)
    {
        if (inAir) Rig.PutInFlight();
        JoyStick.inputVector = new Vec2(stickX, 0f);
        StepAt(70f);
        Assert.Equal(expected, Plane.steerAngle, 5);
    }

    [Fact]
    public void OnTheGroundTheLeftButtonJumpsFromFullRightButEasesBack()
    {
        // The two sides are not alike. Left goes from 30 to -30 in one step, while right covers
        // only 0.02 of the 60 degrees back and ends at -28.8.
        Plane.steerAngle = 30f;
        Plane.RotateLeft();
        StepAt(20f);
        Assert.Equal(-30f, Plane.steerAngle);

        Plane.StopRotation(false);
        Plane.RotateRight();
        StepAt(20f);
        Assert.Equal(GameMath.Lerp(-30f, 30f, 0.02f), Plane.steerAngle, 4);
    }

    [Fact]
    public void InTheAirTheLeftButtonJumpsFromFullRightAndReleasedTurnsDecay()
    {
        Rig.PutInFlight();
        Plane.turnAngle = 40f;
        Plane.RotateLeft();
        StepAt(70f);
        Assert.Equal(-40f, Plane.turnAngle);

        Plane.StopRotation(false);
        StepAt(70f);
        // With no button held the turn fades three times as fast as a plain step: 0.06 of the way
        // to 0, so -40 becomes -37.6.
        Assert.Equal(GameMath.Lerp(-40f, 0f, 3f * 0.02f), Plane.turnAngle, 4);
        // A remainder this small is cut to exactly 0; easing alone would only creep toward it.
        Plane.turnAngle = 0.1f;
        StepAt(70f);
        Assert.Equal(0f, Plane.turnAngle);
    }

    /// <summary>
    /// The edge is 0.3 on either side and is itself excluded, so 0.31 already shows the lines.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.31f, true)]
    [InlineData(-0.3f, false)]
    [InlineData(-0.31f, true)]
    public void CuttingLinesShowOnlyBeyondAThirdSideways(float stickX, bool shown)
    {
        Rig.PutInFlight();
        JoyStick.inputVector = new Vec2(stickX, 0f);
        StepAt(70f);
        Assert.Equal(shown, Rig.CuttingLines.ActiveSelf);
        Assert.Equal(shown, Rig.CuttingLines2.ActiveSelf);
    }

    [Fact]
    public void TheClimbJumpsToFullNoseUpBecauseItsTestLeavesTheClimbOut()
    {
        Rig.PutInFlight();
        // The stick starts away from zero so that its clearing by the climb can be seen.
        JoyStick.inputVector = new Vec2(0.5f, 0.2f);
        Plane.alwaysUp = true;
        StepAt(70f);
        Assert.Equal(Vec2.Zero, JoyStick.inputVector);
        // Easing would have reached only 0.02 * -20 = -0.4 after this step, so the value shows a
        // jump.
        Assert.Equal(-20f, Plane.takeOffAngle);
        // Nose up is a negative X angle, which the node reports as 340, so 360 is taken off before
        // comparing.
        Assert.Equal(-20f, Rig.Root.Node.LocalEulerAngles.X - 360f, 3);
    }

    [Fact]
    public void InTheAirTheStickPitchesAndBanksAndTheAircraftYaws()
    {
        Rig.PutInFlight();
        JoyStick.inputVector = new Vec2(1f, 1f);
        StepAt(70f);
        // One step from level gives a pitch of 0.02 * 20 = 0.4 and a steer of 0.02 * 30 = 0.6
        // degrees. A stick pushed to positive Y makes the pitch positive, the opposite sign to the
        // climb's nose-up angle.
        var pitch = GameMath.Lerp(0f, 20f, 0.02f);
        var steer = GameMath.Lerp(0f, 30f, 0.02f);
        Assert.Equal(pitch, Plane.takeOffAngle, 5);
        Assert.Equal(steer, Plane.steerAngle, 5);
        var euler = Rig.Root.Node.LocalEulerAngles;
        Assert.Equal(pitch, euler.X, 3);
        // The yaw per step is the steer fraction times 0.5 for an even model index.
        Assert.Equal(steer / 30f * 0.5f, euler.Y, 3);
        // The bank sits on the airframe while pitch and yaw sit on the root, and it leans against
        // the sign of the steer: 360 - 0.6 = 359.4.
        Assert.Equal(360f - steer, Rig.Airframe.Node.LocalEulerAngles.Z, 3);
    }
}

public class StallTests : FlightFixture
{
    [Fact]
    public void StallDropsWithoutStickControlAndControlReturnsTwoSecondsAfterRecoveryStarts()
    {
        Rig.PutInFlight();
        // A step at 50, above the low band, flies under control and gives the height that the
        // drops are measured from.
        StepAt(50f);
        var height = Rig.Root.Node.Position.Y;

        StepAt(30f);
        Assert.True(Plane.planeGoingDown);
        // The stall lowers the aircraft by 2 units per step, moving the node directly. The speed
        // 30 is the low band's upper edge and already counts.
        Assert.Equal(height - 2f, Rig.Root.Node.Position.Y, 3);
        Assert.Equal(3f, Plane.lerpingValue);

        JoyStick.inputVector = new Vec2(0f, 1f);
        var pitch = Plane.takeOffAngle;
        StepsAt(20f, 5);
        Assert.Equal(pitch, Plane.takeOffAngle);
        // One stall step and five more make 6 * 2 = 12 units, while the pitch ignores a stick held
        // fully over.
        Assert.Equal(height - 12f, Rig.Root.Node.Position.Y, 3);

        // Recovery: still dropping, control back 2 s after its first step.
        StepAt(31f);
        Assert.True(Plane.planeGoingDown);
        Assert.Equal(height - 14f, Rig.Root.Node.Position.Y, 3);
        StepsAt(31f, 94); // 1.9 s after the first recovery step
        Assert.True(Plane.planeGoingDown);
        // 94 + 10 = 104 steps after the first recovery step are 2.08 s. Checking at about 1.9 s
        // and again past 2 s leaves room for rounding in the timer.
        StepsAt(31f, 10);
        Assert.False(Plane.planeGoingDown);
        Assert.NotEqual(pitch, Plane.takeOffAngle);
    }

    [Fact]
    public void ControlReturnsTwoSecondsAfterTheFirstRecoveryStepEvenIfTheSpeedFallsAgain()
    {
        Rig.PutInFlight();
        StepAt(50f);
        StepAt(20f);
        StepAt(31f); // one recovery step
        StepsAt(20f, 94); // stalling again: 1.9 s after that step
        Assert.True(Plane.planeGoingDown);
        var cleared = false;
        // The flag has to be read after each step, because it is clear only briefly: the next step
        // at 20 sets it again, and a single look after ten steps would miss the change.
        for (var i = 0; i < 10 && !cleared; i++)
        {
            StepAt(20f);
            cleared = !Plane.planeGoingDown;
        }
        Assert.True(cleared, "the recovery's call handed control back");
        StepAt(20f);
        Assert.True(Plane.planeGoingDown); // the next stall step takes it away again
    }

    [Fact]
    public void TheStallNosesTheAirframeTowardTheStallAttitudeAndRecoveryEasesItBack()
    {
        Rig.PutInFlight();
        StepAt(50f);
        var controlled = Rig.Airframe.Node.Rotation;
        // lastRotation keeps the attitude of the last controlled step. It must stay fixed during
        // the stall, since recovery eases back toward it.
        Assert.Equal(controlled, Plane.lastRotation);

        StepAt(30f);
        var stalled = GameMath.Slerp(controlled, Rig.DownObject.Node.Rotation, 0.02f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared: close to 1 means the same attitude.
        Assert.True(MathF.Abs(Quat.Dot(stalled, Rig.Airframe.Node.Rotation)) > 0.999999f);
        Assert.Equal(controlled, Plane.lastRotation);

        StepAt(31f);
        // Recovery starts from the stalled attitude and goes 0.02 of the way back, so control does
        // not return with a jerk.
        var recovering = GameMath.Slerp(stalled, controlled, 0.02f);
        Assert.True(MathF.Abs(Quat.Dot(recovering, Rig.Airframe.Node.Rotation)) > 0.999999f);
    }

    [Fact]
    public void ALandingDescentIsTwentyUnitsPerSecondAboveTheLowBand()
    {
        Rig.PutInFlight();
        StepAt(50f);
        var height = Rig.Root.Node.Position.Y;
        Plane.StartLanding();
        // 20 units per second over 0.02 s is 0.4 per step, so ten steps lose 4 units. This descent
        // is separate from a stall and leaves planeGoingDown off.
        StepsAt(50f, 10);
        Assert.Equal(height - 4f, Rig.Root.Node.Position.Y, 3);
        Assert.False(Plane.planeGoingDown);
    }
}

public class EngineSoundTests : FlightFixture
{
    [Fact]
    public void TheLevelsStopAndResumeEventsStopAndPlayTheEngineUnlessTheAircraftIsHidden()
    {
        var level = new SceneObject("GameplayControl");
        var control = level.AddComponent<GameplayControl>();
        Game.Rt.Add(level);
        Rig.Audio.Play();

        control.Pause();
        Assert.False(Rig.Audio.IsPlaying);
        control.Resume();
        Assert.True(Rig.Audio.IsPlaying);

        // The sound is stopped by hand and the aircraft hidden before the second Resume, so
        // silence afterwards shows that the event was ignored.
        Rig.Audio.Stop();
        Rig.Root.SetActive(false);
        control.Resume();
        Assert.False(Rig.Audio.IsPlaying);
    }
}

public class WheelSpinTests : FlightFixture
{
    /// <summary>
    /// The order is shared with the meshes array and the axes in the test, so a wheel added here
    /// needs an entry at the same place in both.
    /// </summary>
    private static readonly string[] Wheels = { "FrontWheel", "RearWheel1", "RearWheel2", "RearWheel5", "RearWheel6" };

    public WheelSpinTests() : base(configure: c =>
    {
        var meshes = new Node[Wheels.Length];
        for (var i = 0; i < Wheels.Length; i++)
        {
            var wheel = new SceneObject(Wheels[i]);
            // The wheel takes its pose relative to the aircraft, so its local rotation starts
            // unturned and can be compared directly with the expected spin.
            wheel.Node.SetParent(c.SceneObject.Node, keepWorldPose: false);
            meshes[i] = wheel.Node;
        }
        c.frontWheel = meshes[0];
        c.rearWheel1 = meshes[1];
        c.rearWheel2 = meshes[2];
        c.rearWheel5 = meshes[3];
        c.rearWheel6 = meshes[4];
    })
    { }

    [Theory]
    [InlineData(10f)]
    [InlineData(-4f)] // rolling back spins them back
    public void RollingSpinsEachWheelAboutItsOwnAxisByOneAndAnEighthDegreesPerUnitOfSpeed(float speed)
    {
        StepAt(speed);
        // Speed 10 gives 11.25 degrees in one step and -4 gives -4.5.
        var degrees = 1.125f * speed;
        var axes = new[] { Vec3.UnitX, -Vec3.UnitZ, Vec3.UnitZ, -Vec3.UnitZ, Vec3.UnitZ };
        for (var i = 0; i < Wheels.Length; i++)
        {
            var expected = GameMath.AngleAxis(degrees, axes[i]);
            var actual = Rig.Root.Node.Find(Wheels[i])!.LocalRotation;
            // The bound is tight enough to catch a wrong direction: at -4 that would be 9 degrees
            // off, a dot product of about 0.997.
            Assert.True(MathF.Abs(Quat.Dot(expected, actual)) > 0.99999f, $"{Wheels[i]} turned {actual}, expected {expected}");
        }
    }
}

public class TouchdownPushTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void AfterTouchdownThePushIgnoresTheThrottleAndOnlyModelOneEasesItOffFromThreeSecondsOn(int plane, bool decays)
    {
        using var flight = new TouchdownFlight(plane);
        flight.StepAt(50f);
        flight.Plane.touchGround = true;
        // With the throttle at 0 the normal rule would ask for no push, so the full push below
        // must come from the touchdown state.
        flight.Rig.Throttle.Value = 0f;
        flight.StepsAt(50f, 148); // 2.96 s after touchdown
        Assert.Equal(AirplaneControl.FullPush, flight.Plane.DecreaseSpeed);
        Assert.Equal(new Vec3(0f, 0f, AirplaneControl.FullPush), flight.Rig.Body.constantForce);

        // 158 steps are 3.16 s after touchdown, past the 3 s at which model 1 starts to ease off.
        flight.StepsAt(50f, 10);
        Assert.Equal(decays, flight.Plane.testingBool);
        if (!decays)
        {
            Assert.Equal(AirplaneControl.FullPush, flight.Plane.DecreaseSpeed);
            return;
        }
        // In the medium band the rate stays at the start value 0.1 of the smoothed frame time.
        var before = flight.Plane.DecreaseSpeed;
        Assert.True(before < AirplaneControl.FullPush);
        flight.StepAt(50f);
        // One step takes off 0.002 of the push, and the body receives the reduced value in that
        // same step.
        Assert.Equal(GameMath.Lerp(before, 0f, 0.02f * 0.1f), flight.Plane.DecreaseSpeed, 1);
        Assert.Equal(new Vec3(0f, 0f, flight.Plane.DecreaseSpeed), flight.Rig.Body.constantForce);
    }

    /// <summary>
    /// The fixture is abstract and takes the model index when it is built, so this small subclass
    /// lets the theory create one flight per case.
    /// </summary>
    private sealed class TouchdownFlight : FlightFixture
    {
        public TouchdownFlight(int plane) : base(plane) { }
    }
}
