using Engine.Animation;
using Engine.SceneGraph;
using Game.Core;
using Game.Flight;

namespace Game.Level;

/// <summary>
/// What a level run by the flag-driven <see cref="GameManager"/> needs beside it, which the level
/// controller does in its own levels: the objective popup a second after the start for four
/// seconds, the aircraft released a second after it closes, and a crash or a sinking turned into
/// the driver's game over once the aircraft's delay has passed (the driver itself only hears the
/// level-ending blocks and the countdown).
/// </summary>
public class FlagLevelBriefing : Component
{
    public SceneObject? missionObjective;
    public Animator? missionObjectiveAnim;
    public float objectiveDelay = 1f;
    public float objectiveTime = 4f;

    protected override void OnEnable() => AirplaneControl.SubscribeGameOver(AircraftLost);

    protected override void OnDisable() => AirplaneControl.UnsubscribeGameOver(AircraftLost);

    protected override void OnStart() => CallLater(nameof(OpenObjective), objectiveDelay);

    public void OpenObjective()
    {
        missionObjective?.SetActive(true);
        if (Exists(missionObjectiveAnim)) missionObjectiveAnim!.SetBool("On", true);
        CallLater(nameof(CloseObjective), objectiveTime);
    }

    public void CloseObjective()
    {
        if (Exists(missionObjectiveAnim)) missionObjectiveAnim!.SetBool("On", false);
        CallLater(nameof(DisableObjective), 1f);
    }

    public void DisableObjective()
    {
        var aircraft = FindWithTag(Tags.Player)?.GetComponent<AirplaneControl>();
        if (aircraft != null) aircraft.missionObjective = false;
        missionObjective?.SetActive(false);
    }

    private void AircraftLost(float delay) => CallLater(nameof(EndFlight), delay);

    private void EndFlight()
    {
        if (!GameManager.LevelCleared) GameManager.GameOver = true;
    }
}
