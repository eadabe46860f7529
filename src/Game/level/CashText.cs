using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Level;

/// <summary>Shows the player's cash on the label of the same object, rewritten only when it changes.</summary>
public class CashText : Component
{
    public string prefix = "";

    /// <summary>The prefix when the game is in Chinese; the one above when empty.</summary>
    public string chinesePrefix = "";

    [NonSerialized] private Text? _label;
    [NonSerialized] private int _shown = int.MinValue;

    protected override void OnCreate() => _label = GetComponent<Text>();

    protected override void OnFrame()
    {
        var cash = Settings.GetInt(Keys.Cash);
        if (cash == _shown || !Exists(_label)) return;
        _shown = cash;
        _label!.text = Format(cash);
    }

    /// <summary>The label for a balance: the prefix and the amount with thousands separators.</summary>
    protected virtual string Format(int cash) =>
        (chinesePrefix.Length > 0 && Settings.GetString(Keys.Lang) == Languages.Chinese ? chinesePrefix : prefix)
        + cash.ToString("N0", CultureInfo.InvariantCulture);
}
