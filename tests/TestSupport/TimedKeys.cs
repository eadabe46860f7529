using Engine.Input;

namespace TestSupport;

/// <summary>Keys pressed and released at given real times, as a player's devices would report them.</summary>
public sealed class TimedKeys : IInputSource
{
    private readonly Queue<(float At, Key Key, bool Down)> _changes;

    public TimedKeys(params (float At, Key Key, bool Down)[] changes) => _changes = new(changes);

    public void Poll(IInputSink sink)
    {
        while (_changes.Count > 0 && _changes.Peek().At <= sink.Time + 1e-4f)
        {
            var (_, key, down) = _changes.Dequeue();
            if (down) sink.KeyDown(key);
            else sink.KeyUp(key);
        }
    }
}
