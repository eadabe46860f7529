using System.Globalization;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// A line of the Options panel for one of the player's numbered options (prefabs/OptionRow.yaml,
/// prefabs/OptionSliderRow.yaml): its value in words, the "&lt;" and "&gt;" buttons that step it
/// (an on/off option turns over with either), and for the volumes a slider the mouse drags. The
/// fullscreen and quality lines show what is in force, F11 and the hangar's quality buttons included.
/// </summary>
public class OptionRow : Component
{
    /// <summary>The option's name (<see cref="PlayerOptions.All"/>): "volume.master", "fpscap" ...</summary>
    public string option = "volume.master";

    public Text? value;
    public Slider? slider;

    [NonSerialized] private NumberOption? _option;
    [NonSerialized] private PlayerOptions? _options;
    [NonSerialized] private int _shownVersion = -1;
    [NonSerialized] private int _shownValue = int.MinValue;
    [NonSerialized] private string? _language;
    [NonSerialized] private bool _settingSlider;
    [NonSerialized] private Action<float>? _dragged;

    protected override void OnStart()
    {
        _option = PlayerOptions.Find(option);
        if (_option == null) Runtime.Log.Error($"{SceneObject.Name}: OptionRow names no option '{option}' (known: {string.Join(", ", PlayerOptions.All.Select(o => o.Id))}).");
        _options = PlayerOptions.Of(Runtime);
        if (slider != null)
        {
            _dragged ??= Dragged;
            slider.ValueChanged += _dragged;
        }
        Show();
    }

    protected override void OnRemoved()
    {
        if (slider != null && _dragged != null) slider.ValueChanged -= _dragged;
    }

    public void Less() => Step(-1);

    public void More() => Step(1);

    private void Step(int direction)
    {
        if (_option == null || _options == null) return;
        var now = Current();
        if (_option.Kind == OptionKind.Toggle) _options.Set(_option, now == 1 ? 0 : 1);
        else _options.Set(_option, _option.Step(now, direction));
        // Quality and fullscreen follow the game itself: a step from what is shown always shows.
        Show();
    }

    private void Dragged(float v)
    {
        if (_settingSlider || _option == null || _options == null) return;
        _options.Set(_option, (int)MathF.Round(v * 100f));
    }

    /// <summary>The value in force: the window's fullscreen and the quality in use, the others as the options hold them.</summary>
    private int Current()
    {
        if (_option == PlayerOptions.Fullscreen && Runtime.GetService<IWindowOptions>() is { } w) return w.Fullscreen ? 1 : 0;
        if (_option == PlayerOptions.Quality) return GraphicsQuality.Of(Runtime).Level;
        return _options![_option!];
    }

    protected override void OnFrame()
    {
        if (_option == null || _options == null) return;
        if (_options.Version != _shownVersion || Current() != _shownValue || !ReferenceEquals(_language, LocalizationManager.GetInstance.language)) Show();
    }

    private void Show()
    {
        if (_option == null || _options == null) return;
        _shownVersion = _options.Version;
        _language = LocalizationManager.GetInstance.language;
        var v = _shownValue = Current();
        if (Exists(value)) value!.text = Words(_option.Kind, v);
        if (!Exists(slider)) return;
        _settingSlider = true;
        slider!.Value = v / 100f;
        _settingSlider = false;
    }

    /// <summary>A value as the panel writes it.</summary>
    public static string Words(OptionKind kind, int v)
    {
        var strings = LocalizationManager.GetInstance;
        var c = CultureInfo.InvariantCulture;
        switch (kind)
        {
            case OptionKind.Toggle:
                return v == 1 ? strings.GetValue("opt_on", "On") : strings.GetValue("opt_off", "Off");
            case OptionKind.Percent:
                return v.ToString(c) + " %";
            case OptionKind.Seconds:
                return v == 0 ? strings.GetValue("opt_instant", "At once") : (v / 1000f).ToString("0.0#", c) + " s";
            case OptionKind.FrameCap:
                return v == 0 ? strings.GetValue("opt_no_cap", "No cap") : v.ToString(c) + " fps";
            case OptionKind.Quality:
                return v switch
                {
                    GraphicsQuality.Low => strings.GetValue("quality_low", "Low"),
                    GraphicsQuality.Medium => strings.GetValue("quality_medium", "Medium"),
                    _ => strings.GetValue("quality_high", "High"),
                };
            default:
                var (w, h) = PlayerOptions.SizeOf(v);
                return w.ToString(c) + " x " + h.ToString(c);
        }
    }
}
