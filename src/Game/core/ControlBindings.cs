using System.Globalization;
using Engine.Input;

namespace Game.Core;

/// <summary>One line of the controls a player can rebind: a control, and its side for the stick and the throttle.</summary>
/// <param name="Id">The line's name in the settings keys (<c>options.keys.land</c>).</param>
/// <param name="Control">The named control of <see cref="GameControls"/> it works.</param>
/// <param name="Sign">1: the control's positive keys; -1: its negative keys.</param>
/// <param name="Pad">The gamepad input it shares with the other side of its control (<c>options.pad.bank</c>).</param>
/// <param name="LabelKey">The string table's key of its name.</param>
/// <param name="English">Its name when the table lacks the key.</param>
public sealed record ControlRow(string Id, string Control, int Sign, string Pad, string LabelKey, string English)
{
    /// <summary>The stick's lines take a stick on the gamepad; the others a button or a trigger.</summary>
    public bool PadIsStick => Control is GameControls.StickX or GameControls.StickY;
}

/// <summary>What became of a key or gamepad input pressed for a line.</summary>
public enum BindResult
{
    /// <summary>The line now has it.</summary>
    Bound,

    /// <summary>The line already had it; nothing changed.</summary>
    Unchanged,

    /// <summary>Another line had it: the two lines traded.</summary>
    Swapped,

    /// <summary>The window or the developers' aids keep it (F11, G, F10, R, T); nothing changed.</summary>
    Reserved,

    /// <summary>The wrong kind of input for the line (a button for the stick, a stick for a button); nothing changed.</summary>
    WrongKind,
}

/// <summary>A gamepad input of a line, the stick read the other way round when <see cref="Inverted"/>.</summary>
public readonly record struct PadBinding(PadInput Input, bool Inverted = false)
{
    public override string ToString() => Inverted ? "-" + Input : Input.ToString();
}

/// <summary>
/// The player's key and gamepad bindings of the flight controls, line by line (<see cref="Rows"/>),
/// and the key-binding table they make. A key belongs to one line at most: a key pressed for a line
/// that another line has makes the two lines trade, so no key ever works two controls. Invert pitch
/// turns the stick's forward and back round in the table. The lines start as
/// <see cref="GameControls.Table"/> has them.
/// </summary>
public sealed class ControlBindings
{
    public static readonly ControlRow[] Rows =
    {
        new("bank-left", GameControls.StickX, -1, "bank", "opt_bank_left", "Bank left"),
        new("bank-right", GameControls.StickX, 1, "bank", "opt_bank_right", "Bank right"),
        new("nose-down", GameControls.StickY, 1, "pitch", "opt_nose_down", "Nose down"),
        new("nose-up", GameControls.StickY, -1, "pitch", "opt_nose_up", "Nose up"),
        new("throttle-up", GameControls.Throttle, 1, "throttle-up", "opt_throttle_up", "Throttle up"),
        new("throttle-down", GameControls.Throttle, -1, "throttle-down", "opt_throttle_down", "Throttle down"),
        new("turn-left", GameControls.TurnLeft, 1, "turn-left", "opt_turn_left", "Turn left"),
        new("turn-right", GameControls.TurnRight, 1, "turn-right", "opt_turn_right", "Turn right"),
        new("gear", GameControls.Gear, 1, "gear", "opt_gear", "Landing gear"),
        new("land", GameControls.Land, 1, "land", "opt_land", "Land"),
        new("boost", GameControls.Speed, 1, "boost", "opt_boost", "Boost"),
        new("pause", GameControls.Pause, 1, "pause", "opt_pause", "Pause"),
    };

    /// <summary>The gamepad's inputs a line may take: the stick's lines take the two stick axes, the others these.</summary>
    private static readonly PadInput[] PadButtons =
    {
        PadInput.RightTrigger, PadInput.LeftTrigger, PadInput.LeftBumper, PadInput.RightBumper,
        PadInput.FaceUp, PadInput.FaceDown, PadInput.FaceLeft, PadInput.FaceRight, PadInput.Start,
    };

    private readonly Key[][] _keys = new Key[Rows.Length][];
    private readonly Dictionary<string, PadBinding> _pads = new(StringComparer.Ordinal);

    public ControlBindings() => ResetToDefaults();

    /// <summary>Every line as <see cref="GameControls.Table"/> has it.</summary>
    public void ResetToDefaults()
    {
        for (var i = 0; i < Rows.Length; i++)
        {
            _keys[i] = DefaultKeys(Rows[i]);
            _pads[Rows[i].Pad] = DefaultPad(Rows[i].Pad);
        }
    }

    /// <summary>The line of <paramref name="id"/>; null for a name no line has.</summary>
    public static ControlRow? Row(string id)
    {
        for (var i = 0; i < Rows.Length; i++) if (Rows[i].Id == id) return Rows[i];
        return null;
    }

    private static int IndexOf(ControlRow row) => Array.IndexOf(Rows, row);

    /// <summary>The gamepad names of the lines, each once.</summary>
    public static IEnumerable<string> PadNames => Rows.Select(r => r.Pad).Distinct();

    private static bool PadIsStick(string pad) => Rows.First(r => r.Pad == pad).PadIsStick;

    public static Key[] DefaultKeys(ControlRow row)
    {
        var b = GameControls.Table.Find(row.Control)!;
        return (row.Sign > 0 ? b.Positive : b.Negative).ToArray();
    }

    public static PadBinding DefaultPad(string pad)
    {
        var row = Rows.First(r => r.Pad == pad);
        var b = GameControls.Table.Find(row.Control)!;
        return new PadBinding(row.Sign > 0 || row.PadIsStick ? b.PadPositive : b.PadNegative);
    }

    public IReadOnlyList<Key> KeysOf(ControlRow row) => _keys[IndexOf(row)];

    public PadBinding PadOf(string pad) => _pads[pad];

    /// <summary>The keys for a line from the settings; false (nothing changed) for keys a line may not have.</summary>
    public bool TrySetKeys(ControlRow row, Key[] keys)
    {
        if (keys.Length == 0 || keys.Any(k => k == Key.None || IsReserved(k)) || keys.Distinct().Count() != keys.Length) return false;
        _keys[IndexOf(row)] = keys;
        return true;
    }

    /// <summary>The gamepad input for a line from the settings; false for one the line may not take.</summary>
    public bool TrySetPad(string pad, PadBinding binding)
    {
        if (!Fits(pad, binding.Input) || (binding.Inverted && !PadIsStick(pad))) return false;
        _pads[pad] = binding;
        return true;
    }

    private static bool Fits(string pad, PadInput input) =>
        input == PadInput.None || (PadIsStick(pad) ? input is PadInput.LeftStickX or PadInput.LeftStickY : Array.IndexOf(PadButtons, input) >= 0);

    public static bool IsReserved(Key key) => Array.IndexOf(GameControls.Reserved, key) >= 0;

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="row"/> as its only key. A line that had it
    /// trades: it takes the row's first key in its place (<paramref name="other"/> names it).
    /// </summary>
    public BindResult BindKey(ControlRow row, Key key, out ControlRow? other)
    {
        other = null;
        if (IsReserved(key)) return BindResult.Reserved;
        var i = IndexOf(row);
        var old = _keys[i];
        if (old.Length == 1 && old[0] == key) return BindResult.Unchanged;
        _keys[i] = new[] { key };
        for (var j = 0; j < Rows.Length; j++)
        {
            if (j == i || Array.IndexOf(_keys[j], key) < 0) continue;
            other = Rows[j];
            var given = Array.Find(old, k => k != key);
            var kept = _keys[j].Select(k => k == key ? given : k).Where(k => k != Key.None).Distinct().ToArray();
            _keys[j] = kept.Length > 0 ? kept : old;
        }
        return other != null ? BindResult.Swapped : BindResult.Bound;
    }

    /// <summary>Gives a gamepad input to a line's gamepad name; another name that had it trades with this one.</summary>
    public BindResult BindPad(string pad, PadBinding binding, out string? other)
    {
        other = null;
        if (!Fits(pad, binding.Input) || binding.Input == PadInput.None) return BindResult.WrongKind;
        var old = _pads[pad];
        if (old == binding) return BindResult.Unchanged;
        _pads[pad] = binding;
        foreach (var name in PadNames.ToArray())
        {
            if (name == pad || _pads[name].Input != binding.Input) continue;
            other = name;
            _pads[name] = new PadBinding(old.Input, PadIsStick(name) && _pads[name].Inverted);
        }
        return other != null ? BindResult.Swapped : BindResult.Bound;
    }

    /// <summary>
    /// The key-binding table these lines make, the stick's forward and back swapped with
    /// <paramref name="invertPitch"/>; the other controls (the small demonstration characters') as the game's table has them.
    /// </summary>
    public ControlTable BuildTable(bool invertPitch)
    {
        var bindings = new List<ControlBinding>();
        foreach (var b in GameControls.Table.Bindings)
        {
            var positive = Array.Find(Rows, r => r.Control == b.Axis && r.Sign > 0);
            if (positive == null)
            {
                bindings.Add(b);
                continue;
            }
            var negative = Array.Find(Rows, r => r.Control == b.Axis && r.Sign < 0);
            var pos = _keys[IndexOf(positive)];
            var neg = negative != null ? _keys[IndexOf(negative)] : Array.Empty<Key>();
            PadInput padPos, padNeg;
            if (positive.PadIsStick)
            {
                var stick = _pads[positive.Pad];
                (padPos, padNeg) = stick.Inverted ? (PadInput.None, stick.Input) : (stick.Input, PadInput.None);
            }
            else
            {
                padPos = _pads[positive.Pad].Input;
                padNeg = negative != null ? _pads[negative.Pad].Input : PadInput.None;
            }
            if (invertPitch && b.Axis == GameControls.StickY)
            {
                (pos, neg) = (neg, pos);
                (padPos, padNeg) = (padNeg, padPos);
            }
            bindings.Add(new ControlBinding(b.Axis, pos, neg, padPos, padNeg));
        }
        return new ControlTable(bindings);
    }

    /// <summary>Keys as the settings keep them: names joined by commas ("W,UpArrow").</summary>
    public static string FormatKeys(IReadOnlyList<Key> keys) => string.Join(",", keys);

    /// <summary>The keys of a settings value; null when a name is no key.</summary>
    public static Key[]? ParseKeys(string text)
    {
        var parts = text.Split(',');
        var keys = new Key[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i].Trim();
            if (p.Length == 0 || !char.IsAsciiLetter(p[0]) || !Enum.TryParse(p, false, out Key k) || !Enum.IsDefined(k)) return null;
            keys[i] = k;
        }
        return keys;
    }

    /// <summary>A gamepad input of a settings value ("FaceDown", "-LeftStickY" read the other way round); null when it names none.</summary>
    public static PadBinding? ParsePad(string text)
    {
        var inverted = text.StartsWith('-');
        var name = inverted ? text[1..] : text;
        if (name.Length == 0 || !char.IsAsciiLetter(name[0]) || !Enum.TryParse(name, false, out PadInput p) || !Enum.IsDefined(p)) return null;
        return new PadBinding(p, inverted);
    }

    /// <summary>The whole-number text of a value for the settings.</summary>
    internal static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
}
