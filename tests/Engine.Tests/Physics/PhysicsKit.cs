using Engine.Core;
using Engine.Loop;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>Records every contact callback its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collider> Enters = new();
    public readonly List<Collider> Exits = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<string> Order = new();

    protected override void OnTriggerEnter(Collider other)
    {
        Enters.Add(other);
        Order.Add($"enter:{other.Name}");
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exits.Add(other);
        Order.Add($"exit:{other.Name}");
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        Collisions.Add(collision);
        Order.Add($"collision:{collision.ThisCollider.Name}/{collision.Collider.Name}");
    }
}

/// <summary>Pushes its body along the node's forward axis on every step, the way the flight code does.</summary>
internal sealed class ForwardPush : Component
{
    public float Force;

    protected override void OnPhysicsStep()
    {
        var body = GetComponent<PhysicsBody>()!;
        body.constantForce = Node.Forward * Force;
    }
}

internal static class PhysicsKit
{
    public static SceneObject AddStaticBox(this Runtime rt, string name, Vec3 position, Vec3 size, string tag = "Untagged", bool trigger = false)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Node.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        rt.Add(obj);
        return obj;
    }

    public static (SceneObject Obj, PhysicsBody Body) AddBodyBox(this Runtime rt, string name, Vec3 position, Vec3 size, float mass = 1f, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Node.LocalPosition = position;
        var body = obj.AddComponent<PhysicsBody>();
        body.mass = mass;
        obj.AddComponent<BoxCollider>().size = size;
        rt.Add(obj);
        return (obj, body);
    }

    /// <summary>A flat field of the island's size (4 km square) with its surface at <paramref name="height"/>.</summary>
    public static SceneObject AddFlatTerrain(this Runtime rt, float height = 0f, float cell = 16f)
    {
        var samples = (int)(4096f / cell) + 1;
        var field = new HeightField(samples, samples, cell, new Vec3(-2048f, height, -2048f));
        var obj = new SceneObject("Terrain");
        obj.AddComponent<TerrainCollider>().Field = field;
        rt.Add(obj);
        return obj;
    }

    public static SceneObject AddChild(this Runtime rt, SceneObject parent, string name, Vec3 localPosition, string tag = "Untagged")
    {
        var child = new SceneObject(name) { Tag = tag };
        child.Node.LocalPosition = localPosition;
        rt.Add(child, parent.Node);
        return child;
    }

    /// <summary>
    /// The test aircraft: 6000 kg root tagged "Player" (origin at the centre of mass), an airframe box
    /// child tagged "Body", two steered front wheels and a tail wheel. At rest on flat ground its root
    /// sits 1.25 above the ground and the airframe's underside 0.5 above it.
    /// </summary>
    public static Aircraft AddAircraft(this Runtime rt, Vec3 position)
    {
        var root = new SceneObject("Aircraft") { Tag = "Player" };
        root.Node.LocalPosition = position;
        var body = root.AddComponent<PhysicsBody>();
        body.mass = 6000f;
        body.drag = 0.1f;
        var log = root.AddComponent<ContactLog>();
        var push = root.AddComponent<ForwardPush>();
        rt.Add(root);

        var frame = rt.AddChild(root, "Body", Vec3.Zero, "Body");
        frame.AddComponent<BoxCollider>().size = new Vec3(3f, 1.5f, 8f);

        var wheels = new List<WheelContact>();
        // Springs sized to each wheel's share of the weight (3/11 on each front wheel, 5/11 on the tail
        // wheel) so the aircraft sits level with every spring 0.25 in.
        const float weight = 6000f * 9.81f;
        foreach (var (name, at, share) in new[] { ("WheelLeft", new Vec3(-1.5f, -0.5f, 2.5f), 3f / 11f), ("WheelRight", new Vec3(1.5f, -0.5f, 2.5f), 3f / 11f), ("WheelTail", new Vec3(0f, -0.5f, -3f), 5f / 11f) })
        {
            var w = rt.AddChild(root, name, at);
            var wheel = w.AddComponent<WheelContact>();
            wheel.radius = 0.5f;
            wheel.suspensionDistance = 0.5f;
            wheel.spring = weight * share / 0.25f;
            wheel.damper = wheel.spring * 0.15f;
            wheel.forwardFriction = 0.05f;
            wheel.sideFriction = 1f;
            wheels.Add(wheel);
        }
        return new Aircraft(root, body, frame.GetComponent<BoxCollider>()!, wheels, log, push);
    }

    public static void Seconds(this Runtime rt, float seconds) => rt.Frames((int)MathF.Round(seconds / 0.02f));
}

internal sealed record Aircraft(SceneObject Root, PhysicsBody Body, BoxCollider Frame, List<WheelContact> Wheels, ContactLog Log, ForwardPush Push)
{
    public float ForwardSpeed => Vec3.Dot(Body.Velocity, Root.Node.Forward);

    public float Yaw => GameMath.ToEuler(Root.Node.Rotation).Y;

    public void Steer(float degrees)
    {
        Wheels[0].steerAngle = degrees;
        Wheels[1].steerAngle = degrees;
    }
}
