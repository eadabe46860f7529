using Engine.Rendering;

namespace Engine.Scenery;

/// <summary>
/// A runway laid on the ground at the object's position, its long side along the object's forward
/// axis: grey asphalt with white markings, and edge lights that glow at night.
/// </summary>
public class Runway : Component
{
    public float length = 800f;
    public float width = 30f;
    public bool edgeLights = true;
    /// <summary>Spacing of the edge lights.</summary>
    public float lightSpacing = 50f;

    protected override void OnEnable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Runways, this, true);
    }

    protected override void OnDisable()
    {
        var w = RenderWorld.Of(Runtime);
        w.SetStatic(w.Runways, this, false);
    }
}
