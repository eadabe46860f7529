using System.Globalization;
using Engine.Core;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Frontend;

/// <summary>Shows the cash balance in the label on its object.</summary>
public class CashUpdate : Component
{
    [NonSerialized] private Text? _label;
    [NonSerialized] private int _shown = int.MinValue;

    protected override void OnCreate() => _label = GetComponent<Text>();

    protected override void OnFrame()
    {
        var cash = Settings.GetInt(Keys.Cash);
        // Rewritten only when the balance changes: no new string per frame.
        if (cash == _shown || !Exists(_label)) return;
        _shown = cash;
        _label!.text = cash.ToString(CultureInfo.InvariantCulture);
    }
}
