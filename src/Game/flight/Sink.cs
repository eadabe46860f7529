using Engine.SceneGraph;


namespace Game.Flight;

/// <summary>Carries a sunk aircraft under the surface: 100 units per second down its own axis while enabled.</summary>
public class Sink : Component
{
    public const float SinkRate = 100f;

    protected override void OnPhysicsStep()
    {
        Node.Translate(new Vec3(0f, -SinkRate * Clock.FixedDeltaTime, 0f));
    }
}
