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
        ObjectivePopup.Open(missionObjective, missionObjectiveAnim);
        CallLater(nameof(CloseObjective), objectiveTime);
    }

    public void CloseObjective()
    {
        ObjectivePopup.StartClosing(missionObjectiveAnim);
        CallLater(nameof(DisableObjective), 1f);
    }

    public void DisableObjective()
    {
        ObjectivePopup.Close(missionObjective, FindWithTag(Tags.Player)?.GetComponent<AirplaneControl>());
    }

    private void AircraftLost(float delay) => CallLater(nameof(EndFlight), delay);

    private void EndFlight()
    {
        if (!GameManager.LevelCleared) GameManager.GameOver = true;
    }
}
