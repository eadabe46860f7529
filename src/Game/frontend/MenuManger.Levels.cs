using System.Globalization;
using Engine.SceneFiles;
using Game.State;

namespace Game.Frontend;

/// <summary>The hangar's level picker and the load of the chosen level.</summary>
public partial class MenuManger
{
    public void Level_selected(int selected)
    {
        // Entered to go on to the next level, the hangar still flies the level the player picks.
        _levelPicked = true;
        Settings.SetInt(Keys.MissionSelected, selected);
        ShowOnlyGraphic(selected);
        var locked = Settings.GetInt(Keys.LevelsCleared) < selected;
        AcceptBtn?.SetActive(!locked);
        LockImage?.SetActive(locked);
        Runtime.Log.Info("Level selected " + selected.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowOnlyGraphic(int index)
    {
        for (var i = 0; i < GraphicArray.Count; i++) GraphicArray[i]?.SetActive(i == index);
    }

    public void Load_Level1()
    {
        if (loading != null) loading.isOpen = true;
        CallLater(nameof(level1load), 3f);
    }

    public void level1load()
    {
        var index = Settings.GetInt(Keys.Next) == 1 && !_levelPicked
            ? Settings.GetInt(Keys.CurrentLevel) + 1
            : LevelNumbering.BuildIndexOfLevelIndex(Settings.GetInt(Keys.MissionSelected));
        // Past the last level (every level cleared, or a level gift beyond the end) there is no
        // level to go on to: the last one is flown again.
        index = Math.Clamp(index, LevelNumbering.BuildIndexOfLevel(1), LevelNumbering.BuildIndexOfLevel(LevelNumbering.LevelCount));
        // The level flown is the chosen one, so its briefing is its own.
        LevelNumbering.RememberLevelLoaded(Settings, index);
        async2 = SceneLoader.Of(Runtime).LoadSceneAsync(index);
    }
}
