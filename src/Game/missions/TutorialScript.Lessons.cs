/*
 * Walks the player through the controls by pairs of methods. An opener asks MayOpen, raises its
 * flag, shows its text, locks buttons and slows the clock; its closer undoes this. The throttle
 * closer schedules the speedometer step and that one the radar, while the later steps wait for a
 * call from outside this chain. OnFrame closes the speedometer and radar steps when their
 * real-time limit runs out.
 */
namespace Game.Missions;

/// <summary>The training lessons in the order they come: each opens its step and ends it on the player's use of the control.</summary>
public partial class TutorialScript
{
    // ---- the throttle -----------------------------------------------------------------------------

    public void sliderTutorial()
    {
        if (!MayOpen()) return;
        sliderTut = true;
        SetMessage(MissionTexts.Slider);
        OpenTutorialMessage();
        SetActive(sliderAnim, true);
        SetButtons(pause: false, landing: false);
        SetTimeScale(Frozen);
    }

    public void EndSliderTutorial()
    {
        // Without this guard, using the throttle outside its lesson would schedule the speedometer
        // step again and reset the time scale.
        if (!sliderTut) return;
        sliderTut = false;
        SetTimeScale(1f);
        SetActive(sliderAnim, false);
        SetButtons(pause: true, landing: true);
        CallLater(nameof(SpeedometerTutorial), 2f);
        CloseTutorialMessage();
    }

    // ---- the speedometer ------------------------------------------------------------------------

    public void SpeedometerTutorial()
    {
        if (!MayOpen()) return;
        speedometerTut = true;
        SetMessage(MissionTexts.Speedometer);
        OpenTutorialMessage();
        SetHint(speedometerAnim, true);
        SetButtons(pause: false, landing: false);
        // The limit runs on real time, so the slowed clock can't stretch it: opened at 30 s, the
        // lesson closes on the first frame at or after 35 s.
        StartRealTimeLimit();
        SetTimeScale(Frozen);
    }

    public void EndSpeedometerTutorial()
    {
        // An early close leaves timeCheck set, so OnFrame still calls here when the limit expires;
        // the lowered flag stops a second radar call being scheduled.
        if (!speedometerTut) return;
        speedometerTut = false;
        CloseTutorialMessage();
        SetHint(speedometerAnim, false);
        SetButtons(pause: true, landing: true);
        CallLater(nameof(MapIndicator), 8f);
        SetTimeScale(1f);
    }

    // ---- the radar ------------------------------------------------------------------------------

    public void MapIndicator()
    {
        if (!MayOpen()) return;
        // Stays set after the radar closes; OnFrame reads it to send an expired limit to
        // StopMapIndicator.
        secondTut = true;
        SetMessage(MissionTexts.MapIndicator);
        OpenTutorialMessage();
        SetButtons(pause: false, landing: false);
        StartRealTimeLimit();
        SetTimeScale(MapFrozen);
    }

    public void StopMapIndicator()
    {
        CloseTutorialMessage();
        SetButtons(pause: true, landing: true);
        SetTimeScale(1f);
    }

    // ---- the turn buttons -----------------------------------------------------------------------

    public void RightLeftTutorial()
    {
        if (!MayOpen()) return;
        rightLeftTut = true;
        SetMessage(MissionTexts.RightLeft);
        OpenTutorialMessage();
        SetHint(rightAnim, true);
        SetHint(leftAnim, true);
        SetButtons(pause: false, landing: false);
        // No real-time limit starts here, so the step holds until its closer runs or the lessons
        // end.
        SetTimeScale(Frozen);
    }

    public void EndRightLeftTutorial()
    {
        if (!rightLeftTut) return;
        rightLeftTut = false;
        CloseTutorialMessage();
        SetHint(rightAnim, false);
        SetHint(leftAnim, false);
        SetButtons(pause: true, landing: true);
        SetTimeScale(1f);
    }

    // ---- landing and stopping -------------------------------------------------------------------

    public void LandingTutorial()
    {
        if (!MayOpen()) return;
        landingTut = true;
        SetMessage(MissionTexts.Landing);
        SetActive(airportDetection1, false);
        SetActive(airportDetection2, true);
        SetActive(route, false);
        OpenTutorialMessage();
        SetHint(landAnim, true);
        // The landing button stays usable because holding it is what ends this lesson.
        SetButtons(pause: false, landing: true);
        SetTimeScale(Frozen);
    }

    public void StoppingTutorial()
    {
        if (!MayOpen()) return;
        // Shares the landing flag, so EndLandingTutorial and the held-button check serve braking
        // too.
        landingTut = true;
        SetMessage(MissionTexts.Stopping);
        OpenTutorialMessage();
        SetHint(landAnim, true);
        SetButtons(pause: false, landing: true);
        SetTimeScale(Frozen);
    }

    public void EndLandingTutorial()
    {
        if (!landingTut) return;
        landingTut = false;
        // Reactivates the panel object before its animator is told to close.
        OpenTutorialMessage();
        CloseTutorialMessage();
        SetHint(landAnim, false);
        if (Exists(pauseButton)) pauseButton!.interactable = true;
        SetTimeScale(1f);
    }
}
