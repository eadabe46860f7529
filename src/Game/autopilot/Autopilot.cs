using Engine.SceneGraph;
using Game.Core;
using Game.Flight;
using Game.Missions;

namespace Game.Autopilot;

/// <summary>
/// A pilot that flies the shown aircraft through a level with the player's own controls: the
/// stick, the throttle lever, the landing button and the gear button. Nothing is moved by hand:
/// each frame it looks at the aircraft and at what the level asks next (<see cref="FlightPlan"/>)
/// and decides how to hold the controls, as a careful player would: full throttle and a pull in
/// the green band, a steady climb, rings flown through their centres, goals passed low, and a
/// landing from a straight final with the landing button, braking to a stop.
/// </summary>
public sealed class Autopilot
{
    public enum Stage
    {
        /// <summary>No aircraft in the scene (or it is gone).</summary>
        NoAircraft,

        /// <summary>The level's briefing holds the aircraft.</summary>
        Briefing,

        TakeOffRoll,
        Enroute,
        Approach,

        /// <summary>Not lined up for the runway: out and back for a straight final.</summary>
        GoAround,

        Rollout,

        /// <summary>A goal was reached: the aircraft climbs away by itself.</summary>
        ClimbAway,
    }

    /// <summary>Height above the ground (or sea) kept between targets.</summary>
    public float cruiseClearance = 70f;

    /// <summary>Least height above the ground ahead, except when landing or passing a goal.</summary>
    public float minimumClearance = 30f;

    /// <summary>Throttle held in cruise and on final (fractions of full).</summary>
    public float cruiseThrottle = 0.7f;
    public float approachThrottle = 0.5f;

    /// <summary>Length of the straight final before the touchdown point, metres.</summary>
    public float finalLength = 1800f;

    /// <summary>Height above the runway flown on final until the landing button is held.</summary>
    public float approachHeight = 40f;

    private readonly FlightPlan _plan = new();
    private readonly List<AirplaneControl> _candidates = new();
    private Scene? _scene;
    private AirplaneControl? _plane;
    private float _lastY;
    private bool _hasLastY;
    private int _approachSign;
    private Vec3 _goAroundPoint;
    private SceneObject? _ring;
    private int _ringSign;
    private bool _ringRetry;
    private Vec3 _retryPoint;
    private Scene? _tutorialScene;
    private TutorialScript? _tutorial;
    private bool _tap;

    public Stage Current { get; private set; }

    /// <summary>What the autopilot is flying to now.</summary>
    public FlightTarget Target { get; private set; }

    /// <summary>The aircraft being flown, or null.</summary>
    public AirplaneControl? Aircraft => _plane;

    /// <summary>Decides this frame's controls for the running scene.</summary>
    public PilotControls Fly(Scene scene, float deltaTime)
    {
        var c = Decide(scene, deltaTime);
        FollowTraining(scene, ref c);
        return c;
    }

    /// <summary>
    /// The training level stops the game at each lesson until the player does what it says: move
    /// the throttle, press the turn buttons, press the landing button. The autopilot does so.
    /// </summary>
    private void FollowTraining(Scene scene, ref PilotControls c)
    {
        if (!ReferenceEquals(scene, _tutorialScene))
        {
            _tutorialScene = scene;
            _tutorial = scene.FindComponent<TutorialScript>();
        }
        _tap = !_tap;
        if (!Component.Exists(_tutorial) || !_tutorial!.IsActiveAndEnabled) return;
        if (_tutorial.sliderTut) c.Throttle = _tap ? -1f : 1f;
        if (_tutorial.landingTut) c.Land = _tap;
        if (_tutorial.rightLeftTut) c.TurnRight = _tap;
    }

    private PilotControls Decide(Scene scene, float deltaTime)
    {
        var plane = FindAircraft(scene);
        if (plane == null)
        {
            Current = Stage.NoAircraft;
            return PilotControls.Neutral;
        }

        var c = PilotControls.Neutral;
        var pos = plane.Node.Position;
        var vz = 0f;
        if (_hasLastY && deltaTime > 1e-4f) vz = (pos.Y - _lastY) / deltaTime;
        if (deltaTime > 1e-4f || !_hasLastY)
        {
            _lastY = pos.Y;
            _hasLastY = true;
        }

        if (plane.missionObjective)
        {
            Current = Stage.Briefing;
            c.Throttle = Handling.Lever(plane, 0f);
            return c;
        }
        if (plane.alwaysUp)
        {
            Current = Stage.ClimbAway;
            c.Throttle = Handling.Lever(plane, cruiseThrottle);
            return c;
        }
        if (plane.touchGround && !plane.flying)
        {
            Current = Stage.Rollout;
            c.Throttle = Handling.Lever(plane, 0f);
            c.Land = true;
            return c;
        }

        var target = _plan.Next(scene, pos);
        Target = target;
        if (target.Kind != TargetKind.Airport) _approachSign = 0;
        c.Gear = !Handling.GearDown(plane) && target.Kind == TargetKind.Airport;

        if (!plane.flying)
        {
            Current = Stage.TakeOffRoll;
            c.Throttle = Handling.Lever(plane, 1f);
            if (plane.normalizedSpeed >= AirplaneControl.HighBand) c.StickY = -1f;
            return c;
        }

        var ground = Ground.Ahead(scene, plane, pos);
        Vec3 aim;
        float altitude;
        float throttle = cruiseThrottle;
        var clearance = minimumClearance;
        switch (target.Kind)
        {
            case TargetKind.Ring:
                aim = ThroughRing(plane, target, pos);
                altitude = target.Position.Y;
                clearance = LowPassClearance(scene, target, pos);
                break;
            case TargetKind.Goal:
                aim = target.Position;
                altitude = target.Position.Y;
                clearance = LowPassClearance(scene, target, pos);
                break;
            case TargetKind.Airport:
                (aim, altitude, throttle, clearance) = Landing(plane, target.Runway, pos, ground, ref c);
                break;
            default:
                Current = Stage.Enroute;
                aim = pos + plane.Node.Forward * 500f + plane.Node.Right * 200f;
                altitude = ground + cruiseClearance;
                break;
        }
        if (target.Kind is TargetKind.Ring or TargetKind.Goal) Current = Stage.Enroute;

        altitude = MathF.Max(altitude, ground + clearance);
        c.StickX = Handling.Steer(plane, aim - pos);
        // While the landing button drops the aircraft, the nose stays level.
        c.StickY = c.Land ? 0f : Handling.Pitch(plane, altitude - pos.Y, vz);
        c.Throttle = Handling.Lever(plane, throttle);
        return c;
    }

    /// <summary>
    /// The height kept above the ground near a target that sits low (a goal on the sea, a score
    /// target over the airfield): close to it, only enough to pass through it; far from it, the
    /// usual margin.
    /// </summary>
    private float LowPassClearance(Scene scene, in FlightTarget target, Vec3 pos)
    {
        if (FlightGeometry.Flat(target.Position - pos).Length() > 1200f) return minimumClearance;
        var below = Ground.At(scene, target.Position);
        return Math.Clamp(target.Position.Y - below - 4f, 5f, minimumClearance);
    }

    // ---- the landing ----------------------------------------------------------------------------

    private (Vec3 aim, float altitude, float throttle, float clearance) Landing(
        AirplaneControl plane, RunwayStrip strip, Vec3 pos, float ground, ref PilotControls c)
    {
        if (_approachSign == 0)
        {
            // Come in from the side the aircraft is on, so the final is straight ahead of it.
            _approachSign = Vec3.Dot(strip.Centre - pos, strip.Along) >= 0f ? 1 : -1;
            Current = Stage.Approach;
        }
        var along = strip.Along * _approachSign;
        var right = RunwayStrip.RightOf(along);
        var threshold = strip.Centre - along * (strip.Length * 0.5f);
        var touchdown = threshold + along * MathF.Min(220f, strip.Length * 0.2f);
        var rel = pos - touchdown;
        var s = Vec3.Dot(rel, along);
        var cross = Vec3.Dot(rel, right);
        var speed = MathF.Max(plane.normalizedSpeed * plane.maxSpeed, 10f);

        if (Current == Stage.GoAround)
        {
            if (FlightGeometry.Flat(_goAroundPoint - pos).Length() < 250f) Current = Stage.Approach;
            else return (_goAroundPoint, MathF.Max(strip.Surface + cruiseClearance, ground + cruiseClearance), cruiseThrottle, minimumClearance);
        }

        var heading = MathF.Abs(FlightGeometry.AngleBetween(FlightGeometry.Flat(plane.Node.Forward), along));
        var onFinal = s > -finalLength - 200f && MathF.Abs(cross) < 60f + MathF.Max(0f, -s) * 0.1f;
        if (s > -350f && s < strip.Length && (MathF.Abs(cross) > 30f || heading > 20f) || s > 0f && !plane.landing && pos.Y > strip.Surface + approachHeight * 0.5f)
        {
            // Not lined up at the gate: fly out along the approach and come back straight.
            Current = Stage.GoAround;
            _goAroundPoint = touchdown - along * (finalLength + 1400f) + right * (cross >= 0f ? 500f : -500f);
            return (_goAroundPoint, strip.Surface + cruiseClearance, cruiseThrottle, minimumClearance);
        }

        Current = Stage.Approach;
        var aim = FlightGeometry.AlongLine(pos, touchdown, along, MathF.Max(300f, speed * 5f));
        if (!onFinal)
        {
            // Join the extended centre line well before the runway.
            var join = touchdown - along * finalLength;
            if (s > -finalLength) aim = FlightGeometry.AlongLine(pos, join, along, 300f);
            return (aim, MathF.Max(strip.Surface + approachHeight + 30f, ground + cruiseClearance), cruiseThrottle, minimumClearance);
        }

        // Straight in: level at the approach height, then the landing button so the drop of the
        // button ends at the touchdown point.
        var height = pos.Y - strip.Surface;
        var dropSeconds = MathF.Max(0f, height - 1f) / AirplaneControl.LandingDropRate;
        c.Land = s > -speed * dropSeconds - 20f && s < strip.Length * 0.6f;
        return (aim, strip.Surface + approachHeight, approachThrottle, 15f);
    }


    /// <summary>
    /// The aim point for a ring: along the line through its centre, from the side the aircraft
    /// came from. A ring missed (its plane crossed without counting) is flown again from well
    /// out in front, the other way through.
    /// </summary>
    private Vec3 ThroughRing(AirplaneControl plane, in FlightTarget ring, Vec3 pos)
    {
        var axis = FlightGeometry.Flat(ring.Axis);
        if (axis.LengthSquared() < 1e-6f) return ring.Position;
        axis = Vec3.Normalize(axis);
        if (!ReferenceEquals(ring.Object, _ring))
        {
            _ring = ring.Object;
            _ringSign = Vec3.Dot(ring.Position - pos, axis) >= 0f ? 1 : -1;
            _ringRetry = false;
        }
        var a = axis * _ringSign;
        var s = Vec3.Dot(FlightGeometry.Flat(pos - ring.Position), a);
        if (s > 5f && !_ringRetry)
        {
            // Missed: out beyond it and back the other way.
            _ringRetry = true;
            _ringSign = -_ringSign;
            var side = Vec3.Dot(FlightGeometry.Flat(pos - ring.Position), RunwayStrip.RightOf(a)) >= 0f ? 1f : -1f;
            _retryPoint = ring.Position + a * 1300f + RunwayStrip.RightOf(a) * (side * Handling.TurnRadius(plane));
        }
        if (_ringRetry)
        {
            if (FlightGeometry.Flat(_retryPoint - pos).Length() > 200f) return _retryPoint;
            _ringRetry = false;
            a = axis * _ringSign;
        }
        // Far out and well off its axis, first to a point in front of it; then straight at the
        // centre, which leaves no sideways error at the ring.
        var toRing = FlightGeometry.Flat(ring.Position - pos);
        var distance = toRing.Length();
        if (distance > 900f && MathF.Abs(FlightGeometry.AngleBetween(a, toRing)) > 50f) return ring.Position - a * 500f;
        return ring.Position;
    }

    private AirplaneControl? FindAircraft(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _plane = null;
            _hasLastY = false;
            _approachSign = 0;
        }
        if (Component.Exists(_plane) && _plane!.IsActiveAndEnabled) return _plane;
        _plane = null;
        scene.FindComponents(_candidates);
        foreach (var a in _candidates)
        {
            if (a.IsActiveAndEnabled && a.SceneObject.Tag == Tags.Player)
            {
                _plane = a;
                break;
            }
        }
        _candidates.Clear();
        _hasLastY = false;
        return _plane;
    }
}
