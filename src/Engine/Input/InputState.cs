using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// This frame's keys, axes, mouse and touches, read from <see cref="Source"/> at the start of the
/// frame. Keys are down on the frame they were pressed, held until released, up on the frame they
/// were released; a key pressed and released between two frames is held for one frame, so a quick
/// tap still counts once. Named controls come from the key-binding table <see cref="Controls"/>.
/// The input readers (<see cref="AddReader"/>) run right after the poll, before the frame's
/// physics steps, so what they set reaches the aircraft in the same frame. The mouse's left button is touch 0. Positions are screen points (pixels,
/// origin bottom-left, y up); sources report window pixels, converted here.
/// The mouse wheel, or a drag with Ctrl held, adds a made-up second finger so that two-finger
/// pinch code zooms with it.
/// </summary>
public class InputState : EngineSystem, IInputSink
{
    internal const int MaxTouches = 10;
    private const int PinchFingerA = 1000;
    private const int PinchFingerB = 1001;

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<Key> _pendingKeyUp = new();
    // Sized for every named control up front: the first use of one in flight (the landing lesson's
    // first press) grows no table.
    private readonly Dictionary<string, float> _axes = new(32, StringComparer.Ordinal);
    // Every named control read as a button, by its place in these lists: its binding and whether it
    // is held this frame and was the frame before.
    private readonly Dictionary<string, int> _buttonIndex = new(32, StringComparer.Ordinal);
    private readonly List<string> _buttonNames = new(32);
    private readonly List<ControlBinding?> _buttonBindings = new(32);
    private bool[] _buttonNow = new bool[32];
    private bool[] _buttonBefore = new bool[32];
    private ControlTable? _trackedControls;
    private int _trackedAxes = -1;
    private readonly float[] _pad = new float[Enum.GetValues<PadInput>().Length];
    private readonly List<(Component Owner, Action Read)> _readers = new();
    private readonly Func<Key, bool> _isHeld;
    private readonly Func<PadInput, float> _padValue;
    private bool _polling;
    private readonly Touch[] _real = new Touch[MaxTouches];
    private readonly float[] _lastChange = new float[MaxTouches];
    private readonly bool[] _pendingUp = new bool[MaxTouches];
    private readonly Vec2[] _pressAt = new Vec2[MaxTouches];
    private readonly Touch[] _all = new Touch[MaxTouches + 2];
    private readonly List<(Key Key, bool Down)> _testKeys = new();
    private int _realCount;
    private int _allCount;
    private Vec2 _mouse;
    private float _wheel;
    private bool _pointerWentDown;
    private ScreenInfo? _screen;

    public InputState()
    {
        _isHeld = _held.Contains;
        _padValue = p => _pad[(int)p];
    }

    public static InputState Of(Runtime rt)
    {
        var s = rt.GetService<InputState>();
        if (s != null) return s;
        s = rt.AddSystem(new InputState());
        s._screen = ScreenInfo.Of(rt);
        return s;
    }

    /// <summary>Where input comes from; none means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>While it records, every frame and every change the source reports go on this tape too.</summary>
    public InputTape? Tape { get; set; }

    /// <summary>The key-binding table of the named controls.</summary>
    public ControlTable Controls { get; set; } = ControlTable.Empty;

    /// <summary>Let the wheel and Ctrl-drag make a second finger for pinch zoom.</summary>
    public bool PinchStandIn { get; set; } = true;

    /// <summary>How much one wheel step widens the made-up pinch, in pixels.</summary>
    public float PinchPixelsPerWheelStep { get; set; } = 120f;

    /// <summary>A gamepad stick that leans less than this (0..0.9) reads 0: a worn stick never drifts the controls.</summary>
    public float StickDeadZone
    {
        get => _stickDeadZone;
        set => _stickDeadZone = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 0.9f);
    }

    private float _stickDeadZone = 0.12f;

    // ---- keys and axes --------------------------------------------------------------------------

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Any key, mouse button or finger went down this frame.</summary>
    public bool AnyKeyDown => _down.Count > 0 || _pointerWentDown;

    /// <summary>A key that went down this frame (the lowest code when several did), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        var first = Key.None;
        foreach (var k in _down)
        {
            if (first == Key.None || k < first) first = k;
        }
        return first;
    }

    /// <summary>
    /// A named control in -1..1: its keys and gamepad inputs in <see cref="Controls"/>, plus what the
    /// source set for that name directly (a bot, a test), clamped.
    /// </summary>
    public float GetAxis(string name) => AxisValue(name, Controls.Find(name));

    private float AxisValue(string name, ControlBinding? binding)
    {
        var v = _axes.Count > 0 && _axes.TryGetValue(name, out var a) ? a : 0f;
        if (binding != null) v += ControlTable.Evaluate(binding, _isHeld, _padValue);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>A named control from its keys alone (-1, 0 or 1): the gamepad and what the source set are left out.</summary>
    public float GetKeysAxis(string name) => Controls.Find(name) is { } b ? ControlTable.Evaluate(b, _isHeld, NoPad) : 0f;

    private static readonly Func<PadInput, float> NoPad = _ => 0f;

    /// <summary>A named control read as a button: held while its value is above one half.</summary>
    public bool GetButton(string name) => _buttonIndex.TryGetValue(name, out var i) ? _buttonNow[i] : GetAxis(name) > 0.5f;

    /// <summary>The control went past one half this frame.</summary>
    public bool GetButtonDown(string name) => GetButton(name) && !(_buttonIndex.TryGetValue(name, out var i) && _buttonBefore[i]);

    /// <summary>The control came back under one half this frame.</summary>
    public bool GetButtonUp(string name) => !GetButton(name) && _buttonIndex.TryGetValue(name, out var i) && _buttonBefore[i];

    /// <summary>What the gamepad's input reads now.</summary>
    public float GetPad(PadInput input) => _pad[(int)input];

    /// <summary>
    /// Runs <paramref name="read"/> every frame right after the poll, before the physics steps, while
    /// <paramref name="owner"/> is live (a fault is logged with the owner and the game goes on).
    /// </summary>
    public void AddReader(Component owner, Action read) => _readers.Add((owner, read));

    public void RemoveReader(Component owner, Action read) => _readers.Remove((owner, read));

    // ---- mouse and touches ----------------------------------------------------------------------

    /// <summary>The mouse position in screen points.</summary>
    public Vec2 MousePosition => _mouse;

    /// <summary>Wheel steps this frame.</summary>
    public float MouseWheelDelta => _wheel;

    /// <summary>Button 0: the left button (touch 0) is held.</summary>
    public bool GetMouseButton(int button) => button == 0 && FindReal(0) is var i && i >= 0 && _real[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    public bool GetMouseButtonDown(int button) => button == 0 && FindReal(0) is var i && i >= 0 && _real[i].phase == TouchPhase.Began;

    public bool GetMouseButtonUp(int button) => button == 0 && FindReal(0) is var i && i >= 0 && _real[i].phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>Touches this frame, made-up pinch fingers included.</summary>
    public int touchCount => _allCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_allCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {_allCount} touches this frame.");
        return _all[index];
    }

    // ---- the frame --------------------------------------------------------------------------------

    public override void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        _wheel = 0f;
        _pointerWentDown = false;
        AgeTouches();
        foreach (var k in _pendingKeyUp) KeyUp(k);
        _pendingKeyUp.Clear();
        foreach (var (key, isDown) in _testKeys) ApplyTestKey(key, isDown);
        _testKeys.Clear();
        Tape?.RecordFrame(Runtime?.Clock.RealDeltaTime ?? 0f);
        _polling = true;
        try
        {
            Source?.Poll(this);
        }
        finally
        {
            _polling = false;
        }
        FinishTouches();
        UpdateButtons();
        RunReaders();
    }

    private void UpdateButtons()
    {
        // The names to track change only with a new binding table or a name the source set first.
        if (!ReferenceEquals(Controls, _trackedControls) || _axes.Count != _trackedAxes)
        {
            _trackedControls = Controls;
            _trackedAxes = _axes.Count;
            var bindings = Controls.Bindings;
            for (var i = 0; i < bindings.Count; i++) Track(bindings[i].Axis);
            foreach (var name in _axes.Keys) Track(name);
            for (var i = 0; i < _buttonNames.Count; i++) _buttonBindings[i] = Controls.Find(_buttonNames[i]);
        }
        for (var i = 0; i < _buttonNames.Count; i++)
        {
            _buttonBefore[i] = _buttonNow[i];
            _buttonNow[i] = AxisValue(_buttonNames[i], _buttonBindings[i]) > 0.5f;
        }
    }

    private void Track(string name)
    {
        if (_buttonIndex.ContainsKey(name)) return;
        var i = _buttonNames.Count;
        _buttonIndex.Add(name, i);
        _buttonNames.Add(name);
        _buttonBindings.Add(null);
        if (i >= _buttonNow.Length)
        {
            Array.Resize(ref _buttonNow, i * 2);
            Array.Resize(ref _buttonBefore, i * 2);
        }
    }

    private void RunReaders()
    {
        // By index: a reader may add or remove readers (a pause that disables a cockpit).
        for (var i = 0; i < _readers.Count; i++)
        {
            var (owner, read) = _readers[i];
            if (!owner.Live) continue;
            var mark = FrameTimings.Mark(Runtime?.Timings);
            try
            {
                read();
            }
            catch (Exception e)
            {
                Runtime?.Log.BehaviourFault(owner, "input", e);
            }
            FrameTimings.AddBehaviour(Runtime?.Timings, owner, "input", mark);
        }
    }

    private float Now => Runtime?.Clock.UnscaledTime ?? 0f;

    private void AgeTouches()
    {
        var w = 0;
        for (var r = 0; r < _realCount; r++)
        {
            var t = _real[r];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.deltaPosition = Vec2.Zero;
            if (_pendingUp[r])
            {
                t.phase = TouchPhase.Ended;
                _pendingUp[r] = false;
            }
            else t.phase = TouchPhase.Stationary;
            _real[w] = t;
            _lastChange[w] = _lastChange[r];
            _pressAt[w] = _pressAt[r];
            _pendingUp[w] = false;
            w++;
        }
        _realCount = w;
    }

    private void FinishTouches()
    {
        var now = Now;
        _allCount = 0;
        for (var i = 0; i < _realCount; i++)
        {
            ref var t = ref _real[i];
            if (t.phase == TouchPhase.Began) t.deltaTime = 0f;
            else
            {
                t.deltaTime = now - _lastChange[i];
                if (t.phase == TouchPhase.Moved) _lastChange[i] = now;
            }
            _all[_allCount++] = t;
        }
        if (!PinchStandIn) return;
        if (_realCount == 0 && _wheel != 0f) AddWheelPinch();
        else if (_realCount == 1 && _real[0].fingerId == 0 && (GetKey(Key.LeftControl) || GetKey(Key.RightControl))) AddMirrorFinger();
    }

    private void AddWheelPinch()
    {
        const float baseSpread = 200f;
        var grow = _wheel * PinchPixelsPerWheelStep;
        var now = MathF.Max(20f, baseSpread + grow);
        var change = now - baseSpread;
        var dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        var half = new Vec2(now * 0.5f, 0f);
        var move = new Vec2(change * 0.5f, 0f);
        _all[_allCount++] = new Touch { fingerId = PinchFingerA, position = _mouse - half, deltaPosition = -move, deltaTime = dt, phase = TouchPhase.Moved, synthetic = true };
        _all[_allCount++] = new Touch { fingerId = PinchFingerB, position = _mouse + half, deltaPosition = move, deltaTime = dt, phase = TouchPhase.Moved, synthetic = true };
    }

    // The second finger mirrors the first about the press point: dragging away spreads the pinch.
    private void AddMirrorFinger()
    {
        var t = _real[0];
        var mirror = t;
        mirror.fingerId = PinchFingerB;
        mirror.position = 2f * _pressAt[0] - t.position;
        mirror.deltaPosition = -t.deltaPosition;
        mirror.synthetic = true;
        _all[_allCount++] = mirror;
    }

    private int FindReal(int id)
    {
        for (var i = 0; i < _realCount; i++) if (_real[i].fingerId == id) return i;
        return -1;
    }

    private Vec2 ToScreen(Vec2 window) => _screen != null ? _screen.WindowToScreen(window) : window;

    // ---- a moment to come back to ---------------------------------------------------------------

    /// <summary>Everything held from one frame into the next: keys, controls set by name, the gamepad, the touches and the mouse.</summary>
    private sealed record Held(
        Key[] Keys, Key[] Down, Key[] Up, Key[] PendingUp, KeyValuePair<string, float>[] Axes,
        Dictionary<string, (bool Now, bool Before)> Buttons, float[] Pad, Touch[] Real, float[] LastChange,
        bool[] PendingUpTouches, Vec2[] PressAt, int RealCount, Touch[] All, int AllCount, Vec2 Mouse, float Wheel, bool PointerWentDown);

    internal override object? Mark()
    {
        var buttons = new Dictionary<string, (bool, bool)>(StringComparer.Ordinal);
        for (var i = 0; i < _buttonNames.Count; i++) buttons[_buttonNames[i]] = (_buttonNow[i], _buttonBefore[i]);
        return new Held([.. _held], [.. _down], [.. _up], [.. _pendingKeyUp], [.. _axes], buttons, (float[])_pad.Clone(), (Touch[])_real.Clone(),
            (float[])_lastChange.Clone(), (bool[])_pendingUp.Clone(), (Vec2[])_pressAt.Clone(), _realCount, (Touch[])_all.Clone(), _allCount, _mouse, _wheel, _pointerWentDown);
    }

    internal override void Return(object mark)
    {
        var h = (Held)mark;
        Refill(_held, h.Keys);
        Refill(_down, h.Down);
        Refill(_up, h.Up);
        Refill(_pendingKeyUp, h.PendingUp);
        _axes.Clear();
        foreach (var (name, value) in h.Axes) _axes[name] = value;
        for (var i = 0; i < _buttonNames.Count; i++)
        {
            var (now, before) = h.Buttons.TryGetValue(_buttonNames[i], out var b) ? b : (false, false);
            _buttonNow[i] = now;
            _buttonBefore[i] = before;
        }
        h.Pad.CopyTo(_pad, 0);
        h.Real.CopyTo(_real, 0);
        h.LastChange.CopyTo(_lastChange, 0);
        h.PendingUpTouches.CopyTo(_pendingUp, 0);
        h.PressAt.CopyTo(_pressAt, 0);
        _realCount = h.RealCount;
        h.All.CopyTo(_all, 0);
        _allCount = h.AllCount;
        _mouse = h.Mouse;
        _wheel = h.Wheel;
        _pointerWentDown = h.PointerWentDown;
        _testKeys.Clear();
    }

    private static void Refill(HashSet<Key> set, Key[] keys)
    {
        set.Clear();
        foreach (var k in keys) set.Add(k);
    }

    // ---- the sink the source reports to ---------------------------------------------------------

    Vec2 IInputSink.WindowSize => _screen?.Size ?? new Vec2(1280f, 720f);

    float IInputSink.Time => Runtime?.Clock.RealtimeSinceStartup ?? 0f;

    public void KeyDown(Key key)
    {
        if (_polling) Tape?.KeyDown(key);
        if (_pendingKeyUp.Remove(key)) return; // pressed again before its tap ended: still held
        if (_held.Add(key)) _down.Add(key);
    }

    public void KeyUp(Key key)
    {
        if (_polling) Tape?.KeyUp(key);
        // A tap inside one poll stays held for this frame and ends on the next.
        if (_polling && _down.Contains(key)) _pendingKeyUp.Add(key);
        else if (_held.Remove(key)) _up.Add(key);
    }

    void IInputSink.Pad(PadInput input, float value)
    {
        if (_polling) Tape?.Pad(input, value);
        if (input == PadInput.None) return;
        var v = Math.Clamp(value, -1f, 1f);
        if (input is PadInput.LeftStickX or PadInput.LeftStickY && MathF.Abs(v) < _stickDeadZone) v = 0f;
        _pad[(int)input] = v;
    }

    void IInputSink.PointerDown(int pointer, Vec2 windowPosition)
    {
        if (_polling) Tape?.PointerDown(pointer, windowPosition, ((IInputSink)this).WindowSize);
        var p = ToScreen(windowPosition);
        if (pointer == 0) _mouse = p;
        if (FindReal(pointer) >= 0 || _realCount == MaxTouches) return;
        var i = _realCount++;
        _real[i] = new Touch { fingerId = pointer, position = p, phase = TouchPhase.Began };
        _lastChange[i] = Now;
        _pendingUp[i] = false;
        _pressAt[i] = p;
        _pointerWentDown = true;
    }

    void IInputSink.PointerMove(int pointer, Vec2 windowPosition)
    {
        if (_polling) Tape?.PointerMove(pointer, windowPosition, ((IInputSink)this).WindowSize);
        MovePointer(pointer, windowPosition);
    }

    private void MovePointer(int pointer, Vec2 windowPosition)
    {
        var p = ToScreen(windowPosition);
        if (pointer == 0) _mouse = p;
        var i = FindReal(pointer);
        if (i < 0) return;
        ref var t = ref _real[i];
        if (t.phase is TouchPhase.Ended or TouchPhase.Canceled || _pendingUp[i] || p == t.position) return;
        if (t.phase != TouchPhase.Began)
        {
            t.deltaPosition += p - t.position;
            t.phase = TouchPhase.Moved;
        }
        t.position = p;
    }

    void IInputSink.PointerUp(int pointer, Vec2 windowPosition)
    {
        if (_polling) Tape?.PointerUp(pointer, windowPosition, ((IInputSink)this).WindowSize);
        MovePointer(pointer, windowPosition);
        var i = FindReal(pointer);
        if (i < 0) return;
        ref var t = ref _real[i];
        if (t.phase == TouchPhase.Began) _pendingUp[i] = true; // a tap inside one frame ends on the next
        else if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            t.phase = TouchPhase.Ended;
        }
    }

    void IInputSink.Axis(string name, float value)
    {
        if (_polling) Tape?.Axis(name, value);
        _axes[name] = Math.Clamp(value, -1f, 1f);
    }

    void IInputSink.Wheel(float delta)
    {
        if (_polling) Tape?.Wheel(delta);
        _wheel += delta;
    }

    /// <summary>
    /// Presses or releases a key now and for the next frame (tests without a source; it works
    /// whether or not this input state takes part in the frame).
    /// </summary>
    internal void SetForTest(Key key, bool down)
    {
        ApplyTestKey(key, down);
        _testKeys.Add((key, down));
    }

    private void ApplyTestKey(Key key, bool down)
    {
        if (down) { _held.Add(key); _down.Add(key); }
        else if (_held.Remove(key)) _up.Add(key);
    }
}
