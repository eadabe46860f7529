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
    }
}
