using Engine.Animation;
using Engine.SceneGraph;
using Engine.UI;
using Game.Flight;
using Game.Level;
using Game.State;

namespace Game.Missions;

/// <summary>
/// The training level's lessons, one step at a time: each step shows its instruction on the message
/// panel, lights the control it is about, locks the pause button (and, but for the landing steps,
/// the landing button) and holds the game almost still until the player uses that control or a
/// 5-second real-time limit runs out. The chain: 8 s after the start the throttle; 2 s after it the
/// speedometer (5 s); 8 s later the radar (5 s); the turn buttons when the scene opens that step;
/// the landing at the tutorial trigger; the brakes at the destination's runway. A lost aircraft ends
/// the lessons where they stand.
/// </summary>
public class TutorialScript : Component
{
    /// <summary>The lessons freeze play as the level controller does; the map lesson as the flag-driven driver does.</summary>
    public const float Frozen = GameplayControl.FrozenTimeScale;
    public const float MapFrozen = GameManager.FrozenTimeScale;
    public const float RealTimeLimit = 5f;
    public const string On = "On";

    public Button? pauseButton;
    public Button? landingButton;
    public Text? tutorialMessage;
    public Animator? speedometerAnim;
    public Animator? rightAnim;
    public Animator? leftAnim;
    public Animator? landAnim;
    public SceneObject? sliderAnim;
    [NonSerialized] public bool sliderTut;
    [NonSerialized] public bool speedometerTut;
    [NonSerialized] public bool timeCheck;
    [NonSerialized] public bool rightLeftTut;
    [NonSerialized] public bool landingTut;
    [NonSerialized] public float time;
    public SceneObject? airportDetection1;
    public SceneObject? airportDetection2;

    /// <summary>The route of rings, put away when the landing lesson opens: a ring missed on the way
    /// no longer turns the way arrow back from the runway below.</summary>
    public SceneObject? route;
    [NonSerialized] public bool secondTut;

    protected override void OnEnable() => AirplaneControl.SubscribeBlast(DestroyThis);

    protected override void OnDisable() => AirplaneControl.UnsubscribeBlast(DestroyThis);

    protected override void OnStart()
    {
        sliderTut = false;
        speedometerTut = false;
        timeCheck = false;
        rightLeftTut = false;
        secondTut = false;
        landingTut = false;
        time = 0f;
        CallLater(nameof(sliderTutorial), 8f);
    }

    protected override void OnFrame()
    {
        if (!timeCheck || Clock.RealtimeSinceStartup < time + RealTimeLimit) return;
        timeCheck = false;
        if (secondTut) StopMapIndicator();
        else EndSpeedometerTutorial();
    }

    // ---- the throttle -----------------------------------------------------------------------------

    public void sliderTutorial()
    {
        sliderTut = true;
        SetMessage(MissionTexts.Slider);
        OpenTutorialMessage();
        SetActive(sliderAnim, true);
        SetButtons(pause: false, landing: false);
        Clock.TimeScale = Frozen;
    }

    public void EndSliderTutorial()
    {
        if (!sliderTut) return;
        sliderTut = false;
        Clock.TimeScale = 1f;
        SetActive(sliderAnim, false);
        SetButtons(pause: true, landing: true);
        CallLater(nameof(SpeedometerTutorial), 2f);
        CloseTutorialMessage();
    }

    // ---- the speedometer ------------------------------------------------------------------------

    public void SpeedometerTutorial()
    {
        speedometerTut = true;
        SetMessage(MissionTexts.Speedometer);
        OpenTutorialMessage();
        SetHint(speedometerAnim, true);
        SetButtons(pause: false, landing: false);
        StartRealTimeLimit();
        Clock.TimeScale = Frozen;
    }

    public void EndSpeedometerTutorial()
    {
        if (!speedometerTut) return;
        speedometerTut = false;
        CloseTutorialMessage();
        SetHint(speedometerAnim, false);
        SetButtons(pause: true, landing: true);
        CallLater(nameof(MapIndicator), 8f);
        Clock.TimeScale = 1f;
    }

    // ---- the radar ------------------------------------------------------------------------------

    public void MapIndicator()
    {
        secondTut = true;
        SetMessage(MissionTexts.MapIndicator);
        OpenTutorialMessage();
        SetButtons(pause: false, landing: false);
        StartRealTimeLimit();
        Clock.TimeScale = MapFrozen;
    }

    public void StopMapIndicator()
    {
        CloseTutorialMessage();
        SetButtons(pause: true, landing: true);
        Clock.TimeScale = 1f;
    }

    // ---- the turn buttons -----------------------------------------------------------------------

    public void RightLeftTutorial()
    {
        rightLeftTut = true;
        SetMessage(MissionTexts.RightLeft);
        OpenTutorialMessage();
        SetHint(rightAnim, true);
        SetHint(leftAnim, true);
        SetButtons(pause: false, landing: false);
        Clock.TimeScale = Frozen;
    }

    public void EndRightLeftTutorial()
    {
        if (!rightLeftTut) return;
        rightLeftTut = false;
        CloseTutorialMessage();
        SetHint(rightAnim, false);
        SetHint(leftAnim, false);
        SetButtons(pause: true, landing: true);
        Clock.TimeScale = 1f;
    }

    // ---- landing and stopping -------------------------------------------------------------------

    public void LandingTutorial()
    {
        landingTut = true;
        SetMessage(MissionTexts.Landing);
        SetActive(airportDetection1, false);
        SetActive(airportDetection2, true);
        SetActive(route, false);
        OpenTutorialMessage();
        SetHint(landAnim, true);
        SetButtons(pause: false, landing: true);
        Clock.TimeScale = Frozen;
    }

    public void StoppingTutorial()
    {
        landingTut = true;
        SetMessage(MissionTexts.Stopping);
        OpenTutorialMessage();
        SetHint(landAnim, true);
        SetButtons(pause: false, landing: true);
        Clock.TimeScale = Frozen;
    }

    public void EndLandingTutorial()
    {
        if (!landingTut) return;
        landingTut = false;
        OpenTutorialMessage();
        CloseTutorialMessage();
        SetHint(landAnim, false);
        if (Exists(pauseButton)) pauseButton!.interactable = true;
        Clock.TimeScale = 1f;
    }

    // ---- the message panel ----------------------------------------------------------------------

    public void OpenTutorialMessage()
    {
        var panel = Panel();
        if (panel == null) return;
        panel.SetActive(true);
        panel.GetComponent<Animator>()?.SetBool(On, true);
    }

    public void CloseTutorialMessage() => Panel()?.GetComponent<Animator>()?.SetBool(On, false);

    public void EndTutorialMessage() => Panel()?.SetActive(false);

    /// <summary>Ends the lessons: no later step opens. The time scale and the panel stay as they are.</summary>
    public void DestroyThis(float dummy)
    {
        CancelCall(nameof(sliderTutorial));
        CancelCall(nameof(SpeedometerTutorial));
        CancelCall(nameof(RightLeftTutorial));
        CancelCall(nameof(LandingTutorial));
        Remove(this);
    }

    // ---- helpers --------------------------------------------------------------------------------

    private SceneObject? Panel() => Exists(tutorialMessage) ? tutorialMessage!.Node.Parent?.SceneObject : null;

    private void SetMessage(string step)
    {
        var text = MissionTexts.For(step, Settings.GetString(Keys.Lang));
        if (text != null && Exists(tutorialMessage)) tutorialMessage!.text = text;
    }

    private void StartRealTimeLimit()
    {
        timeCheck = true;
        time = Clock.RealtimeSinceStartup;
    }

    private void SetButtons(bool pause, bool landing)
    {
        if (Exists(pauseButton)) pauseButton!.interactable = pause;
        if (Exists(landingButton)) landingButton!.interactable = landing;
    }

    private static void SetHint(Animator? hint, bool on)
    {
        if (Exists(hint)) hint!.SetBool(On, on);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (SceneObject.Exists(obj)) obj!.SetActive(active);
    }
}
