using Engine.Loop;
using Engine.SceneGraph;

namespace Game.Ambient;

/// <summary>
/// Switches the developers' aids under it on or off when the scene starts: on in a developers'
/// scene or with --diagnostics, off in the game's own levels. The aids' object starts inactive.
/// </summary>
public class DiagnosticsSwitch : Component
{
    /// <summary>The object that carries the aids (the overlay, the screenshot keys).</summary>
    public SceneObject? aids;

    protected override void OnCreate()
    {
        if (aids != null && SceneObject.Exists(aids)) aids.SetActive(Diagnostics.On(Runtime));
    }
}
