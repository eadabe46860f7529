using Engine.Physics;
using Engine.SceneGraph;
using Game.Art;
using Game.Core;
using Game.Level;
using Game.Missions;

namespace Game.Autopilot;

/// <summary>
/// Reads what the running level asks of the aircraft, in the order a player meets it: the green
/// ring of the route, then the mission's goal (a rescue boat, a fire, a drop zone), then the score
/// targets, then the destination airport. Nothing here moves the aircraft; it only says where to
/// go. Look-ups are kept per scene and lists reused, so reading the plan every frame allocates
/// nothing.
/// </summary>
public sealed class FlightPlan
{
    private readonly List<Runway> _runways = new();
    private readonly List<TotalCheckPoints> _routes = new();
    private readonly List<BoatScript> _goals = new();
    private readonly List<scoringS> _targets = new();
    private Scene? _scene;
    private SceneObject? _airport;
    private RunwayStrip _strip;

    /// <summary>The next thing to fly to from <paramref name="from"/>.</summary>
    public FlightTarget Next(Scene scene, Vec3 from)
    {
        if (!ReferenceEquals(scene, _scene)) Read(scene);

        var target = default(FlightTarget);
        if (NextRing(ref target) || NextGoal(from, ref target) || NextScoreTarget(from, ref target)) return target;
        if (Airport(scene) is { } airport)
        {
            target.Kind = TargetKind.Airport;
            target.Object = airport;
            target.Runway = _strip;
            target.Position = _strip.Centre;
        }
        return target;
    }

    private void Read(Scene scene)
    {
        _scene = scene;
        _airport = null;
        _routes.Clear();
        _goals.Clear();
        _targets.Clear();
        scene.FindComponents(_routes);
        scene.FindComponents(_goals);
        scene.FindComponents(_targets);
    }

    /// <summary>The route's green ring, while the level still counts rings.</summary>
    private bool NextRing(ref FlightTarget target)
    {
        if (GameplayControl.instance != null && GameplayControl.rings <= 0) return false;
        foreach (var route in _routes)
        {
            if (!route.IsActiveAndEnabled) continue;
            var rings = route.checkPoints;
            if (route.counter < 0 || route.counter >= rings.Length) continue;
            var ring = rings[route.counter];
            if (!SceneObject.Exists(ring) || !ring!.ActiveInHierarchy) continue;
            Volume(ring, ref target);
            target.Kind = TargetKind.Ring;
            target.Axis = ring.Node.Forward;
            return true;
        }
        return false;
    }

    /// <summary>The nearest mission goal, once every ring is flown.</summary>
    private bool NextGoal(Vec3 from, ref FlightTarget target)
    {
        if (GameplayControl.rings > 0) return false;
        var best = float.MaxValue;
        foreach (var goal in _goals)
        {
            if (!goal.IsActiveAndEnabled) continue;
            var d = Vec3.DistanceSquared(goal.Node.Position, from);
            if (d >= best) continue;
            best = d;
            Volume(goal.SceneObject, ref target);
            target.Kind = TargetKind.Goal;
        }
        return best < float.MaxValue;
    }

    /// <summary>A score target still to reach: the others before the final one.</summary>
    private bool NextScoreTarget(Vec3 from, ref FlightTarget target)
    {
        scoringS? best = null;
        var bestD = float.MaxValue;
        foreach (var t in _targets)
        {
            if (!t.IsActiveAndEnabled || t.completed) continue;
            // The final target counts only when it is the only one left.
            var d = Vec3.DistanceSquared(t.Node.Position, from) + (t.isFinal ? 1e12f : 0f);
            if (d >= bestD) continue;
            bestD = d;
            best = t;
        }
        if (best == null || scoringS.score <= 0) return false;
        Volume(best.SceneObject, ref target);
        target.Kind = TargetKind.Ring;
        target.Axis = best.Node.Forward;
        return true;
    }

    /// <summary>The centre and half height of an object's trigger volume.</summary>
    private static void Volume(SceneObject obj, ref FlightTarget target)
    {
        target.Object = obj;
        var box = obj.GetComponent<BoxCollider>();
        target.Position = obj.Node.TransformPoint(box?.center ?? Vec3.Zero);
        target.HalfHeight = box != null ? MathF.Abs(box.size.Y * obj.Node.LossyScale.Y) * 0.5f : 10f;
    }

    private SceneObject? Airport(Scene scene)
    {
        if (SceneObject.Exists(_airport) && _airport!.ActiveInHierarchy) return _airport;
        _airport = scene.FindWithTag(Tags.DestinationAirport);
        if (_airport == null) return null;
        scene.FindComponents(_runways);
        _strip = RunwayStrip.Of(_airport, _runways);
        _runways.Clear();
        return _airport;
    }
}
