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

    /// <summary>Builds the texts from <paramref name="from"/> to <paramref name="to"/> now, so a countdown over them builds none while it runs.</summary>
    public static void Prepare(int from, int to)
    {
        for (var v = Math.Max(from, Lowest); v <= Math.Min(to, Highest); v++) Of(v);
    }

    public static string Of(int value)
    {
        if (value < Lowest || value > Highest) return value.ToString(CultureInfo.InvariantCulture);
        return Cache[value - Lowest] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
