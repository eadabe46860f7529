using Engine.Settings;

namespace Game.State;

/// <summary>The player's level progress as the settings keep it.</summary>
public static class Progress
{
    /// <summary>What clearing level <paramref name="level"/> earns, whichever driver runs it: cash, the aircraft screen the hangar opens on, the level last cleared and the progress.</summary>
    public static void PayForClear(SettingsStore settings, int level)
    {
        AddCash(settings, ClearCash);
        settings.SetInt(Keys.SmallPlane, LevelNumbering.ClearsToBigAircraft(level) ? 1 : 0);
        settings.SetInt(Keys.CurrentLevel, level);
        RecordCleared(settings, level);
    }

    /// <summary>Cash earned by clearing a level.</summary>
    public const int ClearCash = 500;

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

    /// <summary>Adds to the player's cash, which stops at the largest amount the store holds instead of wrapping round to a debt.</summary>
    public static void AddCash(SettingsStore settings, int amount)
    {
        var cash = (long)settings.GetInt(Keys.Cash) + amount;
        settings.SetInt(Keys.Cash, (int)Math.Clamp(cash, int.MinValue, int.MaxValue));
    }
}
