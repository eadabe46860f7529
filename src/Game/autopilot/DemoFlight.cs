using Engine.Loop;
using Engine.SceneFiles;
using Engine.Settings;
using Game.Level;
using Game.State;

namespace Game.Autopilot;

/// <summary>
/// A demonstration flight: the autopilot flies a level the player can already play, and a few
/// seconds after the level ends the game goes back to the hangar. A demonstration earns nothing:
/// the progress and cash a cleared demonstration wrote are given back as they were. Any key or
/// click during the flight hands the aircraft to the player, who then flies on for real.
/// </summary>
public static class DemoFlight
{
    /// <summary>Seconds the end of the level stays on screen before the hangar comes back.</summary>
    public const float ShowEndSeconds = 4f;

    private static readonly string[] ProgressKeys =
    {
        Keys.LevelsCleared, Keys.CurrentLevel, Keys.Next, Keys.Cash, Keys.LevelScore, Keys.SmallPlane,
        Keys.LevelClear, Keys.MissionSelected,
    };

    private static readonly int[] Saved = new int[ProgressKeys.Length];
    private static readonly bool[] Had = new bool[ProgressKeys.Length];
    private static float _endAt = -1f;

    /// <summary>A demonstration flight is on.</summary>
    public static bool Active { get; private set; }

    /// <summary>Starts a demonstration of the level at <paramref name="buildIndex"/>.</summary>
    public static void Start(Runtime runtime, int buildIndex)
    {
        var settings = runtime.Settings;
        for (var i = 0; i < ProgressKeys.Length; i++)
        {
            Had[i] = settings.HasKey(ProgressKeys[i]);
            Saved[i] = settings.GetInt(ProgressKeys[i]);
        }
        Active = true;
        _endAt = -1f;
        runtime.Log.Info($"Demonstration flight of build index {buildIndex}.");
        SceneLoader.Of(runtime).LoadSceneAsync(buildIndex);
    }

    /// <summary>The player took the controls: the flight is theirs from here on.</summary>
    public static void TakeOver(Runtime runtime)
    {
        if (!Active) return;
        Active = false;
        runtime.Log.Info("Demonstration flight: the player took over.");
    }

    /// <summary>Once a frame while a demonstration is on: back to the hangar a while after the level ended.</summary>
    public static void Watch(Runtime runtime)
    {
        if (!Active) return;
        var level = GameplayControl.instance;
        var ended = level != null && (level.levelClear || level.gameOver) || GameManager.LevelCleared || GameManager.GameOver;
        if (!ended) return;
        if (_endAt < 0f) _endAt = runtime.Clock.UnscaledTime + ShowEndSeconds;
        if (runtime.Clock.UnscaledTime < _endAt) return;
        Restore(runtime.Settings);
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

    private static void Restore(SettingsStore settings)
    {
        for (var i = 0; i < ProgressKeys.Length; i++)
        {
            if (Had[i] || settings.HasKey(ProgressKeys[i])) settings.SetInt(ProgressKeys[i], Saved[i]);
        }
    }
}
