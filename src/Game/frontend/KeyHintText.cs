using System.Text;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// A line of key hints (the cockpit's, the pause panel's): the string table's text for
/// <see cref="key"/> with the keys in force written in for {stick}, {throttle}, {turn}, {land},
/// {gear}, {boost} and {pause}, so the hints follow the player's bindings and invert pitch. It is
/// written again only when the bindings or the language change.
/// </summary>
public class KeyHintText : Component
{
    public string key = " ";

    [NonSerialized] private Text? _label;
    [NonSerialized] private ControlTable? _table;
    [NonSerialized] private string? _language;
    [NonSerialized] private LocalizationManager? _strings;

    protected override void OnStart()
    {
        _label = GetComponent<Text>();
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (!Exists(_label)) return;
        var strings = LocalizationManager.GetInstance;
        var table = InputState.Of(Runtime).Controls;
        if (ReferenceEquals(table, _table) && ReferenceEquals(strings.language, _language) && ReferenceEquals(strings, _strings)) return;
        _table = table;
        _language = strings.language;
        _strings = strings;
        _label!.text = Fill(strings.LabelText(key), table, strings);
    }

    /// <summary>The hint text with the keys of <paramref name="table"/> in place of its markers.</summary>
    public static string Fill(string template, ControlTable table, LocalizationManager strings)
    {
        var lang = strings.language;
        Key[] Keys(string control, bool positive) =>
            table.Find(control) is { } b ? (positive ? b.Positive : b.Negative) : Array.Empty<Key>();
        string First(string control, bool positive) => Keys(control, positive) is { Length: > 0 } k ? KeyNames.Of(k[0], lang) : "—";

        var text = new StringBuilder(template);
        text.Replace("{stick}", Stick(table, strings));
        text.Replace("{throttle}", First(GameControls.Throttle, true) + " / " + First(GameControls.Throttle, false));
        text.Replace("{turn}", First(GameControls.TurnLeft, true) + " / " + First(GameControls.TurnRight, true));
        text.Replace("{land}", KeyNames.Of(Keys(GameControls.Land, true), lang));
        text.Replace("{gear}", KeyNames.Of(Keys(GameControls.Gear, true), lang));
        text.Replace("{boost}", KeyNames.Of(Keys(GameControls.Speed, true), lang));
        text.Replace("{pause}", KeyNames.Of(Keys(GameControls.Pause, true), lang));
        return text.ToString();
    }

    /// <summary>The stick's first keys pushed forward, left, back and right ("W A S D"), after "arrows /" when the arrows work it too.</summary>
    private static string Stick(ControlTable table, LocalizationManager strings)
    {
        var x = table.Find(GameControls.StickX);
        var y = table.Find(GameControls.StickY);
        if (x == null || y == null) return "—";
        Key[][] sides = { y.Positive, x.Negative, y.Negative, x.Positive };
        Key[] arrows = { Key.UpArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow };
        var names = new string[4];
        var withArrows = true;
        for (var i = 0; i < 4; i++)
        {
            names[i] = sides[i].Length > 0 ? KeyNames.Of(sides[i][0], strings.language) : "—";
            withArrows &= sides[i].Length > 1 && sides[i][1] == arrows[i];
        }
        var keys = string.Join(" ", names);
        return withArrows ? strings.GetValue("keys_arrows", "arrows") + " / " + keys : keys;
    }
}
