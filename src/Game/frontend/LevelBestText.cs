using Engine.SceneGraph;
using Engine.UI;
using Game.Review;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The level picker's line under the chosen level's preview: that level's best time and medal
/// ("Best  1:35.0  Gold"), or that it has not been cleared yet; rewritten when the choice, the best
/// or the language changes.
/// </summary>
public class LevelBestText : Component
{
    [NonSerialized] private Text? _label;
    [NonSerialized] private readonly string[] _timeKeys = new string[LevelNumbering.LevelCount + 1];
    [NonSerialized] private readonly string[] _medalKeys = new string[LevelNumbering.LevelCount + 1];
    [NonSerialized] private (int Level, int Ms, int Medal) _shown = (-1, -1, -1);
    [NonSerialized] private string? _language;

    protected override void OnCreate()
    {
        _label = GetComponent<Text>();
        // Built once: the line reads the chosen level's keys every frame.
        for (var n = 1; n <= LevelNumbering.LevelCount; n++)
        {
            _timeKeys[n] = Keys.BestTime(n);
            _medalKeys[n] = Keys.BestMedal(n);
        }
    }

    protected override void OnFrame()
    {
        if (_label == null) return;
        var level = Settings.GetInt(Keys.MissionSelected) + 1;
        var known = level >= 1 && level <= LevelNumbering.LevelCount;
        var now = known ? (level, Settings.GetInt(_timeKeys[level]), BestRuns.MedalOf(Settings.GetInt(_medalKeys[level]))) : (level, 0, 0);
        var language = LocalizationManager.GetInstance.language;
        if (now == _shown && language == _language) return;
        _shown = now;
        _language = language;
        _label.text = now.Item2 > 0
            ? $"{ResultTexts.Words("level_best", "Best")}  {ResultTexts.TimeText(now.Item2 / 1000f)}  {ResultTexts.MedalWord((Medal)now.Item3)}"
            : ResultTexts.Words("level_not_cleared", "Not cleared yet");
    }
}
