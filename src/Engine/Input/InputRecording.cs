using System.Globalization;
using System.Text;
using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// The text format of recorded input, one frame or one change per line:
/// <code>
/// # island-flight input 2
/// option options.keys.land Return
/// frame 0
/// frame 0.016952097
/// 0.016952097 key-down Space
/// frame 0.016393442
/// 0.03334554 pointer-down 0 640 360
/// 0.03334554 axis Throttle 0.5
/// frame 0.017021277
/// 0.05036682 pointer-move 0 652.5 360
/// 0.05036682 pad LeftStickX -0.25
/// 0.05036682 wheel 1
/// </code>
/// "frame DT" starts a frame of the run, DT its real time in seconds as the host measured it; the
/// changes after it came in that frame. Numbers are written so that they read back as the same
/// float, so that a replay is the run itself. A change is
/// the real time in seconds since the run began, then the kind (key-down, key-up, pointer-down,
/// pointer-move, pointer-up, axis, pad, wheel) and its arguments: a key name, or a pointer number and
/// a position in window pixels of a 1280 x 720 window (origin top-left, y down; scaled to the real
/// window), or a control's name and value, or a gamepad input and its value, or wheel steps. Blank
/// lines and lines starting with # after the first are ignored. "option KEY VALUE" lines before the
/// first frame hold the game's settings that decide what the input does (the key bindings in force):
/// a replay plays with them, whatever its own settings say. Recordings of the first version
/// (header "# island-flight input 1") have no frame lines; their changes are played by their times.
/// </summary>
public static class InputRecordFormat
{
    public const string Header = "# island-flight input 2";

    /// <summary>The header of recordings made before frames were recorded.</summary>
    public const string HeaderOfVersion1 = "# island-flight input 1";

    public const string Frame = "frame";

    /// <summary>A line before the first frame: a setting the recorded run played with.</summary>
    public const string Option = "option";

    public static readonly Vec2 Reference = new(1280f, 720f);

    /// <summary>The largest recording: some sixteen hours of play in a window.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>The longest line of a recording (the recorder's are under 60 characters).</summary>
    public const int MaxLineLength = 256;

    /// <summary>The shortest text that reads back as the same float: a replay gets the very values the run had.</summary>
    internal static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A window position in the file's 1280 x 720 terms (as it is, in a window of that size).</summary>
    internal static Vec2 ToReference(Vec2 p, Vec2 window) =>
        window == Reference || window.X <= 0f || window.Y <= 0f ? p : new Vec2(p.X * Reference.X / window.X, p.Y * Reference.Y / window.Y);

    /// <summary>A position of the file, in a window of <paramref name="window"/>.</summary>
    internal static Vec2 FromReference(Vec2 p, Vec2 window) =>
        window == Reference ? p : new Vec2(p.X * window.X / Reference.X, p.Y * window.Y / Reference.Y);
}

/// <summary>
/// Passes another source's input through and writes every frame and every change to a recording. A
/// recording that cannot be written on (a full disk) or reaches <see cref="InputRecordFormat.MaxFileBytes"/>
/// stops with one error in the log; the input goes on reaching the game all the same.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly TextWriter _writer;
    private readonly FrameClock _clock;
    private readonly Log? _log;
    private readonly string _name;
    private readonly RecordingSink _sink;
    private readonly char[] _frameLine = new char[48];
    private long _written;
    private bool _closed;

    /// <summary>
    /// Records <paramref name="inner"/>'s input; <paramref name="options"/> are the settings the run
    /// plays with that a replay must play with too (keys and values without blanks).
    /// </summary>
    public InputRecorder(IInputSource inner, TextWriter writer, FrameClock clock, Log? log = null, string name = "the recording", IEnumerable<KeyValuePair<string, string>>? options = null)
    {
        _inner = inner;
        _writer = writer;
        _clock = clock;
        _log = log;
        _name = name;
        _sink = new RecordingSink(this);
        Write(InputRecordFormat.Header);
        if (options == null) return;
        foreach (var (key, value) in options) Write($"{InputRecordFormat.Option} {key} {value}");
    }

    /// <summary>Records into a file (created or replaced).</summary>
    public static InputRecorder ToFile(IInputSource inner, string path, FrameClock clock, Log? log, IEnumerable<KeyValuePair<string, string>>? options = null) =>
        new(inner, new StreamWriter(path, false, new UTF8Encoding(false)), clock, log, path, options);

    /// <summary>Why the recording stopped before the end of the run; null while it goes on.</summary>
    public string? Failure { get; private set; }

    public void Poll(IInputSink sink)
    {
        _sink.Target = sink;
        if (Failure == null) WriteFrame(_clock.RealDeltaTime);
        _inner.Poll(_sink);
        // One write a frame: a kill loses at most the frame it came in.
        if (Failure == null)
        {
            try
            {
                _writer.Flush();
            }
            catch (IOException e)
            {
                Stop(e.Message);
            }
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            // Whatever the writer still held could not go to the file either.
            if (Failure == null) Stop(e.Message);
        }
    }

    private void WriteFrame(float dt)
    {
        var line = _frameLine.AsSpan();
        InputRecordFormat.Frame.AsSpan().CopyTo(line);
        line[5] = ' ';
        // The shortest text that reads back as the same float: the replay runs this very frame.
        dt.TryFormat(line[6..], out var n, default, CultureInfo.InvariantCulture);
        Write(line[..(6 + n)]);
    }

    private void Line(string kind, string args) => Write($"{InputRecordFormat.F(_sink.Target.Time)} {kind} {args}");

    private void Write(ReadOnlySpan<char> line)
    {
        if (Failure != null) return;
        _written += line.Length + 1;
        if (_written > InputRecordFormat.MaxFileBytes)
        {
            Stop($"it reached {InputRecordFormat.MaxFileBytes / (1024 * 1024)} MB, the most a recording may hold");
            return;
        }
        try
        {
            _writer.Write(line);
            _writer.Write('\n');
        }
        catch (IOException e)
        {
            Stop(e.Message);
        }
    }

    /// <summary>The recording ends here; the run goes on.</summary>
    private void Stop(string why)
    {
        Failure = why;
        _log?.Error($"Recording {_name} stopped at frame {_clock.FrameCount}: {why}; the game goes on, unrecorded from here.");
        _closed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The same fault again: said once above.
        }
    }

    private sealed class RecordingSink : IInputSink
    {
        private readonly InputRecorder _owner;

        public RecordingSink(InputRecorder owner) => _owner = owner;

        public IInputSink Target = null!;

        public Vec2 WindowSize => Target.WindowSize;

        public float Time => Target.Time;

        private string Pos(int pointer, Vec2 p)
        {
            var at = InputRecordFormat.ToReference(p, Target.WindowSize);
            return $"{pointer} {InputRecordFormat.F(at.X)} {InputRecordFormat.F(at.Y)}";
        }

        private bool On => _owner.Failure == null;

        public void KeyDown(Key key) { if (On) _owner.Line("key-down", key.ToString()); Target.KeyDown(key); }

        public void KeyUp(Key key) { if (On) _owner.Line("key-up", key.ToString()); Target.KeyUp(key); }

        public void PointerDown(int pointer, Vec2 p) { if (On) _owner.Line("pointer-down", Pos(pointer, p)); Target.PointerDown(pointer, p); }

        public void PointerMove(int pointer, Vec2 p) { if (On) _owner.Line("pointer-move", Pos(pointer, p)); Target.PointerMove(pointer, p); }

        public void PointerUp(int pointer, Vec2 p) { if (On) _owner.Line("pointer-up", Pos(pointer, p)); Target.PointerUp(pointer, p); }

        public void Axis(string name, float value) { if (On) _owner.Line("axis", $"{name} {InputRecordFormat.F(value)}"); Target.Axis(name, value); }

        public void Pad(PadInput input, float value) { if (On) _owner.Line("pad", $"{input} {InputRecordFormat.F(value)}"); Target.Pad(input, value); }

        public void Wheel(float delta) { if (On) _owner.Line("wheel", InputRecordFormat.F(delta)); Target.Wheel(delta); }
    }
}
