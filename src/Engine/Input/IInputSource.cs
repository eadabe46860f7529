namespace Engine.Input;

/// <summary>
/// Where input comes from: the desktop's devices, a test script or a recording. Polled once at the
/// start of every frame; it reports what changed since the last poll to the sink, in order.
/// </summary>
public interface IInputSource
{
    void Poll(IInputSink sink);
}

/// <summary>
/// Receives input changes. Pointer positions are window pixels (origin top-left, y down) of a
/// window of <see cref="WindowSize"/>; pointer 0 is the mouse's left button or the first finger.
/// </summary>
public interface IInputSink
{
    Vec2 WindowSize { get; }

    /// <summary>Seconds since the run began by the real clock, at this frame.</summary>
    float Time { get; }

    void KeyDown(Key key);

    void KeyUp(Key key);

    void PointerDown(int pointer, Vec2 windowPosition);

    /// <summary>A pressed pointer moved, or (pointer 0) the mouse moved without a button.</summary>
    void PointerMove(int pointer, Vec2 windowPosition);

    void PointerUp(int pointer, Vec2 windowPosition);

    /// <summary>A named axis (gamepad stick, trigger) takes a value in -1..1 until it changes again.</summary>
    void Axis(string name, float value);

    /// <summary>A gamepad input takes a value (sticks -1..1, triggers and buttons 0..1) until it changes again.</summary>
    void Pad(PadInput input, float value);

    /// <summary>Mouse wheel steps this frame (positive away from the player: zoom in).</summary>
    void Wheel(float delta);
}
