using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Flight;
using Game.Frontend;
using Game.Navigation;

namespace Game.Missions;

/// <summary>
/// Says so when the ring (or score gate) the way arrow points at is flown past: the aircraft
/// crosses its plane close by without it counting. The notice tells how to come back (fly on a
/// little, then turn back through it: turned at once, the aircraft would circle it), and the
/// ring's icon on the radar blinks until it is flown. Nothing about the ring changes: it still
/// counts whenever it is flown through. In a level whose rings count for nothing (the training,
/// where they only show the way), a ring flown past is left behind instead: the route moves on to
/// the next one, so the way arrow never turns the pilot back.
/// </summary>
public class MissedRingNotice : Component
{
    /// <summary>Where the words go; the notice is the text's parent panel when it has one.</summary>
    public Text? text;
    /// <summary>The radar whose ring icon blinks; the scene's radar when unset.</summary>
    public RadarSetup? radar;
    public PlaneSelection? planeSelection;

    /// <summary>How long the notice stays up, seconds of play.</summary>
    public float seconds = 6f;

    /// <summary>A crossing of the ring's plane this far (m) from its centre counts as a try at it.</summary>
    public float nearby = 300f;

    [NonSerialized] private arroPoint? _arrow;
    [NonSerialized] private SceneObject? _target;
    [NonSerialized] private float _side;
    [NonSerialized] private float _crossedAt = -1f;
    [NonSerialized] private bool _missed;
    [NonSerialized] private float _until;
    [NonSerialized] private SceneObject? _panel;
    [NonSerialized] private bool _said;

    /// <summary>The target shown as missed (until it is flown), or null.</summary>
    public SceneObject? Missed => _missed ? _target : null;

    protected override void OnStart()
    {
        _arrow = Runtime.Scene.FindComponent<arroPoint>();
        if (!Exists(radar)) radar = Runtime.Scene.FindComponent<RadarSetup>();
        _panel = Exists(text) ? text!.Node.Parent?.SceneObject : null;
        Show(false);
    }

    protected override void OnFrame()
    {
        // Gone when its time is up, and out of the way while a lesson or a panel holds play still.
        var shown = Clock.Time <= _until && Clock.TimeScale >= 0.01f;
        if (SceneObject.Exists(_panel) && _panel!.ActiveSelf != shown && (!shown || _said)) Show(shown);
        var target = Exists(_arrow) ? _arrow!.checkPoints : null;
        var gate = target != null && (target.GetComponent<RingScript>() != null || target.GetComponent<scoringS>() != null);
        var aircraft = Exists(planeSelection) ? planeSelection!.ShownAircraft() : null;
        if (!gate || aircraft == null || !aircraft.flying)
        {
            if (!gate) Forget();
            Blink();
            return;
        }
        if (!ReferenceEquals(target, _target))
        {
            Forget();
            _target = target;
            _side = Side(aircraft.Node.Position);
        }
        var side = Side(aircraft.Node.Position);
        if (side != 0f && side != _side && _side != 0f)
        {
            var across = Flat(aircraft.Node.Position - target!.Node.Position).Length();
            if (across < nearby) _crossedAt = Clock.Time;
        }
        if (side != 0f) _side = side;
        // A pass that counts moves the arrow on within a moment; one that did not leaves it here.
        if (_crossedAt >= 0f && Clock.Time - _crossedAt > 0.3f)
        {
            _crossedAt = -1f;
            var ring = target!.GetComponent<RingScript>();
            if (ring != null && Level.GameplayControl.instance is { numberOfRings: 0 } && ring.GetComponentInParent<TotalCheckPoints>() is { } route)
            {
                // Closed as a flown ring is: the last one left behind would otherwise keep the arrow.
                ring.enter = false;
                route.UpdateCheckPoints();
                Say(route.counter >= route.checkPoints.Length ? "ring_missed_last" : "ring_missed_next");
            }
            else
            {
                _missed = true;
                Say(ring != null ? "ring_missed" : "gate_missed");
            }
        }
        Blink();
    }

    private float Side(Vec3 position)
    {
        var axis = Flat(_target!.Node.Forward);
        if (axis.LengthSquared() < 1e-6f) return 0f;
        return MathF.Sign(Vec3.Dot(Flat(position - _target.Node.Position), axis));
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    private void Say(string key)
    {
        if (Exists(text)) text!.text = LocalizationManager.GetInstance.GetValue(key, English(key));
        _until = Clock.Time + seconds;
        _said = true;
        Show(true);
    }

    private static string English(string key) => key switch
    {
        "ring_missed" => "Ring missed: fly on a little, then turn back through it",
        "ring_missed_next" => "Ring missed: on to the next one",
        "ring_missed_last" => "Ring missed: on to the runway",
        _ => "Gate missed: fly on a little, then turn back through it",
    };

    private void Forget()
    {
        _target = null;
        _crossedAt = -1f;
        _missed = false;
    }

    // The ring's icon on the radar pulses while its ring stands missed.
    private void Blink()
    {
        var icon = Exists(radar) ? radar!.ringIcon : null;
        if (!Exists(icon)) return;
        var c = icon!.color;
        var a = _missed ? 0.3f + 0.7f * MathF.Abs(MathF.Sin(Clock.UnscaledTime * 5f)) : 1f;
        if (c.a != a) icon.color = new Color4(c.r, c.g, c.b, a);
    }

    private void Show(bool on)
    {
        if (SceneObject.Exists(_panel) && _panel!.ActiveSelf != on) _panel.SetActive(on);
    }
}
