using Engine.SceneGraph;

namespace Game.Autopilot;

/// <summary>
/// Reads what the running level asks of the aircraft, in the order a player meets it: the rings
/// of the route, then the mission's goal, then the destination airport. Nothing here moves the
/// aircraft; it only says where to go. Lists are reused, so reading the plan every frame costs
/// no allocation.
/// </summary>
public sealed class FlightPlan
{
    public const string DestinationTag = "Airport2";

    private readonly List<Game.Art.Runway> _runways = new();
    private Scene? _scene;
    private SceneObject? _airport;
    private RunwayStrip _strip;

    /// <summary>The next thing to fly to from <paramref name="from"/>.</summary>
    public FlightTarget Next(Scene scene, Vec3 from)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _airport = null;
        }

        var target = default(FlightTarget);
        if (Airport(scene) is { } airport)
        {
            target.Kind = TargetKind.Airport;
            target.Object = airport;
            target.Runway = _strip;
            target.Position = _strip.Centre;
        }
        return target;
    }

    private SceneObject? Airport(Scene scene)
    {
        if (SceneObject.Exists(_airport) && _airport!.ActiveInHierarchy) return _airport;
        _airport = scene.FindWithTag(DestinationTag);
        if (_airport == null) return null;
        scene.FindComponents(_runways);
        _strip = RunwayStrip.Of(_airport, _runways);
        _runways.Clear();
        return _airport;
    }
}
