using Engine.SceneGraph;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A rigid body on a scene object; its colliders are on the object and its children, its wheels on
/// child objects. The body's origin is its node's origin (the centre of mass). Every physics step the
/// world applies, in order: the continuous force and the forces added this step (velocity += force /
/// mass * dt), gravity when <see cref="useGravity"/> is on, linear drag (velocity *= 1 / (1 + drag * dt)),
/// then the solver. Moving or turning the node directly moves the body there and keeps its velocity.
/// </summary>
public class PhysicsBody : Component
{
    public float mass = 1f;

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag * dt).</summary>
    public float drag;

    /// <summary>Angular drag: each step the angular velocity is multiplied by 1 / (1 + angularDrag * dt).</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>A kinematic body is moved only by its node (or its velocity); forces and contacts do not push it.</summary>
    public bool isKinematic;

    [NonSerialized] private Vec3 _velocity;
    [NonSerialized] private Vec3 _angularVelocity;

    /// <summary>World velocity in units per second.</summary>
    public virtual Vec3 Velocity
    {
        get => SolverBody != null ? SolverBody.Velocity.ToVec3() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (SolverBody != null) SolverBody.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public virtual Vec3 AngularVelocity
    {
        get => SolverBody != null ? SolverBody.AngularVelocity.ToVec3() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (SolverBody != null && !freezeRotation) SolverBody.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>A force added on every physics step (velocity += force / mass * dt).</summary>
    public Vec3 constantForce;

    /// <summary>All three rotation axes frozen: the body turns only when its node is turned.</summary>
    public bool freezeRotation;

    /// <summary>Adds a force (newtons, world axes) for the next physics step only.</summary>
    public void AddForce(Vec3 force)
    {
        if (JitterMath.IsFinite(force)) PendingForce += force;
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vec3 impulse)
    {
        if (isKinematic || !JitterMath.IsFinite(impulse)) return;
        Velocity += impulse / EffectiveMass;
    }

    /// <summary>The world position of the body (its node's position after the last step).</summary>
    public Vec3 Position => SolverBody != null ? SolverBody.Position.ToVec3() : Node.Position;

    /// <summary>Velocity of a world point riding on the body (includes the turn).</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint)
    {
        if (SolverBody == null) return _velocity;
        var v = SolverBody.Velocity.ToVec3();
        var w = SolverBody.AngularVelocity.ToVec3();
        return v + Vec3.Cross(w, worldPoint - SolverBody.Position.ToVec3());
    }

    /// <summary>Velocity of a point as it was before the solver of the current step (how fast it came in).</summary>
    internal Vec3 ApproachVelocity(Vec3 worldPoint) =>
        _approachVelocity + Vec3.Cross(_approachAngular, worldPoint - _approachCentre);

    internal void RecordApproach()
    {
        if (SolverBody == null) return;
        _approachVelocity = SolverBody.Velocity.ToVec3();
        _approachAngular = SolverBody.AngularVelocity.ToVec3();
        _approachCentre = SolverBody.Position.ToVec3();
    }

    [NonSerialized] private Vec3 _approachVelocity;
    [NonSerialized] private Vec3 _approachAngular;
    [NonSerialized] private Vec3 _approachCentre;

    internal float EffectiveMass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1e-6f;

    // ---- run-time state kept by the physics world ------------------------------------------------

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal RigidBody? SolverBody;
    [NonSerialized] internal readonly List<Collider> Colliders = new();
    [NonSerialized] internal readonly List<WheelContact> Wheels = new();
    [NonSerialized] internal Vec3 PendingForce;
    [NonSerialized] internal int WrittenVersion = int.MinValue;
    [NonSerialized] internal bool ShapesDirty = true;
    [NonSerialized] internal float BuiltMass = float.NaN;
    [NonSerialized] internal bool BuiltFrozen;
    [NonSerialized] internal bool BuiltKinematic;
    [NonSerialized] internal JVector PreviousPosition;
    [NonSerialized] internal JQuaternion PreviousOrientation = JQuaternion.Identity;

    internal Vec3 StoredVelocity => _velocity;

    internal Vec3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the last solver velocities, so a body that leaves the world and comes back keeps moving.</summary>
    internal void KeepVelocities()
    {
        if (SolverBody == null) return;
        _velocity = SolverBody.Velocity.ToVec3();
        _angularVelocity = SolverBody.AngularVelocity.ToVec3();
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnRemoved() => World?.Unregister(this);

    /// <summary>The live body that a collider or wheel on <paramref name="node"/> moves with: the nearest one up the hierarchy.</summary>
    internal static PhysicsBody? Owning(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var b = n.SceneObject.GetComponent<PhysicsBody>();
            if (b != null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }
}
