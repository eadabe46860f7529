using Engine.Input;

namespace Game.Frontend;

/// <summary>The names the player reads for keys and gamepad inputs, in the interface language.</summary>
public static class KeyNames
{
    private static readonly Dictionary<Key, string> Plain = new()
    {
        [Key.Return] = "Enter",
        [Key.Escape] = "Esc",
        [Key.Tab] = "Tab",
        [Key.Backspace] = "Backspace",
        [Key.Delete] = "Delete",
        [Key.UpArrow] = "Up",
        [Key.DownArrow] = "Down",
        [Key.LeftArrow] = "Left",
        [Key.RightArrow] = "Right",
        [Key.PageUp] = "Page Up",
        [Key.PageDown] = "Page Down",
        [Key.LeftShift] = "Shift",
        [Key.RightShift] = "R Shift",
        [Key.LeftControl] = "Ctrl",
        [Key.RightControl] = "R Ctrl",
    };

    // The few keys whose name is a word of the language.
    private static readonly Dictionary<Key, string> Chinese = new()
    {
        [Key.Space] = "空格",
        [Key.Return] = "回车",
        [Key.UpArrow] = "上",
        [Key.DownArrow] = "下",
        [Key.LeftArrow] = "左",
        [Key.RightArrow] = "右",
    };

    public static string Of(Key key, string language)
    {
        if (language == LocalizationManager.chinese && Chinese.TryGetValue(key, out var zh)) return zh;
        if (Plain.TryGetValue(key, out var name)) return name;
        if (key >= Key.Alpha0 && key <= Key.Alpha9) return ((char)('0' + (key - Key.Alpha0))).ToString();
        if (key >= Key.A && key <= Key.Z) return ((char)('A' + (key - Key.A))).ToString();
        return key.ToString();
    }

    /// <summary>The keys' names joined by " / ", at most <paramref name="most"/> of them ("…" after them when there are more).</summary>
    public static string Of(IReadOnlyList<Key> keys, string language, int most = int.MaxValue)
    {
        if (keys.Count == 0) return "—";
        var names = new string[Math.Min(keys.Count, most)];
        for (var i = 0; i < names.Length; i++) names[i] = Of(keys[i], language);
        return string.Join(" / ", names) + (keys.Count > names.Length ? " …" : "");
    }

    /// <summary>A gamepad input as the buttons are printed on the usual pads; "reversed" for a stick read the other way round.</summary>
    public static string Of(PadInput input, bool reversed, string language)
    {
        var name = input switch
        {
            PadInput.LeftStickX => language == LocalizationManager.chinese ? "左摇杆 左右" : "Left stick X",
            PadInput.LeftStickY => language == LocalizationManager.chinese ? "左摇杆 上下" : "Left stick Y",
            PadInput.RightTrigger => "RT",
            PadInput.LeftTrigger => "LT",
            PadInput.LeftBumper => "LB",
            PadInput.RightBumper => "RB",
            PadInput.FaceUp => "Y",
            PadInput.FaceDown => "A",
            PadInput.FaceLeft => "X",
            PadInput.FaceRight => "B",
            PadInput.Start => "Start",
            _ => "—",
        };
        return reversed ? name + (language == LocalizationManager.chinese ? " (反向)" : " (reversed)") : name;
    }
}
