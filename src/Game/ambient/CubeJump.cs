using Engine.Input;
using Engine.Physics;
using Engine.SceneGraph;

namespace Game.Ambient;

/// <summary>A test rig: pushes its physics body up by the "Jump" input axis on every physics step.</summary>
public class CubeJump : Component
{
    [NonSerialized] public PhysicsBody? rb;
    public float speed = 5f;

    protected override void OnStart() => rb = GetComponent<PhysicsBody>();

    protected override void OnPhysicsStep()
    {
        var v = InputState.Of(Runtime).GetAxis("Jump");
        rb?.AddForce(new Vec3(0f, v * speed, 0f));
    }
}
