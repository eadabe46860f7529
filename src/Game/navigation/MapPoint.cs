using Engine.SceneGraph;

namespace Game.Navigation;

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
}
