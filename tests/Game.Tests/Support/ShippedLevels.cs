using Engine.Assets;
using Game.State;

namespace Game.Tests.Support;

/// <summary>The numbers of the levels whose scene files the shipped content holds, for a theory over every level.</summary>
public static class ShippedLevels
{
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= LevelNumbering.LevelCount; n++)
        {
            if (File.Exists(ContentLocator.ScenePath(ContentLocator.Root, LevelNumbering.SceneNameOfLevel(n)))) data.Add(n);
        }
        return data;
    }
}
