using Engine.SceneGraph;

namespace Game.Missions;

/// <summary>
/// The tutorial's message panel: its closing animation ends with an event on the panel's own
/// object, which this hands to the tutorial so the panel goes away once it has shrunk.
/// </summary>
public class TutorialPanel : Component
{
    public TutorialScript? tutorial;

    public void EndTutorialMessage()
    {
        if (Exists(tutorial)) tutorial!.EndTutorialMessage();
    }
}
