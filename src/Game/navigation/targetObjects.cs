using Engine.SceneGraph;
using Engine.UI;

namespace Game.Navigation;

/// <summary>One thing a minimap tracks: the scene node it follows and the icon that shows it.</summary>
public sealed class targetObjects
{
    public Node? transform;
    public Image? icon;

    public targetObjects() { }

    public targetObjects(Node? transform, Image? icon)
    {
        this.transform = transform;
        this.icon = icon;
    }
}

/// <summary>Where a world position falls on a map picture, the same rule for every minimap.</summary>
public static class MapPoint
{
    /// <summary>
    /// The point of world position <paramref name="p"/> on a map of <paramref name="mapSize"/> units
    /// that covers <paramref name="terrainScale"/> world units: x from world x, y from world z; height is ignored.
    /// </summary>
    public static Vec2 Of(Vec3 p, Vec2 terrainScale, Vec2 mapSize) =>
        new(p.X / terrainScale.X * mapSize.X, p.Z / terrainScale.Y * mapSize.Y);

    /// <summary>The world heading of a node: its turn about the vertical axis, in degrees.</summary>
    public static float Heading(Node node) => node.EulerAngles.Y;

    public static bool Exists(Node? node) => node != null && SceneObject.Exists(node.SceneObject);
}
