using System.Globalization;
using System.Text;

namespace Engine.Loop;

/// <summary>
/// One line per notable event, for checking a whole run from outside. The format is stable:
/// <c>trace t=SCALED_TIME frame=N EVENT key=value ...</c>, the time with three decimals, values
/// quoted with double quotes when they contain blanks, quotes or are empty. Events:
/// scene-loaded (name, index), setting (key, value), event (name, arg), panel (name, state),
/// time-scale (value), quit.
/// </summary>
public sealed class Trace
{
    private readonly Runtime _runtime;
    private readonly StringBuilder _sb = new();

    internal Trace(Runtime runtime) => _runtime = runtime;

    public bool Enabled { get; set; }

    /// <summary>Where trace lines go; standard output unless set.</summary>
    public TextWriter Output { get; set; } = Console.Out;

    public void Event(string name, string k1, object? v1, string? k2 = null, object? v2 = null)
    {
        if (!Enabled) return;
        Begin(name);
        Append(k1, v1);
        if (k2 != null) Append(k2, v2);
        End();
    }

    /// <summary>An event with any number of values, in order.</summary>
    public void Event(string name, params ReadOnlySpan<(string Key, object? Value)> values)
    {
        if (!Enabled) return;
        Begin(name);
        foreach (var (key, value) in values) Append(key, value);
        End();
    }

    private void Begin(string name)
    {
        _sb.Clear();
        _sb.Append("trace t=").Append(_runtime.Clock.TimeExact.ToString("0.000", CultureInfo.InvariantCulture))
           .Append(" frame=").Append(_runtime.Clock.FrameCount.ToString(CultureInfo.InvariantCulture))
           .Append(' ').Append(name);
    }

    private void End()
    {
        Output.WriteLine(_sb.ToString());
        Output.Flush();
    }

    private void Append(string key, object? value)
    {
        _sb.Append(' ').Append(key).Append('=');
        var text = value switch
        {
            null => "",
            float f => f.ToString("0.#######", CultureInfo.InvariantCulture),
            double d => d.ToString("0.#######", CultureInfo.InvariantCulture),
            IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        if (text.Length == 0 || text.AsSpan().IndexOfAny(" \"\t") >= 0)
            _sb.Append('"').Append(text.Replace("\"", "\\\"")).Append('"');
        else
            _sb.Append(text);
    }
}
