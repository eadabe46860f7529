using Engine.SceneGraph;
using Engine.UI;

namespace Game.Navigation;

/// <summary>
/// A minimap drawn with immediate-mode GUI calls: a background box and two icon boxes, one for
/// this object and one for <see cref="enemy"/>. World x grows to the right and world z up the
/// map; world (0, 0) is the map's lower-left corner. Nothing is clamped: icons of things outside
/// the covered area fall outside the map and are cut off by it.
/// </summary>
public class MiniMapScript : Component
{
    public GuiStyle? miniMap;
    public Node? enemy;
    public GuiStyle? playerIcon;
    public GuiStyle? enemyIcon;
    public float mapOffSetX = 0.262f;
    public float mapOffSetY = 0.51f;
    public int mapWidth = 200;
    public int mapHeight = 200;
    public int sceneWidth = 1000;
    public int sceneHeight = 1000;
    public float pX1;
    public float pZ1;
    public float pX2;
    public float pZ2;
    public float playerMapX;
    public float playerMapZ;
    public float enemyMapX;
    public float enemyMapZ;
    public int iconSize = 10;
    public float iconHalfSize;

    protected override void OnFrame() => iconHalfSize = iconSize / 2;

    protected override void OnGui()
    {
        Gui.BeginGroup(new Rect(mapOffSetX, mapOffSetY, mapWidth, mapHeight), miniMap);
        var own = Node.Position;
        pX1 = GetMapPos(own.X, mapWidth, sceneWidth);
        pZ1 = mapHeight - GetMapPos(own.Z, mapHeight, sceneHeight);
        playerMapX = pX1 - iconHalfSize;
        playerMapZ = pZ1 - iconHalfSize;
        // Without a second object only the own icon is drawn.
        if (Node.Exists(enemy))
        {
            var other = enemy!.Position;
            pX2 = GetMapPos(other.X, mapWidth, sceneWidth);
            pZ2 = GetMapPos(other.Z, mapHeight, sceneHeight);
            enemyMapX = pX2 - iconHalfSize;
            enemyMapZ = -pZ2 - iconHalfSize + mapHeight;
            Gui.Box(new Rect(enemyMapX, enemyMapZ, iconSize, iconSize), "", enemyIcon);
        }
        Gui.Box(new Rect(playerMapX, playerMapZ, iconSize, iconSize), "", playerIcon);
        Gui.EndGroup();
    }

    /// <summary>A world coordinate on the map: multiplied by the map size before dividing by the scene size.</summary>
    public virtual float GetMapPos(float pos, float mapSize, float sceneSize) => pos * mapSize / sceneSize;
}

/// <summary>
/// The immediate-mode minimap with world (0, 0) at the map's centre instead of its lower-left
/// corner, for a level whose ground is centred on the origin (a map picture of the terrain fits it).
/// </summary>
public class CentredMiniMapScript : MiniMapScript
{
    public override float GetMapPos(float pos, float mapSize, float sceneSize) => (pos + sceneSize * 0.5f) * mapSize / sceneSize;
}
