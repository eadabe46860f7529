namespace Engine.Physics;

/// <summary>
/// A ray-cast wheel with suspension, steering and friction, on a child object of a body.
/// (Skeleton: the physics layer fills in the simulation.)
/// </summary>
public class WheelContact : Component
{
    public float radius = 0.4f;
    public float suspensionDistance = 0.3f;
    public float spring = 35000f;
    public float damper = 4500f;
    public float forwardFriction = 0.05f;
    public float sideFriction = 1f;

    /// <summary>Steer angle in degrees about the wheel's up axis; positive steers right.</summary>
    public float steerAngle;

    [NonSerialized] public bool IsGrounded;
}
