using System.Globalization;

namespace Game.Frontend;

/// <summary>
/// The texts of the numbers the read-outs show with their unit ("120 km/h", "350 m", "2.4 km"), made
/// once for each unit and kept for the run, so a steady frame never builds a text and a language
/// played before keeps its set.
/// </summary>
public static class UnitTexts
{
    private static readonly Dictionary<(string Kind, string Unit, string Unit2, int Count, int Step), string[]> Made = [];

    /// <summary>Text i is i × <paramref name="step"/>, a blank and <paramref name="unit"/>.</summary>
    public static string[] Whole(int count, int step, string unit) =>
        Get(("whole", unit, "", count, step), static k =>
        {
            var a = new string[k.Count];
            for (var i = 0; i < a.Length; i++) a[i] = (i * k.Step).ToString(CultureInfo.InvariantCulture) + " " + k.Unit;
            return a;
        });

    /// <summary>Text i is the distance i × <paramref name="metresPerStep"/>: in metres below a kilometre, in kilometres with one decimal from there.</summary>
    public static string[] Distances(int count, int metresPerStep, string metre, string kilometre) =>
        Get(("distance", metre, kilometre, count, metresPerStep), static k =>
        {
            var a = new string[k.Count];
            for (var i = 0; i < a.Length; i++)
            {
                var metres = i * k.Step;
                a[i] = metres < 1000
                    ? metres.ToString(CultureInfo.InvariantCulture) + " " + k.Unit
                    : (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " " + k.Unit2;
            }
            return a;
        });

    private static string[] Get((string Kind, string Unit, string Unit2, int Count, int Step) key, Func<(string Kind, string Unit, string Unit2, int Count, int Step), string[]> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(key, out var texts)) Made[key] = texts = make(key);
            return texts;
        }
    }
}
