/*
 * Checks enter and leave reports for triggers, mainly that a thin trigger is noticed when a body
 * crosses it within a step or two. FlyThroughRing sets up a body moving by velocity, while Dropper
 * moves a node directly from its physics step. ContactLog components on both sides record what
 * arrives, and the tests compare the two logs after stepping. Other cases cover staying inside, a
 * listener that throws, and removal while inside.
 */
using Engine.Loop;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A ring 1 unit thick at z = 20, an aircraft-like body flying through it along z.</summary>
    private static (Runtime Rt, ContactLog Ring, ContactLog Root, Collider Frame, Collider RingCollider) FlyThroughRing(float speed, bool secondCollider = false)
    {
        var rt = TestKit.NewRuntime();
        var ring = rt.AddStaticBox("Ring", new Vec3(0f, 10f, 20f), new Vec3(10f, 10f, 1f), "CheckPoint", trigger: true);
        var ringLog = ring.AddComponent<ContactLog>();

        var root = new SceneObject("Aircraft") { Tag = "Player" };
        root.Node.LocalPosition = new Vec3(0f, 10f, 0f);
        var body = root.AddComponent<PhysicsBody>();
        body.useGravity = false;
        body.mass = 6000f;
        body.freezeRotation = true;
        var rootLog = root.AddComponent<ContactLog>();
        rt.Add(root);
        var frame = rt.AddChild(root, "Body", Vec3.Zero, "Body");
        var frameCollider = frame.AddComponent<BoxCollider>();
        frameCollider.size = new Vec3(2f, 1f, 2f);
        if (secondCollider)
        {
            var wing = rt.AddChild(root, "Wing", new Vec3(3f, 0f, 0f), "Wing");
            wing.AddComponent<BoxCollider>().size = new Vec3(2f, 0.2f, 1f);
        }
        // Gravity is off and rotation frozen, so the body keeps to y = 10 and meets the ring
        // squarely at z = 20.
        body.Velocity = new Vec3(0f, 0f, speed);
        return (rt, ringLog, rootLog, frameCollider, ring.GetComponent<BoxCollider>()!);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(200f)]
    public void OnePassThroughAThinTriggerReportsOneEnterAndOneLeave(float speed)
    {
        var (rt, ring, root, frame, ringCollider) = FlyThroughRing(speed);

        // Long enough for 80 units at either speed, twice the 40 needed to get well past the ring.
        // At 200 the body moves about 4 units per 0.02 s step, more than the 3 units of travel
        // over which the two boxes overlap, so looking for overlap at step ends alone can't be
        // relied on.
        rt.Seconds(40f / speed * 2f);

        Assert.True(root.Node().Position.Z > 30f);
        Assert.Single(ring.Enters);
        Assert.Single(ring.Exits);
        Assert.Same(frame, ring.Enters[0]);
        Assert.Equal("Body", ring.Enters[0].Tag);
        Assert.Equal("Player", ring.Enters[0].Node.Root.SceneObject.Tag);
        // The body's owner hears it too, naming the trigger.
        Assert.Equal(new Collider[] { ringCollider }, root.Enters);
        Assert.Equal(new Collider[] { ringCollider }, root.Exits);
        Assert.Equal(new[] { "enter:Body", "exit:Body" }, ring.Order);
        Assert.Empty(root.Collisions);
    }

    [Fact]
    public void EachColliderOfABodyReportsItsOwnEnter()
    {
        var (rt, ring, root, _, _) = FlyThroughRing(200f, secondCollider: true);

        rt.Seconds(0.4f);

        Assert.Equal(2, ring.Enters.Count);
        // Sorted by name because the order of two enters from the same body is not part of the
        // check.
        Assert.Equal(new[] { "Body", "Wing" }, ring.Enters.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal(2, root.Enters.Count);
        Assert.Equal(2, ring.Exits.Count);
    }

    [Fact]
    public void StayingInsideReportsNothingMoreAndLeavingReportsOnce()
    {
        var rt = TestKit.NewRuntime();
        var water = rt.AddStaticBox("Water", new Vec3(0f, -50f, 0f), new Vec3(100f, 100f, 100f), "Water", trigger: true);
        var waterLog = water.AddComponent<ContactLog>();
        var (obj, body) = rt.AddBodyBox("Crate", new Vec3(0f, 3f, 0f), Vec3.One);
        var log = obj.AddComponent<ContactLog>();

        // Free fall takes the crate about 20 units down in 2 s, to roughly y = -17. The trigger
        // reaches from 0 down to -100, so the crate is still inside.
        rt.Seconds(2f); // falls in and keeps sinking through the trigger
        Assert.Single(log.Enters);
        Assert.Equal("Water", log.Enters[0].Tag);
        Assert.Empty(log.Exits);

        // Gravity and speed are cleared so that the crate can't fall back in after the move and
        // add another enter.
        body.useGravity = false;
        body.Velocity = Vec3.Zero;
        obj.Node.Position = new Vec3(0f, 20f, 0f); // moved straight out by game code
        rt.Frames(2);
        Assert.Single(waterLog.Exits);
        Assert.Single(log.Exits);
    }

    [Fact]
    public void AThrowingBehaviourIsLoggedAndOthersStillHear()
    {
        var (rt, ring, root, _, _) = FlyThroughRing(20f);
        // Thrower sits between two logs, so whether components are called in the order they were
        // added or in reverse, one log is called after the exception.
        ring.SceneObject.AddComponent<Thrower>();
        var second = ring.SceneObject.AddComponent<ContactLog>();

        rt.Seconds(2f);

        Assert.Single(second.Enters);
        Assert.Single(ring.Enters);
        Assert.Contains(rt.Log.Lines, l => l.Contains("Thrower") && l.Contains("TriggerEnter"));
    }

    [Fact]
    public void RemovingAnObjectInsideATriggerEndsThePairWithoutALeave()
    {
        var (rt, ring, root, _, _) = FlyThroughRing(20f);
        rt.Frames(50); // at z = 20, inside the ring
        Assert.Single(ring.Enters);

        // Removal ends the overlap silently: code that counts enters against leaves gets no leave
        // for a removed object.
        rt.Remove(root.SceneObject);
        rt.Frames(5);

        Assert.Empty(ring.Exits);
    }

    [Theory]
    [InlineData(2f, 1)]    // the stall drop: moved down its own axis 2 units a step by game code
    [InlineData(4f, 1)]    // faster than the trigger is thick
    [InlineData(500f, 0)]  // a teleport across it enters nothing
    public void MovingTheNodeThroughAThinTriggerIsSweptToo(float perStep, int enters)
    {
        var rt = TestKit.NewRuntime();
        var water = rt.AddStaticBox("Water", new Vec3(0f, 0f, 0f), new Vec3(200f, 1f, 200f), "Water", trigger: true);
        var waterLog = water.AddComponent<ContactLog>();
        var (obj, body) = rt.AddBodyBox("Plane", new Vec3(0f, 21f, 0f), new Vec3(1f, 0.4f, 1f), mass: 6000f, tag: "Player");
        body.useGravity = false;
        body.freezeRotation = true;
        var log = obj.AddComponent<ContactLog>();
        // The small steps add up to 40 units, from y = 21 to -19; the teleport does it in one.
        // With steps of 2 or 4 the box stops at y = 1 and next at -1 or -3. Being 0.2 in half
        // height, it never overlaps the slab (-0.5 to 0.5) at a stop, so just the sweep between
        // stops can find it.
        var steps = perStep > 100f ? 1 : (int)(40f / perStep);
        var dropper = obj.AddComponent<Dropper>();
        dropper.PerStep = perStep;
        dropper.Steps = steps;

        // The two extra frames leave time for the leave to be reported after the last move.
        rt.Frames(steps + 2);

        Assert.True(obj.Node.Position.Y < -15f);
        Assert.Equal(enters, log.Enters.Count);
        Assert.Equal(enters, waterLog.Enters.Count);
        Assert.Equal(enters, waterLog.Exits.Count);
    }

    /// <summary>
    /// Moves the node without giving the body any velocity, so the sweep has to work from the
    /// change of position. It stops after Steps moves.
    /// </summary>
    private sealed class Dropper : Component
    {
        public float PerStep;
        public int Steps;

        protected override void OnPhysicsStep()
        {
            if (Steps-- > 0) Node.Translate(new Vec3(0f, -PerStep, 0f));
        }
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

internal static class LogExtensions
{
    public static Node Node(this Component c) => c.SceneObject.Node;
}
