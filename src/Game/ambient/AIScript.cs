using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;

namespace Game.Ambient;

/// <summary>
/// A walker on foot (a character controller) that follows a loop of waypoints: it always walks
/// forward along its facing and steers towards its waypoint, switching to the next one once it
/// comes within 20 units. Its speed becomes 10 the first time it is farther than that.
/// </summary>
public class AIScript : Component
{
    /// <summary>Within this distance of its waypoint a walker moves on to the next one.</summary>
    public const float ReachDistance = 20f;

    public Node?[] waypoints = Array.Empty<Node?>();

    /// <summary>The waypoint being walked to: one value for every walker, written by each before it uses it.</summary>
    public static Node? currentTarget;

    public int waypointNo;
    public Vec3 moveDirection;
    public int walkSpeed;
    /// <summary>Constant sinking speed, units a second (the step is made afresh every frame).</summary>
    public float gravity = 100f;
    [NonSerialized] public CharacterController? charController;

    protected override void OnStart()
    {
        waypointNo = 0;
        charController = GetComponent<CharacterController>();
    }

    protected override void OnFrame()
    {
        if (waypoints.Length == 0) return;
        if (waypointNo >= waypoints.Length) waypointNo = 0;
        currentTarget = waypoints[waypointNo];
        if (!Node.Exists(currentTarget)) return;
        RotateToTarget();
        moveDirection = currentTarget!.Position - Node.Position;
        if (moveDirection.Length() > ReachDistance) walkSpeed = 10;
        else
        {
            waypointNo++;
            if (waypointNo >= waypoints.Length) waypointNo = 0;
        }
        moveDirection = Node.TransformDirection(new Vec3(0f, 0f, walkSpeed * Clock.DeltaTime));
        moveDirection.Y -= gravity * Clock.DeltaTime;
        charController?.Move(moveDirection);
    }

    /// <summary>Turns a little towards the current waypoint (fast enough to round a loop of waypoints).</summary>
    public void RotateToTarget()
    {
        var look = currentTarget!.Position - Node.Position;
        if (look.LengthSquared() < 1e-8f) return;
        Node.Rotation = GameMath.Slerp(Node.Rotation, GameMath.LookRotation(look), 2f * Clock.DeltaTime);
    }
}
