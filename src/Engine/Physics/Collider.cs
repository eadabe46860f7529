using Engine.SceneGraph;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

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
    public PhysicsBody? AttachedBody => Registered ? Owner : FindOwner();

    // ---- run-time state kept by the physics world ------------------------------------------------

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal int Id;
    [NonSerialized] internal PhysicsBody? Owner;
    [NonSerialized] internal RigidBodyShape? Shape;
    /// <summary>The solver body of a static collider (one per collider), or the owner's body.</summary>
    [NonSerialized] internal RigidBody? SolverBody;
    [NonSerialized] internal int PoseStamp;
    [NonSerialized] internal Vec3 BuiltScale;
    [NonSerialized] internal bool Watched;
    [NonSerialized] internal bool Built;

    /// <summary>The solid shape centred on the object's origin, sized by the object's world scale; null when it cannot be built.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vec3 worldScale);

    /// <summary>Whether this collider is simulated by the solver as a convex shape (the terrain is not).</summary>
    internal virtual bool IsConvex => true;

    internal PhysicsBody? FindOwner() => PhysicsBody.Owning(Node);

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnRemoved() => World?.Unregister(this);
}
