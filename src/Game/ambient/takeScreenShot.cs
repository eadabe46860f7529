using System.Globalization;
using Engine.Input;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Ambient;

/// <summary>
/// The screenshot aid: G or F10 saves a picture of the next frame at three times the window size
/// as "ScreenShot-WIDTHXHEIGHT-N.png", N counting up in the settings key "number"; R stops game
/// time and T starts it again (T wins when both go down in one frame).
/// </summary>
public class takeScreenShot : Component
{
    public const int Supersample = 3;

    /// <summary>The window size of the last screenshot, as "1280X720".</summary>
    public string resolution = "";

    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        if (input.GetKeyDown(Key.G) || input.GetKeyDown(Key.F10)) Capture();
        if (input.GetKeyDown(Key.R)) Clock.TimeScale = 0f;
        if (input.GetKeyDown(Key.T)) Clock.TimeScale = 1f;
    }

    private void Capture()
    {
        resolution = Screen.Width.ToString(CultureInfo.InvariantCulture) + "X" + Screen.Height.ToString(CultureInfo.InvariantCulture);
        // Without a window there is nothing to save, so no number is used up.
        var shots = Runtime.GetService<IScreenshotService>();
        if (shots == null) return;
        var number = Settings.GetInt(Keys.Number, 0);
        shots.Capture("ScreenShot-" + resolution + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png", Supersample);
        Settings.SetInt(Keys.Number, number + 1);
    }
}
