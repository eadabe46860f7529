using Engine.Audio;
using Engine.Input;

namespace Engine.Loop;

/// <summary>
/// Runs the frames an <see cref="InputTape"/> recorded again, from the tape's mark, in place of the
/// host's frames: each with its recorded real time and its recorded input, so that the run is the
/// recorded one to the bit. The frames before <see cref="ShowFrom"/> run at once, unseen and
/// unheard (in the host's next frame); the frames up to <see cref="ShowUntil"/> run at the pace of the
/// host's real time, to be watched; then, or as soon as the player presses a key, a button or the
/// mouse, the rest run at once and the loop stands again where it stood when the rerun began (its
/// clock, its carried input), as if no time had passed. The caller loads the scene the tape began
/// in (it is built right after the clock is put back to the tape's mark) and holds back what the
/// frames would change outside the scene (the settings).
/// <para>
/// The host's own input (<paramref name="watch"/> of <see cref="Begin"/>) is still read once a
/// frame, so a recording of the host's frames goes on, and only watched for a press; releases and
/// the gamepad's values that changed meanwhile reach the game when the rerun ends. What comes in
/// meanwhile comes at the real time the rerun began: the loop's clock stands there again at its end,
/// so the host's time never goes backwards (a recording of the session plays back as it was).
/// </para>
/// </summary>
public sealed class Rerun
{
    public enum Stage { Loading, CatchingUp, Showing, Returning, Done }

    private readonly Runtime _rt;
    private readonly InputTape _tape;
    private readonly int _frames;
    private readonly IInputSource? _watch;
    private readonly Action? _prepare;
    private readonly Action<Rerun> _ended;
    private readonly TapePlayer _player;
    private readonly WatchSink _sink;
    private readonly object _sceneAtStart;
    private IInputSource? _hostSource;
    private LoopMark? _return;
    private int _next;
    private double _shownTime;
    private double _watched;

    private Rerun(Runtime rt, InputTape tape, int showFrom, int showUntil, IInputSource? watch, Action? prepare, Action<Rerun> ended)
    {
        _rt = rt;
        _tape = tape;
        _frames = tape.FrameCount;
        ShowFrom = Math.Clamp(showFrom, 0, _frames);
        ShowUntil = Math.Clamp(showUntil, ShowFrom, _frames);
        _watch = watch;
        _prepare = prepare;
        _ended = ended;
        _player = new TapePlayer(this);
        _sink = new WatchSink(rt);
        _sceneAtStart = rt.Scene;
    }

    /// <summary>
    /// Starts a rerun at the end of this frame, when the scene switch the caller asked for is built:
    /// the loop goes back to the tape's mark, <paramref name="prepare"/> runs (the caller puts back what
    /// else the tape's start had), and from the host's next frame the recorded frames run.
    /// <paramref name="ended"/> runs once it is over (the loop back where it was), or when it is
    /// given up (<see cref="Abandoned"/>: the scene could not be built, or the game quits).
    /// Null when the tape cannot be run again (nothing on it, or it overflowed).
    /// </summary>
    public static Rerun? Begin(Runtime rt, InputTape tape, int showFrom, int showUntil, IInputSource? watch, Action? prepare, Action<Rerun> ended)
    {
        if (tape.Start == null || tape.Overflowed || tape.FrameCount == 0 || rt.Rerun != null) return null;
        var rerun = new Rerun(rt, tape, showFrom, showUntil, watch, prepare, ended);
        tape.Recording = false;
        rt.Rerun = rerun;
        rt.BeforeSceneSwitch(rerun.GoBack);
        return rerun;
    }

    public Stage Current { get; private set; } = Stage.Loading;

    /// <summary>The first recorded frame shown (the frames before it run unseen).</summary>
    public int ShowFrom { get; }

    /// <summary>The frame after the last one shown.</summary>
    public int ShowUntil { get; }

    /// <summary>The next recorded frame to run.</summary>
    public int NextFrame => _next;

    /// <summary>The frames on the tape, all of which run.</summary>
    public int FrameCount => _frames;

    /// <summary>A key, a button or a click asked to go back.</summary>
    public bool SkipAsked { get; private set; }

    /// <summary>The rerun was given up before its end (why, in <see cref="AbandonedWhy"/>).</summary>
    public bool Abandoned { get; private set; }

    public string? AbandonedWhy { get; private set; }

    /// <summary>Real seconds shown so far.</summary>
    public double ShownSeconds => _shownTime;

    /// <summary>Asks the shown part to end now (as a key does).</summary>
    public void Skip() => SkipAsked = true;

    // At the end of the frame that began the rerun, right before the tape's scene is built again.
    private void GoBack()
    {
        _return = _rt.MarkLoop();
        _sink.StandingTime = _return.Clock.Realtime;
        _rt.ReturnTo(_tape.Start!);
        var input = InputState.Of(_rt);
        _hostSource = input.Source;
        input.Source = _player;
        _prepare?.Invoke();
    }

    /// <summary>One frame of the host's: the recorded frames whose time has come run in its place.</summary>
    internal void HostFrame(float realDelta)
    {
        if (Current == Stage.Loading)
        {
            // The scene the tape began in was not built again: the loop never left where it was.
            if (_return == null || ReferenceEquals(_rt.Scene, _sceneAtStart))
            {
                GiveUp("the scene could not be loaded again");
                _rt.RunFrame(realDelta);
                return;
            }
            Current = Stage.CatchingUp;
        }
        WatchHost(realDelta);
        if (Current == Stage.CatchingUp)
        {
            RunUnseen(ShowFrom);
            Current = Stage.Showing;
            return;
        }
        if (Current == Stage.Showing)
        {
            _watched += Math.Min(realDelta, _rt.Clock.MaximumDeltaTime);
            while (_next < ShowUntil && !SkipAsked && _shownTime + _tape.FrameTime(_next) <= _watched + 1e-6)
            {
                _shownTime += _tape.FrameTime(_next);
                RunOne();
            }
            if (_next < ShowUntil && !SkipAsked) return;
            Current = Stage.Returning;
        }
        if (Current == Stage.Returning)
        {
            RunUnseen(_frames);
            Finish();
        }
    }

    /// <summary>The player's devices, read once a host frame: a press asks to go back; what else changed is kept for the end.</summary>
    private void WatchHost(float realDelta)
    {
        if (_watch == null) return;
        var clock = _rt.Clock;
        var recorded = clock.RealDeltaTime;
        // A recording of the host's frames writes this frame's own real time.
        clock.ShowRealDelta(realDelta);
        _sink.Pressed = false;
        try
        {
            _watch.Poll(_sink);
        }
        finally
        {
            clock.ShowRealDelta(recorded);
        }
        if (_sink.Pressed && Current == Stage.Showing) SkipAsked = true;
    }

    private void RunUnseen(int until)
    {
        // Nothing of it is heard either.
        var audio = AudioSystem.Of(_rt);
        var wasPaused = audio.Paused;
        audio.Paused = true;
        try
        {
            while (_next < until && _rt.Rerun == this) RunOne();
        }
        finally
        {
            audio.Paused = wasPaused;
        }
    }

    private void RunOne()
    {
        var input = InputState.Of(_rt);
        input.Source = _player;
        _rt.RunFrame(_tape.FrameTime(_next));
        _next++;
    }

    private void Finish()
    {
        var clock = _rt.Clock;
        if (clock.FrameCount != _return!.FrameCount || clock.TimeExact != _return.Time)
        {
            _rt.Log.Warning($"The rerun of {_frames} frames ended at frame {clock.FrameCount} ({clock.TimeExact:0.000} s), not at frame {_return.FrameCount} ({_return.Time:0.000} s) where it began.");
        }
        // The loop stands where it stood when the rerun began: no time has passed for the world.
        _rt.ReturnTo(_return);
        End();
        _sink.HandOver(InputState.Of(_rt));
    }

    /// <summary>Gives the rerun up where it is (the game quits).</summary>
    internal void GiveUp(string why)
    {
        if (Current == Stage.Done) return;
        Abandoned = true;
        AbandonedWhy = why;
        if (_return != null && Current == Stage.Loading) _rt.ReturnTo(_return);
        _rt.Log.Warning($"The rerun stopped: {why}.");
        End();
    }

    private void End()
    {
        Current = Stage.Done;
        _rt.Rerun = null;
        var input = InputState.Of(_rt);
        if (_hostSource != null || ReferenceEquals(input.Source, _player)) input.Source = _hostSource;
        _tape.Recording = !_tape.Overflowed;
        try
        {
            _ended(this);
        }
        catch (Exception e)
        {
            _rt.Log.Error($"The end of a rerun failed: {e}");
        }
    }

    /// <summary>The tape's frames, one a poll, as the rerun runs them.</summary>
    private sealed class TapePlayer : IInputSource
    {
        private readonly Rerun _owner;

        public TapePlayer(Rerun owner) => _owner = owner;

        public void Poll(IInputSink sink) => _owner._tape.Play(_owner._next, sink);
    }

    /// <summary>Takes the player's input while the rerun runs: a press is noted; the state the devices end in is handed over after.</summary>
    private sealed class WatchSink : IInputSink
    {
        private readonly Runtime _rt;
        private readonly HashSet<Key> _released = new();
        private readonly Dictionary<PadInput, float> _pads = new();
        private readonly Dictionary<int, Vec2> _liftedPointers = new();

        public WatchSink(Runtime rt) => _rt = rt;

        public bool Pressed;

        public Vec2 WindowSize => UI.ScreenInfo.Of(_rt).Size;

        /// <summary>The host's real time while the rerun runs: where the loop's clock stood when it began, and stands again after.</summary>
        public float StandingTime;

        public float Time => StandingTime;

        public void KeyDown(Key key)
        {
            Pressed = true;
            _released.Remove(key);
        }

        public void KeyUp(Key key) => _released.Add(key);

        public void PointerDown(int pointer, Vec2 windowPosition)
        {
            Pressed = true;
            _liftedPointers.Remove(pointer);
        }

        public void PointerMove(int pointer, Vec2 windowPosition) { }

        public void PointerUp(int pointer, Vec2 windowPosition) => _liftedPointers[pointer] = windowPosition;

        // The autopilot's and the bots' controls: theirs, not a player's press.
        public void Axis(string name, float value) { }

        public void Pad(PadInput input, float value)
        {
            // A button pressed or a trigger pulled; a stick's lean is not a press.
            if (value > 0.5f && input is not (PadInput.LeftStickX or PadInput.LeftStickY)) Pressed = true;
            _pads[input] = value;
        }

        public void Wheel(float delta) { }

        /// <summary>Keys and fingers let go during the rerun are let go in the game too; the gamepad reads as it does now.</summary>
        public void HandOver(InputState input)
        {
            foreach (var key in _released) input.KeyUp(key);
            IInputSink sink = input;
            foreach (var (pad, value) in _pads) sink.Pad(pad, value);
            foreach (var (pointer, at) in _liftedPointers) sink.PointerUp(pointer, at);
        }
    }
}
