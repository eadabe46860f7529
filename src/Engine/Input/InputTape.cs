using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// The input of a run kept in memory from a marked moment (<see cref="Begin"/>): every frame's real
/// time as the host measured it and the changes that came in it, in order. <see cref="InputState"/>
/// writes on it while it records, whatever the source; a <see cref="Rerun"/> plays it back from the
/// mark, so the frames run again as they ran. Its room is taken once, when it is made: recording
/// allocates nothing, and a run that outgrows it (some 36 minutes at 60 frames a second) stops
/// being recorded and can no longer be run again.
/// </summary>
public sealed class InputTape
{
    /// <summary>The most frames a tape holds.</summary>
    public const int MaxFrames = 1 << 17;

    /// <summary>The most changes a tape holds (a pilot at the stick changes two or three controls a frame).</summary>
    public const int MaxChanges = 1 << 18;

    private enum Kind : byte { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, Axis, Pad, Wheel }

    /// <summary>One change: a key, a pointer and its place (in a 1280 x 720 window), a control's name and value, a gamepad input's value or wheel steps.</summary>
    private readonly record struct Change(Kind Kind, int Code, float A, float B, string? Name);

    private readonly float[] _frameTimes;
    private readonly int[] _firstChange;
    private readonly Change[] _changes;
    private int _frames;
    private int _changeCount;

    public InputTape(int maxFrames = MaxFrames, int maxChanges = MaxChanges)
    {
        _frameTimes = new float[maxFrames];
        _firstChange = new int[maxFrames + 1];
        _changes = new Change[maxChanges];
    }

    /// <summary>Where the loop stood when the tape began; null before <see cref="Begin"/>.</summary>
    public LoopMark? Start { get; private set; }

    /// <summary>Frames go on the tape (off while it is played back).</summary>
    public bool Recording { get; set; }

    /// <summary>The run outgrew the tape: it stopped recording and cannot be run again.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>The frames recorded since the mark.</summary>
    public int FrameCount => _frames;

    public int ChangeCount => _changeCount;

    /// <summary>Recorded frame <paramref name="frame"/>'s real time in seconds.</summary>
    public float FrameTime(int frame) => _frameTimes[frame];

    /// <summary>Empties the tape and starts recording from <paramref name="start"/>, where the loop stands now.</summary>
    public void Begin(LoopMark start)
    {
        Start = start;
        _frames = 0;
        _changeCount = 0;
        _firstChange[0] = 0;
        Overflowed = false;
        Recording = true;
    }

    /// <summary>Forgets the recording: nothing is recorded until the next <see cref="Begin"/>.</summary>
    public void Clear()
    {
        Start = null;
        _frames = 0;
        _changeCount = 0;
        Recording = false;
    }

    // ---- recording (InputState) ----------------------------------------------------------------

    internal void RecordFrame(float realDelta)
    {
        if (!Recording || Overflowed) return;
        if (_frames == _frameTimes.Length)
        {
            Overflow();
            return;
        }
        _frameTimes[_frames] = realDelta;
        _frames++;
        _firstChange[_frames] = _changeCount;
    }

    private void Add(Kind kind, int code, float a, float b, string? name)
    {
        if (!Recording || Overflowed || _frames == 0) return;
        if (_changeCount == _changes.Length)
        {
            Overflow();
            return;
        }
        _changes[_changeCount++] = new Change(kind, code, a, b, name);
        _firstChange[_frames] = _changeCount;
    }

    private void Overflow()
    {
        Overflowed = true;
        Recording = false;
    }

    internal void KeyDown(Key key) => Add(Kind.KeyDown, (int)key, 0f, 0f, null);

    internal void KeyUp(Key key) => Add(Kind.KeyUp, (int)key, 0f, 0f, null);

    internal void PointerDown(int pointer, Vec2 window, Vec2 windowSize) => AddPointer(Kind.PointerDown, pointer, window, windowSize);

    internal void PointerMove(int pointer, Vec2 window, Vec2 windowSize) => AddPointer(Kind.PointerMove, pointer, window, windowSize);

    internal void PointerUp(int pointer, Vec2 window, Vec2 windowSize) => AddPointer(Kind.PointerUp, pointer, window, windowSize);

    // Kept in a 1280 x 720 window's terms, as a recording file keeps them: the window may change size before the tape is played.
    private void AddPointer(Kind kind, int pointer, Vec2 window, Vec2 windowSize)
    {
        var at = InputRecordFormat.ToReference(window, windowSize);
        Add(kind, pointer, at.X, at.Y, null);
    }

    internal void Axis(string name, float value) => Add(Kind.Axis, 0, value, 0f, name);

    internal void Pad(PadInput input, float value) => Add(Kind.Pad, (int)input, value, 0f, null);

    internal void Wheel(float delta) => Add(Kind.Wheel, 0, delta, 0f, null);

    // ---- playing back ----------------------------------------------------------------------------

    /// <summary>Reports the changes of recorded frame <paramref name="frame"/> to <paramref name="sink"/>, in order.</summary>
    internal void Play(int frame, IInputSink sink)
    {
        if ((uint)frame >= (uint)_frames) return;
        var size = sink.WindowSize;
        for (var i = _firstChange[frame]; i < _firstChange[frame + 1]; i++)
        {
            var c = _changes[i];
            var at = InputRecordFormat.FromReference(new Vec2(c.A, c.B), size);
            switch (c.Kind)
            {
                case Kind.KeyDown: sink.KeyDown((Key)c.Code); break;
                case Kind.KeyUp: sink.KeyUp((Key)c.Code); break;
                case Kind.PointerDown: sink.PointerDown(c.Code, at); break;
                case Kind.PointerMove: sink.PointerMove(c.Code, at); break;
                case Kind.PointerUp: sink.PointerUp(c.Code, at); break;
                case Kind.Axis: sink.Axis(c.Name!, c.A); break;
                case Kind.Pad: sink.Pad((PadInput)c.Code, c.A); break;
                case Kind.Wheel: sink.Wheel(c.A); break;
            }
        }
    }
}
