using Engine.SceneGraph;

namespace Game.Autopilot;

/// <summary>
/// The cockpit's sign that the autopilot has the controls: <see cref="flying"/> while it flies,
/// and <see cref="demoHint"/> (how to take over) during a demonstration flight.
/// </summary>
public class AutopilotBadge : Component
{
    public SceneObject? flying;
    public SceneObject? demoHint;

    protected override void OnFrame()
    {
        Show(flying, AutopilotInput.Flying);
        Show(demoHint, AutopilotInput.Flying && DemoFlight.Active);
    }

    private static void Show(SceneObject? obj, bool on)
    {
        if (obj != null && obj.ActiveSelf != on) obj.SetActive(on);
    }
}
