using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>Puts the table's text for <see cref="key"/> into the label on its object, and keeps it there as the language changes.</summary>
public class LocalizationText : Component
{
    public string key = " ";

    [NonSerialized] private Text? _label;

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

    // A key missing from the table leaves the label empty.
    private string Lookup() => LocalizationManager.GetInstance.GetValue(key) ?? "";
}
