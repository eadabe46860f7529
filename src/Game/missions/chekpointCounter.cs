using Engine.SceneGraph;
using Engine.UI;
using Game.Level;

namespace Game.Missions;

/// <summary>
/// A checkpoint count on the level's interface for the flag-driven driver: it shows the starting
/// count, and a count of 0 clears the level 2 seconds later.
/// </summary>
public class chekpointCounter : Component
{
    public const float ClearDelay = 2f;

    /// <summary>Checkpoints left on the display.</summary>
    public static int checkCounter;

    public int totalCheckpoint;

    [NonSerialized] public bool clear = true;

    protected override void OnStart()
    {
        checkCounter = totalCheckpoint;
        PrepareCalls(nameof(clearLevel));
        var text = GetComponent<Text>();
        if (text != null) text.text = NumberText.Of(checkCounter);
    }

    protected override void OnFrame()
    {
        if (checkCounter != 0 || !clear) return;
        clear = false;
        CallLater(nameof(clearLevel), ClearDelay);
    }

    public void clearLevel() => GameManager.LevelCleared = true;
}
