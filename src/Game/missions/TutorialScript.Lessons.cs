/*
 * Opens and closes the training steps in pairs of methods that share flags with the rest of the
 * class. An opener raises its flag, fills and opens the message panel, sets the buttons and slows
 * the clock; its closer reverses this. Closing the throttle step schedules the speedometer, and
 * closing that schedules the radar, while the turn and landing steps wait for a call from
 * elsewhere, such as TutorialTrigger. Only the speedometer and radar steps start the real-time
 * limit that OnFrame checks.
 */
namespace Game.Missions;

/// <summary>The training lessons in the order they come: each opens its step and ends it on the player's use of the control.</summary>
public partial class TutorialScript
{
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
        // The flag lets one call through per opening, so using the throttle again cannot queue the
        // speedometer step twice.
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
        // The limit is measured on the real-time clock because the slowed time scale would stretch
        // a game-time delay: opened at 42 s, the step ends on the first frame at or after 47 s.
        StartRealTimeLimit();
        Clock.TimeScale = Frozen;
    }

    public void EndSpeedometerTutorial()
    {
        // After an early finish timeCheck is still set, so OnFrame calls this again when the limit
        // expires; the cleared flag makes that call do nothing.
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
        // Tells OnFrame to end an expired limit with StopMapIndicator instead of
        // EndSpeedometerTutorial.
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
        // Shares the landing step's flag, so EndLandingTutorial closes either step.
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
        // Only the pause button needs unlocking, since both landing steps leave the landing button
        // usable.
        if (Exists(pauseButton)) pauseButton!.interactable = true;
        Clock.TimeScale = 1f;
    }
}
