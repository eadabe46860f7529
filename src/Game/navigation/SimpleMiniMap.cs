using Engine.SceneGraph;
using Engine.UI;

namespace Game.Navigation;

/// <summary>
/// A fixed map picture (this object's rectangle) with the player's icon and each target's icon
/// placed at their map points and turned with their headings. The map itself never moves or turns.
/// </summary>
public class SimpleMiniMap : Component
{
    public RectTransform? miniMapRect;
    public Image? playerIcon;
    public Node? player;
    public targetObjects[] targets = Array.Empty<targetObjects>();
    public Vec2 terrainScale = new(4000f, 4000f);

    protected override void OnCreate() => miniMapRect = RectTransform.On(SceneObject);

    protected override void OnFrame()
    {
        Calculate(player, playerIcon);
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] is { } t) Calculate(t.transform, t.icon);
        }
    }

    /// <summary>Puts the icon at the node's map point, turned with its heading; a missing node leaves its icon where it was.</summary>
    private void Calculate(Node? trans, Image? img)
    {
        if (miniMapRect == null || img == null || img.IsRemoved || !Node.Exists(trans)) return;
        var icon = img.rectTransform;
        icon.anchoredPosition = MapPoint.Of(trans!.Position, terrainScale, miniMapRect.sizeDelta);
        icon.localEulerAngles = new Vec3(0f, 0f, -MapPoint.Heading(trans));
    }
}
