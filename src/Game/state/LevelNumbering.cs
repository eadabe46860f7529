using System.Globalization;

namespace Game.State;

/// <summary>
/// How levels, level indexes and scenes are numbered; the stored keys rely on it.
/// Level n is the scene "Level" + n at build index n; the hangar's level index is n - 1.
/// </summary>
public static class LevelNumbering
{
    public const int LevelCount = 19;
    public const string MenuScene = "Menu";
    public const string LoadScene = "Load";
    public const string LevelScenePrefix = "Level";

    public static string SceneNameOfLevel(int level) => LevelScenePrefix + level.ToString(CultureInfo.InvariantCulture);

    public static int BuildIndexOfLevel(int level) => level;

    /// <summary>The build index loaded for hangar level index <paramref name="levelIndex"/>.</summary>
    public static int BuildIndexOfLevelIndex(int levelIndex) => levelIndex + 1;

    public static int LevelIndexOfLevel(int level) => level - 1;

    /// <summary>Build index of the menu scene: right after the last level, so Continue from it reaches the hangar.</summary>
    public const int MenuBuildIndex = LevelCount + 1;

    /// <summary>
    /// What the stored keys need of the build order: level n at build index n, "Menu" right after
    /// the last level and "Load" after it. Each fault is one sentence.
    /// </summary>
    public static IEnumerable<string> BuildOrderFaults(IReadOnlyList<string> scenes)
    {
        for (var level = 1; level <= LevelCount; level++)
        {
            var name = SceneNameOfLevel(level);
            var at = BuildIndexOfLevel(level);
            if (at >= scenes.Count || scenes[at] != name)
                yield return $"build index {at} must be the scene '{name}' (found {(at < scenes.Count ? $"'{scenes[at]}'" : "nothing")})";
        }
        if (MenuBuildIndex >= scenes.Count || scenes[MenuBuildIndex] != MenuScene)
            yield return $"build index {MenuBuildIndex} must be the scene '{MenuScene}', so Continue from the last level reaches the hangar";
        if (MenuBuildIndex + 1 >= scenes.Count || scenes[MenuBuildIndex + 1] != LoadScene)
            yield return $"build index {MenuBuildIndex + 1} must be the scene '{LoadScene}'";
    }

    /// <summary>
    /// A level left towards the next one (Continue, Next) names the level it loads as the chosen
    /// one, so the next level's objective text is its own and not the hangar's last choice. Past
    /// the last level (the hangar) nothing is written: the hangar chooses again.
    /// </summary>
    public static void RememberLevelLoaded(Engine.Settings.SettingsStore settings, int buildIndex)
    {
        if (buildIndex >= BuildIndexOfLevel(1) && buildIndex <= BuildIndexOfLevel(LevelCount))
            settings.SetInt(Keys.MissionSelected, buildIndex - 1);
    }

    /// <summary>Levels after whose clear the hangar opens on the big aircraft ("SmallPlane" = 1).</summary>
    public static bool ClearsToBigAircraft(int buildIndex) => buildIndex is 1 or 3 or 5 or 6 or 9 or 10 or 13 or 14 or 15 or 17 or 19;
}
