using Engine.SceneGraph;
using Game.State;

namespace Game.Autopilot;

/// <summary>The hangar's demonstration button: the autopilot flies the level chosen in the picker.</summary>
public class DemoFlightButton : Component
{
    public void Fly()
    {
        var index = LevelNumbering.BuildIndexOfLevelIndex(Settings.GetInt(Keys.MissionSelected));
        DemoFlight.Start(Runtime, Math.Clamp(index, 1, LevelNumbering.LevelCount));
    }
}
