using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Missions;

namespace Game.Flight;

/// <summary>
/// A small mark over the view where the aircraft's way meets the distance of the next ring (or
/// goal): put the mark in the ring and the aircraft flies through it. From the chase camera, above
/// and behind, the aircraft itself sits well below where it is going, so without the mark a pilot
/// lines the aircraft up with a ring and passes over it. On the approach to the destination's
/// runway it shows instead where the landing button, held from now, would put the aircraft down,
/// green while that is in the runway's touchdown zone, lined up, with the gear down. Shown in the air only.
/// </summary>
public class PathMarker : Component
{
    public PlaneSelection? planeSelection;

    /// <summary>The mark: a widget anchored at the canvas's bottom left corner, pivot at its centre.</summary>
    public RectTransform? marker;

    /// <summary>The mark's colour, and its colour on the approach while the landing button would put the aircraft down on the touchdown area.</summary>
    public Color4 color = new(1f, 1f, 1f, 0.9f);
    public Color4 landsColor = new(0.35f, 1f, 0.45f, 1f);

    /// <summary>How far ahead the mark is put when nothing lies ahead to fly to, and the nearest and farthest it goes (m).</summary>
    public float openDistance = 800f;
    public float nearest = 120f;
    public float farthest = 2000f;

    [NonSerialized] private Camera? _camera;
    [NonSerialized] private arroPoint? _route;
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private bool _shown = true;
    [NonSerialized] private LandingGuide? _guide;

    /// <summary>The point in the world the mark shows this frame.</summary>
    [NonSerialized] public Vec3 worldPoint;

    protected override void OnStart()
    {
        _camera = FindWithTag(AirplaneControl.MainCameraTag)?.GetComponent<Camera>();
        _route = Runtime.Scene.FindComponent<arroPoint>();
        _canvas = GetComponent<Canvas>();
        _guide = GetComponent<LandingGuide>();
    }

    protected override void OnLateFrame()
    {
        var aircraft = Exists(planeSelection) ? planeSelection!.ShownAircraft() : null;
        if (aircraft == null || !aircraft.flying || aircraft.alwaysUp || !Exists(_camera) || !Exists(aircraft.rigBody) || marker == null)
        {
            Show(false);
            return;
        }
        var v = aircraft.rigBody!.Velocity;
        var speed = v.Length();
        if (speed < 1f)
        {
            Show(false);
            return;
        }
        var way = v / speed;
        var from = aircraft.Node.Position;
        var distance = openDistance;
        var target = Exists(_route) ? _route!.checkPoints : null;
        if (SceneObject.Exists(target))
        {
            var ahead = Vec3.Dot(target!.Node.Position - from, way);
            if (ahead > nearest) distance = MathF.Min(ahead, farthest);
        }

        worldPoint = from + way * distance;
        var lands = false;
        if (Exists(_guide) && _guide!.onApproach)
        {
            // On the approach: where the landing button, held from now, puts the aircraft down.
            worldPoint = _guide.TouchdownIfHeld(aircraft);
            lands = _guide.WouldLand(aircraft);
        }
        Tint(lands ? landsColor : color);

        var screen = ScreenInfo.Of(Runtime).Size;
        var p = _camera!.WorldToScreenPoint(worldPoint, screen);
        var inside = p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= screen.X && p.Y <= screen.Y;
        Show(inside);
        if (!inside) return;
        var scale = Exists(_canvas) && _canvas!.ScaleFactor > 0f ? _canvas.ScaleFactor : 1f;
        marker.anchoredPosition = new Vec2(p.X, p.Y) / scale;
    }

    private void Tint(Color4 c)
    {
        var image = marker?.SceneObject.GetComponent<Image>();
        if (image != null && image.color != c) image.color = c;
    }

    private void Show(bool on)
    {
        if (on == _shown || marker == null) return;
        _shown = on;
        marker.SceneObject.SetActive(on);
    }
}
