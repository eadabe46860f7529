using Engine.SceneGraph;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// A line of the Options panel's controls (prefabs/BindingRow.yaml): the control's name, its keys
/// and its gamepad input as they are in force, and the two buttons that bind them anew. With
/// invert pitch the nose-up line shows (and binds) the keys that raise the nose now.
/// </summary>
public class BindingRow : Component
{
    /// <summary>The line's name (<see cref="ControlBindings.Rows"/>): "land", "nose-up" ...</summary>
    public string line = "land";

    public Text? label;
    public Text? keyCaption;
    public Text? padCaption;

    [NonSerialized] private OptionsPanel? _panel;
    [NonSerialized] private PlayerOptions? _options;
    [NonSerialized] private int _shownVersion = -1;
    [NonSerialized] private string? _language;
    [NonSerialized] private bool _waiting;

    /// <summary>The line of <see cref="line"/>, null for a name no line has.</summary>
    public ControlRow? Line { get; private set; }

    /// <summary>The stored line whose keys this line shows and binds (itself, or its other side with invert pitch).</summary>
    public ControlRow? Shown => Line == null || _options == null ? null : Swap(Line, _options[PlayerOptions.InvertPitch] == 1);

    public string LineName => Line == null ? line : NameOf(Line);

    public static string NameOf(ControlRow row) => LocalizationManager.GetInstance.GetValue(row.LabelKey, row.English);

    /// <summary>With invert pitch the stick's forward and back lines trade.</summary>
    public static ControlRow Swap(ControlRow row, bool invertPitch)
    {
        if (!invertPitch || row.Control != GameControls.StickY) return row;
        return Array.Find(ControlBindings.Rows, r => r.Control == row.Control && r.Sign == -row.Sign)!;
    }

    protected override void OnStart()
    {
        Line = ControlBindings.Row(line);
        if (Line == null) Runtime.Log.Error($"{SceneObject.Name}: BindingRow names no control line '{line}' (known: {string.Join(", ", ControlBindings.Rows.Select(r => r.Id))}).");
        _panel = GetComponentInParent<OptionsPanel>();
        _options = PlayerOptions.Of(Runtime);
        ShowBindings();
    }

    public void CaptureKey()
    {
        if (Exists(_panel)) _panel!.CaptureKey(this);
    }

    public void CapturePad()
    {
        if (Exists(_panel)) _panel!.CapturePad(this);
    }

    protected override void OnFrame()
    {
        if (_waiting || _options == null) return;
        if (_options.Version != _shownVersion || !ReferenceEquals(_language, LocalizationManager.GetInstance.language)) ShowBindings();
    }

    /// <summary>The captions say "…" until the new input comes.</summary>
    public void ShowWaiting(bool pad)
    {
        _waiting = true;
        var caption = pad ? padCaption : keyCaption;
        if (Exists(caption)) caption!.text = "…";
    }

    public void ShowBindings()
    {
        _waiting = false;
        if (Line == null || _options == null) return;
        _shownVersion = _options.Version;
        var lang = LocalizationManager.GetInstance.language;
        _language = lang;
        if (Exists(label)) label!.text = NameOf(Line);
        if (Exists(keyCaption)) keyCaption!.text = KeyNames.Of(_options.Bindings.KeysOf(Shown!), lang, most: 2);
        if (!Exists(padCaption)) return;
        var pad = _options.Bindings.PadOf(Line.Pad);
        // The pitch's stick read as it works now (invert pitch turns it round too).
        var reversed = pad.Inverted ^ (Line.Control == GameControls.StickY && _options[PlayerOptions.InvertPitch] == 1);
        padCaption!.text = KeyNames.Of(pad.Input, Line.PadIsStick && reversed, lang);
    }
}
