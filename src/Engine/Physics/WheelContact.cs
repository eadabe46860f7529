using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child object of a body. The object's position is where the suspension is
/// mounted; a ray of <see cref="suspensionDistance"/> + <see cref="radius"/> goes down the object's own
/// down axis. While it touches ground, a spring and damper push the body up at the mount, rolling
/// resistance (<see cref="forwardFriction"/>, a fraction of the wheel's load) slows it along the wheel
/// and side grip (<see cref="sideFriction"/>, at most that fraction of the load) stops it sliding
/// sideways. Steered wheels (<see cref="steerAngle"/>, degrees about the wheel's up axis, positive to
/// the right) turn the body; put them ahead of the centre of mass. A wheel on a body with gravity off
/// (airborne) only reports the ground under it and applies no force. Wheels never raise collision callbacks.
/// </summary>
public class WheelContact : Component
{
    /// <summary>What is around the wheel's ray, kept from one step to the next.</summary>
    [NonSerialized] internal GroundNear Near;

    public float radius = 0.4f;
    public float suspensionDistance = 0.3f;

    /// <summary>Spring rate in newtons per unit of compression.</summary>
    public float spring = 35000f;

    /// <summary>Damper rate in newtons per unit per second of compression speed.</summary>
    public float damper = 4500f;

    /// <summary>Rolling resistance as a fraction of the wheel's load.</summary>
    public float forwardFriction = 0.05f;

    /// <summary>Side grip as a fraction of the wheel's load.</summary>
    public float sideFriction = 1f;

    /// <summary>
    /// How well the wheel keeps the body upright, 0..1. At 1 side grip and rolling resistance act at the
    /// height of the centre of mass (cornering turns the body without tipping it) and the wheel resists
    /// leaning like a tyre 2 x radius wide (even wheels in one line hold the body up); at 0 the wheel
    /// is a bare point contact at the ground.
    /// </summary>
    public float rollStability = 1f;

    /// <summary>Steer angle in degrees about the wheel's up axis; positive steers right.</summary>
    public float steerAngle;

    [NonSerialized] public bool IsGrounded;

    /// <summary>Where the wheel touches the ground (valid while grounded).</summary>
    [NonSerialized] public Vec3 GroundPoint;

    /// <summary>The ground's normal under the wheel (valid while grounded).</summary>
    [NonSerialized] public Vec3 GroundNormal = Vec3.UnitY;

    /// <summary>The collider under the wheel, or null.</summary>
    [NonSerialized] public Collider? GroundCollider;

    /// <summary>How far the spring is compressed, 0 .. suspensionDistance (more means bottomed out).</summary>
    [NonSerialized] public float Compression;

    /// <summary>The push of the suspension in the last step, newtons.</summary>
    [NonSerialized] public float SuspensionForce;

    /// <summary>Speed along the wheel's rolling direction, units per second (negative backwards).</summary>
    [NonSerialized] public float RollingSpeed;

    /// <summary>Spin of the wheel in degrees, advanced by the rolling speed while grounded (for drawing).</summary>
    [NonSerialized] public float SpinAngle;

    /// <summary>The body this wheel pushes, or null when there is none above it.</summary>
    public PhysicsBody? AttachedBody => Owner ?? FindOwner();

    /// <summary>The wheel's rolling direction in world space, steering included.</summary>
    public Vec3 RollingDirection => Vec3.Transform(Node.Forward, GameMath.AngleAxis(steerAngle, Node.Up));

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal PhysicsBody? Owner;
    [NonSerialized] internal float Load;
    [NonSerialized] internal float SideImpulse;
    [NonSerialized] internal float RollImpulse;

    // The tyre's frame for this step's grip passes (it does not change between passes).
    [NonSerialized] internal bool GripReady;
    [NonSerialized] internal Vec3 GripOffset, GripForward, GripSide;
    [NonSerialized] internal float GripSideMass, GripForwardMass;

    internal PhysicsBody? FindOwner() => PhysicsBody.Owning(Node);

    protected override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnRemoved() => World?.Unregister(this);
}
