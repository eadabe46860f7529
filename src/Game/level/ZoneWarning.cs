using Engine.Physics;
using Engine.SceneGraph;
using Game.Core;
using Game.Flight;

namespace Game.Level;

/// <summary>
/// The closed-airspace warning of a level with red zones: its words show only while they matter,
/// for <see cref="introSeconds"/> once the objective popup has gone (so the rule is told before the
/// flight) and then whenever the aircraft flies within <see cref="nearDistance"/> of a zone; never
/// over the popup. Far from every zone the view stays clear.
/// </summary>
public class ZoneWarning : Component
{
    /// <summary>Metres from a zone's nearest face at which the warning comes up.</summary>
    public float nearDistance = 150f;

    /// <summary>Seconds of game time the warning stays up after the objective popup has gone.</summary>
    public float introSeconds = 6f;

    /// <summary>The level's objective popup; the warning waits while it is up.</summary>
    public SceneObject? popup;

    [NonSerialized] private readonly List<gameOverBlock> _zones = new();
    [NonSerialized] private Node? _aircraft;
    [NonSerialized] private bool _shown = true;
    [NonSerialized] private bool _popupSeen;
    [NonSerialized] private float _introLeft;

    protected override void OnStart()
    {
        Runtime.Scene.FindComponents(_zones);
        _popupSeen = false;
        _introLeft = introSeconds;
        Show(false);
    }

    protected override void OnFrame()
    {
        if (!Node.Exists(_aircraft)) _aircraft = FindWithTag(Tags.Player)?.Node;
        var popupUp = SceneObject.Exists(popup) && popup!.ActiveInHierarchy;
        _popupSeen |= popupUp;
        if (popupUp)
        {
            Show(false);
            return;
        }
        if (_popupSeen && _introLeft > 0f) _introLeft -= Clock.DeltaTime;
        var intro = _popupSeen && _introLeft > 0f;
        Show(_aircraft != null && (intro || NearAZone(_aircraft.Position)));
    }

    public bool IsShown => _shown;

    private bool NearAZone(Vec3 at)
    {
        var near = nearDistance * nearDistance;
        foreach (var zone in _zones)
        {
            if (!Exists(zone) || !zone.SceneObject.ActiveInHierarchy) continue;
            var box = zone.GetComponent<BoxCollider>();
            if (box == null) continue;
            // The nearest point of the zone's box, worked out in the zone's own frame.
            var local = zone.Node.InverseTransformPoint(at) - box.center;
            var half = box.size * 0.5f;
            var closest = Vec3.Clamp(local, -half, half) + box.center;
            if (Vec3.DistanceSquared(zone.Node.TransformPoint(closest), at) <= near) return true;
        }
        return false;
    }

    private void Show(bool on)
    {
        if (on == _shown) return;
        _shown = on;
        foreach (var child in Node.Children) child.SceneObject.SetActive(on);
    }
}
