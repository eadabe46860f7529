using Engine.Physics;
using Engine.SceneGraph;

namespace Game.Missions;

/// <summary>
/// A food parcel under the aircraft: shown by the drop zone, it lets go of the aircraft after
/// <see cref="delay"/> seconds and floats down on its parachute to the ground or the sea, where it
/// stays for the hikers to collect.
/// </summary>
public class ParcelDrop : Component
{
    /// <summary>Seconds of game time between being shown and letting go.</summary>
    public float delay = 0.2f;

    /// <summary>Descent under the parachute, metres a second.</summary>
    public float sinkRate = 18f;

    /// <summary>Sea level: the lowest a parcel comes down to when no ground is hit.</summary>
    public float seaLevel = 12f;

    [NonSerialized] private float _held;
    [NonSerialized] private bool _released;
    [NonSerialized] private bool _landed;

    protected override void OnEnable()
    {
        _held = 0f;
    }

    protected override void OnFrame()
    {
        if (_landed) return;
        var dt = Clock.DeltaTime;
        if (!_released)
        {
            _held += dt;
            if (_held < delay) return;
            _released = true;
            // Keeps its place in the world and leaves the aircraft behind.
            Node.SetParent(null);
            Node.Rotation = Quat.Identity;
        }

        var p = Node.Position;
        var floor = seaLevel;
        if (PhysicsWorld.Of(Runtime).Raycast(p, -Vec3.UnitY, 2000f, out var hit)) floor = MathF.Max(floor, hit.Point.Y);
        var next = p.Y - sinkRate * dt;
        if (next <= floor)
        {
            next = floor;
            _landed = true;
        }
        Node.Position = new Vec3(p.X, next, p.Z);
    }
}
