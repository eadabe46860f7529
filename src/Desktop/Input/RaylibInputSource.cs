using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The desktop's devices as the engine's input: key presses and releases, the mouse as pointer 0
/// (press, drag, release, hover), the wheel, and the control axes of <see cref="ControlBindings"/>
/// from the keyboard and the first gamepad. When the window loses focus every held key and the
/// pointer are released, so nothing sticks.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys = BuildKeyTable();
    private readonly ControlBindings _bindings;
    private readonly float[] _sent;
    private readonly HashSet<Key> _held = new();
    private readonly Func<Key, bool> _isHeld;
    private readonly Func<ControlBindings.Pad, float> _pad;
    private System.Numerics.Vector2 _lastMouse = new(float.NaN);
    private bool _pointerDown;
    private bool _focused = true;

    public RaylibInputSource(ControlBindings? bindings = null)
    {
        _bindings = bindings ?? ControlBindings.Default;
        _sent = new float[_bindings.Bindings.Count];
        _isHeld = k => _held.Contains(k);
        _pad = PadValue;
    }

    public void Poll(IInputSink sink)
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (_focused) ReleaseAll(sink);
            _focused = false;
            return;
        }
        _focused = true;

        foreach (var (rk, key) in Keys)
        {
            if (Raylib.IsKeyPressed(rk) && _held.Add(key)) sink.KeyDown(key);
            else if (!Raylib.IsKeyDown(rk) && _held.Remove(key)) sink.KeyUp(key);
        }

        var m = Raylib.GetMousePosition();
        var pos = new Vec2(m.X, m.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_pointerDown)
        {
            _pointerDown = true;
            sink.PointerDown(0, pos);
        }
        else if (_pointerDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _pointerDown = false;
            sink.PointerUp(0, pos);
        }
        else if (m != _lastMouse)
        {
            sink.PointerMove(0, pos);
        }
        _lastMouse = m;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) sink.Wheel(wheel);

        for (var i = 0; i < _sent.Length; i++)
        {
            var b = _bindings.Bindings[i];
            var v = ControlBindings.Evaluate(b, _isHeld, _pad);
            if (v == _sent[i]) continue;
            _sent[i] = v;
            sink.Axis(b.Axis, v);
        }
    }

    private void ReleaseAll(IInputSink sink)
    {
        foreach (var k in _held) sink.KeyUp(k);
        _held.Clear();
        if (_pointerDown) sink.PointerUp(0, new Vec2(_lastMouse.X, _lastMouse.Y));
        _pointerDown = false;
        for (var i = 0; i < _sent.Length; i++)
        {
            if (_sent[i] == 0f) continue;
            _sent[i] = 0f;
            sink.Axis(_bindings.Bindings[i].Axis, 0f);
        }
    }

    private static float PadValue(ControlBindings.Pad p)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return 0f;
        return p switch
        {
            ControlBindings.Pad.LeftStickX => DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)),
            ControlBindings.Pad.LeftStickYUp => -DeadZone(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            // Triggers rest at -1 and read 1 fully pressed.
            ControlBindings.Pad.RightTrigger => DeadZone((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f),
            ControlBindings.Pad.LeftTrigger => DeadZone((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f),
            ControlBindings.Pad.LeftBumper => Button(pad, GamepadButton.LeftTrigger1),
            ControlBindings.Pad.RightBumper => Button(pad, GamepadButton.RightTrigger1),
            ControlBindings.Pad.FaceUp => Button(pad, GamepadButton.RightFaceUp),
            ControlBindings.Pad.FaceDown => Button(pad, GamepadButton.RightFaceDown),
            ControlBindings.Pad.FaceLeft => Button(pad, GamepadButton.RightFaceLeft),
            ControlBindings.Pad.Start => Button(pad, GamepadButton.MiddleRight),
            _ => 0f,
        };
    }

    private static float Button(int pad, GamepadButton b) => Raylib.IsGamepadButtonDown(pad, b) ? 1f : 0f;

    private static float DeadZone(float v) => MathF.Abs(v) < 0.12f ? 0f : v;

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Return),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Left, Key.LeftArrow),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        };
        for (var i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        for (var i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Alpha0 + i)));
        for (var i = 0; i < 12; i++) list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (Key)((int)Key.F1 + i)));
        return list.ToArray();
    }
}
