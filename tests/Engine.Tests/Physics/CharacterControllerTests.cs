using Engine.Core;
using Engine.Loop;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Walks like the ambient walkers: forward at a speed, sinking 100 units per second, every frame.</summary>
    private sealed class Walker : Component
    {
        public Vec3 Direction = Vec3.UnitZ;
        public float Speed = 10f;
        public bool AlwaysGrounded = true;
        public float LowestClearance = float.MaxValue;
        public HeightField? Ground;

        protected override void OnFrame()
        {
            var dt = Clock.DeltaTime;
            var step = Direction * Speed * dt;
            step.Y -= 100f * dt;
            var cc = GetComponent<CharacterController>()!;
            cc.Move(step);
            AlwaysGrounded &= cc.isGrounded;
            if (Ground != null)
                LowestClearance = MathF.Min(LowestClearance, Node.Position.Y - Ground.SampleHeight(Node.Position.X, Node.Position.Z));
        }
    }

    private static (SceneObject Obj, Walker W) AddWalker(Runtime rt, Vec3 feet, Vec3 direction)
    {
        var obj = new SceneObject("Walker");
        obj.Node.LocalPosition = feet;
        var cc = obj.AddComponent<CharacterController>();
        cc.center = new Vec3(0f, 1f, 0f);
        var w = obj.AddComponent<Walker>();
        w.Direction = direction;
        rt.Add(obj);
        return (obj, w);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void AWalkerFollowsASlopeUpAndDownWithoutFallingThrough(float uphill)
    {
        var rt = TestKit.NewRuntime();
        var field = new HeightField(65, 65, 4f, new Vec3(0f, 0f, 0f));
        for (var z = 0; z < 65; z++)
            for (var x = 0; x < 65; x++)
                field[x, z] = 0.3f * x * 4f; // rises 0.3 per unit along x (about 17 degrees)
        var terrain = new SceneObject("Terrain");
        terrain.AddComponent<TerrainCollider>().Field = field;
        rt.Add(terrain);
        var startX = uphill > 0f ? 40f : 200f;
        var (obj, walker) = AddWalker(rt, new Vec3(startX, field.SampleHeight(startX, 128f) + 0.05f, 128f), new Vec3(uphill, 0f, 0f));
        walker.Ground = field;

        rt.Seconds(4f);

        Assert.Equal(startX + uphill * 40f, obj.Node.Position.X, 0);
        var clearance = obj.Node.Position.Y - field.SampleHeight(obj.Node.Position.X, 128f);
        Assert.InRange(clearance, -0.01f, 0.1f);
        Assert.InRange(walker.LowestClearance, -0.01f, 0.1f);
        Assert.True(walker.AlwaysGrounded);
    }

    [Fact]
    public void AWallStopsTheWalkerAndItSlidesAlongIt()
    {
        var rt = TestKit.NewRuntime();
        rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(100f, 1f, 100f));
        rt.AddStaticBox("Wall", new Vec3(0f, 2f, 10f), new Vec3(100f, 4f, 1f));
        var (obj, walker) = AddWalker(rt, new Vec3(0f, 0f, 0f), Vec3.Normalize(new Vec3(1f, 0f, 1f)));

        rt.Seconds(3f);

        var p = obj.Node.Position;
        Assert.InRange(p.Z, 8.9f, 9.5f); // wall face at 9.5, capsule radius 0.5
        Assert.True(p.X > 15f, $"did not slide: {p}");
        Assert.InRange(p.Y, -0.01f, 0.05f);
        Assert.True(walker.AlwaysGrounded);
        Assert.True(obj.GetComponent<CharacterController>()!.collisionFlags.HasFlag(CollisionFlags.Sides));
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(1.0f, false)]
    public void SmallBumpsAreSteppedOverAndTallOnesBlock(float bump, bool crosses)
    {
        var rt = TestKit.NewRuntime();
        rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(100f, 1f, 100f));
        rt.AddStaticBox("Kerb", new Vec3(0f, bump / 2f, 5f), new Vec3(20f, bump, 1f));
        var (obj, _) = AddWalker(rt, Vec3.Zero, Vec3.UnitZ);

        rt.Seconds(2f);

        Assert.Equal(crosses, obj.Node.Position.Z > 6f);
        Assert.InRange(obj.Node.Position.Y, -0.01f, 0.05f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void RampsUpToTheSlopeLimitAreClimbedAndSteeperOnesAreWalls(float degrees, bool climbs)
    {
        var rt = TestKit.NewRuntime();
        rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(100f, 1f, 100f));
        // A slab whose top face rises from the ground at z = 5.
        var rotation = GameMath.Euler(-degrees, 0f, 0f);
        var a = degrees * GameMath.Deg2Rad;
        var topCentre = new Vec3(0f, 20f * MathF.Sin(a), 5f + 20f * MathF.Cos(a));
        var ramp = rt.AddStaticBox("Ramp", topCentre - Vec3.Transform(Vec3.UnitY, rotation) * 0.5f, new Vec3(10f, 1f, 40f));
        ramp.Node.LocalRotation = rotation;
        var (obj, _) = AddWalker(rt, Vec3.Zero, Vec3.UnitZ);

        rt.Seconds(2f);

        Assert.Equal(climbs, obj.Node.Position.Y > 2f);
        Assert.True(obj.Node.Position.Y > -0.05f);
    }

    [Fact]
    public void TriggersDoNotStopAWalker()
    {
        var rt = TestKit.NewRuntime();
        rt.AddStaticBox("Ground", new Vec3(0f, -0.5f, 0f), new Vec3(100f, 1f, 100f));
        rt.AddStaticBox("Zone", new Vec3(0f, 1f, 5f), new Vec3(10f, 2f, 2f), trigger: true);
        var (obj, _) = AddWalker(rt, Vec3.Zero, Vec3.UnitZ);

        rt.Seconds(1.5f);

        Assert.Equal(15f, obj.Node.Position.Z, 0);
    }

    /// <summary>
    /// Straight down onto the ground (how every walker settles each frame) finds the same ground, the
    /// same distance and the same surface normal as a fall a hair off the vertical, on level cells,
    /// slopes, ridges and cell edges.
    /// </summary>
    [Fact]
    public void AStraightDropFindsTheGroundWhereANearlyStraightOneDoes()
    {
        var (rt, field) = MixedGround();
        var world = PhysicsWorld.Of(rt);
        const float radius = 0.4f, halfLength = 0.5f;
        for (var px = 1f; px < 63f; px += 2.7f)
        {
            for (var pz = 1f; pz < 63f; pz += 3.1f)
            {
                var centre = new Vec3(px, field.SampleHeight(px, pz) + 3f, pz);
                var fall = new Vec3(0f, -6f, 0f);
                Assert.True(world.CapsuleCast(centre, radius, halfLength, fall, out var straight, out var straightFraction), $"{px} {pz}");
                Assert.True(world.CapsuleCast(centre, radius, halfLength, fall + new Vec3(1e-4f, 0f, 1e-4f), out var tilted, out var tiltedFraction));
                Assert.Equal(tiltedFraction * 6f, straightFraction * 6f, 2);
                Assert.True(Vec3.Dot(straight.Normal, tilted.Normal) > 0.999f, $"normals at {px} {pz}: {straight.Normal} {tilted.Normal}");
                Assert.True(Vec3.Distance(straight.Point, tilted.Point) < 0.05f, $"points at {px} {pz}: {straight.Point} {tilted.Point}");
            }
        }
    }

    public enum Ground { Bumps, Level, Terraces }

    /// <summary>
    /// A walker on open ground takes the same steps whether or not a solid it never touches stands
    /// within reach (then each of its queries searches the whole world instead of only the ground, and
    /// level ground is cast against like any other), starting on the ground, a little into it, or deep
    /// in it (pushed out further than a step, under a ledge it then meets); over bumps and slopes, over
    /// level ground, and over level terraces at odd heights joined by ramps.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, Ground.Bumps)]
    [InlineData(-0.1f, false, Ground.Bumps)]
    [InlineData(-0.9f, false, Ground.Bumps)]
    [InlineData(-0.9f, true, Ground.Bumps)]
    [InlineData(0.05f, false, Ground.Level)]
    [InlineData(-0.1f, false, Ground.Level)]
    [InlineData(1.5f, false, Ground.Level)]
    [InlineData(-0.9f, true, Ground.Level)]
    [InlineData(0.05f, false, Ground.Terraces)]
    [InlineData(-0.1f, true, Ground.Terraces)]
    public void AWalkerOnOpenGroundStepsExactlyAsOneBesideAnUntouchedWall(float startAbove, bool ledge, Ground shape)
    {
        float Height(int x) => shape switch
        {
            Ground.Level => 1.37f,
            // Level stretches of four to six cells at heights with no short binary form, joined by one-cell ramps.
            Ground.Terraces => x < 4 ? 0.61f : x == 4 ? 1.03f : x < 9 ? 1.47f : x == 9 ? 1.9f : x < 15 ? 2.17f : x == 15 ? 1.69f : 1.1f,
            _ => 1.2f * MathF.Sin(x * 0.7f) + 0.25f * x, // bumps and slopes along the way only
        };

        List<Vec3> Walk(bool wall)
        {
            var rt = TestKit.NewRuntime();
            var field = new HeightField(33, 9, 4f, new Vec3(0f, 0f, 0f));
            for (var z = 0; z < 9; z++)
                for (var x = 0; x < 33; x++)
                    field[x, z] = Height(x);
            var terrain = new SceneObject("Terrain");
            terrain.AddComponent<TerrainCollider>().Field = field;
            rt.Add(terrain);
            // A rail beside the path, 0.2 m clear of the walker's side, higher than the ground anywhere.
            if (wall) rt.AddStaticBox("Rail", new Vec3(64f, 10f, 16f + 0.5f + 0.2f + 0.1f), new Vec3(128f, 20f, 0.2f));
            // A ledge just ahead at head height: beyond the reach of the walker buried at the start,
            // in its way once it has been pushed out and steps up.
            if (ledge) rt.AddStaticBox("Ledge", new Vec3(9.3f, field.SampleHeight(8f, 16f) + 2.3f, 16f), new Vec3(1.4f, 0.4f, 3f));
            var world = PhysicsWorld.Of(rt);
            rt.Frames(1);
            var p = new Vec3(8f, field.SampleHeight(8f, 16f) + 1f, 16f);
            var ground = world.OnlyGroundWithin(p - new Vec3(1f, 2f, 1f), p + new Vec3(1f, 0.9f, 1f));
            Assert.Equal(wall, ground == null);
            var (obj, _) = AddWalker(rt, new Vec3(8f, field.SampleHeight(8f, 16f) + startAbove, 16f), Vec3.UnitX);
            var path = new List<Vec3>();
            for (var i = 0; i < 250; i++)
            {
                rt.Frame(0.02f);
                path.Add(obj.Node.Position);
            }
            return path;
        }

        var open = Walk(wall: false);
        var beside = Walk(wall: true);
        if (!ledge) Assert.True(open[^1].X > 40f, $"walked to {open[^1]}");
        Assert.Equal(beside, open);
    }

    /// <summary>
    /// A walker that has been stepping over open ground (the ground alone around it, which it keeps
    /// in mind) is still stopped by what turns up in its way afterwards: a wall built just ahead of
    /// it, at any point of its stride, or a body gliding into it.
    /// </summary>
    [Fact]
    public void WhatTurnsUpAheadOfAWalkerOnOpenGroundStopsIt()
    {
        for (var late = 0; late < 12; late++)
        {
            var rt = TestKit.NewRuntime();
            rt.AddFlatTerrain(0f, 4f);
            var (obj, _) = AddWalker(rt, new Vec3(0f, 0.05f, 0f), Vec3.UnitX);
            rt.Frames(30 + late);
            // Across the way just ahead (its face 0.3 m from the capsule: two steps), taller than the walker.
            var at = new Vec3(obj.Node.Position.X + 1.3f, 1.5f, 0f);
            rt.AddStaticBox("Wall", at, new Vec3(1f, 3f, 20f));
            var face = at.X - 0.5f;
            for (var i = 0; i < 20; i++)
            {
                rt.Frame(0.02f);
                Assert.InRange(obj.Node.Position.X, face - 0.6f, face - 0.45f);
            }
        }

        {
            var rt = TestKit.NewRuntime();
            rt.AddFlatTerrain(0f, 4f);
            // A wide crate floating just over the ground, gliding towards the walker from 20 m ahead.
            var (crate, body) = rt.AddBodyBox("Crate", new Vec3(20f, 1.6f, 0f), new Vec3(1f, 3f, 20f), mass: 500f);
            body.useGravity = false;
            body.Velocity = new Vec3(-5f, 0f, 0f);
            var (obj, _) = AddWalker(rt, new Vec3(0f, 0.05f, 0f), Vec3.UnitX);
            var met = false;
            for (var i = 0; i < 120; i++)
            {
                rt.Frame(0.02f);
                var gap = crate.Node.Position.X - obj.Node.Position.X;
                met |= gap < 1.2f;
                // Never inside the crate: its half width and the capsule's radius apart, less a step of the crate.
                Assert.True(gap > 1f - 0.12f, $"frame {i}: the walker is {gap} m from the crate's middle");
            }
            Assert.True(met, "the crate never reached the walker");
        }
    }

    /// <summary>
    /// The ground's push out with overlaps of at most a hundredth of a millimetre left untested gives
    /// exactly the push of the full test whenever that one is deeper, and nothing otherwise: a walker
    /// touching level ground, slopes and ridges, a hair into them or well into them.
    /// </summary>
    [Fact]
    public void TheGroundsPushOutPassesOverOnlyOverlapsAPushLeavesAlone()
    {
        var (rt, field) = MixedGround();
        var ground = PhysicsWorld.Of(rt).OnlyGroundWithin(new Vec3(1f, -10f, 1f), new Vec3(63f, 40f, 63f));
        Assert.NotNull(ground);
        var capsule = new Jitter2.Collision.SupportPrimitives.Capsule(0.42f, 0.5f);
        var ori = Jitter2.LinearMath.JQuaternion.Identity;
        int shallow = 0, deeper = 0;
        for (var px = 1f; px < 63f; px += 2.3f)
        {
            for (var pz = 1f; pz < 63f; pz += 2.9f)
            {
                foreach (var into in new[] { -0.01f, 0f, 3e-6f, 2e-5f, 4e-4f, 0.2f })
                {
                    var n = field.SampleNormal(px, pz);
                    // The capsule's lowest point along the ground's normal, that far into the ground.
                    var centre = new Vec3(px, field.SampleHeight(px, pz), pz) + n * (0.42f - into) + new Vec3(0f, 0.5f, 0f);
                    var pos = centre.ToJ();
                    var full = ground!.Penetration(in capsule, in ori, in pos, 0f, out var fullPush, out var fullDepth);
                    var floored = ground.Penetration(in capsule, in ori, in pos, 1e-5f, out var push, out var depth);
                    if (full && fullDepth > 1e-5f)
                    {
                        deeper++;
                        Assert.True(floored, $"{px} {pz} {into}");
                        Assert.Equal(fullDepth, depth);
                        Assert.Equal(fullPush, push);
                    }
                    else
                    {
                        if (full) shallow++;
                        Assert.False(floored, $"{px} {pz} {into}: {depth}");
                        Assert.Equal(0f, depth);
                    }
                }
            }
        }
        Assert.True(shallow > 50 && deeper > 200, $"{shallow} shallow, {deeper} deeper overlaps");
    }

    /// <summary>A 64 m square of ground: a level corner, then slopes, ridges and cell edges of every tilt.</summary>
    private static (Runtime Rt, HeightField Field) MixedGround()
    {
        var rt = TestKit.NewRuntime();
        var field = new HeightField(9, 9, 8f, new Vec3(0f, 0f, 0f));
        for (var z = 0; z < 9; z++)
            for (var x = 0; x < 9; x++)
                field[x, z] = x < 4 && z < 4 ? 2f : 0.9f * x + 2.5f * MathF.Sin(z * 1.3f) + ((x * 7 + z * 3) % 5) * 0.4f;
        var terrain = new SceneObject("Terrain");
        terrain.AddComponent<TerrainCollider>().Field = field;
        rt.Add(terrain);
        rt.Frames(1);
        return (rt, field);
    }
}
