using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;
using Game.Level;

namespace Game.Missions;

/// <summary>
/// The way-to-go arrow on the interface: it turns an arrow picture to show where the route arrow
/// (<see cref="arroPoint"/>) points, seen from the main camera's heading (up: straight ahead, right:
/// turn right, down: behind), and writes the distance to the checkpoint under it. The route arrow
/// hides the dial (its children) while it has nothing to point at.
/// </summary>
public class ArrowDial : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The route arrow it shows; the one on its own object when unset.</summary>
    public arroPoint? arrow;

    /// <summary>The arrow picture, turned about its centre.</summary>
    public RectTransform? needle;

    /// <summary>The distance label.</summary>
    public Text? distance;

    /// <summary>
    /// The play HUD the dial shows with (it fades away under the pause and end panels); the level
    /// controller's play panel when unset. Handed to the <see cref="FollowPanel"/> of the dial's canvas.
    /// </summary>
    public CanvasGroup? hud;

    /// <summary>The dial's canvas, which follows <see cref="hud"/>.</summary>
    public FollowPanel? dial;

    [NonSerialized] private SceneObject? _camera;
    [NonSerialized] private string? _language;
    // Every distance text in the interface language, made once, so steady frames never build one.
    [NonSerialized] private string[] _distances = [];

    protected override void OnStart()
    {
        if (!Exists(arrow)) arrow = GetComponent<arroPoint>();
        if (!Exists(hud)) hud = GameplayControl.instance?.mainPanel?.GetComponent<CanvasGroup>();
        if (Exists(dial) && !Exists(dial!.panel)) dial.panel = hud;
    }

    protected override void OnLateFrame()
    {
        var target = Exists(arrow) ? arrow!.checkPoints : null;
        if (!SceneObject.Exists(_camera) || !_camera!.ActiveInHierarchy) _camera = FindWithTag(MainCameraTag);
        if (!SceneObject.Exists(target) || _camera == null) return;

        var look = _camera!.Node.Forward;
        var way = arrow!.Node.Forward;
        var bearing = Heading(way) - Heading(look);
        if (bearing > 180f) bearing -= 360f;
        if (bearing < -180f) bearing += 360f;
        // The interface turns anticlockwise for positive angles; a target to the right turns it clockwise.
        if (needle != null) needle.localEulerAngles = new Vec3(0f, 0f, -bearing);
        if (Exists(distance)) distance!.text = DistanceText(Vec3.Distance(target!.Node.Position, _camera.Node.Position));
    }

    private static float Heading(Vec3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    /// <summary>Metres in steps of 50 below 1 km, then kilometres with one decimal, up to 20 km.</summary>
    public string DistanceText(float metres)
    {
        var words = LocalizationManager.GetInstance;
        if (words.language != _language)
        {
            _language = words.language;
            _distances = UnitTexts.Distances(401, 50, words.GetValue("unit_m", "m"), words.GetValue("unit_km", "km"));
        }
        var steps = (int)MathF.Round(metres / 50f);
        return _distances[Math.Clamp(steps, 0, _distances.Length - 1)];
    }
}
