using Engine.Settings;

namespace Game.State;

/// <summary>
/// The best flight time and the best medal of every level, as the settings keep them
/// (<see cref="Keys.BestTime"/> in milliseconds, <see cref="Keys.BestMedal"/> 0 to 3). Each only
/// ever gets better: a slower flight or a lesser medal leaves it as it is.
/// </summary>
public static class BestRuns
{
    /// <summary>The longest time kept, in seconds (eleven days and more): any flight fits the key.</summary>
    public const float MaxSeconds = 1_000_000f;

    /// <summary>Level <paramref name="level"/>'s best time in seconds; null before a clear with a time.</summary>
    public static float? Time(SettingsStore settings, int level)
    {
        var ms = settings.GetInt(Keys.BestTime(level));
        return ms > 0 ? ms / 1000f : null;
    }

    /// <summary>Level <paramref name="level"/>'s best medal, 0 (none) to 3 (gold); a value out of that range reads as none.</summary>
    public static int Medal(SettingsStore settings, int level) => MedalOf(settings.GetInt(Keys.BestMedal(level)));

    /// <summary>A stored medal as it reads: 0 to 3, anything else none.</summary>
    public static int MedalOf(int stored) => stored is >= 0 and <= 3 ? stored : 0;

    /// <summary>
    /// Keeps a clear of level <paramref name="level"/> in <paramref name="seconds"/> with medal
    /// <paramref name="medal"/> (0 to 3) where it beats the best: true for each that it beat (a
    /// first clear beats the time).
    /// </summary>
    public static (bool Time, bool Medal) Record(SettingsStore settings, int level, float seconds, int medal)
    {
        var ms = (int)MathF.Round(Math.Clamp(seconds, 0.001f, MaxSeconds) * 1000f);
        var best = settings.GetInt(Keys.BestTime(level));
        var faster = best <= 0 || ms < best;
        if (faster) settings.SetInt(Keys.BestTime(level), ms);
        var better = medal > Medal(settings, level);
        if (better) settings.SetInt(Keys.BestMedal(level), medal);
        return (faster, better);
    }
}
