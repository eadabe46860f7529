using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Ambient;

/// <summary>
/// Marks a waypoint for whoever builds a scene: its icon, named <see cref="wayPointName"/>, is drawn
/// at the waypoint only in a developers' scene that carries an <see cref="AuthoringView"/>; the game
/// itself never shows it.
/// </summary>
public class WaypointGizmos : Component
{
    public string wayPointName = "";
    public bool wayPointOn = true;
}

/// <summary>
/// A developers' scene's view of its authoring marks: every <see cref="WaypointGizmos"/> that is on
/// shows as a small yellow box with its name at its place on the screen, seen through the main camera.
/// </summary>
public class AuthoringView : Component
{
    private const float Box = 10f;

    [NonSerialized] private readonly List<WaypointGizmos> _marks = new();
    [NonSerialized] private readonly GuiStyle _box = new() { backgroundColor = new Color4(1f, 0.85f, 0.1f, 0.95f) };
    [NonSerialized] private readonly GuiStyle _label = new() { fontSize = 14, textColor = new Color4(1f, 0.92f, 0.4f, 1f) };
    [NonSerialized] private Camera? _camera;

    protected override void OnStart() => Runtime.Scene.FindComponents(_marks);

    protected override void OnGui()
    {
        if (_camera == null || !_camera.IsActiveAndEnabled) _camera = FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (_camera == null) return;
        var screen = ScreenInfo.Of(Runtime);
        foreach (var mark in _marks)
        {
            if (!Component.Exists(mark) || !mark.wayPointOn || !mark.IsActiveAndEnabled) continue;
            var p = _camera.WorldToScreenPoint(mark.Node.Position, screen.Size);
            if (p.Z <= 0f) continue;
            var at = screen.ScreenToWindow(new Vec2(p.X, p.Y));
            Gui.Box(new Rect(at.X - Box / 2f, at.Y - Box / 2f, Box, Box), "", _box);
            Gui.Label(new Rect(at.X + Box, at.Y - Box, 200f, 20f), mark.wayPointName, _label);
        }
    }
}
