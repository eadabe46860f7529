using Engine.Loop;
using Engine.SceneFiles;
using Engine.SceneGraph;

namespace Game.Frontend;

/// <summary>A splash: three seconds after <see cref="LoadScene"/> the scene after this one in the build order starts loading.</summary>
public class SplashScene : Component
{
    public void LoadScene() => StartRoutine(Splash());

    private IEnumerator<Wait> Splash()
    {
        yield return Wait.For(3f);
        var loader = SceneLoader.Of(Runtime);
        loader.LoadSceneAsync(loader.ActiveSceneBuildIndex + 1);
    }
}
