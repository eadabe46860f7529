using Engine.Core;
using Engine.SceneGraph;
using Engine.Scenery;
using Engine.UI;
using Game.Core;
using Game.Missions;

namespace Game.Navigation;

/// <summary>
/// Fits the level HUD's radar to the level it is in, so one radar serves every level: the map
/// picture covers the level's terrain at <see cref="range"/> metres from the centre to the rim, and
/// the radar tracks the destination airport (tagged "Airport2"), the ring to fly through next on the
/// level's route (until the last one is passed) or, in a level of score gates, the next gate, and
/// the mission's goal (the boat, the fire or the drop zone). Icons whose target the level does not have are hidden.
/// </summary>
public class RadarSetup : Component
{
    public MiniMapGTA? radar;
    /// <summary>World metres from the radar's centre to its rim.</summary>
    public float range = 1500f;
    public Image? airportIcon;
    public Image? ringIcon;
    public Image? goalIcon;
    public Color4 rescueColor = new(0.35f, 0.85f, 1f, 1f);
    public Color4 fireColor = new(1f, 0.45f, 0.12f, 1f);
    public Color4 foodColor = new(0.95f, 0.55f, 1f, 1f);
    /// <summary>The disc behind the map; it and the map are dimmed at dusk and at night, so the radar does not glare.</summary>
    public Image? backdrop;
    /// <summary>More things to track, each with its icon (a child of the radar, like the airport's).</summary>
    public targetObjects[] targets = Array.Empty<targetObjects>();

    [NonSerialized] private readonly List<targetObjects> _targets = new();
    [NonSerialized] private TotalCheckPoints? _route;
    [NonSerialized] private readonly List<scoringS> _gates = new();
    [NonSerialized] private SceneObject? _ringMarker;

    protected override void OnStart()
    {
        if (radar == null || radar.miniMapRect == null || radar.viewArea == null) return;
        FitMap(radar, radar.miniMapRect, radar.viewArea);
        _targets.Clear();
        Track(FindWithTag(Tags.DestinationAirport)?.Node, airportIcon);
        Track(RingMarker(), ringIcon);
        Track(Goal(), goalIcon);
        foreach (var t in targets)
        {
            if (t != null) Track(t.transform, t.icon);
        }
        radar.targets = _targets.ToArray();
    }

    /// <summary>Keeps the ring marker on the ring that counts next; after the last one the marker goes, and its icon with it.</summary>
    protected override void OnFrame()
    {
        if (_ringMarker == null || _ringMarker.IsRemoved) return;
        if (NextRing() is { } next)
        {
            _ringMarker.Node.Position = next;
            return;
        }
        Remove(_ringMarker);
        _ringMarker = null;
    }

    /// <summary>
    /// Where the next ring is: the current ring of the level's route, or in a level of score gates
    /// the first gate (in the scene's order) still to fly; null when none is left.
    /// </summary>
    private Vec3? NextRing()
    {
        if (_route != null)
        {
            // A route put away (the training's, at the landing lesson) has no ring left to show.
            var ring = !_route.IsRemoved && _route.SceneObject.ActiveInHierarchy ? _route.Ring(_route.counter) : null;
            return ring?.Node.Position;
        }
        foreach (var gate in _gates)
        {
            if (Exists(gate) && !gate.completed && gate.SceneObject.ActiveInHierarchy) return gate.Node.Position;
        }
        return null;
    }

    /// <summary>A point that follows the next ring or score gate, or null in a level without them.</summary>
    private Node? RingMarker()
    {
        _route = Runtime.Scene.FindComponent<TotalCheckPoints>();
        _gates.Clear();
        if (_route == null) Runtime.Scene.FindComponents(_gates);
        if (NextRing() is not { } first) return null;
        _ringMarker = Runtime.Add(new SceneObject("RadarRingMarker"));
        _ringMarker.Node.Position = first;
        return _ringMarker.Node;
    }

    /// <summary>The mission's goal, its icon coloured by the kind of mission.</summary>
    private Node? Goal()
    {
        var goal = Runtime.Scene.FindComponent<BoatScript>();
        if (goal == null) return null;
        if (goalIcon != null) goalIcon.color = goal.fireMission ? fireColor : goal.foodMission ? foodColor : rescueColor;
        return goal.Node;
    }

    /// <summary>Sizes the map so the window's radius spans <see cref="range"/>, and lines the icons up with the terrain's square.</summary>
    private void FitMap(MiniMapGTA map, RectTransform mapRect, RectTransform window)
    {
        var radius = MathF.Max(1f, window.sizeDelta.X * 0.5f);
        var metres = MathF.Max(1f, range);
        var terrain = Terrain.Find(Runtime);
        var picture = mapRect.SceneObject.GetComponent<Image>();
        if (terrain == null || terrain.size <= 0f)
        {
            // No ground to picture: the icons still move at the same scale over an empty window.
            map.terrainScale = new Vec2(2f * metres, 2f * metres);
            mapRect.sizeDelta = new Vec2(2f * radius, 2f * radius);
            if (picture != null) picture.color = Color4.Clear;
            return;
        }
        var size = terrain.size;
        map.terrainScale = new Vec2(size, size);
        mapRect.sizeDelta = new Vec2(size * radius / metres, size * radius / metres);
        if (picture != null) picture.sprite = TerrainMap.SpriteName;
        Dim(picture);
        Dim(backdrop);
        // The map point is measured from the icon's anchor: put world (0, 0) where it lies on the picture.
        var c = terrain.Node.Position;
        var origin = new Vec2(0.5f - c.X / size, 0.5f - c.Z / size);
        Anchor(map.playerIcon, origin);
        Anchor(map.dummyIcon, origin);
    }

    private void Dim(Image? image)
    {
        if (image == null) return;
        var k = Runtime.Scene.Environment.sky switch { SkyKind.Night => 0.6f, SkyKind.Dusk => 0.82f, SkyKind.Morning => 0.92f, _ => 1f };
        var c = image.color;
        image.color = new Color4(c.r * k, c.g * k, c.b * k, c.a);
    }

    private static void Anchor(Image? icon, Vec2 at)
    {
        if (icon == null) return;
        var r = icon.rectTransform;
        r.anchorMin = at;
        r.anchorMax = at;
    }

    private void Track(Node? target, Image? icon)
    {
        if (icon == null) return;
        if (target == null)
        {
            icon.SceneObject.SetActive(false);
            return;
        }
        _targets.Add(new targetObjects(target, icon));
    }
}
