using Engine.Physics;
using Engine.SceneGraph;

namespace Game.Tests.Support;

/// <summary>Small bodies that fly straight through the physics world, and a probe that counts contacts.</summary>
internal static class Movers
{
    /// <summary>A body with one collider, no gravity and no turning, moving at <paramref name="velocity"/> from the next step.</summary>
    public static PhysicsBody Add(GameHarness game, string name, string tag, Vec3 position, Vec3 velocity, bool trigger = false, float size = 1f)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Node.LocalPosition = position;
        var body = obj.AddComponent<PhysicsBody>();
        body.useGravity = false;
        body.freezeRotation = true;
        body.mass = 100f;
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vec3(size);
        box.isTrigger = trigger;
        game.Rt.Add(obj);
        body.Velocity = velocity;
        return body;
    }

    /// <summary>A static box (solid or trigger) with an optional tag.</summary>
    public static SceneObject Block(GameHarness game, string name, Vec3 centre, Vec3 size, bool trigger, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Node.LocalPosition = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        obj.AddComponent<ContactProbe>();
        game.Rt.Add(obj);
        return obj;
    }
}

/// <summary>Records every collision that begins on its object, with its number of contact points.</summary>
internal sealed class ContactProbe : Component
{
    public readonly List<int> ContactCounts = new();
    public readonly List<string> HitBy = new();
    public readonly List<string> Entered = new();

    protected override void OnCollisionBegin(Collision collision)
    {
        ContactCounts.Add(collision.Contacts.Length);
        HitBy.Add(collision.Collider.Name);
    }

    protected override void OnTriggerEnter(Collider other) => Entered.Add(other.Name);
}
