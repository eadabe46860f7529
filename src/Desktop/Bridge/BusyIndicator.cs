using Engine.Loop;
using Engine.SceneGraph;
using Game.Core;

namespace Desktop.Bridge;

/// <summary>The desktop's busy indicator: a turning mark over the game until hidden or the scene changes.</summary>
public sealed class DesktopBusyIndicator : IBusyIndicator
{
    private readonly Runtime _runtime;
    private SceneObject? _shown;

    public DesktopBusyIndicator(Runtime runtime) => _runtime = runtime;

    public bool IsShown => SceneObject.Exists(_shown) && !_shown!.IsRemovalPending;

    public void Show()
    {
        if (IsShown) return;
        _shown = Overlays.Busy(_runtime);
    }

    public void Hide()
    {
        if (IsShown) _runtime.Remove(_shown!);
        _shown = null;
    }
}

/// <summary>Turns its object steadily on real time, so it turns while the game is frozen.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 270f;

    protected override void OnFrame() => Node.Rotate(new Vec3(0f, 0f, -degreesPerSecond * Clock.UnscaledDeltaTime));
}
