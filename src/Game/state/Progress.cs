using Engine.Settings;

namespace Game.State;

/// <summary>The player's level progress as the settings keep it.</summary>
public static class Progress
{
    /// <summary>
    /// Records level <paramref name="level"/> as cleared: the count of cleared levels only ever
    /// grows (flying an earlier level again loses nothing), and "LevelClear" is set with each rise.
    /// </summary>
    public static void RecordCleared(SettingsStore settings, int level)
    {
        if (settings.GetInt(Keys.LevelsCleared) >= level) return;
        settings.SetInt(Keys.LevelsCleared, level);
        settings.SetInt(Keys.LevelClear, 1);
    }
}
