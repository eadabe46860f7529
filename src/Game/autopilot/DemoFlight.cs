using Engine.Loop;
using Engine.SceneFiles;
using Engine.Settings;
using Game.Level;
using Game.State;

namespace Game.Autopilot;

/// <summary>
/// A demonstration flight: the autopilot flies a level the player can already play, and a few
/// seconds after the level ends the game goes back to the hangar. A demonstration earns nothing and
/// writes nothing to the settings file at any moment: what the level writes (a clear's cash and
/// progress) is held back from the file and forgotten when the hangar comes back, so a quit or a
/// kill in between keeps nothing of it. Any key or click while the level still runs hands the
/// aircraft to the player, who then flies on for real (from then on the level's writes count).
/// </summary>
public static class DemoFlight
{
    /// <summary>Seconds the end of the level stays on screen before the hangar comes back.</summary>
    public const float ShowEndSeconds = 4f;

    private static float _endAt = -1f;

    /// <summary>A demonstration flight is on.</summary>
    public static bool Active { get; private set; }

    /// <summary>Starts a demonstration of the level at <paramref name="buildIndex"/>.</summary>
    public static void Start(Runtime runtime, int buildIndex)
    {
        runtime.Settings.HoldWrites();
        Active = true;
        _endAt = -1f;
        runtime.Log.Info($"Demonstration flight of build index {buildIndex}.");
        SceneLoader.Of(runtime).LoadSceneAsync(buildIndex);
    }

    /// <summary>The player took the controls: the flight is theirs from here on.</summary>
    public static void TakeOver(Runtime runtime)
    {
        // Once the level has ended the demonstration's end is shown and the hangar comes back: a
        // clear the autopilot flew is not the player's to keep.
        if (!Active || Ended()) return;
        Active = false;
        runtime.Settings.KeepHeldWrites();
        runtime.Log.Info("Demonstration flight: the player took over.");
    }

    private static bool Ended()
    {
        var level = GameplayControl.instance;
        return level != null && (level.levelClear || level.gameOver) || GameManager.LevelCleared || GameManager.GameOver;
    }

    /// <summary>Once a frame while a demonstration is on: back to the hangar a while after the level ended.</summary>
    public static void Watch(Runtime runtime)
    {
        if (!Active || !Ended()) return;
        if (_endAt < 0f) _endAt = runtime.Clock.UnscaledTime + ShowEndSeconds;
        if (runtime.Clock.UnscaledTime < _endAt) return;
        runtime.Settings.DropHeldWrites();
        Active = false;
        runtime.Clock.TimeScale = 1f;
        SceneLoader.Of(runtime).LoadSceneAsync(LevelNumbering.MenuScene);
    }

    /// <summary>No demonstration (a new game in tests).</summary>
    internal static void Reset()
    {
        Active = false;
        _endAt = -1f;
    }
}
