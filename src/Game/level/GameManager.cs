using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;
using Game.Core;
using Game.State;

namespace Game.Level;

/// <summary>
/// The flag-driven level driver: watches the class-wide flags that score targets, checkpoint counters,
/// countdowns and level-ending blocks raise, and opens the game-over and pause panels through the
/// in-level menu. Game over comes before level clear, level clear before pause. The desktop pointer
/// is never hidden or locked during play, so there is no pointer to bring back under a panel.
/// The back key pauses, and pressed again on the pause panel resumes (the cockpit's keys may have
/// resumed already in the same frame; the press is not taken for a new pause). A clear pays as the
/// level controller's levels do, once.
/// </summary>
public class GameManager : Component
{
    /// <summary>The time scale this driver freezes play with.</summary>
    public const float FrozenTimeScale = 0.00001f;

    public static bool GameOver;
    public static bool continue_game = true;
    public static bool LevelCleared;
    public static bool GamePaused;
    public static bool PauseOnce;

    public Menu1? Levelclear_menu;
    public Menu1? Pause_Menu;
    public Menu1? GameOver_Menu;
    public Menu1? gameplaymenu;
    public gamplaymanager? Manager;
    [NonSerialized] public bool LevelClearedOnce;
    [NonSerialized] public bool GameOverOnce;

    /// <summary>The pause panel was up at the end of the last frame: a back key now means "resume".</summary>
    [NonSerialized] private bool _pausedLastFrame;

    [NonSerialized] private bool _paid;
    [NonSerialized] private Game.Frontend.OptionsPanel? _options;

    protected override void OnStart()
    {
        _options = Runtime.Scene.FindComponent<Game.Frontend.OptionsPanel>();
        Clock.TimeScale = 1f;
        GameOver = false;
        GameOverReason.Reset();
        GamePaused = false;
        Settings.SetInt(Keys.Pause, 0);
        Settings.SetInt(Keys.LevelClear, 0);
        Settings.SetInt(Keys.GameOver, 0);
        Settings.SetInt(Keys.RewardVideo, 0);
        Settings.SetInt(Keys.Load, 0);
        LevelClearedOnce = true;
        GameOverOnce = true;
        PauseOnce = true;
        LevelCleared = false;
        _pausedLastFrame = false;
        _paid = false;
    }

    protected override void OnFrame()
    {
        // The back key: Escape, and every other key or gamepad button bound to "Pause".
        var input = Runtime.GetService<InputState>();
        // Over the pause panel the Options panel has the keys: the pause key resumes nothing there.
        if (input != null && input.GetButtonDown(GameControls.Pause) && !(_options != null && _options.HoldsKeys))
        {
            if (!_pausedLastFrame) gamepause();
            else if (GamePaused) Manager?.Resume(Pause_Menu);
        }

        if (GameOver)
        {
            AudioListener.Volume = 0f;
            if (GameOverOnce)
            {
                Manager?.OtherMenuopen(GameOver_Menu);
                Manager?.OtherMenu(gameplaymenu);
                GameOverOnce = false;
                Settings.SetInt(Keys.GameOver, 1);
            }
        }
        else if (LevelCleared)
        {
            AudioListener.Volume = 0f;
            if (LevelClearedOnce)
            {
                // The steps repeat while the panel is up; the pay comes once.
                if (!_paid) Progress.PayForClear(Settings, Runtime.Scene.BuildIndex);
                _paid = true;
                // The level's own panel: the player needs a way on from a cleared level.
                Manager?.OtherMenuopen(Levelclear_menu);
                Manager?.OtherMenu(gameplaymenu);
                Clock.TimeScale = FrozenTimeScale;
            }
        }
        else if (GamePaused)
        {
            Manager?.OtherMenuopen(Pause_Menu);
            Manager?.OtherMenu(gameplaymenu);
            Clock.TimeScale = FrozenTimeScale;
            AudioListener.Volume = 0f;
            if (PauseOnce)
            {
                PauseOnce = false;
                Settings.SetInt(Keys.Pause, 1);
            }
        }
        _pausedLastFrame = GamePaused && !GameOver && !LevelCleared;
    }

    /// <summary>Bound to a pause button.</summary>
    public void gamepause()
    {
        Clock.TimeScale = FrozenTimeScale;
        GamePaused = true;
    }

    /// <summary>Bound to a button: shows the platform's busy indicator.</summary>
    public void Load() => Runtime.GetService<IBusyIndicator>()?.Show();
}
