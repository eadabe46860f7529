using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Loop;
using Engine.Physics;
using Engine.SceneGraph;

namespace Bench;

/// <summary>Flies its aircraft round a circle the way the flight code flies: it sets the heading every step and keeps the speed.</summary>
public sealed class BenchCircleFlight : Component
{
    public float speed = 100f;
    public float radius = 600f;

    protected override void OnPhysicsStep()
    {
        var dt = Clock.FixedDeltaTime;
        Node.Rotate(Vec3.UnitY, speed / radius * dt * GameMath.Rad2Deg);
        GetComponent<PhysicsBody>()!.Velocity = Node.Forward * speed;
    }
}

/// <summary>Counts the rings its aircraft flies through (so the report shows the triggers at work).</summary>
public sealed class BenchRingCounter : Component
{
    [NonSerialized] public int rings;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "CheckPoint") rings++;
    }
}

/// <summary>Drives its aircraft round a small circle on its wheels: a steady push and a fixed steer.</summary>
public sealed class BenchTaxi : Component
{
    protected override void OnStart()
    {
        var body = GetComponent<PhysicsBody>()!;
        body.drag = 1f;
        foreach (var w in SceneObject.Node.Children)
        {
            var wheel = w.SceneObject.GetComponent<WheelContact>();
            if (wheel != null && w.LocalPosition.Z > 0f) wheel.steerAngle = 10f;
        }
    }

    protected override void OnPhysicsStep() => GetComponent<PhysicsBody>()!.constantForce = Node.Forward * 60000f;
}

/// <summary>
/// An island level for the physics benchmarks: a 4 km height field (8 m cells) with a flat airfield in
/// the middle, 300 static boxes (buildings, rocks, trees), 30 ring triggers round a circle and a sea
/// trigger, and one 6000 kg aircraft on three wheels, either taxiing on the airfield or flying the ring circle.
/// </summary>
public static class PhysicsIsland
{
    public const int StaticBoxes = 300;
    public const int Rings = 30;

    public static Runtime Build(bool flying)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.BeginScene("Island", 0);
        rt.FinishSceneBuild();
        var random = new Random(7);

        const int samples = 513;
        const float cell = 8f;
        var field = new HeightField(samples, samples, cell, new Vec3(-2048f, 0f, -2048f));
        for (var z = 0; z < samples; z++)
        {
            for (var x = 0; x < samples; x++)
            {
                var wx = -2048f + x * cell;
                var wz = -2048f + z * cell;
                var d = MathF.Sqrt(wx * wx + wz * wz);
                var hills = 40f * MathF.Sin(wx * 0.004f) * MathF.Cos(wz * 0.005f) + 15f * MathF.Sin(wx * 0.013f + wz * 0.011f);
                var island = Math.Clamp((1900f - d) / 400f, 0f, 1f); // sinks into the sea at the rim
                var airfield = Math.Clamp((d - 300f) / 200f, 0f, 1f); // flat round the runway
                field[x, z] = 12f + (hills + 30f) * island * airfield - 20f * (1f - island);
            }
        }
        var terrain = new SceneObject("Terrain") { Tag = "Ground" };
        terrain.AddComponent<TerrainCollider>().Field = field;
        rt.Add(terrain);

        var sea = new SceneObject("Sea") { Tag = "Water" };
        sea.Node.LocalPosition = new Vec3(0f, -45f, 0f);
        var seaBox = sea.AddComponent<BoxCollider>();
        seaBox.size = new Vec3(4096f, 100f, 4096f);
        seaBox.isTrigger = true;
        rt.Add(sea);

        for (var i = 0; i < StaticBoxes; i++)
        {
            float x, z;
            do
            {
                x = random.NextSingle() * 3600f - 1800f;
                z = random.NextSingle() * 3600f - 1800f;
            }
            while (x * x + z * z < 150f * 150f);
            var size = new Vec3(4f + random.NextSingle() * 20f, 4f + random.NextSingle() * 30f, 4f + random.NextSingle() * 20f);
            var box = new SceneObject("Building" + i) { Tag = "Building" };
            box.Node.LocalPosition = new Vec3(x, field.SampleHeight(x, z) + size.Y * 0.5f, z);
            box.Node.LocalRotation = GameMath.Euler(0f, random.NextSingle() * 360f, 0f);
            box.AddComponent<BoxCollider>().size = size;
            rt.Add(box);
        }

        for (var i = 0; i < Rings; i++)
        {
            var a = i * MathF.Tau / Rings;
            var ring = new SceneObject("Ring" + i) { Tag = "CheckPoint" };
            ring.Node.LocalPosition = new Vec3(600f * MathF.Sin(a), 160f, 600f * MathF.Cos(a) - 600f);
            ring.Node.LocalRotation = GameMath.Euler(0f, a * GameMath.Rad2Deg + 90f, 0f);
            var trigger = ring.AddComponent<BoxCollider>();
            trigger.size = new Vec3(20f, 20f, 1f);
            trigger.isTrigger = true;
            rt.Add(ring);
        }

        var plane = new SceneObject("Aircraft") { Tag = "Player" };
        plane.Node.LocalPosition = flying ? new Vec3(0f, 160f, 0f) : new Vec3(0f, 12f + 1.3f, 0f);
        var body = plane.AddComponent<PhysicsBody>();
        body.mass = 6000f;
        body.drag = 0.1f;
        if (flying)
        {
            body.useGravity = false;
            body.freezeRotation = true;
            plane.Node.LocalRotation = GameMath.Euler(0f, 90f, 0f);
            plane.AddComponent<BenchCircleFlight>();
            plane.AddComponent<BenchRingCounter>();
        }
        else
        {
            plane.AddComponent<BenchTaxi>();
        }
        rt.Add(plane);
        var frame = new SceneObject("Body") { Tag = "Body" };
        frame.AddComponent<BoxCollider>().size = new Vec3(3f, 1.5f, 8f);
        rt.Add(frame, plane.Node);
        const float weight = 6000f * 9.81f;
        foreach (var (name, at, share) in new[] { ("WheelLeft", new Vec3(-1.5f, -0.5f, 2.5f), 3f / 11f), ("WheelRight", new Vec3(1.5f, -0.5f, 2.5f), 3f / 11f), ("WheelTail", new Vec3(0f, -0.5f, -3f), 5f / 11f) })
        {
            var w = new SceneObject(name);
            w.Node.LocalPosition = at;
            var wheel = w.AddComponent<WheelContact>();
            wheel.radius = 0.5f;
            wheel.suspensionDistance = 0.5f;
            wheel.spring = weight * share / 0.25f;
            wheel.damper = wheel.spring * 0.15f;
            rt.Add(w, plane.Node);
        }

        // Past the first steps: everything built, lists grown, the aircraft settled into its routine.
        for (var i = 0; i < 200; i++) rt.Frame(0.02f);
        return rt;
    }
}

/// <summary>
/// One physics step of the island level (one fixed step of Runtime.Frame, where nearly all the time is
/// the physics world). The memory column should read 0 ("-"): a steady step allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Runtime _taxi = null!;
    private Runtime _flight = null!;

    [GlobalSetup]
    public void Setup()
    {
        _taxi = PhysicsIsland.Build(flying: false);
        _flight = PhysicsIsland.Build(flying: true);
    }

    [Benchmark]
    public void TaxiStep() => _taxi.Frame(0.02f);

    [Benchmark]
    public void FlightStep() => _flight.Frame(0.02f);
}

/// <summary>
/// A quick Stopwatch report of the same steps: microseconds per step (mean, median, 99th percentile,
/// after a long warm-up so the code runs fully optimised) and managed bytes allocated per step.
/// </summary>
public static class PhysicsReport
{
    public static void Run()
    {
        foreach (var flying in new[] { false, true })
        {
            var build = Stopwatch.StartNew();
            var rt = PhysicsIsland.Build(flying);
            build.Stop();
            var world = PhysicsWorld.Of(rt);
            const int steps = 5000;
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500) rt.Frame(0.02f);
            var samples = new double[steps];
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var total = Stopwatch.StartNew();
            for (var i = 0; i < steps; i++)
            {
                var t = Stopwatch.GetTimestamp();
                rt.Frame(0.02f);
                samples[i] = (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency;
            }
            total.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(samples);
            Console.WriteLine($"{(flying ? "flight" : "taxi"),-6}: {total.Elapsed.TotalMicroseconds / steps,6:F1} us per step (median {samples[steps / 2]:F1}, " +
                              $"99% {samples[steps * 99 / 100]:F1}, max {samples[steps - 1]:F1}), {(double)allocated / steps:F1} bytes per step, " +
                              $"{world.ColliderCount} colliders, {steps * 0.02f / total.Elapsed.TotalSeconds:F0} simulated s per wall s, " +
                              $"level built in {build.ElapsedMilliseconds} ms");
            var plane = rt.Scene.FindWithTag("Player")!;
            var body = plane.GetComponent<PhysicsBody>()!;
            var wheels = 0;
            foreach (var child in plane.Node.Children)
            {
                if (child.SceneObject.GetComponent<WheelContact>() is { IsGrounded: true }) wheels++;
            }
            Console.WriteLine($"        aircraft at {plane.Node.Position:F1}, {body.Velocity.Length():F1} units/s, {wheels} wheels on the ground, " +
                              $"{plane.GetComponent<BenchRingCounter>()?.rings ?? 0} rings passed");
        }
    }
}
