using System.Globalization;
using Game.Level;

namespace Game.Frontend;

/// <summary>Shows the cash balance in the label on its object, in plain digits (rewritten only when it changes).</summary>
public class CashUpdate : CashText
{
    protected override string Format(int cash) => cash.ToString(CultureInfo.InvariantCulture);
}
