using Engine.SceneGraph;

namespace Game.Autopilot;

public enum TargetKind
{
    /// <summary>Nothing left to fly to: circle where the aircraft is.</summary>
    None,

    /// <summary>A ring of the route: fly through its centre along its axis.</summary>
    Ring,

    /// <summary>A volume to fly into low: a rescue boat, a fire, a drop zone, a score target.</summary>
    Goal,

    /// <summary>The destination airport: land on its runway and brake to a stop.</summary>
    Airport,
}

/// <summary>Where the autopilot goes next, as the level itself lays it out.</summary>
public struct FlightTarget
{
    public TargetKind Kind;
    public SceneObject? Object;
    public Vec3 Position;

    /// <summary>The direction to pass a ring in (level or not); zero when any direction will do.</summary>
    public Vec3 Axis;

    /// <summary>For a goal: how high above its centre the aircraft may pass and still be inside.</summary>
    public float HalfHeight;

    public RunwayStrip Runway;
}
