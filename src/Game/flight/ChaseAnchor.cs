using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;

namespace Game.Flight;

/// <summary>
/// Places the chase camera's anchor behind a heading halfway between the way the aircraft is going
/// and its nose: the aircraft skids through a turn (its velocity turns after the nose), so an
/// anchor fixed to the nose shows the aircraft's side and not where it goes, and one behind the way
/// alone turns late and stops short of where the aircraft flies on once the turn key is let go
/// (the keys then take the skid out, and the aircraft settles about halfway). Below a walking
/// pace, and on the ground, the anchor keeps the place the aircraft's file gives it. Only the
/// anchor moves; the camera chases it as always.
/// </summary>
public class ChaseAnchor : Component
{
    /// <summary>Below this speed (m/s) the nose, not the velocity, sets the direction.</summary>
    public float minSpeed = 5f;

    /// <summary>How far from the way toward the nose the anchor looks in the air (0: along the way).</summary>
    public float noseShare = 0.5f;

    [NonSerialized] private Vec3 _offset;
    [NonSerialized] private Quat _tilt;
    [NonSerialized] private AirplaneControl? _aircraft;
    [NonSerialized] private PhysicsBody? _body;

    protected override void OnCreate()
    {
        // The place the file gives the anchor, in the aircraft's frame.
        _offset = Node.LocalPosition;
        _tilt = Node.LocalRotation;
        var root = Node.Root.SceneObject;
        _aircraft = root.GetComponent<AirplaneControl>();
        _body = root.GetComponent<PhysicsBody>();
    }

    protected override void OnPhysicsStep()
    {
        var parent = Node.Parent;
        if (parent == null || !Exists(_body)) return;
        var v = _body!.Velocity;
        var flat = new Vec3(v.X, 0f, v.Z);
        if (_aircraft is not { flying: true } || flat.Length() < minSpeed)
        {
            Node.LocalPosition = _offset;
            Node.LocalRotation = _tilt;
            return;
        }
        var look = Vec3.Normalize(flat);
        var nose = parent.Forward;
        nose.Y = 0f;
        if (nose.LengthSquared() > 1e-6f)
        {
            var between = Vec3.Lerp(look, Vec3.Normalize(nose), noseShare);
            // A nose pointing right back along the way leaves nothing in between: keep the way.
            if (between.LengthSquared() > 1e-4f) look = Vec3.Normalize(between);
        }
        var heading = GameMath.LookRotation(look);
        Node.Position = parent.Position + GameMath.Rotate(heading, _offset);
        Node.Rotation = heading * _tilt;
    }
}
