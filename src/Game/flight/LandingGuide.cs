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
/// is flown: line up with the runway while still off its line, lower the gear, come lower while
/// the landing button would carry the aircraft past the touchdown zone, hold the landing button
/// once the cockpit's path mark (which then shows where the landing button would put the aircraft
/// down) turns green over the runway, and keep holding it on the ground to brake to a stop. It
/// says nothing in levels that end elsewhere (a rescue, a score gate) or while a ring ahead is
/// still to fly, and it changes no rule: it only tells. It goes on talking while a lesson of the
/// training holds play still.
/// </summary>
public class LandingGuide : Component
{
    public const float GuideDistance = 2500f;
    public const float GuideHeight = 300f;

    /// <summary>Degrees between the nose and the runway within which the aircraft is lined up.</summary>
    public const float LinedUpDegrees = 10f;

    /// <summary>The touchdown zone: from this far past the threshold (m) to this share of the runway's length.</summary>
    public const float ZoneStart = 30f;
    public const float ZoneEnd = 0.55f;

    /// <summary>Metres beside the runway's edge that still count as on the runway for the touchdown (the wheels' track).</summary>
    public const float WidthSlack = 6f;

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
        onApproach = key is LineUp or Gear or High or Final;
        if (ReferenceEquals(key, _shownKey)) return;
        _shownKey = key;
        if (panel != null) panel.SetActive(key != null);
        if (key != null && Exists(message)) message!.text = LocalizationManager.GetInstance.GetValue(key, English(key));
    }

    private const string LineUp = "guide_line_up";
    private const string Gear = "guide_gear";
    private const string High = "guide_high";
    private const string Final = "guide_final";
    private const string Brake = "guide_brake";

    private static string English(string key) => key switch
    {
        LineUp => "Line up with the runway",
        Gear => "Lower the landing gear",
        High => "Too high: nose down to come lower",
        Final => "Hold LAND when the mark turns green",
        _ => "Hold LAND to brake to a stop",
    };

    /// <summary>The advice for this frame, or null for none.</summary>
    private string? Advice()
    {
        var level = GameplayControl.instance;
        if (level == null || level.rescueLevel || GameplayControl.rings > 0) return null;
        var aircraft = Exists(planeSelection) ? planeSelection!.ShownAircraft() : null;
        if (!Exists(aircraft) || aircraft!.missionObjective || aircraft.alwaysUp) return null;
        if (aircraft.touchGround && !aircraft.flying) return aircraft.normalizedSpeed > 0f && !aircraft.landing ? Brake : null;
        if (!aircraft.flying || Airport() == null) return null;

        var pos = aircraft.Node.Position;
        var along = Toward(pos);
        var s = Along(pos, along);
        if (-s > GuideDistance || pos.Y - _strip.Surface > GuideHeight) return null;
        // Flying away from the runway (after a turn back for a ring, or past the runway's end):
        // the way arrow says where to go, not this line.
        var nose = aircraft.Node.Forward;
        nose.Y = 0f;
        if (Vec3.Dot(nose, along) < -0.2f * nose.Length()) return null;
        // A ring of the route still ahead on the way in (the training's rings count none): the
        // way arrow does the talking until it is flown. One missed behind is left behind.
        if (Exists(_route) && _route!.checkPoints is { } ring && ring.GetComponent<RingScript>() != null
            && Along(ring.Node.Position, along) > s) return null;
        if (!LinedUp(aircraft, along)) return LineUp;
        if (!aircraft.GearIsOpen) return Gear;
        return Along(TouchdownIfHeld(aircraft), along) > _strip.Length * ZoneEnd ? High : Final;
    }

    /// <summary>The runway's direction as seen from <paramref name="pos"/>: toward its far end.</summary>
    private Vec3 Toward(Vec3 pos) => _strip.Along * (Vec3.Dot(_strip.Centre - pos, _strip.Along) >= 0f ? 1f : -1f);

    /// <summary>How far <paramref name="point"/> lies past the threshold of the runway flown along <paramref name="along"/>, m.</summary>
    private float Along(Vec3 point, Vec3 along)
    {
        var rel = point - (_strip.Centre - along * (_strip.Length * 0.5f));
        rel.Y = 0f;
        return Vec3.Dot(rel, along);
    }

    /// <summary>
    /// The nose within <see cref="LinedUpDegrees"/> of the runway, and where the landing button
    /// would put the aircraft down (the path mark) on the runway's width, give or take
    /// <see cref="WidthSlack"/>: the pilot sees the mark sit on the runway.
    /// </summary>
    private bool LinedUp(AirplaneControl aircraft, Vec3 along)
    {
        var nose = aircraft.Node.Forward;
        nose.Y = 0f;
        if (nose.LengthSquared() < 1e-6f || Vec3.Dot(Vec3.Normalize(nose), along) < MathF.Cos(LinedUpDegrees * MathF.PI / 180f)) return false;
        var rel = TouchdownIfHeld(aircraft) - _strip.Centre;
        rel.Y = 0f;
        return MathF.Abs(Vec3.Dot(rel, RunwayStrip.RightOf(along))) <= _strip.Width * 0.5f + WidthSlack;
    }

    /// <summary>Where the landing button, held from now, puts the aircraft down: it drops at its fixed rate while flying on.</summary>
    public Vec3 TouchdownIfHeld(AirplaneControl aircraft)
    {
        var from = aircraft.Node.Position;
        var v = Exists(aircraft.rigBody) ? aircraft.rigBody!.Velocity : Vec3.Zero;
        var drop = MathF.Max(0f, from.Y - _strip.Surface) / AirplaneControl.LandingDropRate;
        return new Vec3(from.X + v.X * drop, _strip.Surface, from.Z + v.Z * drop);
    }

    /// <summary>
    /// Whether holding the landing button from now sets the aircraft down well on the destination's
    /// runway: lined up, the gear down, and the touchdown on the runway inside its touchdown zone,
    /// with the rest of the runway left to brake on.
    /// </summary>
    public bool WouldLand(AirplaneControl aircraft)
    {
        if (!aircraft.flying || !aircraft.GearIsOpen || Airport() == null) return false;
        var along = Toward(aircraft.Node.Position);
        if (!LinedUp(aircraft, along)) return false;
        var s = Along(TouchdownIfHeld(aircraft), along);
        return s >= ZoneStart && s <= _strip.Length * ZoneEnd;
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
