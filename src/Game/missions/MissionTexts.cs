using Game.Frontend;

namespace Game.Missions;

/// <summary>
/// The keys of the mission and lesson texts in the string table (content/My/lang), where each is
/// written exactly as the player reads it (blanks at the end, doubled full stops and the typographic
/// apostrophe belong to the texts). Texts that read alike share one record.
/// </summary>
public static class MissionTexts
{
    /// <summary>The objective of each level index chosen in the hangar ("MissionSelected", 0 to 29; level n is index n - 1).</summary>
    public static readonly string[] Selection =
    {
        "objective_0", "objective_1", "objective_2", "objective_3", "objective_4",
        "objective_5", "objective_6", "objective_7", "objective_8", "objective_9",
        "objective_10", "objective_11", "objective_12", "objective_13", "objective_14",
        "objective_15", "objective_16", "objective_17", "objective_18", "objective_19",
        "objective_20", "objective_21", "objective_22", "objective_23", "objective_20",
        "objective_23", "objective_26", "objective_23", "objective_26", "objective_29",
    };

    /// <summary>By the scene's name: "Level1" to "Level19" at 0 to 18.</summary>
    public static readonly string[] SceneNames =
    {
        "level_objective_1", "level_objective_2", "level_objective_3", "level_objective_4",
        "level_objective_5", "level_objective_6", "level_objective_7", "level_objective_8",
        "level_objective_9", "level_objective_10", "level_objective_11", "level_objective_12",
        "level_objective_13", "level_objective_14", "level_objective_15", "level_objective_16",
        "level_objective_15", "level_objective_16", "level_objective_19",
    };

    /// <summary>A scene whose name is not one of the levels.</summary>
    public const string OtherScene = "level_objective_15";

    /// <summary>The stunt popup's text by build index, from <see cref="FirstStunt"/>; English in either language.</summary>
    public const int FirstStunt = 2;

    public static readonly string[] Stunts =
    {
        "stunt_2", "stunt_3", "stunt_4", "stunt_5", "stunt_6", "stunt_7", "stunt_8",
        "stunt_9", "stunt_10", "stunt_11", "stunt_12", "stunt_13", "stunt_14", "stunt_15",
    };

    // The training level's instructions, one a step.
    public const string Slider = "lesson_throttle";
    public const string Speedometer = "lesson_speedometer";
    public const string MapIndicator = "lesson_radar";
    public const string RightLeft = "lesson_turn";
    public const string Landing = "lesson_landing";
    public const string Stopping = "lesson_brakes";

    /// <summary>Every key above, once each (for the content check).</summary>
    public static IEnumerable<string> AllKeys =>
        Selection.Concat(SceneNames).Concat(Stunts).Concat(new[] { OtherScene, Slider, Speedometer, MapIndicator, RightLeft, Landing, Stopping }).Distinct();

    /// <summary>
    /// The text of <paramref name="key"/> for the language code: Chinese for "zh", English for "en",
    /// null for any other code (the widget keeps what it shows) and for a key the table lacks.
    /// </summary>
    public static string? For(string key, string lang) => LocalizationManager.GetInstance.TextIn(lang, key);
}
