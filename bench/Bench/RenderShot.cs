using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Bench;

/// <summary>Asks for one supersampled screenshot on its first frame (checks the screenshot service end to end).</summary>
public sealed class RenderShot : Component
{
    public string fileName = "ScreenShot-1280X720-0.png";
    public int supersample = 3;

    protected override void OnStart() => Runtime.GetService<IScreenshotService>()?.Capture(fileName, supersample);
}
