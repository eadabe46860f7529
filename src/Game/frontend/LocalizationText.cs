using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>Puts the table's text for <see cref="key"/> into the label on its object, and keeps it there as the language changes.</summary>
public class LocalizationText : Component
{
    public string key = " ";

    [NonSerialized] private Text? _label;

    // The text last looked up, with what it was looked up for: a frame reads the table only after the
    // key, the language or the table changed.
    [NonSerialized] private LocalizationManager? _table;
    [NonSerialized] private string? _keyShown;
    [NonSerialized] private string? _language;
    [NonSerialized] private string _text = "";

    protected override void OnStart()
    {
        _label = GetComponent<Text>();
        if (_label != null) _label.text = Lookup();
    }

    protected override void OnFrame()
    {
        if (!Exists(_label)) return;
        var text = Lookup();
        if (!string.Equals(_label!.text, text, StringComparison.Ordinal)) _label.text = text;
    }

    // A key missing from the table leaves the label empty (and the log says so once).
    private string Lookup()
    {
        var table = LocalizationManager.GetInstance;
        if (ReferenceEquals(table, _table) && ReferenceEquals(key, _keyShown) && ReferenceEquals(table.language, _language)) return _text;
        _table = table;
        _keyShown = key;
        _language = table.language;
        return _text = table.LabelText(key);
    }
}
