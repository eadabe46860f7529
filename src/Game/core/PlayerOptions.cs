using System.Globalization;
using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.Rendering;
using Engine.Settings;
using Engine.UI;
using Game.State;

namespace Game.Core;

/// <summary>How an option's value reads on the Options panel.</summary>
public enum OptionKind { Toggle, Percent, Seconds, FrameCap, Quality, WindowSize }

/// <summary>
/// One whole-number option of the Options panel: its settings key, its default, the range a value
/// read from the file may have, and the steps the panel's arrows go through.
/// </summary>
public sealed record NumberOption(string Id, string Key, OptionKind Kind, int Default, int Min, int Max, int[] Steps, bool Controls = false)
{
    /// <summary>The step after (<paramref name="direction"/> 1) or before (-1) <paramref name="value"/>, stopping at the ends.</summary>
    public int Step(int value, int direction)
    {
        if (direction > 0)
        {
            foreach (var s in Steps) if (s > value) return s;
            return Steps[^1];
        }
        for (var i = Steps.Length - 1; i >= 0; i--) if (Steps[i] < value) return Steps[i];
        return Steps[0];
    }
}

/// <summary>The host's window, as the Display options set it (none headless).</summary>
public interface IWindowOptions
{
    /// <summary>The window fills the screen now (F11 or the option).</summary>
    bool Fullscreen { get; }

    /// <summary>Sets the window's size (while not fullscreen), fullscreen, vsync and the frame-rate cap (0: none).</summary>
    void Apply(int width, int height, bool fullscreen, bool vsync, int frameCap);
}

/// <summary>
/// The player's options (the Options panel's): the controls, the sound, the window, the quality and
/// the interface scale, kept in the settings under keys that begin "options." and read once at
/// start, before the first frame. A value that is missing reads as its default; one that is bad
/// (not a number, out of range, no key's name) reads as its default too, with one warning naming
/// its key, and the rest is read. What the panel changes is written at once and applied at once.
/// The controls' options (<see cref="ControlSettings"/>) go into a recording, and a replay plays with
/// the recording's, so a run replays the same whatever the replaying player has bound.
/// </summary>
public sealed class PlayerOptions
{
    public const string KeysPrefix = Keys.OptionsPrefix + "keys.";
    public const string PadPrefix = Keys.OptionsPrefix + "pad.";

    private static readonly int[] OffOn = { 0, 1 };
    private static readonly int[] Tens = { 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 };

    public static readonly NumberOption InvertPitch = new("invertpitch", Keys.OptionsPrefix + "invertpitch", OptionKind.Toggle, 0, 0, 1, OffOn, Controls: true);

    /// <summary>Milliseconds the keyboard takes to move the stick from centre to full deflection (0: at once).</summary>
    public static readonly NumberOption StickResponse = new("stickresponse", Keys.OptionsPrefix + "stickresponse", OptionKind.Seconds, 0, 0, 1000, new[] { 0, 100, 200, 350, 500 }, Controls: true);

    /// <summary>Per cent of the gamepad stick's lean that reads as none.</summary>
    public static readonly NumberOption DeadZone = new("deadzone", Keys.OptionsPrefix + "deadzone", OptionKind.Percent, 12, 0, 50, new[] { 5, 8, 12, 16, 20, 25, 30 }, Controls: true);

    public static readonly NumberOption MasterVolume = new("volume.master", Keys.OptionsPrefix + "volume.master", OptionKind.Percent, 100, 0, 100, Tens);
    public static readonly NumberOption EngineVolume = new("volume.engine", Keys.OptionsPrefix + "volume.engine", OptionKind.Percent, 100, 0, 100, Tens);
    public static readonly NumberOption EffectsVolume = new("volume.effects", Keys.OptionsPrefix + "volume.effects", OptionKind.Percent, 100, 0, 100, Tens);

    /// <summary>The window's size as width × 10000 + height; the file keeps it as options.window.width and options.window.height.</summary>
    public static readonly NumberOption WindowSize = new("window", Keys.OptionsPrefix + "window", OptionKind.WindowSize, Size(1280, 720), Size(640, 360), Size(7680, 4320),
        new[] { Size(800, 600), Size(1024, 768), Size(1280, 720), Size(1600, 900), Size(1920, 1080), Size(2560, 1440) });

    public static readonly NumberOption Fullscreen = new("fullscreen", Keys.OptionsPrefix + "fullscreen", OptionKind.Toggle, 0, 0, 1, OffOn);
    public static readonly NumberOption VSync = new("vsync", Keys.OptionsPrefix + "vsync", OptionKind.Toggle, 1, 0, 1, OffOn);
    public static readonly NumberOption FrameCap = new("fpscap", Keys.OptionsPrefix + "fpscap", OptionKind.FrameCap, 0, 0, 360, new[] { 0, 30, 60, 90, 120, 144 });

    /// <summary>-1: the player has not chosen (the game starts at High, or Low on a window drawn on the processor); else the level.</summary>
    public static readonly NumberOption Quality = new("quality", Keys.OptionsPrefix + "quality", OptionKind.Quality, -1, -1, 2, new[] { 0, 1, 2 });

    /// <summary>Per cent of the interface's usual size.</summary>
    public static readonly NumberOption InterfaceScale = new("uiscale", Keys.OptionsPrefix + "uiscale", OptionKind.Percent, 100, 50, 100, new[] { 70, 80, 90, 100 });

    /// <summary>1: a later try of a level shows the ghost of its best run (the ghost key turns it over too).</summary>
    public static readonly NumberOption Ghost = new("ghost", Keys.OptionsPrefix + "ghost", OptionKind.Toggle, 1, 0, 1, OffOn);

    public static readonly NumberOption[] All = { InvertPitch, StickResponse, DeadZone, MasterVolume, EngineVolume, EffectsVolume, WindowSize, Fullscreen, VSync, FrameCap, Quality, InterfaceScale, Ghost };

    private readonly int[] _values = All.Select(o => o.Default).ToArray();
    private Runtime? _rt;

    public ControlBindings Bindings { get; } = new();

    /// <summary>Goes up with every change, so a label redraws only when something changed.</summary>
    public int Version { get; private set; }

    public static int Size(int width, int height) => width * 10000 + height;

    public static (int Width, int Height) SizeOf(int value) => (value / 10000, value % 10000);

    /// <summary>The options of a running game, read from its settings (and applied) on first use.</summary>
    public static PlayerOptions Of(Runtime rt)
    {
        if (rt.GetService<PlayerOptions>() is { } o) return o;
        o = new PlayerOptions { _rt = rt };
        rt.SetService(o);
        o.Read(rt.Settings, rt.Log);
        o.Apply();
        return o;
    }

    public static NumberOption? Find(string id) => Array.Find(All, o => o.Id == id);

    public int this[NumberOption option] => _values[Array.IndexOf(All, option)];

    public bool ChoseQuality => this[Quality] >= 0;

    // ---- reading --------------------------------------------------------------------------------

    private enum Found { Absent, Present, AlreadyWarned }

    /// <summary>Reads every option from the settings; a bad value reads as its default, with one warning naming its key.</summary>
    public void Read(SettingsStore settings, Log log)
    {
        Found Lookup(string key, bool number, out string text)
        {
            text = "";
            if (!settings.HasKey(key)) return Found.Absent;
            if (number)
            {
                // A text where a number belongs: the store says so itself, once, naming the key.
                var v = settings.GetInt(key, int.MinValue);
                if (v == int.MinValue) return Found.AlreadyWarned;
                text = v.ToString(CultureInfo.InvariantCulture);
                return Found.Present;
            }
            text = settings.GetString(key, "\0");
            return text == "\0" ? Found.AlreadyWarned : Found.Present;
        }
        ReadFrom(Lookup, log, $"the settings ({settings.FilePath ?? "in memory"})", onlyControls: false);
    }

    private delegate Found LookupValue(string key, bool number, out string text);

    private void ReadFrom(LookupValue lookup, Log log, string where, bool onlyControls)
    {
        void Bad(string key, string text, string why) => log.Warning($"Option '{key}' in {where} is \"{text}\": {why}; it reads as its default.");

        foreach (var option in All)
        {
            if (onlyControls && !option.Controls) continue;
            var i = Array.IndexOf(All, option);
            _values[i] = option.Default;
            if (option == WindowSize)
            {
                var (w, h) = SizeOf(option.Default);
                var width = ReadNumber(lookup, option.Key + ".width", w, 640, 7680, Bad);
                var height = ReadNumber(lookup, option.Key + ".height", h, 360, 4320, Bad);
                _values[i] = Size(width, height);
                continue;
            }
            _values[i] = ReadNumber(lookup, option.Key, option.Default, option.Min, option.Max, Bad);
        }
        Bindings.ResetToDefaults();
        foreach (var row in ControlBindings.Rows)
        {
            var key = KeysPrefix + row.Id;
            if (lookup(key, false, out var text) != Found.Present) continue;
            var keys = ControlBindings.ParseKeys(text);
            if (keys == null) Bad(key, text, "it names something that is no key");
            else if (!Bindings.TrySetKeys(row, keys)) Bad(key, text, "a line's keys are one or more different keys, none of them F11, G, F10, R or T");
        }
        foreach (var pad in ControlBindings.PadNames)
        {
            var key = PadPrefix + pad;
            if (lookup(key, false, out var text) != Found.Present) continue;
            var binding = ControlBindings.ParsePad(text);
            if (binding == null) Bad(key, text, "it names no gamepad input");
            else if (!Bindings.TrySetPad(pad, binding.Value)) Bad(key, text, "that gamepad input cannot work this control");
        }
        Version++;
    }

    private static int ReadNumber(LookupValue lookup, string key, int fallback, int min, int max, Action<string, string, string> bad)
    {
        if (lookup(key, true, out var text) != Found.Present) return fallback;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            bad(key, text, "not a whole number");
            return fallback;
        }
        if (v < min || v > max)
        {
            bad(key, text, $"outside {min} to {max}");
            return fallback;
        }
        return v;
    }

    // ---- what a recording holds ------------------------------------------------------------------

    /// <summary>The controls' options in force, as a recording keeps them: every line's keys and gamepad input, invert pitch, stick response, dead zone.</summary>
    public IEnumerable<KeyValuePair<string, string>> ControlSettings()
    {
        foreach (var row in ControlBindings.Rows) yield return new(KeysPrefix + row.Id, ControlBindings.FormatKeys(Bindings.KeysOf(row)));
        foreach (var pad in ControlBindings.PadNames) yield return new(PadPrefix + pad, Bindings.PadOf(pad).ToString());
        foreach (var o in All)
        {
            if (o.Controls) yield return new(o.Key, this[o].ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Plays with a recording's controls (what it lacks, as the defaults: a recording without them
    /// was made before they could be changed); the settings keep the player's own.
    /// </summary>
    public void UseRecorded(IReadOnlyDictionary<string, string> recorded, string recording)
    {
        Found Lookup(string key, bool number, out string text) => recorded.TryGetValue(key, out text!) ? Found.Present : Found.Absent;
        ReadFrom(Lookup, _rt?.Log ?? new Log(), recording, onlyControls: true);
        ApplyControls();
    }

    /// <summary>Every option's value as it stands (a replay keeps the level's start's).</summary>
    public int[] Mark() => (int[])_values.Clone();

    /// <summary>
    /// Puts back the options that are no controls' (sound, display, the ghost) as <see cref="Mark"/>
    /// found them, written and applied as the panel would; the controls come back with
    /// <see cref="UseRecorded"/>.
    /// </summary>
    public void Return(int[] mark)
    {
        for (var i = 0; i < All.Length; i++)
        {
            var o = All[i];
            if (o.Controls || _values[i] == mark[i]) continue;
            // "The game picks" is no level to apply: the quality in use stays.
            if (o == Quality && mark[i] < 0)
            {
                _values[i] = mark[i];
                Version++;
            }
            else Set(o, mark[i]);
        }
    }

    // ---- applying -------------------------------------------------------------------------------

    /// <summary>Puts every option into the running game (the window's when the host has one).</summary>
    public void Apply()
    {
        if (_rt == null) return;
        ApplyControls();
        ApplySound();
        ScreenInfo.Of(_rt).InterfaceScale = this[InterfaceScale] / 100f;
        if (ChoseQuality) GraphicsQuality.Of(_rt).SetLevel(this[Quality]);
        ApplyWindow();
    }

    /// <summary>The Display options into the host's window, if there is one.</summary>
    public void ApplyWindow()
    {
        if (_rt?.GetService<IWindowOptions>() is not { } window) return;
        var (w, h) = SizeOf(this[WindowSize]);
        window.Apply(w, h, this[Fullscreen] == 1, this[VSync] == 1, this[FrameCap]);
    }

    private void ApplyControls()
    {
        if (_rt == null) return;
        var input = InputState.Of(_rt);
        input.Controls = Bindings.BuildTable(this[InvertPitch] == 1);
        input.StickDeadZone = this[DeadZone] / 100f;
    }

    private void ApplySound()
    {
        var audio = AudioSystem.Of(_rt!);
        audio.MasterVolume = this[MasterVolume] / 100f;
        audio.SetGroupVolume(SoundGroup.Engine, this[EngineVolume] / 100f);
        audio.SetGroupVolume(SoundGroup.Effects, this[EffectsVolume] / 100f);
    }

    // ---- changing -------------------------------------------------------------------------------

    /// <summary>Sets an option (clamped to its range), writes it to the settings and applies it.</summary>
    public void Set(NumberOption option, int value)
    {
        value = Math.Clamp(value, option.Min, option.Max);
        var i = Array.IndexOf(All, option);
        if (_values[i] == value) return;
        _values[i] = value;
        Version++;
        if (_rt == null) return;
        if (option == WindowSize)
        {
            var (w, h) = SizeOf(value);
            _rt.Settings.SetInt(option.Key + ".width", w);
            _rt.Settings.SetInt(option.Key + ".height", h);
        }
        else _rt.Settings.SetInt(option.Key, value);
        if (option.Controls) ApplyControls();
        else if (option == MasterVolume || option == EngineVolume || option == EffectsVolume) ApplySound();
        else if (option == InterfaceScale) ScreenInfo.Of(_rt).InterfaceScale = value / 100f;
        else if (option == Quality) GraphicsQuality.Of(_rt).SetLevel(value);
        else if (option != Ghost) ApplyWindow();
    }

    public void Step(NumberOption option, int direction) => Set(option, option.Step(this[option], direction));

    public BindResult BindKey(ControlRow row, Key key, out ControlRow? other)
    {
        var result = Bindings.BindKey(row, key, out other);
        if (result is BindResult.Bound or BindResult.Swapped) BindingsChanged();
        return result;
    }

    public BindResult BindPad(string pad, PadBinding binding, out string? other)
    {
        var result = Bindings.BindPad(pad, binding, out other);
        if (result is BindResult.Bound or BindResult.Swapped) BindingsChanged();
        return result;
    }

    /// <summary>"Reset to defaults" of the controls: every line, invert pitch, stick response and dead zone.</summary>
    public void ResetControls()
    {
        Bindings.ResetToDefaults();
        foreach (var o in All)
        {
            if (o.Controls) _values[Array.IndexOf(All, o)] = o.Default;
        }
        foreach (var (key, value) in ControlSettings())
        {
            if (_rt == null) break;
            if (key.StartsWith(KeysPrefix, StringComparison.Ordinal) || key.StartsWith(PadPrefix, StringComparison.Ordinal)) _rt.Settings.SetString(key, value);
            else _rt.Settings.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        }
        Version++;
        ApplyControls();
    }

    private void BindingsChanged()
    {
        Version++;
        if (_rt == null) return;
        foreach (var row in ControlBindings.Rows) WriteIfChanged(KeysPrefix + row.Id, ControlBindings.FormatKeys(Bindings.KeysOf(row)));
        foreach (var pad in ControlBindings.PadNames) WriteIfChanged(PadPrefix + pad, Bindings.PadOf(pad).ToString());
        ApplyControls();
    }

    // A line that is as it was is not written: the settings keep only what the player changed.
    private void WriteIfChanged(string key, string value)
    {
        var settings = _rt!.Settings;
        var was = settings.HasKey(key) ? settings.GetString(key) : null;
        if (was == value) return;
        var isDefault = key.StartsWith(KeysPrefix, StringComparison.Ordinal)
            ? value == ControlBindings.FormatKeys(ControlBindings.DefaultKeys(ControlBindings.Row(key[KeysPrefix.Length..])!))
            : value == ControlBindings.DefaultPad(key[PadPrefix.Length..]).ToString();
        if (was == null && isDefault) return;
        settings.SetString(key, value);
    }
}
