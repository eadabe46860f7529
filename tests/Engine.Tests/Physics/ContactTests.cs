/*
 * Drops or drives a body into a static box and checks the collision callbacks that both sides
 * record. Each test builds a scene, attaches a ContactLog to both objects, steps the runtime and
 * then reads the logs, so the logs must be attached before stepping starts. The two logs must
 * mirror each other: own collider first, with normals pointing towards the side that reports.
 */
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ABoxLandingOnTheGroundBeginsOneCollisionHeardOnBothSides()
    {
        var rt = TestKit.NewRuntime();
        // Centred at -0.5 and 1 thick, so the top face lies at y = 0, where the contact points are
        // expected.
        var ground = rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f), "Runway");
        var groundLog = ground.AddComponent<ContactLog>();
        var (box, _) = rt.AddBodyBox("Box", new Vec3(0f, 2f, 0f), Vec3.One, mass: 3f);
        var boxLog = box.AddComponent<ContactLog>();

        rt.Seconds(3f);

        // The box rests for most of the three seconds, so a single entry also shows that lasting
        // contact begins no second collision.
        var seen = Assert.Single(boxLog.Collisions);
        Assert.Same(box.GetComponent<BoxCollider>(), seen.ThisCollider);
        Assert.Equal("Runway", seen.Collider.Tag);
        Assert.Same(ground, seen.SceneObject);
        Assert.NotEmpty(seen.Contacts);
        foreach (var p in seen.Contacts)
        {
            Assert.Same(seen.ThisCollider, p.ThisCollider);
            Assert.Same(seen.Collider, p.OtherCollider);
            Assert.True(p.Normal.Y > 0.9f, $"box side normal {p.Normal}"); // pushes the box up
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
        }
        var other = Assert.Single(groundLog.Collisions);
        Assert.Same(ground.GetComponent<BoxCollider>(), other.ThisCollider);
        Assert.All(other.Contacts, p => Assert.True(p.Normal.Y < -0.9f));
        Assert.True(seen.RelativeVelocity.Y < -3f, $"came in at {seen.RelativeVelocity}");
    }

    [Fact]
    public void AnAirframeHitReportsTheBodyColliderWhileRollingWheelsReportNothing()
    {
        var rt = TestKit.NewRuntime();
        rt.AddFlatTerrain();
        var hangar = rt.AddStaticBox("Hangar", new Vec3(0f, 3f, -960f), new Vec3(30f, 6f, 2f), "Building");
        var hangarLog = hangar.AddComponent<ContactLog>();
        var plane = rt.AddAircraft(new Vec3(0f, 1.4f, -1000f));
        rt.Seconds(1f);
        // 60000 / 6000 kg gives about 10 units/s². From rest that is some 11 units in 1.5 s, short
        // of the 35 between nose (z = -996) and hangar face (z = -961), which the next 3 s cover.
        plane.Push.Force = 60000f;

        rt.Seconds(1.5f); // rolling on its wheels, not yet at the hangar
        Assert.Empty(plane.Log.Collisions);
        Assert.True(plane.ForwardSpeed > 5f);

        rt.Seconds(3f);

        Assert.NotEmpty(plane.Log.Collisions);
        Assert.All(plane.Log.Collisions, c => Assert.Same(plane.Frame, c.ThisCollider));
        var hit = plane.Log.Collisions[0];
        Assert.Equal("Body", hit.Contacts[0].ThisCollider.Tag);
        Assert.Equal("Building", hit.Contacts[0].OtherCollider.Tag);
        Assert.True(hit.Contacts[0].Normal.Z < -0.5f, $"normal {hit.Contacts[0].Normal}");
        var seenByHangar = Assert.Single(hangarLog.Collisions);
        Assert.Same(plane.Frame, seenByHangar.Collider);
        Assert.Same(plane.Root, seenByHangar.Collider.Node.Root.SceneObject);
        // The other object of a collision is the one that carries the body, not the airframe's child.
        Assert.Same(plane.Root, seenByHangar.SceneObject);
    }
}
