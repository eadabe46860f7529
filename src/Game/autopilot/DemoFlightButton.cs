using Engine.SceneGraph;
using Game.State;

namespace Game.Autopilot;

/// <summary>
/// The hangar's demonstration button: the autopilot flies the level chosen in the picker, with the
/// aircraft last on display when the player owns it and with the first aircraft (always owned)
/// otherwise, since a key press hands the flight over.
/// </summary>
public class DemoFlightButton : Component
{
    public void Fly()
    {
        var hangar = Runtime.Scene.FindComponent<Game.Frontend.MenuManger>();
        if (hangar != null && !hangar.IsOwned(Settings.GetInt(Keys.Plane))) Settings.SetInt(Keys.Plane, 0);
        var index = LevelNumbering.BuildIndexOfLevelIndex(Settings.GetInt(Keys.MissionSelected));
        DemoFlight.Start(Runtime, Math.Clamp(index, 1, LevelNumbering.LevelCount));
    }
}
