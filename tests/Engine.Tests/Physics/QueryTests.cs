/*
 * Checks raycasts and overlap queries against terrain, solid boxes and triggers, and that the
 * physics world follows changes made by game code. Queries go through PhysicsWorld.Of(rt) and see
 * a moved collider or edited height field after the runtime has stepped, so the tests run a frame
 * between a change and the query that looks for it. QueryTests mostly shares the scene built by
 * Island; TerrainSourceTests feeds a terrain collider from a sibling component.
 */
using Engine.Loop;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The base ground is at y = 5. The solid tower fills x 9 to 11 and y 15 to 25; the trigger
    /// ring fills x -12 to -8 and y 18 to 22. The expected values in the tests below follow from
    /// these extents.
    /// </summary>
    private static Runtime Island()
    {
        var rt = TestKit.NewRuntime();
        var field = new HeightField(5, 5, 10f, new Vec3(-20f, 5f, -20f));
        field[2, 2] = 10f; // a hill in the middle, 15 high at (0, 0)
        var terrain = new SceneObject("Terrain") { Tag = "Ground" };
        terrain.AddComponent<TerrainCollider>().Field = field;
        rt.Add(terrain);
        rt.AddStaticBox("Tower", new Vec3(10f, 20f, 0f), new Vec3(2f, 10f, 2f), "Building");
        rt.AddStaticBox("Ring", new Vec3(-10f, 20f, 0f), new Vec3(4f, 4f, 1f), "CheckPoint", trigger: true);
        return rt;
    }

    /// <summary>A static box moved by game code, through its own node, a parent, or a new parent, is found where it went after the next step.</summary>
    [Theory]
    [InlineData("own node")]
    [InlineData("parent")]
    [InlineData("new parent")]
    [InlineData("parent of a new parent")]
    public void AStaticColliderMovedByGameCodeIsFoundWhereItWent(string how)
    {
        var rt = TestKit.NewRuntime();
        var holder = new SceneObject("Holder");
        rt.Add(holder);
        var other = new SceneObject("Other");
        other.Node.LocalPosition = new Vec3(0f, 0f, 100f);
        rt.Add(other);
        var box = rt.AddChild(holder, "Box", Vec3.Zero);
        box.AddComponent<BoxCollider>().size = new Vec3(2f, 2f, 2f);
        var world = PhysicsWorld.Of(rt);
        rt.Frames(2);
        // Shows that the box really is at the origin first, so the later miss there means that it
        // moved.
        Assert.True(world.Raycast(new Vec3(0f, 50f, 0f), -Vec3.UnitY, 100f, out _));

        switch (how)
        {
            case "own node": box.Node.LocalPosition = new Vec3(0f, 0f, 100f); break;
            case "parent": holder.Node.LocalPosition = new Vec3(0f, 0f, 100f); break;
            // Without keeping the world pose, the box's zero local position now counts from Other,
            // which puts it at z = 100. Keeping the pose would leave it at the origin.
            case "new parent": box.Node.SetParent(other.Node, keepWorldPose: false); break;
            case "parent of a new parent":
                box.Node.SetParent(other.Node, keepWorldPose: false);
                // The frame in between lets physics take in the new parent first, so the next move
                // tests whether changes of that parent are followed as well.
                rt.Frames(1);
                other.Node.LocalPosition = new Vec3(0f, 0f, 200f);
                break;
        }
        rt.Frames(1);

        var z = how == "parent of a new parent" ? 200f : 100f;
        Assert.False(world.Raycast(new Vec3(0f, 50f, 0f), -Vec3.UnitY, 100f, out _));
        Assert.True(world.Raycast(new Vec3(0f, 50f, z), -Vec3.UnitY, 100f, out var hit));
        Assert.Equal("Box", hit.Collider.Name);
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 15f, "Terrain")]
    [InlineData(10f, 0f, 25f, "Tower")]
    [InlineData(-10f, 0f, 5f, "Terrain")] // the ring is a trigger: the ray passes it
    [InlineData(-5f, 0f, 10f, "Terrain")] // half way up the hill
    public void ARayDownHitsTheFirstSolidSurface(float x, float z, float groundY, string name)
    {
        var rt = Island();
        var world = PhysicsWorld.Of(rt);

        Assert.True(world.Raycast(new Vec3(x, 100f, z), -Vec3.UnitY, 500f, out var hit));

        Assert.Equal(name, hit.Collider.Name);
        Assert.Equal(groundY, hit.Point.Y, 3);
        Assert.Equal(100f - groundY, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.5f);
        Assert.Null(hit.Body);
    }

    [Fact]
    public void RaysRespectTheirLengthAndCanHitTriggers()
    {
        var rt = Island();
        var world = PhysicsWorld.Of(rt);

        // Starting at y = 100, a ray of 50 ends at y = 50, well above the hilltop at 15.
        Assert.False(world.Raycast(new Vec3(0f, 100f, 0f), -Vec3.UnitY, 50f, out _));
        Assert.True(world.Raycast(new Vec3(-10f, 100f, 0f), -Vec3.UnitY, 500f, out var ring, hitTriggers: true));
        Assert.Equal("CheckPoint", ring.Collider.Tag);
        Assert.Equal(22f, ring.Point.Y, 3);
        // A slanting ray finds the hillside from the side.
        Assert.True(world.Raycast(new Vec3(-100f, 8f, 1f), Vec3.UnitX, 500f, out var side));
        Assert.Equal("Terrain", side.Collider.Name);
        // At z = 1 the hillside's height is 4 + 10u, with u running from 0 at x = -10 to 1 at x =
        // 0. It reaches the ray's height of 8 at u = 0.4, so the hit is near x = -6.
        Assert.InRange(side.Point.X, -10f, -4f);
        Assert.True(side.Normal.X < 0f);
    }

    [Fact]
    public void OverlapQueriesFindTouchedCollidersAndCanSkipTriggers()
    {
        var rt = Island();
        var world = PhysicsWorld.Of(rt);
        var found = new List<Collider>();

        // The tower's nearest point is about 9.2 away and the ring's about 9.4, both within 11.
        // The hilltop is 12 away, so the terrain stays out.
        Assert.Equal(2, world.OverlapSphere(new Vec3(0f, 27f, 0f), 11f, found));
        Assert.Equal(new[] { "Ring", "Tower" }, found.Select(c => c.Name).OrderBy(n => n));

        found.Clear();
        world.OverlapSphere(new Vec3(0f, 27f, 0f), 11f, found, includeTriggers: false);
        Assert.Equal(new[] { "Tower" }, found.Select(c => c.Name));

        found.Clear();
        Assert.Equal(1, world.OverlapBox(new Vec3(0f, 15f, 0f), new Vec3(1f, 0.5f, 1f), Quat.Identity, found));
        Assert.Equal("Terrain", found[0].Name);

        found.Clear();
        Assert.Equal(0, world.OverlapSphere(new Vec3(0f, 60f, 0f), 5f, found));
    }
}

/// <summary>
/// Covers a TerrainCollider that is given no Field of its own and takes its heights from an
/// IHeightSource on the same object.
/// </summary>
public class TerrainSourceTests
{
    private sealed class Heights : Component, IHeightSource
    {
        public HeightField? Field;

        HeightField? IHeightSource.Heights => Field;
    }

    [Fact]
    public void ATerrainColliderTakesItsSiblingsHeightsAndFollowsTheirChanges()
    {
        var rt = TestKit.NewRuntime();
        var obj = new SceneObject("Island");
        var source = obj.AddComponent<Heights>();
        obj.AddComponent<TerrainCollider>();
        rt.Add(obj);
        var world = PhysicsWorld.Of(rt);
        rt.Frame(0.02f);
        // The source still has a null field, which must leave nothing to hit rather than fail.
        Assert.False(world.Raycast(new Vec3(0f, 50f, 0f), -Vec3.UnitY, 100f, out _));

        source.Field = new HeightField(3, 3, 10f, new Vec3(-10f, 4f, -10f));
        rt.Frame(0.02f);
        Assert.True(world.Raycast(new Vec3(0f, 50f, 0f), -Vec3.UnitY, 100f, out var hit));
        Assert.Equal(4f, hit.Point.Y, 3);

        // Edits the same HeightField instance, so comparing references would not reveal the
        // change. Sample (1, 1) lies at world (0, 0), and 4 + 6 gives the expected 10.
        source.Field[1, 1] = 6f;
        rt.Frame(0.02f);
        Assert.True(world.Raycast(new Vec3(0f, 50f, 0f), -Vec3.UnitY, 100f, out hit));
        Assert.Equal(10f, hit.Point.Y, 3);
    }
}
