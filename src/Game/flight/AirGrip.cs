using Engine.Physics;
using Engine.SceneGraph;

namespace Game.Flight;

/// <summary>
/// The air's hold on the airframe in flight, as a keel and a tail fin give it: the way the aircraft
/// goes turns onto its nose, keeping its speed. The flight controller turns the nose and pushes
/// along it, but the push alone would leave the old way to fade only through the drag: a turn or a
/// climb would skid on for seconds after the keys are let go, and bleed the speed. With the grip
/// the way follows the nose within a fraction of a second, so where the nose points is where the
/// aircraft goes. Only in the air: on the wheels the tyres grip instead.
/// </summary>
public class AirGrip : Component
{
    /// <summary>How fast the way turns onto the nose, per second: the gap shrinks by e each 1/grip s.</summary>
    public float grip = 5f;

    [NonSerialized] private AirplaneControl? _control;
    [NonSerialized] private PhysicsBody? _body;

    protected override void OnStart()
    {
        _control = GetComponent<AirplaneControl>();
        _body = GetComponent<PhysicsBody>();
    }

    protected override void OnPhysicsStep()
    {
        if (!Exists(_control) || !Exists(_body) || !_control!.flying || grip <= 0f) return;
        var velocity = _body!.Velocity;
        var speed = velocity.Length();
        if (speed < 1e-3f) return;
        var nose = Node.Forward;
        var way = velocity / speed;
        var share = 1f - MathF.Exp(-grip * Clock.DeltaTime);
        var turned = way + (nose - way) * share;
        var length = turned.Length();
        // A way straight back along the nose has no side to turn toward: leave it to the push.
        if (length < 1e-4f) return;
        _body.Velocity = turned * (speed / length);
    }
}
