using Engine.Input;

namespace Desktop.Input;

/// <summary>What raylib read of the mouse this frame; <see cref="OverWindow"/>: the window has focus and the mouse is inside it.</summary>
internal readonly record struct MouseReading(Vec2 Position, bool LeftPressed, bool LeftDown, float Wheel, bool OverWindow);

/// <summary>
/// The mouse's left button (pointer 0) and wheel as the game is told them. Raylib reads the button
/// once a frame, so a click quicker than a frame leaves no trace there (at 12 frames a second a
/// click often is), and keeps only the last wheel step of a frame; the watcher saw them all, and
/// while the mouse is over the window its presses and releases are filled in, in order, and its
/// wheel steps counted. A change raylib showed is never told twice: the watcher's changes are
/// matched against raylib's state, and one that raylib has not caught up with yet waits for the
/// next poll. The engine is told no faster than it can tell clicks apart: a press goes out only when
/// no touch of the mouse is still ending (not after a release in the same poll, nor in the poll
/// after a click made inside one poll), so the two clicks of a quick double click count as two, a
/// frame or two apart.
/// </summary>
internal sealed class MouseTracker
{
    // Eight clicks waiting to be told are more than a hand makes in a slow frame; past that the
    // newest clicks are dropped whole.
    private const int MaxWaiting = 16;

    private readonly IMouseWatcher? _watcher;
    // The watcher's changes of this poll, after the one carried over from the last poll (index 0).
    private readonly bool[] _changes = new bool[1 + 2 * MaxWaiting];
    private readonly bool[] _waiting = new bool[MaxWaiting];
    private int _waitingFirst;
    private int _waitingCount;
    // The button as accounted for so far: raylib's state, reached through the watcher's changes.
    private bool _seen;
    // The button as the engine was told it.
    private bool _told;
    // The watcher's last change, when raylib had not shown it yet.
    private bool _carried;
    private bool _carriedPress;
    private bool _clickedInOnePoll;
    // Until the watcher has reported anything it may be deaf (a display that sends it nothing), and
    // raylib's wheel is used.
    private bool _watcherHeard;

    public MouseTracker(IMouseWatcher? watcher) => _watcher = watcher;

    /// <summary>The engine was told the button is down.</summary>
    public bool Down => _told;

    /// <summary>
    /// One poll of raylib's <paramref name="reading"/>: tells the left button's changes, and gives
    /// the wheel's steps to tell. Returns whether the button's changes told the pointer's position.
    /// </summary>
    public bool Poll(IInputSink sink, in MouseReading reading, out float wheel)
    {
        // A button held since before the window had focus goes down only with a fresh press.
        var target = _seen ? reading.LeftDown : reading.LeftPressed;
        var first = _carried ? 0 : 1;
        if (_carried) _changes[0] = _carriedPress;
        _carried = false;
        var steps = 0;
        var end = 1 + (_watcher?.Take(_changes.AsSpan(1), out steps) ?? 0);
        _watcherHeard |= end > 1 || steps != 0;
        wheel = reading.OverWindow && _watcherHeard ? steps : reading.Wheel;
        if (reading.OverWindow) MatchWatched(first, end, target);
        else if (target != _seen) Wait(target);
        _seen = target;
        return Tell(sink, reading.Position);
    }

    /// <summary>The window has no focus: what the watcher saw meanwhile is dropped.</summary>
    public void Ignore()
    {
        _watcher?.Take(_changes, out _);
        _carried = false;
    }

    /// <summary>The window lost focus: a held button is released, and nothing waits.</summary>
    public void Release(IInputSink sink, Vec2 position)
    {
        Ignore();
        _waitingCount = 0;
        _clickedInOnePoll = false;
        _seen = false;
        if (_told) sink.PointerUp(0, position);
        _told = false;
    }

    // The watcher's changes in _changes[first..end] that lead from what was seen to raylib's
    // state now wait to be told; a last change raylib has not shown yet is carried to the next poll.
    private void MatchWatched(int first, int end, bool target)
    {
        var state = _seen;
        var count = 0;
        var lastIsNew = false;
        for (var i = first; i < end; i++)
        {
            // A change that changes nothing was shown by raylib before the watcher reported it.
            if (_changes[i] == state) continue;
            state = _changes[i];
            _changes[count++] = state;
            lastIsNew = i > 0;
        }
        if (state != target && count > 0)
        {
            count--;
            state = !state;
            _carried = lastIsNew;
            _carriedPress = _changes[count];
        }
        for (var i = 0; i < count; i++) Wait(_changes[i]);
        // Raylib showed a change that the watcher has not reported yet.
        if (state != target) Wait(target);
    }

    private void Wait(bool press)
    {
        // Full: the newest change cancels the one before it (a click or a gap), so presses and
        // releases still alternate.
        if (_waitingCount == MaxWaiting)
        {
            _waitingCount--;
            return;
        }
        _waiting[(_waitingFirst + _waitingCount) % MaxWaiting] = press;
        _waitingCount++;
    }

    private bool Tell(IInputSink sink, Vec2 position)
    {
        var pressAllowed = !_clickedInOnePoll;
        _clickedInOnePoll = false;
        var pressedNow = false;
        var told = false;
        while (_waitingCount > 0)
        {
            var press = _waiting[_waitingFirst];
            if (press && !pressAllowed) break;
            _waitingFirst = (_waitingFirst + 1) % MaxWaiting;
            _waitingCount--;
            told = true;
            _told = press;
            if (press)
            {
                sink.PointerDown(0, position);
                pressedNow = true;
                continue;
            }
            sink.PointerUp(0, position);
            // Until the engine has let this touch go (this frame, or the next after a click made
            // inside this poll), it would take a new press for the same touch and lose it.
            pressAllowed = false;
            _clickedInOnePoll = pressedNow;
        }
        return told;
    }
}
