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
/// the landing at the tutorial trigger; the brakes at the destination's runway. A lost aircraft, or
/// the level's end (its clear, a skip, a game over), ends the lessons: a lesson open then closes and
/// gives back the time it held still, and none opens after. A lesson never touches the time scale
/// while a panel of the level holds the game still.
/// </summary>
/// <remarks>The lessons themselves, in the order they come, are in TutorialScript.Lessons.cs; this file
/// holds the state, the start, the real-time limit, the message panel and the helpers.</remarks>
public partial class TutorialScript : Component
{
    /// <summary>The lessons freeze play as the level controller does; the map lesson as the flag-driven driver does.</summary>
    public const float Frozen = GameplayControl.FrozenTimeScale;
    public const float MapFrozen = GameManager.FrozenTimeScale;
    public const float RealTimeLimit = 5f;
    public const string On = "On";

    /// <summary>Real seconds a landing lesson stays up to be read while the landing button is held through it.</summary>
    public const float HeldReadSeconds = 2f;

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
    [NonSerialized] private float _heldSince = -1f;

    /// <summary>The lessons are over (the aircraft was lost or the level ended): no step opens any more.</summary>
    [NonSerialized] private bool _ended;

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
        PrepareCalls(nameof(SpeedometerTutorial), nameof(MapIndicator));
    }

    protected override void OnFrame()
    {
        if (GameplayControl.instance is { LevelOver: true })
        {
            DestroyThis(0f);
            return;
        }
        HeldLandingButton();
        if (!timeCheck || Clock.RealtimeSinceStartup < time + RealTimeLimit) return;
        timeCheck = false;
        if (secondTut) StopMapIndicator();
        else EndSpeedometerTutorial();
    }

    /// <summary>
    /// The landing button held on through a landing or braking lesson's opening (as the lessons say:
    /// hold it down to the runway and on to a stop) is its use too, once the lesson has had a moment
    /// to be read: the player need not let go and press again.
    /// </summary>
    private void HeldLandingButton()
    {
        if (!landingTut || !Exists(landingButton) || !landingButton!.IsPressed)
        {
            _heldSince = -1f;
            return;
        }
        if (_heldSince < 0f) _heldSince = Clock.RealtimeSinceStartup;
        else if (Clock.RealtimeSinceStartup >= _heldSince + HeldReadSeconds) EndLandingTutorial();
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

    /// <summary>
    /// Ends the lessons: no later step opens, not even one that the same touch or frame asks for (a
    /// crash on the destination's runway also reaches the brakes lesson). A lesson open now closes,
    /// and the game runs again if it held it still, so the crash's game-over panel comes.
    /// </summary>
    public void DestroyThis(float dummy)
    {
        _ended = true;
        CloseOpenLesson();
        CancelCall(nameof(sliderTutorial));
        CancelCall(nameof(SpeedometerTutorial));
        CancelCall(nameof(RightLeftTutorial));
        CancelCall(nameof(LandingTutorial));
        Remove(this);
    }

    // ---- helpers --------------------------------------------------------------------------------

    private bool MayOpen() => !_ended && !IsRemoved && GameplayControl.instance is not { LevelOver: true };

    /// <summary>A lesson's freeze or thaw; none while a panel of the level (pause, game over, level clear) holds the game still.</summary>
    private void SetTimeScale(float scale)
    {
        if (GameplayControl.instance is { panelHoldsPlay: true }) return;
        Clock.TimeScale = scale;
    }

    private void CloseOpenLesson()
    {
        var open = sliderTut || speedometerTut || rightLeftTut || landingTut || (secondTut && timeCheck);
        sliderTut = speedometerTut = rightLeftTut = landingTut = timeCheck = false;
        if (!open) return;
        CloseTutorialMessage();
        SetActive(sliderAnim, false);
        SetHint(speedometerAnim, false);
        SetHint(rightAnim, false);
        SetHint(leftAnim, false);
        SetHint(landAnim, false);
        SetButtons(pause: true, landing: true);
        SetTimeScale(1f);
    }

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
