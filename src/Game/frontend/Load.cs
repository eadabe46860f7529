using Engine.SceneFiles;
using Engine.SceneGraph;
using Game.State;

namespace Game.Frontend;

/// <summary>The title card: one and a half seconds after it starts, the hangar takes over.</summary>
public class Load : Component
{
    public const float Seconds = 1.5f;

    protected override void OnStart() => CallLater(nameof(Loading), Seconds);

    public void Loading() => SceneLoader.Of(Runtime).LoadScene(LevelNumbering.MenuScene);
}
