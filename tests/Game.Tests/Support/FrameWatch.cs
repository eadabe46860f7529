using Engine.SceneGraph;

namespace Game.Tests.Support;

/// <summary>A check run every frame of the scene, beside whatever manoeuvre the test is flying.</summary>
internal sealed class FrameWatch : Component
{
    private Action? _check;

    protected override void OnFrame() => _check?.Invoke();

    public static FrameWatch Add(GameHarness game, Action check)
    {
        var obj = new SceneObject("FrameWatch");
        var watch = obj.AddComponent<FrameWatch>();
        watch._check = check;
        game.Rt.Add(obj);
        return watch;
    }
}
