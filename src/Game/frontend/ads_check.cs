/*
 * Writes advert settings from button names: a press writes 1 only while that button's flag is
 * armed and then disarms it, so repeats do nothing until ResetFlags, run at start and by "Reset",
 * arms all three flags and zeroes the settings.
 */
using Engine.SceneGraph;
using Game.State;

namespace Game.Frontend;

/// <summary>A developers' panel of advert test buttons: each network's button sets its advert flag once until "Reset".</summary>
public class ads_check : Component
{
    [NonSerialized] private bool _orvane;
    [NonSerialized] private bool _vungle;
    [NonSerialized] private bool _chartboost;

    protected override void OnStart() => ResetFlags();

    public void On_Button(string? Button)
    {
        switch (Button)
        {
            case null:
                return;
            case "Orvane":
                if (_orvane) Settings.SetInt(Keys.AdsGameOver, 1);
                _orvane = false;
                break;
            // Shares AdsGameOver with the case above but has its own flag, so each can write it
            // once per reset.
            case "Vungle":
                if (_vungle) Settings.SetInt(Keys.AdsGameOver, 1);
                _vungle = false;
                break;
            case "Chartboost":
                if (_chartboost) Settings.SetInt(Keys.AdsPause, 1);
                _chartboost = false;
                break;
            case "Reset":
                ResetFlags();
                break;
        }
    }

    /// <summary>
    /// AdsClear is zeroed too, though no button here sets it.
    /// </summary>
    private void ResetFlags()
    {
        _orvane = _vungle = _chartboost = true;
        Settings.SetInt(Keys.AdsGameOver, 0);
        Settings.SetInt(Keys.AdsClear, 0);
        Settings.SetInt(Keys.AdsPause, 0);
    }
}
