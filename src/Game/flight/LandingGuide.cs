using Engine.SceneGraph;
using Engine.UI;
using Game.Autopilot;
using Game.Core;
using Game.Frontend;
using Game.Level;
using Game.Missions;

namespace Game.Flight;

/// <summary>
/// A line under the way arrow that talks a pilot down at the destination airport once the route
/// is flown: line up with the runway while still off its line, hold the landing button once on the
/// final once the cockpit's path mark (which then shows where the landing button would put the
/// aircraft down) turns green over the touchdown area, and keep holding it on the ground to brake
/// to a stop. It says nothing
/// in levels that end elsewhere (a rescue, a score gate), while a ring is still to fly or a lesson
/// holds play still, and it changes no rule: it only tells.
/// </summary>
public class LandingGuide : Component
{
    public const float GuideDistance = 2500f;
    public const float GuideHeight = 120f;

    public PlaneSelection? planeSelection;

    /// <summary>The band that is shown with the advice, and its label.</summary>
    public SceneObject? panel;
    public Text? message;

    [NonSerialized] private SceneObject? _airport;
    [NonSerialized] private arroPoint? _route;
    [NonSerialized] private RunwayStrip _strip;
    [NonSerialized] private readonly List<Art.Runway> _runways = new();
    [NonSerialized] private string? _shownKey;

    /// <summary>The aircraft is on its way down to the destination's runway (the guide says line up or land).</summary>
    [NonSerialized] public bool onApproach;

    /// <summary>The height of the destination runway's surface.</summary>
    public float RunwaySurface => _strip.Surface;

    // The airport and the route are looked up at the start, so the frames of the flight allocate nothing.
    protected override void OnStart()
    {
        Airport();
        _route = Runtime.Scene.FindComponent<arroPoint>();
    }

    protected override void OnFrame()
    {
        var key = Advice();
        onApproach = ReferenceEquals(key, LineUp) || ReferenceEquals(key, Final);
        if (ReferenceEquals(key, _shownKey)) return;
        _shownKey = key;
        if (panel != null) panel.SetActive(key != null);
        if (key != null && Exists(message)) message!.text = LocalizationManager.GetInstance.GetValue(key, English(key));
    }

    private const string LineUp = "guide_line_up";
    private const string Final = "guide_final";
    private const string Brake = "guide_brake";

    private static string English(string key) => key switch
    {
        LineUp => "Line up with the runway",
        Final => "Hold LAND when the mark turns green",
        _ => "Hold LAND to brake to a stop",
    };

    /// <summary>The advice for this frame, or null for none.</summary>
    private string? Advice()
    {
        var level = GameplayControl.instance;
        if (level == null || level.rescueLevel || GameplayControl.rings > 0) return null;
        // A ring of the route still to fly (the training's route counts none), or play held still
        // by a lesson: the lesson's own panel does the talking.
        if (Exists(_route) && _route!.checkPoints?.GetComponent<RingScript>() != null) return null;
        if (Clock.TimeScale < 0.01f) return null;
        var aircraft = Exists(planeSelection) ? planeSelection!.ShownAircraft() : null;
        if (!Exists(aircraft) || aircraft!.missionObjective || aircraft.alwaysUp) return null;
        if (aircraft.touchGround && !aircraft.flying) return aircraft.normalizedSpeed > 0f && !aircraft.landing ? Brake : null;
        if (!aircraft.flying || Airport() == null) return null;

        var pos = aircraft.Node.Position;
        var along = _strip.Along * (Vec3.Dot(_strip.Centre - pos, _strip.Along) >= 0f ? 1f : -1f);
        var threshold = _strip.Centre - along * (_strip.Length * 0.5f);
        var rel = pos - threshold;
        rel.Y = 0f;
        var s = Vec3.Dot(rel, along);
        if (-s > GuideDistance || pos.Y - _strip.Surface > GuideHeight) return null;
        var cross = MathF.Abs(Vec3.Dot(rel, RunwayStrip.RightOf(along)));
        var nose = aircraft.Node.Forward;
        nose.Y = 0f;
        var aligned = nose.LengthSquared() > 1e-6f && Vec3.Dot(Vec3.Normalize(nose), along) > 0.96f;
        return aligned && cross < 45f ? Final : LineUp;
    }

    /// <summary>
    /// Whether a touchdown at <paramref name="point"/> would land: inside the destination's
    /// touchdown area (its trigger, seen from above) with the gear down.
    /// </summary>
    public bool LandsAt(Vec3 point, AirplaneControl aircraft)
    {
        var airport = Airport();
        var box = airport?.GetComponent<Engine.Physics.BoxCollider>();
        if (box == null || !aircraft.GearIsOpen) return false;
        var local = airport!.Node.InverseTransformPoint(point) - box.center;
        return MathF.Abs(local.X) <= box.size.X * 0.5f && MathF.Abs(local.Z) <= box.size.Z * 0.5f;
    }

    private SceneObject? Airport()
    {
        if (SceneObject.Exists(_airport) && _airport!.ActiveInHierarchy) return _airport;
        _airport = FindWithTag(Tags.DestinationAirport);
        if (_airport == null) return null;
        Runtime.Scene.FindComponents(_runways);
        _strip = RunwayStrip.Of(_airport, _runways);
        _runways.Clear();
        return _airport;
    }
}
