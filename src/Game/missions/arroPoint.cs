using Engine.SceneGraph;
using Game.Core;

namespace Game.Missions;

/// <summary>
/// The arrow that shows the way: every frame it turns its forward axis toward the checkpoint to fly
/// to, an active object tagged "CheckPoint". A ring that still counts comes first (so the arrow never
/// points back at a ring already flown through); once no ring counts, a checkpoint that is not a ring
/// (the destination's marker) takes over. With no checkpoint at all the arrow's picture is hidden;
/// the arrow itself stays awake to show it again.
/// </summary>
public class arroPoint : Component
{
    /// <summary>The checkpoint pointed at this frame.</summary>
    [NonSerialized] public SceneObject? checkPoints;

    [NonSerialized] private readonly List<SceneObject> _found = new();
    [NonSerialized] private bool _shown = true;

    protected override void OnFrame()
    {
        checkPoints = Target();
        Show(checkPoints != null);
        if (checkPoints != null) Node.LookAt(checkPoints.Node.Position);
    }

    private SceneObject? Target()
    {
        _found.Clear();
        Runtime.Scene.FindAllWithTag(Tags.CheckPoint, _found);
        SceneObject? destination = null;
        foreach (var obj in _found)
        {
            var ring = obj.GetComponent<RingScript>();
            if (ring == null) destination ??= obj;
            else if (ring.enter) return obj;
        }
        return destination;
    }

    private void Show(bool shown)
    {
        if (shown == _shown) return;
        _shown = shown;
        foreach (var child in Node.Children) child.SceneObject.SetActive(shown);
    }
}
