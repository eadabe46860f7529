using Engine.SceneGraph;
using Engine.UI;
using Game.Core;

namespace Game.Navigation;

/// <summary>
/// The radar of the level screen. The map picture (this object's rectangle) lies behind a window;
/// every frame it turns with the main camera's heading and slides so that the player's icon stays
/// at one point of the window, and each target's icon follows its target inside the window and
/// sticks to the window's rim (on the target's bearing when round, clamped per axis when square)
/// while the target is outside. A destroyed target's icon is switched off for good. Where nothing
/// draws the interface (a headless run whose layout is worked out only when asked), the icons wait.
/// </summary>
public class MiniMapGTA : Component
{
    public RectTransform? miniMapRect;
    public Image? playerIcon;
    /// <summary>A hidden helper icon on the map that places each target before its own icon is set.</summary>
    public Image? dummyIcon;
    [NonSerialized] public Node? player;
    public RectTransform? viewArea;
    public RectTransform? maskRect;
    public targetObjects[] targets = Array.Empty<targetObjects>();
    /// <summary>World units that the full map width (x) and height (y) cover.</summary>
    public Vec2 terrainScale = new(4000f, 4000f);
    public bool cirularView = true;
    public bool invertX_Axis;
    public bool invertY_Axis;
    [NonSerialized] public int iX = 1;
    [NonSerialized] public int iY = 1;

    [NonSerialized] private Node? _camera;
    [NonSerialized] private UiSystem? _ui;

    protected override void OnCreate() => miniMapRect = RectTransform.On(SceneObject);

    protected override void OnStart()
    {
        _ui = UiSystem.Of(Runtime);
        SetMask(viewArea, false);
        SetMask(maskRect, true);
        player = FindWithTag(Tags.Player)?.Node;
        if (maskRect != null && viewArea != null)
        {
            maskRect.sizeDelta = viewArea.sizeDelta;
            maskRect.anchoredPosition = viewArea.anchoredPosition;
        }
        iX = invertX_Axis ? -1 : 1;
        iY = invertY_Axis ? -1 : 1;
    }

    private static void SetMask(RectTransform? rect, bool on)
    {
        var mask = rect?.SceneObject.GetComponent<Mask>();
        if (mask != null) mask.Enabled = on;
    }

    protected override void OnFrame()
    {
        if (_ui is { LayoutEveryFrame: false }) return;
        if (Node.Exists(player)) Calculate(player!, playerIcon, true);
        for (var i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null) continue;
            if (Node.Exists(t.transform)) Calculate(t.transform!, t.icon, false);
            else if (t.icon != null && !t.icon.IsRemoved && t.icon.SceneObject.ActiveInHierarchy) t.icon.SceneObject.SetActive(false);
        }
    }

    /// <summary>Places the player's icon and moves the map under it, or places one target's icon.</summary>
    private void Calculate(Node trans, Image? img, bool isPlayer)
    {
        if (miniMapRect == null || viewArea == null || img == null) return;
        var point = MapPoint.Of(trans.Position, terrainScale, miniMapRect.sizeDelta);
        var w = viewArea.sizeDelta;
        if (isPlayer)
        {
            var icon = img.rectTransform;
            icon.anchoredPosition = point;
            icon.localEulerAngles = new Vec3(0f, 0f, -MapPoint.Heading(trans));
            var cam = MainCamera();
            if (cam != null) miniMapRect.localEulerAngles = new Vec3(0f, 0f, MapPoint.Heading(cam));
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewArea, icon.position, out var l)) return;
            var v = viewArea.anchoredPosition;
            var m = miniMapRect.anchoredPosition;
            miniMapRect.anchoredPosition = new Vec2(
                v.X - l.X + m.X + w.X * -0.5f * iX,
                v.Y - l.Y + m.Y + w.Y * -0.5f * iY);
            return;
        }
        if (dummyIcon == null) return;
        var dummy = dummyIcon.rectTransform;
        dummy.anchoredPosition = point;
        dummy.localEulerAngles = new Vec3(0f, 0f, -MapPoint.Heading(trans));
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewArea, dummy.position, out var local)) return;
        if (cirularView)
        {
            var radius = w.X * 0.5f;
            if (local.Length() > radius) local = Vec2.Normalize(local) * (w.X / 2f);
        }
        else
        {
            local.X = Math.Clamp(local.X / w.X, -0.5f, 0.5f) * w.X;
            local.Y = Math.Clamp(local.Y / w.Y, -0.5f, 0.5f) * w.Y;
        }
        var target = img.rectTransform;
        target.anchoredPosition = local;
        target.eulerAngles = dummy.eulerAngles;
    }

    /// <summary>The camera tagged "MainCamera", looked up again when the one found last is gone.</summary>
    private Node? MainCamera()
    {
        if (!Node.Exists(_camera) || !_camera.SceneObject.ActiveInHierarchy) _camera = FindWithTag("MainCamera")?.Node;
        return _camera;
    }
}
