using Engine.SceneFiles;
using Engine.SceneGraph;
using Game.Level;
using Game.State;

namespace Game.Frontend;

/// <summary>A title screen: a tap loads the first level and opens the loading panel.</summary>
public class TaptoContinue : Component
{
    /// <summary>The last load started here; kept across scenes for the loading label that follows it.</summary>
    public static SceneLoadHandle? async1;

    public Menu1? LoadingScreen;

    public void LoadMenu()
    {
        async1 = SceneLoader.Of(Runtime).LoadSceneAsync(LevelNumbering.BuildIndexOfLevel(1));
        if (LoadingScreen != null) LoadingScreen.isOpen = true;
    }
}
