using System.Globalization;

namespace Game.Missions;

/// <summary>
/// Whole numbers as display text, each built once: the counters and countdowns rewrite their labels
/// every frame and allocate nothing after the first time a number shows.
/// </summary>
public static class NumberText
{
    /// <summary>The lowest number with a text of its own: a countdown this far past zero rests here.</summary>
    public const int Lowest = -1000;
    private const int Highest = 10000;
    private static readonly string?[] Cache = new string?[Highest - Lowest + 1];

    /// <summary>Builds the texts from <paramref name="from"/> to <paramref name="to"/> now, so a countdown over them builds none while it runs.</summary>
    public static void Prepare(int from, int to)
    {
        for (var v = Math.Max(from, Lowest); v <= Math.Min(to, Highest); v++) Of(v);
    }

    /// <summary>
    /// A countdown's whole seconds: it runs on below zero, and from <see cref="Lowest"/> (over a
    /// quarter of an hour past zero) its label rests there, so a countdown left running allocates nothing.
    /// </summary>
    public static string OfCountdown(int seconds) => Of(Math.Max(seconds, Lowest));

    public static string Of(int value)
    {
        if (value < Lowest || value > Highest) return value.ToString(CultureInfo.InvariantCulture);
        return Cache[value - Lowest] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
