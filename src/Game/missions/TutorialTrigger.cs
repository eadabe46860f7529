using Engine.Physics;
using Engine.SceneGraph;
using Game.Flight;

namespace Game.Missions;

/// <summary>
/// A volume on the training route: the aircraft's airframe entering it the first time opens the
/// tutorial's landing step (or, with <see cref="rightLeftStep"/>, the turn-button step, where the
/// route starts to bend). Later entries and other colliders do nothing.
/// </summary>
public class TutorialTrigger : Component
{
    /// <summary>The object that carries the tutorial.</summary>
    public SceneObject? tutorialObject;

    /// <summary>Opens the turn-button step instead of the landing step.</summary>
    public bool rightLeftStep;

    [NonSerialized] public bool oneTime;

    protected override void OnStart() => oneTime = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!oneTime || other.SceneObject.Tag != AirplaneControl.AirframeTag) return;
        var tutorial = SceneObject.Exists(tutorialObject) ? tutorialObject!.GetComponent<TutorialScript>() : null;
        if (rightLeftStep) tutorial?.RightLeftTutorial();
        else tutorial?.LandingTutorial();
        oneTime = false;
    }
}
