/*
 * Checks the wheels' suspension, rolling, steering, drag and sideways stability on flat ground.
 * WheelTests starts from OnRunway, which lets the aircraft settle before a test pushes or steers
 * it, and then reads the body's motion and the wheels' state. An empty collision log serves in
 * several tests as proof that the airframe never touched anything. InLineWheelTests builds its own
 * two-wheeled aircraft, and Mathf supplies the angle differences for both.
 */
using Engine.Core;
using Engine.Loop;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Starts at 1.4, a little above the rest height of 1.25, so the springs need the two seconds
    /// to stop moving. Measuring earlier would mix the landing into the results.
    /// </summary>
    private static (Runtime Rt, Aircraft Plane) OnRunway()
    {
        var rt = TestKit.NewRuntime();
        rt.AddFlatTerrain();
        var plane = rt.AddAircraft(new Vec3(0f, 1.4f, -1000f));
        rt.Seconds(2f); // settle on the wheels
        return (rt, plane);
    }

    [Fact]
    public void WheelsCarryTheAircraftAtRestWithTheAirframeClearOfTheGround()
    {
        var (_, plane) = OnRunway();

        Assert.All(plane.Wheels, w => Assert.True(w.IsGrounded));
        Assert.InRange(plane.Root.Node.Position.Y, 1.1f, 1.4f);
        Assert.True(plane.Body.Velocity.Length() < 0.05f);
        // At rest the springs together must carry the weight, 6000 x 9.81 = 58860, within 5
        // percent.
        Assert.Equal(6000f * 9.81f, plane.Wheels.Sum(w => w.SuspensionForce), 6000f * 9.81f * 0.05f);
        Assert.Empty(plane.Log.Collisions);
    }

    /// <summary>
    /// A parked aircraft's wheels, which keep in mind that only the ground is under them, still feel
    /// what comes under them afterwards: a slab built under the left wheel, a crate gliding under the
    /// right one.
    /// </summary>
    [Fact]
    public void WhatComesUnderAParkedAircraftsWheelsCarriesThem()
    {
        var (rt, plane) = OnRunway();
        var left = plane.Wheels[0];
        var right = plane.Wheels[1];
        Assert.IsType<TerrainCollider>(left.GroundCollider);

        var at = left.Node.Position;
        // The slab spans y 0 to 0.2, so it lifts the wheel but stays below the airframe's
        // underside at 0.5. One frame must be enough for the wheel to notice it.
        rt.AddStaticBox("Slab", new Vec3(at.X, 0.1f, at.Z), new Vec3(0.8f, 0.2f, 0.8f));
        rt.Frames(1);
        Assert.Equal("Slab", left.GroundCollider?.SceneObject.Name);

        var under = right.Node.Position;
        // Spans y 0.02 to 0.22, just clear of the ground, and has no gravity, so it glides without
        // rubbing. At 20 units/s the 40 units take about 100 of the 150 frames allowed below.
        var (_, crate) = rt.AddBodyBox("Crate", new Vec3(under.X + 40f, 0.12f, under.Z), new Vec3(0.8f, 0.2f, 0.8f), mass: 1f);
        crate.useGravity = false;
        crate.Velocity = new Vec3(-20f, 0f, 0f);
        var carried = false;
        for (var i = 0; i < 150 && !carried; i++)
        {
            rt.Frame(0.02f);
            // Checked after every frame because the crate, 0.8 wide and moving 0.4 a frame, may be
            // under the wheel for just a few of them.
            carried = right.GroundCollider?.SceneObject.Name == "Crate";
        }
        Assert.True(carried, "the right wheel never stood on the crate gliding under it");
    }

    [Fact]
    public void AForwardPushRollsItStraightAndFast()
    {
        var (rt, plane) = OnRunway();
        var yaw = plane.Yaw;
        plane.Push.Force = 500000f;

        rt.Seconds(1.5f);

        Assert.True(plane.ForwardSpeed > 80f, $"speed {plane.ForwardSpeed}");
        Assert.InRange(MathF.Abs(plane.Root.Node.Position.X), 0f, 0.5f);
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(yaw, plane.Yaw)), 0f, 1f);
        Assert.All(plane.Wheels, w => Assert.True(w.IsGrounded && w.RollingSpeed > 70f));
        Assert.InRange(plane.Root.Node.Position.Y, 1.0f, 1.5f);
        Assert.Empty(plane.Log.Collisions);
    }

    [Theory]
    [InlineData(20f, 1)]
    [InlineData(-20f, -1)]
    public void SteeringTheFrontWheelsTurnsItThatWay(float steer, int side)
    {
        var (rt, plane) = OnRunway();
        // A short hard push brings it to roughly 25 units/s; the weaker one then keeps it rolling
        // through the turn. Positive steering must turn it towards +X, and multiplying by side
        // lets one check serve both directions.
        plane.Push.Force = 500000f;
        rt.Seconds(0.3f);
        plane.Push.Force = 20000f;
        var yaw = plane.Yaw;
        plane.Steer(steer);

        rt.Seconds(3f);

        var turned = Mathf.DeltaAngle(yaw, plane.Yaw);
        Assert.True(turned * side > 20f, $"turned {turned} degrees");
        Assert.True(plane.Root.Node.Position.X * side > 5f, $"went to x = {plane.Root.Node.Position.X}");
        Assert.Empty(plane.Log.Collisions);
    }

    [Fact]
    public void DragOneStopsItWhileASmallDragLetsItRoll()
    {
        var (rt, braked) = OnRunway();
        // Placed 50 units to the side so that the two don't meet. Both get the same push at the
        // same drag, which makes the braked one's speed a fair start value for both.
        var coasting = rt.AddAircraft(new Vec3(50f, 1.4f, -1000f));
        rt.Seconds(1f);
        braked.Push.Force = coasting.Push.Force = 500000f;
        rt.Seconds(0.4f);
        braked.Push.Force = coasting.Push.Force = 0f;
        var start = braked.ForwardSpeed;
        Assert.True(start > 25f);
        braked.Body.drag = 1f;
        coasting.Body.drag = 0.1f;

        rt.Seconds(3f);
        Assert.True(coasting.ForwardSpeed > 0.6f * start, $"coasting at {coasting.ForwardSpeed}");
        Assert.True(braked.ForwardSpeed < 0.15f * start, $"braked to {braked.ForwardSpeed}");

        rt.Seconds(5f);
        Assert.True(braked.Body.Velocity.Length() < 0.05f, $"still at {braked.Body.Velocity}");
    }

    [Fact]
    public void WheelsOfAnAirborneBodyPushNothing()
    {
        var (rt, plane) = OnRunway();
        // The aircraft is not lifted: its height stays the same and the wheels still report ground
        // at the end. With gravity off and rotation frozen, neither the springs nor the wheels
        // steered to 25 degrees may alter its velocity. Drag is zeroed so that the speed can be
        // compared to three decimals.
        plane.Body.useGravity = false;
        plane.Body.freezeRotation = true;
        plane.Body.drag = 0f;
        var y = plane.Root.Node.Position.Y;
        plane.Body.Velocity = new Vec3(0f, 0f, 30f);
        plane.Steer(25f);

        rt.Seconds(1f);

        Assert.Equal(30f, plane.Body.Velocity.Z, 3);
        Assert.Equal(0f, plane.Body.Velocity.X, 3);
        Assert.Equal(y, plane.Root.Node.Position.Y, 3);
        Assert.All(plane.Wheels, w => Assert.True(w.IsGrounded));
    }
}

internal static class Mathf
{
    /// <summary>Shortest signed difference from a to b in degrees.</summary>
    public static float DeltaAngle(float a, float b)
    {
        // The remainder keeps the sign of b - a and lies between -360 and 360, so one correction
        // is enough. From 350 to 10 it is -340, which becomes 20. Exactly 180 or -180 is left as
        // it is.
        var d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}

public class InLineWheelTests
{
    /// <summary>An aircraft on two wheels in one line (nose and main), leaning 6 degrees when it lands on them.</summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void TyreWidthHoldsABodyOnWheelsInOneLineUpright(float stability, bool staysUp)
    {
        var rt = TestKit.NewRuntime();
        rt.AddFlatTerrain();
        var root = new SceneObject("Aircraft") { Tag = "Player" };
        root.Node.LocalPosition = new Vec3(0f, 1.3f, 0f);
        root.Node.LocalRotation = GameMath.Euler(0f, 0f, 6f);
        var body = root.AddComponent<PhysicsBody>();
        body.mass = 6000f;
        var log = root.AddComponent<ContactLog>();
        rt.Add(root);
        rt.AddChild(root, "Body", Vec3.Zero, "Body").AddComponent<BoxCollider>().size = new Vec3(2f, 1.5f, 8f);
        // Both wheels sit at x = 0, so their springs have no sideways spacing with which to resist
        // the 6 degree lean. rollStability is the one setting that differs between the two cases.
        foreach (var z in new[] { 3f, -1f })
        {
            var wheel = rt.AddChild(root, "Wheel", new Vec3(0f, -0.8f, z)).AddComponent<WheelContact>();
            wheel.spring = 150000f;
            wheel.damper = 20000f;
            wheel.rollStability = stability;
        }

        rt.Seconds(4f);

        var roll = Mathf.DeltaAngle(0f, GameMath.ToEuler(root.Node.Rotation).Z);
        // Without stability both checks flip: the aircraft must end up leaning by at least a
        // degree, and its airframe must have struck the ground.
        Assert.Equal(staysUp, MathF.Abs(roll) < 1f);
        Assert.Equal(staysUp, log.Collisions.Count == 0);
    }
}
