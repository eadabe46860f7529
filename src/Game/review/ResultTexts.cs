using System.Globalization;
using Game.Frontend;

namespace Game.Review;

/// <summary>How results read on the card and in the hangar, in the interface language.</summary>
public static class ResultTexts
{
    /// <summary>A medal's name.</summary>
    public static string MedalWord(Medal m) => m switch
    {
        Medal.Gold => Words("medal_gold", "Gold"),
        Medal.Silver => Words("medal_silver", "Silver"),
        Medal.Bronze => Words("medal_bronze", "Bronze"),
        _ => Words("medal_none", "No medal"),
    };

    /// <summary>A flight time: "1:58.4", or "58.4 s" under a minute.</summary>
    public static string TimeText(float seconds)
    {
        // In tenths first, so that 119.97 s reads 2:00.0 and not 1:60.0.
        var tenths = (long)MathF.Round(Math.Max(0f, seconds) * 10f);
        if (tenths < 600) return (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        var minutes = tenths / 600;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (tenths % 600 / 10f).ToString("00.0", CultureInfo.InvariantCulture);
    }

    public static string Number(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>The string table's text of <paramref name="key"/>, or <paramref name="english"/> when it has none.</summary>
    public static string Words(string key, string english) => LocalizationManager.GetInstance.GetValue(key, english);
}
