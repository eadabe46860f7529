using System.Globalization;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Plays a recording back (<see cref="InputRecordFormat"/>). A host that runs the recorded frames
/// (<see cref="TryTakeFrame"/>) gets each frame's real time and the changes that came in it, so the
/// run is the recorded one, frame for frame; otherwise (a fixed frame time, a window, a recording of
/// the first version) each change is delivered at the first frame whose real time has reached its
/// time. Pointer positions are scaled to the current window.
/// </summary>
public sealed class InputReplay : IInputSource
{
    /// <summary>The longest a recorded run may be, and its longest frame.</summary>
    private const float MaxSeconds = 1e7f;

    /// <summary>Pointer positions further out than this from a 1280 x 720 window are no pointer's.</summary>
    private const float MaxPosition = 1e5f;

    private const float MaxWheelSteps = 1000f;

    private readonly List<Entry> _entries;
    private readonly List<float> _frames;
    private int _next;
    private int _framesTaken;

    private readonly record struct Entry(int Frame, float Time, string Kind, Key Key, int Pointer, Vec2 Position, string Name, float Value);

    private InputReplay(List<Entry> entries, List<float> frames, bool recordsFrames, Dictionary<string, string> options)
    {
        _entries = entries;
        _frames = frames;
        RecordsFrames = recordsFrames;
        Options = options;
    }

    /// <summary>The settings the recorded run played with ("option" lines), by key; empty for a recording without them.</summary>
    public IReadOnlyDictionary<string, string> Options { get; }

    public bool IsFinished => _next >= _entries.Count;

    /// <summary>The number of changes recorded.</summary>
    public int Count => _entries.Count;

    /// <summary>The number of frames recorded (0 for a recording of the first version).</summary>
    public int FrameCount => _frames.Count;

    /// <summary>The recording keeps its frames (every recording since the first version does).</summary>
    public bool RecordsFrames { get; }

    /// <summary>Whether the run follows the recorded frames (a host took one with <see cref="TryTakeFrame"/>).</summary>
    public bool FollowsFrames { get; private set; }

    /// <summary>The next recorded frame's real time; false once every recorded frame has run.</summary>
    public bool TryTakeFrame(out float dt)
    {
        FollowsFrames = true;
        if (_framesTaken >= _frames.Count)
        {
            dt = 0f;
            return false;
        }
        dt = _frames[_framesTaken++];
        return true;
    }

    /// <summary>
    /// Reads a recording file; a file that is none (empty, a FIFO or a device, too large, a bad line)
    /// throws <see cref="FormatException"/> naming the file and, for a line, its number.
    /// <paramref name="knownControl"/> tells the names of the controls an "axis" line may work.
    /// </summary>
    public static InputReplay Load(string path, Func<string, bool>? knownControl = null)
    {
        var info = new FileInfo(path);
        // A FIFO or a device reads as 0 bytes long: it is refused before it is opened, never waited on.
        if (info.Length == 0) throw new FormatException($"{path}: the file is empty or is not a plain file (a FIFO or a device is not read), so it holds no recording");
        if (info.Length > InputRecordFormat.MaxFileBytes) throw new FormatException($"{path}: the file is larger than {InputRecordFormat.MaxFileBytes / (1024 * 1024)} MB, more than any recording");
        using var reader = new StreamReader(path);
        return Parse(reader, path, knownControl);
    }

    /// <summary>Reads a recording; a bad line throws <see cref="FormatException"/> naming the source and line.</summary>
    public static InputReplay Parse(TextReader reader, string sourceName, Func<string, bool>? knownControl = null)
    {
        var entries = new List<Entry>();
        var frames = new List<float>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNo = 0;
        var last = float.NegativeInfinity;
        var version = 0;
        var line = new StringBuilder(InputRecordFormat.MaxLineLength);
        long read = 0;
        while (ReadLine(reader, line, ref read))
        {
            lineNo++;
            if (line.Length > InputRecordFormat.MaxLineLength)
                throw new FormatException($"{sourceName}:{lineNo}: the line is longer than {InputRecordFormat.MaxLineLength} characters, not a line of a recording");
            if (read > InputRecordFormat.MaxFileBytes)
                throw new FormatException($"{sourceName}:{lineNo}: the recording goes on past {InputRecordFormat.MaxFileBytes / (1024 * 1024)} MB, more than any recording");
            var text = line.ToString().Trim();
            if (version == 0)
            {
                version = text == InputRecordFormat.Header ? 2 : text == InputRecordFormat.HeaderOfVersion1 ? 1 : 0;
                if (version == 0) throw new FormatException($"{sourceName}:{lineNo}: not a recording: the first line is not \"{InputRecordFormat.Header}\"");
                continue;
            }
            if (text.Length == 0 || text[0] == '#') continue;
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (version == 2 && parts[0] == InputRecordFormat.Frame)
                {
                    if (parts.Length != 2) throw new FormatException("'frame' takes 1 argument (its real time in seconds)");
                    frames.Add(Num(parts[1], "frame time", 0f, MaxSeconds));
                    continue;
                }
                if (version == 2 && parts[0] == InputRecordFormat.Option)
                {
                    if (parts.Length != 3) throw new FormatException("'option' takes 2 arguments (a setting's key and its value)");
                    if (frames.Count > 0) throw new FormatException("an option after the first frame");
                    if (!options.TryAdd(parts[1], parts[2])) throw new FormatException($"the option '{parts[1]}' is given twice");
                    continue;
                }
                if (version == 2 && frames.Count == 0) throw new FormatException("a change before the first frame");
                var e = ParseEntry(parts, frames.Count - 1, knownControl);
                if (e.Time < last) throw new FormatException("times must not go backwards");
                last = e.Time;
                entries.Add(e);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{sourceName}:{lineNo}: {ex.Message} in \"{text}\"");
            }
        }
        if (version == 0) throw new FormatException($"{sourceName}:1: not a recording: the file is empty");
        return new InputReplay(entries, frames, version == 2, options);
    }

    /// <summary>The next line into <paramref name="line"/>, read no further than one character past the longest line.</summary>
    private static bool ReadLine(TextReader reader, StringBuilder line, ref long read)
    {
        line.Clear();
        var any = false;
        while (true)
        {
            var c = reader.Read();
            if (c < 0) return any;
            any = true;
            read++;
            if (c == '\n') return true;
            if (c == '\r') continue;
            line.Append((char)c);
            if (line.Length > InputRecordFormat.MaxLineLength || read > InputRecordFormat.MaxFileBytes) return true;
        }
    }

    private static Entry ParseEntry(string[] p, int frame, Func<string, bool>? knownControl)
    {
        if (p.Length < 2) throw new FormatException("expected a time and a kind");
        var time = Num(p[0], "time", 0f, MaxSeconds);
        var kind = p[1];
        switch (kind)
        {
            case "key-down":
            case "key-up":
                Need(p, 3);
                if (!Enum.TryParse<Key>(p[2], false, out var key) || !Enum.IsDefined(key) || key == Key.None || !char.IsAsciiLetter(p[2][0])) throw new FormatException($"unknown key '{p[2]}'");
                return new Entry(frame, time, kind == "key-down" ? "key-down" : "key-up", key, 0, default, "", 0f);
            case "pointer-down":
            case "pointer-move":
            case "pointer-up":
                Need(p, 5);
                if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var pointer) || pointer >= InputState.MaxTouches)
                    throw new FormatException($"bad pointer number '{p[2]}' (0 to {InputState.MaxTouches - 1})");
                var at = new Vec2(Num(p[3], "x", -MaxPosition, MaxPosition), Num(p[4], "y", -MaxPosition, MaxPosition));
                return new Entry(frame, time, kind switch { "pointer-down" => "pointer-down", "pointer-move" => "pointer-move", _ => "pointer-up" }, Key.None, pointer, at, "", 0f);
            case "axis":
                Need(p, 4);
                if (knownControl != null && !knownControl(p[2])) throw new FormatException($"unknown control '{p[2]}'");
                return new Entry(frame, time, "axis", Key.None, 0, default, string.Intern(p[2]), Num(p[3], "axis value", -1f, 1f));
            case "pad":
                Need(p, 4);
                if (!Enum.TryParse<PadInput>(p[2], false, out var pad) || !Enum.IsDefined(pad) || pad == PadInput.None || !char.IsAsciiLetter(p[2][0]))
                    throw new FormatException($"unknown gamepad input '{p[2]}'");
                return new Entry(frame, time, "pad", Key.None, (int)pad, default, "", Num(p[3], "pad value", -1f, 1f));
            case "wheel":
                Need(p, 3);
                return new Entry(frame, time, "wheel", Key.None, 0, default, "", Num(p[2], "wheel steps", -MaxWheelSteps, MaxWheelSteps));
            default:
                throw new FormatException($"unknown kind '{kind}'");
        }
    }

    private static void Need(string[] p, int count)
    {
        if (p.Length != count) throw new FormatException($"'{p[1]}' takes {count - 2} argument(s)");
    }

    private static float Num(string s, string what, float min, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) throw new FormatException($"bad {what} '{s}'");
        if (v < min || v > max)
            throw new FormatException($"{what} {s} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})");
        return v;
    }

    public void Poll(IInputSink sink)
    {
        // Recorded times are the frames' own clock readings; the margin absorbs rounding in the file.
        var now = sink.Time + 1e-4f;
        var size = sink.WindowSize;
        while (_next < _entries.Count && (FollowsFrames ? _entries[_next].Frame < _framesTaken : _entries[_next].Time <= now))
        {
            var e = _entries[_next++];
            var p = InputRecordFormat.FromReference(e.Position, size);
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
