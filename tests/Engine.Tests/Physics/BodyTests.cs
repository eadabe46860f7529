/*
 * Runs the physics world for a set time and compares bodies with results worked out by hand:
 * resting heights, velocities under gravity, drag and force, frozen rotation, compound bodies and
 * spawned copies. TestKit supplies the runtime, ground and boxes; a test sets the body's fields,
 * runs frames or seconds, then reads the node and the body. A default frame gives one 0.02 s
 * physics step, so fifty frames make one second, and the expected numbers rest on that.
 */
using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DroppedBoxComesToRestOnTheGround(bool terrain)
    {
        var rt = TestKit.NewRuntime();
        // Both grounds have their surface at y = 0; the static box is 1 thick and centred at -0.5.
        // One set of assertions therefore serves both.
        if (terrain) rt.AddFlatTerrain();
        else rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(50f, 1f, 50f));
        var (box, body) = rt.AddBodyBox("Box", new Vec3(0f, 3f, 0f), Vec3.One, mass: 10f);

        rt.Seconds(3f);

        // A unit box resting on y = 0 has its centre at 0.5.
        Assert.InRange(box.Node.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.InRange(MathF.Abs(box.Node.Position.X) + MathF.Abs(box.Node.Position.Z), 0f, 0.05f);
    }

    [Fact]
    public void WithGravityOffAMovingBodyKeepsItsAltitude()
    {
        var rt = TestKit.NewRuntime();
        rt.AddFlatTerrain();
        var (obj, body) = rt.AddBodyBox("Plane", new Vec3(0f, 100f, 0f), Vec3.One, mass: 6000f);
        body.useGravity = false;
        body.Velocity = new Vec3(0f, 0f, 50f);

        rt.Seconds(2f);

        Assert.Equal(100f, obj.Node.Position.Y, 3);
        // 50 units per second for 2 s gives 100, compared after rounding to whole units.
        Assert.Equal(100f, obj.Node.Position.Z, 0);
        Assert.Equal(50f, body.Velocity.Z, 3);
    }

    [Fact]
    public void GravityIsAWorldSettingAndOnlyActsOnBodiesThatUseIt()
    {
        var rt = TestKit.NewRuntime();
        PhysicsWorld.Of(rt).Gravity = new Vec3(0f, -2f, 0f);
        var (_, falling) = rt.AddBodyBox("Falling", new Vec3(0f, 100f, 0f), Vec3.One);
        var (_, floating) = rt.AddBodyBox("Floating", new Vec3(5f, 100f, 0f), Vec3.One);
        floating.useGravity = false;

        rt.Frames(50);

        // Fifty steps of 0.02 s at -2 give a velocity of -2.
        Assert.Equal(-2f, falling.Velocity.Y, 3);
        Assert.Equal(Vec3.Zero, floating.Velocity);
    }

    [Fact]
    public void DragSlowsByTheDocumentedLawEveryStep()
    {
        var rt = TestKit.NewRuntime();
        var (_, body) = rt.AddBodyBox("B", new Vec3(0f, 10f, 0f), Vec3.One);
        body.useGravity = false;
        body.drag = 2f;
        body.Velocity = new Vec3(10f, 0f, 0f);

        rt.Frames(10);

        // A step divides the velocity by 1 + drag * 0.02 = 1.04, so ten steps take 10 down to
        // about 6.756.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 2f * 0.02f), 10), body.Velocity.X, 3);
    }

    [Fact]
    public void ConstantForceAndAddedForceAccelerateByForceOverMass()
    {
        var rt = TestKit.NewRuntime();
        var (_, body) = rt.AddBodyBox("B", new Vec3(0f, 10f, 0f), Vec3.One, mass: 4f);
        body.useGravity = false;
        body.constantForce = new Vec3(8f, 0f, 0f);

        rt.Frames(50);
        // 8 / 4 is an acceleration of 2, held for one second.
        Assert.Equal(2f, body.Velocity.X, 3);

        // 400 / 4 * 0.02 = 2 from a single step. If the force lasted all five steps, Z would reach
        // 10. X meanwhile gains 2 * 0.1 = 0.2 from the constant force.
        body.AddForce(new Vec3(0f, 0f, 400f)); // one step only
        rt.Frames(5);
        Assert.Equal(2f, body.Velocity.Z, 3);
        Assert.Equal(2.2f, body.Velocity.X, 3);
    }

    [Fact]
    public void FrozenRotationHoldsAgainstContactsAndReleasingGivesItBack()
    {
        var rt = TestKit.NewRuntime();
        // A box dropped corner-first onto a slope would tumble if it could turn.
        var slope = rt.AddStaticBox("Slope", new Vec3(0f, 0f, 0f), new Vec3(20f, 1f, 20f));
        slope.Node.LocalRotation = GameMath.Euler(25f, 0f, 0f);
        var (obj, body) = rt.AddBodyBox("Box", new Vec3(0.3f, 3f, 0.2f), new Vec3(1f, 1f, 2f), mass: 5f);
        var start = GameMath.Euler(10f, 30f, 20f);
        obj.Node.LocalRotation = start;
        body.freezeRotation = true;

        rt.Seconds(2f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows a turn of about half a degree. The 0.999 further down asks for more than
        // about five degrees.
        Assert.True(Quat.Dot(obj.Node.Rotation, start) > 0.99999f, $"turned to {GameMath.ToEuler(obj.Node.Rotation)}");
        Assert.Equal(Vec3.Zero, body.AngularVelocity);

        body.freezeRotation = false;
        rt.Seconds(2f);
        Assert.True(Quat.Dot(obj.Node.Rotation, start) < 0.999f, "released body never turned");
    }

    [Fact]
    public void TurningAndMovingTheNodeOfAFrozenBodyKeepsItsVelocity()
    {
        var rt = TestKit.NewRuntime();
        var (obj, body) = rt.AddBodyBox("Plane", new Vec3(0f, 50f, 0f), Vec3.One, mass: 6000f);
        body.useGravity = false;
        body.freezeRotation = true;
        body.Velocity = new Vec3(0f, 0f, 40f);
        // The driver moves the node from inside the physics step, so the body has to take over the
        // node's new pose without reading the jump as speed.
        var driver = obj.AddComponent<NodeDriver>();

        rt.Frames(25);

        // The body follows the node (yaw set each step, dropped 1 unit per step) and keeps its speed.
        Assert.Equal(25f * 2f, GameMath.ToEuler(obj.Node.Rotation).Y, 2);
        Assert.True(Quat.Dot(obj.Node.Rotation, driver.LastSet) > 0.99999f);
        Assert.Equal(new Vec3(0f, 0f, 40f), body.Velocity);
        Assert.Equal(50f - 25f, obj.Node.Position.Y, 2);
        // 25 steps of 0.02 s at 40 give 20 units: the body's own motion adds to the driver's moves
        // and is not overwritten by them.
        Assert.Equal(25 * 0.02f * 40f, obj.Node.Position.Z, 2);
        Assert.Equal(obj.Node.Position, body.Position);
    }

    [Fact]
    public void ChildCollidersFormOneBodyAndStaticCollidersDoNotMove()
    {
        var rt = TestKit.NewRuntime();
        rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(50f, 1f, 50f));
        var wall = rt.AddStaticBox("Wall", new Vec3(5f, 5f, 0f), Vec3.One);
        // The root has no support of its own. The sphere hangs 1 below it with radius 0.5, so the
        // root should come to rest at 1.5.
        var (root, body) = rt.AddBodyBox("Root", new Vec3(0f, 2f, 0f), new Vec3(1f, 0.2f, 1f), mass: 2f);
        var child = rt.AddChild(root, "Leg", new Vec3(0f, -1f, 0f));
        child.AddComponent<SphereCollider>().radius = 0.5f;

        rt.Seconds(3f);

        // A collider on a child belongs to the body of the object above it; one with no such body,
        // like the wall's, has null here.
        Assert.Same(body, child.GetComponent<SphereCollider>()!.AttachedBody);
        Assert.Null(wall.GetComponent<BoxCollider>()!.AttachedBody);
        // Resting on the sphere under it: root at sphere radius + offset above the ground.
        Assert.InRange(root.Node.Position.Y, 1.4f, 1.6f);
        Assert.Equal(new Vec3(5f, 5f, 0f), wall.Node.Position);
    }
}

/// <summary>Sets its object's yaw and drops it along its own down axis on every step, as the flight code does.</summary>
internal sealed class NodeDriver : Component
{
    /// <summary>
    /// Kept for the test, which compares the node's final rotation with it.
    /// </summary>
    public Quat LastSet = Quat.Identity;
    private int _steps;

    protected override void OnPhysicsStep()
    {
        // Counted up before use, so step n sets a yaw of 2n degrees: 50 after 25 steps.
        _steps++;
        LastSet = GameMath.Euler(0f, _steps * 2f, 0f);
        Node.Rotation = LastSet;
        // Runs along the node's own axes. With yaw alone, its down axis is also the world's.
        Node.Translate(new Vec3(0f, -1f, 0f));
    }
}

/// <summary>
/// Checks that spawning from a template yields independent bodies, and that removing one takes its
/// collider out of the world.
/// </summary>
public class SpawnedBodyTests
{
    [Fact]
    public void CopiesOfABodyTemplateFallAndRestAndRemovedOnesLeaveTheWorld()
    {
        var rt = TestKit.NewRuntime();
        rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(50f, 1f, 50f));
        // The template is never added to the runtime, so it does not count among the colliders:
        // the ground and two copies make three.
        var template = new SceneObject("Crate");
        template.AddComponent<PhysicsBody>().mass = 2f;
        template.AddComponent<BoxCollider>();
        var world = PhysicsWorld.Of(rt);

        var a = rt.Spawn(template, new Vec3(-3f, 2f, 0f), Quat.Identity);
        var b = rt.Spawn(template, new Vec3(3f, 4f, 0f), Quat.Identity);
        rt.Seconds(3f);

        Assert.InRange(a.Node.Position.Y, 0.45f, 0.55f);
        Assert.InRange(b.Node.Position.Y, 0.45f, 0.55f);
        Assert.Equal(2f, a.GetComponent<PhysicsBody>()!.mass);
        Assert.Equal(3, world.ColliderCount);

        rt.Remove(a);
        // A frame is run after the removal, before the collider count and the ray are checked.
        rt.Frames(1);
        Assert.Equal(2, world.ColliderCount);
        // The ray goes from y = 10 down to 0.8. It would hit the crate's top at 1.0 if the crate
        // were still there, and it stops short of the ground at 0.
        Assert.False(world.Raycast(new Vec3(-3f, 10f, 0f), -Vec3.UnitY, 9.2f, out _));
    }
}
