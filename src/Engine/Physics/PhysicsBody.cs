namespace Engine.Physics;

/// <summary>
/// A rigid body on a scene object; its colliders are on the object and its children.
/// (Skeleton: the physics layer fills in the simulation.)
/// </summary>
public class PhysicsBody : Component
{
    public float mass = 1f;

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag * dt).</summary>
    public float drag;

    public float angularDrag = 0.05f;

    public bool useGravity = true;

    public bool isKinematic;

    [NonSerialized] private Vec3 _velocity;

    public virtual Vec3 Velocity { get => _velocity; set => _velocity = value; }

    public virtual Vec3 AngularVelocity { get; set; }

    /// <summary>A force added on every physics step (velocity += force / mass * dt).</summary>
    public Vec3 constantForce;

    /// <summary>All three rotation axes frozen.</summary>
    public bool freezeRotation;
}
