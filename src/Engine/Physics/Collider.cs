namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Its object's tag is what contact filters read; the body it
/// belongs to is the nearest <see cref="PhysicsBody"/> on its object or an ancestor (none: static).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and leave instead of pushing back.</summary>
    public bool isTrigger;

    /// <summary>Offset of the shape's centre in the object's own frame.</summary>
    public Vec3 center;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody => GetComponentInParent<PhysicsBody>();
}
