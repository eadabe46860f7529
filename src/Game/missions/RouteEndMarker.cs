using Engine.SceneGraph;

namespace Game.Missions;

/// <summary>
/// Puts the route's end marker under the last ring of its route when the level starts, so a level
/// lays out its rings and the marker follows: a column standing from the ring's rim down to the sea.
/// </summary>
public class RouteEndMarker : Component
{
    /// <summary>The route whose last ring is marked; the nearest route above this object when unset.</summary>
    public TotalCheckPoints? route;

    /// <summary>Height of the gap between the ring's centre and the column's top.</summary>
    public float below = 24f;

    protected override void OnStart()
    {
        var r = Exists(route) ? route! : GetComponentInParent<TotalCheckPoints>();
        if (r == null || r.checkPoints.Length == 0) return;
        var last = r.checkPoints[^1];
        if (!SceneObject.Exists(last)) return;
        var top = last!.Node.Position - new Vec3(0f, below, 0f);
        // The column is centred on its object: half its height below the top.
        Node.Position = top - new Vec3(0f, Node.LossyScale.Y, 0f);
    }
}
