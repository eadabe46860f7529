using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Missions;

/// <summary>
/// Writes the level's objective by the scene's name ("Level1" to "Level19"; any other name takes the
/// timed-destination text) in the language of "lang", once when the level starts.
/// </summary>
public class MissionScript : Component
{
    public Text? objectiveText;

    protected override void OnStart()
    {
        var text = MissionTexts.For(ForScene(Runtime.Scene.Name), Settings.GetString(Keys.Lang));
        if (text != null && Exists(objectiveText)) objectiveText!.text = text;
    }

    // The key of the scene's text. Runs once a level, so building the names here costs nothing that matters.
    public static string ForScene(string sceneName)
    {
        for (var n = 1; n <= MissionTexts.SceneNames.Length; n++)
        {
            if (sceneName == LevelNumbering.SceneNameOfLevel(n)) return MissionTexts.SceneNames[n - 1];
        }
        return MissionTexts.OtherScene;
    }
}
