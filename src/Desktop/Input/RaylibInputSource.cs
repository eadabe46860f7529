using Engine.Input;
using Engine.Loop;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The desktop's devices as the engine's input: key presses and releases (a key pressed and
/// released between two frames is reported as both, so the tap counts), the mouse as pointer 0
/// (press, drag, release, hover; a click quicker than a frame still counts), the wheel (every step
/// of a frame counts; a right drag up or down stands in for it), and the first gamepad's sticks, triggers and buttons;
/// the game's key-binding table turns them into its named controls. When the window loses focus
/// every held key, the pointer and the gamepad are released, so nothing sticks.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys = BuildKeyTable();
    private static readonly PadInput[] PadInputs = Enum.GetValues<PadInput>();
    private readonly float[] _sentPad = new float[PadInputs.Length];
    private readonly HashSet<Key> _held = new();
    private readonly MouseTracker _mouse;
    private System.Numerics.Vector2 _lastMouse = new(float.NaN);
    private bool _focused = true;

    /// <summary>How far a right drag moves for one wheel step.</summary>
    private const float RightDragPixelsPerWheelStep = 40f;

    /// <summary>
    /// Reads the devices of the open window; clicks and wheel steps quicker than a frame are watched for on the X
    /// display the window is on, when there is one (<paramref name="log"/> says in one line if not).
    /// </summary>
    public RaylibInputSource(Log? log = null)
    {
        var watcher = XInputMouseWatcher.TryOpen(null, out var why);
        if (watcher == null) log?.Info($"Mouse: clicks and wheel steps quicker than a frame may be missed ({why}).");
        _mouse = new MouseTracker(watcher);
    }

    public void Poll(IInputSink sink)
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (_focused) ReleaseAll(sink);
            else _mouse.Ignore();
            _focused = false;
            return;
        }
        _focused = true;

        foreach (var (rk, key) in Keys)
        {
            if (Raylib.IsKeyPressed(rk) && _held.Add(key)) sink.KeyDown(key);
            else if (!Raylib.IsKeyDown(rk) && _held.Remove(key)) sink.KeyUp(key);
        }
        // Presses that began and ended between two frames are only in the queue of pressed keys.
        for (var rk = (KeyboardKey)Raylib.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (Raylib.IsKeyDown(rk) || !TryGameKey(rk, out var key) || _held.Contains(key)) continue;
            sink.KeyDown(key);
            sink.KeyUp(key);
        }

        var m = Raylib.GetMousePosition();
        var pos = new Vec2(m.X, m.Y);
        var overWindow = Raylib.IsCursorOnScreen() && m.X >= 0f && m.Y >= 0f && m.X < Raylib.GetScreenWidth() && m.Y < Raylib.GetScreenHeight();
        var reading = new MouseReading(pos, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove(), overWindow);
        if (!_mouse.Poll(sink, reading, out var wheel) && m != _lastMouse) sink.PointerMove(0, pos);
        // A right drag is the wheel too (up zooms in), for a mouse without one and for touch pads.
        if (Raylib.IsMouseButtonDown(MouseButton.Right) && !float.IsNaN(_lastMouse.Y)) wheel += (_lastMouse.Y - m.Y) / RightDragPixelsPerWheelStep;
        _lastMouse = m;
        if (wheel != 0f) sink.Wheel(wheel);

        for (var i = 1; i < PadInputs.Length; i++)
        {
            var v = PadValue(PadInputs[i]);
            if (v == _sentPad[i]) continue;
            _sentPad[i] = v;
            sink.Pad(PadInputs[i], v);
        }
    }

    private void ReleaseAll(IInputSink sink)
    {
        foreach (var k in _held) sink.KeyUp(k);
        _held.Clear();
        _mouse.Release(sink, new Vec2(_lastMouse.X, _lastMouse.Y));
        for (var i = 1; i < PadInputs.Length; i++)
        {
            if (_sentPad[i] == 0f) continue;
            _sentPad[i] = 0f;
            sink.Pad(PadInputs[i], 0f);
        }
    }

    private static float PadValue(PadInput p)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return 0f;
        return p switch
        {
            // The sticks' dead zone is the player's (InputState.StickDeadZone); here only the noise of a stick at rest is left out.
            PadInput.LeftStickX => Rest(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX)),
            PadInput.LeftStickY => -Rest(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            // Triggers rest at -1 and read 1 fully pressed.
            PadInput.RightTrigger => DeadZone((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f),
            PadInput.LeftTrigger => DeadZone((Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f),
            PadInput.LeftBumper => Button(pad, GamepadButton.LeftTrigger1),
            PadInput.RightBumper => Button(pad, GamepadButton.RightTrigger1),
            PadInput.FaceUp => Button(pad, GamepadButton.RightFaceUp),
            PadInput.FaceDown => Button(pad, GamepadButton.RightFaceDown),
            PadInput.FaceLeft => Button(pad, GamepadButton.RightFaceLeft),
            PadInput.FaceRight => Button(pad, GamepadButton.RightFaceRight),
            PadInput.Start => Button(pad, GamepadButton.MiddleRight),
            _ => 0f,
        };
    }

    private static float Button(int pad, GamepadButton b) => Raylib.IsGamepadButtonDown(pad, b) ? 1f : 0f;

    private static float DeadZone(float v) => MathF.Abs(v) < 0.12f ? 0f : v;

    private static float Rest(float v) => MathF.Abs(v) < 0.03f ? 0f : v;

    private static bool TryGameKey(KeyboardKey rk, out Key key)
    {
        foreach (var (r, k) in Keys)
        {
            if (r != rk) continue;
            key = k;
            return true;
        }
        key = Key.None;
        return false;
    }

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
