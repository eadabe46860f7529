using Engine.Physics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Frontend;
using Game.Level;

namespace Game.Missions;

/// <summary>
/// A score target, a trigger volume the aircraft flies into. Every target of the level shares one
/// count of targets left; the count shows on <see cref="scoreText"/>, and at 0 the text reads
/// "Completed!" (in the interface language) and the flag-driven driver clears the level 2 seconds later. A final target counts
/// only when it is the last one left; the others vanish once the aircraft has passed them. Any part of
/// the aircraft that the gate meets counts the pass (the airframe at the frame's edge as much as the
/// cabin through the middle), once; a gate vanishes only after its pass has counted, so a gate that
/// was missed stays for another try.
/// </summary>
public class scoringS : Component
{
    public const string CompletedText = "Completed!";
    public const float ClearDelay = 2f;

    /// <summary>Targets still to reach, shared by every target.</summary>
    public static int score = 1;

    public Text? scoreText;
    public int completeScore;
    [NonSerialized] public bool completed;
    public bool isFinal;

    /// <summary>This gate's pass has counted; it vanishes when the aircraft leaves it.</summary>
    [NonSerialized] private bool _counted;

    protected override void OnStart()
    {
        _counted = false;
        score = completeScore;
        PrepareCalls(nameof(levelClear));
        clearCheck();
    }

    public void AddScore(int newScoreValue)
    {
        score -= newScoreValue;
        clearCheck();
    }

    public void clearCheck()
    {
        if (Exists(scoreText)) scoreText!.text = NumberText.Of(score);
        if (score > 0) return;
        if (Exists(scoreText)) scoreText!.text = LocalizationManager.GetInstance.GetValue("score_completed", CompletedText);
        CallLater(nameof(levelClear), ClearDelay);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsAircraft(other) || completed || _counted) return;
        if (isFinal && score != 1) return;
        _counted = true;
        AddScore(1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isFinal || !_counted || !IsAircraft(other)) return;
        completed = true;
        SceneObject.SetActive(false);
    }

    // The aircraft's root carries the "Player" tag; its airframe and cabin colliders hang below it.
    private static bool IsAircraft(Collider other) => other.Node.Root.SceneObject.Tag == Tags.Player;

    public void levelClear() => GameManager.LevelCleared = true;
}
