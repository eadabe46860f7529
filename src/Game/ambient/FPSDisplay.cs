using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Ambient;

/// <summary>
/// The frame-time overlay: the smoothed frame time and frame rate in the top-left corner, as
/// "16.7 ms (60 fps)". It smooths the game clock's scaled frame delta, so while play is frozen the
/// time drifts towards 0 ms and the rate towards very large values.
/// </summary>
public class FPSDisplay : Component
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    /// <summary>The smoothed frame time, seconds.</summary>
    [NonSerialized] public float deltaTime;

    [NonSerialized] private readonly GuiStyle _style = new() { alignment = TextAnchor.UpperLeft, textColor = Color4.White };
    [NonSerialized] private string _text = "";
    [NonSerialized] private float _shownMs = float.NaN;
    [NonSerialized] private float _shownFps = float.NaN;

    protected override void OnFrame() => deltaTime += (Clock.FrameDeltaTime - deltaTime) * 0.1f;

    protected override void OnGui()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        _style.fontSize = h * 10 / 100;
        Gui.Label(new Rect(0, 0, w, h * 2 / 100), Text(), _style);
    }

    /// <summary>The overlay's text, made again only when what it shows changes.</summary>
    public string Text()
    {
        var ms = deltaTime * 1000f;
        var fps = 1f / deltaTime;
        if (!ms.Equals(_shownMs) || !fps.Equals(_shownFps))
        {
            _shownMs = ms;
            _shownFps = fps;
            _text = string.Format(CultureInfo.InvariantCulture, Format, ms, fps);
        }
        return _text;
    }
}
