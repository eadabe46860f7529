using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;
using Game.State;

namespace Game.Level;

/// <summary>Shows the player's cash on the label of the same object, rewritten only when it or the language changes.</summary>
public class CashText : Component
{
    /// <summary>The words before the amount (English, and the text when the table lacks <see cref="prefixKey"/>).</summary>
    public string prefix = "";

    /// <summary>The table key of the prefix in the interface language; none when empty.</summary>
    public string prefixKey = "";

    [NonSerialized] private Text? _label;
    [NonSerialized] private int _shown = int.MinValue;
    [NonSerialized] private string? _language;

    protected override void OnCreate() => _label = GetComponent<Text>();

    protected override void OnFrame()
    {
        var cash = Settings.GetInt(Keys.Cash);
        var language = LocalizationManager.GetInstance.language;
        if ((cash == _shown && language == _language) || !Exists(_label)) return;
        _shown = cash;
        _language = language;
        _label!.text = Format(cash);
    }

    /// <summary>The label for a balance: the prefix and the amount with thousands separators.</summary>
    protected virtual string Format(int cash) =>
        (prefixKey.Length > 0 ? LocalizationManager.GetInstance.GetValue(prefixKey, prefix) : prefix)
        + cash.ToString("N0", CultureInfo.InvariantCulture);
}
