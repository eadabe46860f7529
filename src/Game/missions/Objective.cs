using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;

namespace Game.Missions;

/// <summary>
/// A tap-to-dismiss popup for the stunt levels (build indexes 2 to 15, English only): it shows its
/// level's text and closes, popup and all, on the first key or click that comes at least 3 seconds
/// after the start.
/// </summary>
public class Objective : Component
{
    public const float FirstCheck = 3f;
    public const float CheckInterval = 0.01f;

    /// <summary>The object whose label gets the text.</summary>
    public SceneObject? objective;

    protected override void OnStart()
    {
        var index = Runtime.Scene.BuildIndex - MissionTexts.FirstStunt;
        if (index >= 0 && index < MissionTexts.Stunts.Length && SceneObject.Exists(objective))
        {
            var label = objective!.GetComponent<Text>();
            var text = MissionTexts.For(MissionTexts.Stunts[index], LocalizationManager.english);
            if (label != null && text != null) label.text = text;
        }
        CallRepeating(nameof(closeObj), FirstCheck, CheckInterval);
    }

    public void closeObj()
    {
        if (!InputState.Of(Runtime).AnyKeyDown) return;
        CancelAllCalls();
        Remove(SceneObject);
    }
}
