using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// Turns its object steadily about a local axis (propellers, radar dishes, windmills), in scaled
/// time, so it stands still while the game is frozen. Behaviours may change <see cref="speed"/>.
/// </summary>
public class Rotor : Component
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float speed = 1440f;
    public Vec3 axis = Vec3.UnitZ;

    protected override void OnFrame()
    {
        if (speed == 0f || axis.LengthSquared() < 1e-8f) return;
        Node.Rotate(axis, speed * Clock.DeltaTime);
    }
}
