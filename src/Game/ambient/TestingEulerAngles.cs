using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.SceneGraph;

namespace Game.Ambient;

/// <summary>
/// A keyboard test rig for rotations: A and D roll the object (A wins when both are held), Space
/// turns it towards <see cref="toRotate"/> with gravity on, W stands its up axis along its forward
/// axis with gravity off.
/// </summary>
public class TestingEulerAngles : Component
{
    /// <summary>The roll being steered, degrees.</summary>
    public float zRotaion;
    public SceneObject? toRotate;

    protected override void OnStart() => zRotaion = Node.EulerAngles.Z;

    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        var t = Clock.SmoothDeltaTime;
        if (input.GetKey(Key.A)) Roll(10f, t);
        else if (input.GetKey(Key.D)) Roll(-10f, t);
        else if (input.GetKey(Key.Space))
        {
            SetGravity(true);
            if (toRotate != null && SceneObject.Exists(toRotate)) Node.Rotation = GameMath.Slerp(Node.Rotation, toRotate.Node.Rotation, t);
        }
        else if (input.GetKey(Key.W))
        {
            SetGravity(false);
            Node.Rotation = GameMath.FromToRotation(Vec3.UnitY, Node.Forward);
        }
    }

    private void Roll(float by, float t)
    {
        zRotaion = GameMath.Lerp(zRotaion, zRotaion + by, t);
        var e = Node.EulerAngles;
        Node.EulerAngles = new Vec3(e.X, e.Y, zRotaion);
    }

    private void SetGravity(bool on)
    {
        var body = GetComponent<PhysicsBody>();
        if (body != null) body.useGravity = on;
    }
}
