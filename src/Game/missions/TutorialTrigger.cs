using Engine.Physics;
using Engine.SceneGraph;
using Game.Flight;

namespace Game.Missions;

/// <summary>
/// A volume on the training route: the aircraft's airframe entering it the first time opens the
/// tutorial's landing step (or, with <see cref="rightLeftStep"/>, the turn-button step, where the
/// route starts to bend). Later entries and other colliders do nothing. With
/// <see cref="whenLinedUp"/> the volume is the final approach, and the landing step waits, while
/// the airframe is inside, for the moment the landing guide says that holding the landing button
/// sets the aircraft down on the runway: the lesson's advice then works from where it is given.
/// </summary>
public class TutorialTrigger : Component
{
    /// <summary>The object that carries the tutorial.</summary>
    public SceneObject? tutorialObject;

    /// <summary>Opens the turn-button step instead of the landing step.</summary>
    public bool rightLeftStep;

    /// <summary>The landing step opens only once the approach from inside the volume would land (see the class notes).</summary>
    public bool whenLinedUp;

    [NonSerialized] public bool oneTime;
    [NonSerialized] private AirplaneControl? _inside;
    [NonSerialized] private LandingGuide? _guide;

    protected override void OnStart()
    {
        oneTime = true;
        if (whenLinedUp) _guide = Runtime.Scene.FindComponent<LandingGuide>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!oneTime || other.SceneObject.Tag != AirplaneControl.AirframeTag) return;
        if (whenLinedUp && !rightLeftStep)
        {
            _inside = other.SceneObject.Node.Root.SceneObject.GetComponent<AirplaneControl>();
            return;
        }
        Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == AirplaneControl.AirframeTag) _inside = null;
    }

    protected override void OnFrame()
    {
        if (oneTime && Exists(_inside) && Exists(_guide) && _guide!.WouldLand(_inside!)) Open();
    }

    private void Open()
    {
        var tutorial = SceneObject.Exists(tutorialObject) ? tutorialObject!.GetComponent<TutorialScript>() : null;
        if (rightLeftStep) tutorial?.RightLeftTutorial();
        else tutorial?.LandingTutorial();
        oneTime = false;
        _inside = null;
    }
}
