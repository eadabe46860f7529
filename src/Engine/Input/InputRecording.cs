using System.Globalization;
using System.Text;

namespace Engine.Input;

/// <summary>
/// The text format of recorded input, one change per line:
/// <code>
/// # island-flight input 1
/// 0.0333 key-down Space
/// 0.0500 pointer-down 0 640 360
/// 0.0667 pointer-move 0 652.5 360
/// 0.0833 pointer-up 0 652.5 360
/// 0.1000 axis Throttle 0.5
/// 0.1100 pad LeftStickX -0.25
/// 0.1167 wheel 1
/// 0.1333 key-up Space
/// </code>
/// The first number is the real time in seconds since the run began, at the frame that saw the
/// change; then the kind (key-down, key-up, pointer-down, pointer-move, pointer-up, axis, pad, wheel)
/// and its arguments: a key name, or a pointer number and a position in window pixels of a
/// 1280 x 720 window (origin top-left, y down; scaled to the real window), or an axis name and
/// value, or a gamepad input and its value, or wheel steps. Blank lines and lines starting with # are ignored.
/// </summary>
public static class InputRecordFormat
{
    public const string Header = "# island-flight input 1";
    public static readonly Vec2 Reference = new(1280f, 720f);

    internal static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}

/// <summary>Passes another source's input through and writes every change to a recording.</summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly TextWriter _writer;
    private readonly RecordingSink _sink;

    public InputRecorder(IInputSource inner, TextWriter writer)
    {
        _inner = inner;
        _writer = writer;
        _sink = new RecordingSink(this);
        _writer.WriteLine(InputRecordFormat.Header);
    }

    /// <summary>Records into a file (created or replaced).</summary>
    public static InputRecorder ToFile(IInputSource inner, string path) =>
        new(inner, new StreamWriter(path, false, new UTF8Encoding(false)) { AutoFlush = true });

    public void Poll(IInputSink sink)
    {
        _sink.Target = sink;
        _inner.Poll(_sink);
    }

    public void Dispose() => _writer.Dispose();

    private void Line(string kind, string args) =>
        _writer.WriteLine($"{InputRecordFormat.F(_sink.Target.Time)} {kind} {args}");

    private sealed class RecordingSink : IInputSink
    {
        private readonly InputRecorder _owner;

        public RecordingSink(InputRecorder owner) => _owner = owner;

        public IInputSink Target = null!;

        public Vec2 WindowSize => Target.WindowSize;

        public float Time => Target.Time;

        private string Pos(int pointer, Vec2 p)
        {
            var size = Target.WindowSize;
            var r = InputRecordFormat.Reference;
            var x = size.X > 0f ? p.X * r.X / size.X : p.X;
            var y = size.Y > 0f ? p.Y * r.Y / size.Y : p.Y;
            return $"{pointer} {InputRecordFormat.F(x)} {InputRecordFormat.F(y)}";
        }

        public void KeyDown(Key key) { _owner.Line("key-down", key.ToString()); Target.KeyDown(key); }

        public void KeyUp(Key key) { _owner.Line("key-up", key.ToString()); Target.KeyUp(key); }

        public void PointerDown(int pointer, Vec2 p) { _owner.Line("pointer-down", Pos(pointer, p)); Target.PointerDown(pointer, p); }

        public void PointerMove(int pointer, Vec2 p) { _owner.Line("pointer-move", Pos(pointer, p)); Target.PointerMove(pointer, p); }

        public void PointerUp(int pointer, Vec2 p) { _owner.Line("pointer-up", Pos(pointer, p)); Target.PointerUp(pointer, p); }

        public void Axis(string name, float value) { _owner.Line("axis", $"{name} {InputRecordFormat.F(value)}"); Target.Axis(name, value); }

        public void Pad(PadInput input, float value) { _owner.Line("pad", $"{input} {InputRecordFormat.F(value)}"); Target.Pad(input, value); }

        public void Wheel(float delta) { _owner.Line("wheel", InputRecordFormat.F(delta)); Target.Wheel(delta); }
    }
}

/// <summary>
/// Plays a recording back: each change is delivered at the first frame whose real time has reached
/// its time, with pointer positions scaled to the current window. With a fixed frame time a replay
/// gives the same run every time.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly List<Entry> _entries;
    private int _next;

    private readonly record struct Entry(float Time, string Kind, Key Key, int Pointer, Vec2 Position, string Name, float Value);

    private InputReplay(List<Entry> entries) => _entries = entries;

    public bool IsFinished => _next >= _entries.Count;

    public int Count => _entries.Count;

    public static InputReplay Load(string path)
    {
        using var reader = new StreamReader(path);
        return Parse(reader, path);
    }

    /// <summary>Reads a recording; a bad line throws <see cref="FormatException"/> naming the source and line.</summary>
    public static InputReplay Parse(TextReader reader, string sourceName)
    {
        var entries = new List<Entry>();
        var lineNo = 0;
        string? line;
        var last = float.NegativeInfinity;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            var text = line.Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                var e = ParseEntry(parts);
                if (e.Time < last) throw new FormatException("times must not go backwards");
                last = e.Time;
                entries.Add(e);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{sourceName}:{lineNo}: {ex.Message} in \"{text}\"");
            }
        }
        return new InputReplay(entries);
    }

    private static Entry ParseEntry(string[] p)
    {
        if (p.Length < 2) throw new FormatException("expected a time and a kind");
        var time = Num(p[0], "time");
        var kind = p[1];
        switch (kind)
        {
            case "key-down":
            case "key-up":
                Need(p, 3);
                if (!Enum.TryParse<Key>(p[2], false, out var key) || !Enum.IsDefined(key)) throw new FormatException($"unknown key '{p[2]}'");
                return new Entry(time, kind, key, 0, default, "", 0f);
            case "pointer-down":
            case "pointer-move":
            case "pointer-up":
                Need(p, 5);
                if (!int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pointer) || pointer < 0) throw new FormatException($"bad pointer number '{p[2]}'");
                return new Entry(time, kind, Key.None, pointer, new Vec2(Num(p[3], "x"), Num(p[4], "y")), "", 0f);
            case "axis":
                Need(p, 4);
                return new Entry(time, kind, Key.None, 0, default, p[2], Num(p[3], "axis value"));
            case "pad":
                Need(p, 4);
                if (!Enum.TryParse<PadInput>(p[2], false, out var pad) || !Enum.IsDefined(pad) || pad == PadInput.None) throw new FormatException($"unknown gamepad input '{p[2]}'");
                return new Entry(time, kind, Key.None, (int)pad, default, "", Num(p[3], "pad value"));
            case "wheel":
                Need(p, 3);
                return new Entry(time, kind, Key.None, 0, default, "", Num(p[2], "wheel steps"));
            default:
                throw new FormatException($"unknown kind '{kind}'");
        }
    }

    private static void Need(string[] p, int count)
    {
        if (p.Length != count) throw new FormatException($"'{p[1]}' takes {count - 2} argument(s)");
    }

    private static float Num(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) throw new FormatException($"bad {what} '{s}'");
        return v;
    }

    public void Poll(IInputSink sink)
    {
        // Recorded times are the frames' own clock readings; the margin absorbs rounding in the file.
        var now = sink.Time + 1e-4f;
        var size = sink.WindowSize;
        var r = InputRecordFormat.Reference;
        while (_next < _entries.Count && _entries[_next].Time <= now)
        {
            var e = _entries[_next++];
            var p = new Vec2(e.Position.X * size.X / r.X, e.Position.Y * size.Y / r.Y);
            switch (e.Kind)
            {
                case "key-down": sink.KeyDown(e.Key); break;
                case "key-up": sink.KeyUp(e.Key); break;
                case "pointer-down": sink.PointerDown(e.Pointer, p); break;
                case "pointer-move": sink.PointerMove(e.Pointer, p); break;
                case "pointer-up": sink.PointerUp(e.Pointer, p); break;
                case "axis": sink.Axis(e.Name, e.Value); break;
                case "pad": sink.Pad((PadInput)e.Pointer, e.Value); break;
                case "wheel": sink.Wheel(e.Value); break;
            }
        }
    }
}
