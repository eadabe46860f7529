using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;
using Game.Level;

namespace Game.Flight;

/// <summary>
/// The cockpit's ring read-out: which ring of the level's route is next ("2 of 3"), and "ALL
/// FLOWN" once every ring is through, so a pilot knows how much of the route is left without
/// counting. The row shows only in a level with rings to fly. Its texts are made once per level
/// and language, so the frames of a flight allocate nothing.
/// </summary>
public class RingCounter : Component
{
    /// <summary>The read-out's row (hidden in a level without rings) and its value.</summary>
    public SceneObject? row;
    public Text? valueText;

    public Color4 toFlyColor = new(1f, 1f, 1f);
    public Color4 doneColor = new(0.55f, 0.9f, 0.55f);

    [NonSerialized] private int _total = -1, _shown = -1;
    [NonSerialized] private string? _language;
    [NonSerialized] private bool _made;
    [NonSerialized] private string[] _texts = [];

    protected override void OnLateFrame()
    {
        var level = GameplayControl.instance;
        var total = Exists(level) ? Math.Max(0, level!.numberOfRings) : 0;
        if (total != _total)
        {
            _total = total;
            _made = false;
            if (SceneObject.Exists(row) && row!.ActiveSelf != total > 0) row.SetActive(total > 0);
        }
        if (total == 0 || !Exists(valueText)) return;
        FollowLanguage();

        var left = Math.Clamp(GameplayControl.rings, 0, total);
        var next = left == 0 ? 0 : total - left + 1;
        if (next == _shown) return;
        _shown = next;
        valueText!.text = _texts[next];
        valueText.color = next == 0 ? doneColor : toFlyColor;
    }

    /// <summary>Index 0 is the route flown; index i is ring i of the route to fly next.</summary>
    private void FollowLanguage()
    {
        var words = LocalizationManager.GetInstance;
        if (_made && words.language == _language) return;
        _made = true;
        _language = words.language;
        var of = words.GetValue("hud_ring_of", English);
        _texts = new string[_total + 1];
        _texts[0] = words.GetValue("hud_rings_done", "ALL FLOWN");
        for (var i = 1; i <= _total; i++) _texts[i] = Of(of, i);
        _shown = -1;
    }

    private const string English = "{0} of {1}";

    private string Of(string format, int ring)
    {
        try
        {
            return string.Format(format, ring, _total);
        }
        catch (FormatException)
        {
            Runtime.Log.Warning($"content/My/lang: hud_ring_of \"{format}\" is not a text with {{0}} and {{1}}; the English one is shown");
            return string.Format(English, ring, _total);
        }
    }
}
