using System.Globalization;

namespace Game.Missions;

/// <summary>
/// Whole numbers as display text, each built once: the counters and countdowns rewrite their labels
/// every frame and allocate nothing after the first time a number shows.
/// </summary>
public static class NumberText
{
    private const int Lowest = -1000;
    private const int Highest = 10000;
    private static readonly string?[] Cache = new string?[Highest - Lowest + 1];

    public static string Of(int value)
    {
        if (value < Lowest || value > Highest) return value.ToString(CultureInfo.InvariantCulture);
        return Cache[value - Lowest] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
