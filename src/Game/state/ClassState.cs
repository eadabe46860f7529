using Game.Autopilot;
using Game.Flight;
using Game.Frontend;
using Game.Level;

namespace Game.State;

/// <summary>
/// The class-wide state of the game's behaviours that outlives a scene, put back as a fresh start
/// of the program has it: for the tests and the bench, which run many games one after another in
/// one process (a flag or a counter left by one game would otherwise steer the next).
/// </summary>
public static class ClassState
{
    /// <summary>The class-wide values a level's flight reads from the scene before it (a stick left leaning, the level flags).</summary>
    public readonly record struct Values(
        Vec2 Stick, bool GameOver, bool LevelCleared, bool GamePaused, bool PauseOnce, int CheckpointsLeft, int ScoreLeft,
        string AirportTouched, bool TimerStopped, int RingsLeft);

    /// <summary>The values now, to come back to when the level's frames run again.</summary>
    public static Values Mark() => new(
        JoyStick.inputVector, GameManager.GameOver, GameManager.LevelCleared, GameManager.GamePaused, GameManager.PauseOnce,
        Game.Missions.chekpointCounter.checkCounter, Game.Missions.scoringS.score,
        GameplayControl.airportID, GameplayControl.stopTimer, GameplayControl.rings);

    /// <summary>Puts back what <see cref="Mark"/> found.</summary>
    public static void Return(in Values v)
    {
        JoyStick.inputVector = v.Stick;
        GameManager.GameOver = v.GameOver;
        GameManager.LevelCleared = v.LevelCleared;
        GameManager.GamePaused = v.GamePaused;
        GameManager.PauseOnce = v.PauseOnce;
        Game.Missions.chekpointCounter.checkCounter = v.CheckpointsLeft;
        Game.Missions.scoringS.score = v.ScoreLeft;
        GameplayControl.airportID = v.AirportTouched;
        GameplayControl.stopTimer = v.TimerStopped;
        GameplayControl.rings = v.RingsLeft;
    }

    public static void Reset()
    {
        JoyStick.inputVector = Vec2.Zero;
        GameplayControl.airportID = "";
        GameplayControl.stopTimer = false;
        GameplayControl.rings = 0;
        GameplayControl.instance = null;
        GameManager.GameOver = false;
        GameManager.LevelCleared = false;
        GameManager.GamePaused = false;
        GameManager.PauseOnce = false;
        MenuManger.async2 = null;
        MenuManger.sound_bool = MenuManger.txt_bool = true;
        TaptoContinue.async1 = null;
        gamplaymanager.async1 = null;
        LocalizationManager.ResetForNewGame();
        GameOverReason.Reset();
        DemoFlight.Reset();
        Game.Core.AdService.Quiet = false;
    }
}
