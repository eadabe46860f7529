using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>One contact point of a collision, naming the collider on each side.</summary>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>A collision that began in this physics step, as seen from one side.</summary>
public sealed class Collision
{
    public Collision(Collider thisCollider, Collider otherCollider, ContactPoint[] contacts, Vec3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This side's collider (of the first contact).</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>
    /// The other side's object: the one that carries the other collider's body (an aircraft's root
    /// for any of its colliders), or the collider's own object when it has no body.
    /// </summary>
    public SceneObject SceneObject => Collider.AttachedBody?.SceneObject ?? Collider.SceneObject;

    public ContactPoint[] Contacts { get; }

    /// <summary>This side's velocity minus the other's at the first contact point, as they came together.</summary>
    public Vec3 RelativeVelocity { get; }
}
