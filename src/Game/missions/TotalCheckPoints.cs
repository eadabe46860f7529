using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Missions;

/// <summary>
/// The route of rings of a level, in flying order: the ring to fly through next is green, the others
/// red, on the rings and on their minimap markers alike. From the first counted pass on, only the
/// green ring counts; after the last one the route's end marker (tagged "Cylinder") is no longer drawn.
/// </summary>
public class TotalCheckPoints : Component
{
    public const string EndMarkerTag = "Cylinder";

    public static readonly Color4 Current = new(0f, 1f, 0f, 1f);
    public static readonly Color4 Other = new(1f, 0f, 0f, 1f);

    /// <summary>The minimap marker of each ring, in the order of <see cref="checkPoints"/>.</summary>
    public SceneObject?[] targetminiMap = Array.Empty<SceneObject?>();

    /// <summary>The rings, in flying order.</summary>
    public SceneObject?[] checkPoints = Array.Empty<SceneObject?>();

    [NonSerialized] public int counter;

    protected override void OnStart()
    {
        counter = 0;
        for (var i = 0; i < checkPoints.Length; i++) Paint(i, i == counter ? Current : Other);
    }

    /// <summary>A ring was passed: the next one becomes the one that counts.</summary>
    public void UpdateCheckPoints()
    {
        counter += 1;
        if (counter >= checkPoints.Length)
        {
            if (checkPoints.Length > 0) Paint(checkPoints.Length - 1, Other);
            var marker = FindWithTag(EndMarkerTag)?.GetComponent<MeshRenderer>();
            if (marker != null) marker.Enabled = false;
            return;
        }
        for (var i = 0; i < checkPoints.Length; i++)
        {
            var current = i == counter;
            Paint(i, current ? Current : Other);
            var ring = Ring(i);
            if (ring != null) ring.enter = current;
        }
    }

    /// <summary>The ring at <paramref name="index"/>, or null when the route holds no ring there.</summary>
    public RingScript? Ring(int index)
    {
        var obj = index >= 0 && index < checkPoints.Length ? checkPoints[index] : null;
        return SceneObject.Exists(obj) ? obj!.GetComponent<RingScript>() : null;
    }

    private void Paint(int index, Color4 colour)
    {
        var ring = checkPoints[index];
        var sprite = SceneObject.Exists(ring) ? ring!.GetComponent<SpriteRenderer>() : null;
        if (sprite != null) sprite.color = colour;
        var marker = index < targetminiMap.Length ? targetminiMap[index] : null;
        var image = SceneObject.Exists(marker) ? marker!.GetComponent<Image>() : null;
        if (image != null) image.color = colour;
    }
}
