namespace Engine.Input;

/// <summary>
/// Input for tests and bots: queued changes are delivered at the next frame's poll, in order.
/// Pointer positions are window pixels (origin top-left, y down).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<IInputSink>> _queue = new();
    private readonly List<Key> _releaseNext = new();

    public void Press(Key key) => _queue.Add(s => s.KeyDown(key));

    public void Release(Key key) => _queue.Add(s => s.KeyUp(key));

    /// <summary>Down at the next frame, up at the one after.</summary>
    public void Tap(Key key)
    {
        _queue.Add(s => s.KeyDown(key));
        _queue.Add(_ => _releaseNext.Add(key));
    }

    public void PointerDown(Vec2 windowPosition, int pointer = 0) => _queue.Add(s => s.PointerDown(pointer, windowPosition));

    public void PointerMove(Vec2 windowPosition, int pointer = 0) => _queue.Add(s => s.PointerMove(pointer, windowPosition));

    public void PointerUp(Vec2 windowPosition, int pointer = 0) => _queue.Add(s => s.PointerUp(pointer, windowPosition));

    public void SetAxis(string name, float value) => _queue.Add(s => s.Axis(name, value));

    public void SetPad(PadInput input, float value) => _queue.Add(s => s.Pad(input, value));

    /// <summary>Down and up inside the next frame's poll, as a tap quicker than a frame reaches the game.</summary>
    public void QuickTap(Key key)
    {
        _queue.Add(s => s.KeyDown(key));
        _queue.Add(s => s.KeyUp(key));
    }

    public void Wheel(float delta) => _queue.Add(s => s.Wheel(delta));

    public bool HasPending => _queue.Count > 0 || _releaseNext.Count > 0;

    public void Poll(IInputSink sink)
    {
        foreach (var k in _releaseNext) sink.KeyUp(k);
        _releaseNext.Clear();
        var batch = _queue.ToArray();
        _queue.Clear();
        foreach (var a in batch) a(sink);
    }
}
