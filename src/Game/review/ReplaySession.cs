using Engine.Input;
using Engine.Loop;
using Engine.SceneFiles;
using Engine.Settings;
using Game.Autopilot;
using Game.Core;
using Game.State;

namespace Game.Review;

/// <summary>
/// A level's flight as the game keeps it for the results card, the instant replay and the ghost:
/// the input of the run on a tape from the level's start (with where the loop stood then, the
/// settings and the class-wide values it met), what the flight measured, and its path. One per
/// game (a service of the runtime), it outlives the level's scene, so a replay, which loads the
/// level again and runs the recorded frames from its start, finds it.
/// <para>
/// A replay is the same run: the level's frames run again with their recorded input and real
/// times, unseen up to the part shown, then at the pace of real time, then (at the end of the shown
/// part or on any key) unseen to the moment the replay began, where the loop stands again. The
/// settings the frames write are held back and forgotten (the file is never written), the trace
/// and the advert reports are quiet meanwhile, and nothing of the flight is recorded anew.
/// </para>
/// </summary>
public sealed class ReplaySession
{
    /// <summary>How much of the end of a flight "Last 30 s" shows, in seconds of game time.</summary>
    public const float LastSeconds = 30f;

    /// <summary>One mark of the tape's frames every so many seconds of game time, to find where the last seconds begin.</summary>
    private const float FrameMarkInterval = 0.5f;

    private const int MaxFrameMarks = 8192;

    private readonly Runtime _rt;
    private readonly int[] _frameMarks = new int[MaxFrameMarks];
    private int _frameMarkCount;
    private double _levelStartTime;
    private SettingsValues? _startSettings;
    private Dictionary<string, string>? _startControls;
    private int[]? _startOptions;
    private ClassState.Values _startValues;
    private bool _traceWas;

    private ReplaySession(Runtime rt) => _rt = rt;

    public static ReplaySession Of(Runtime rt)
    {
        var s = rt.GetService<ReplaySession>();
        if (s != null) return s;
        s = new ReplaySession(rt);
        rt.SetService(s);
        return s;
    }

    /// <summary>The run's input since the level's start (made with the first level flown).</summary>
    public InputTape? Tape { get; private set; }

    /// <summary>The level's scene name and build index.</summary>
    public string SceneName { get; private set; } = "";

    public int Level { get; private set; }

    /// <summary>The replay under way, or null.</summary>
    public Rerun? Active { get; private set; }

    /// <summary>A replay is under way: the level's frames are running again.</summary>
    public bool Replaying => Active != null;

    /// <summary>The part of the replay the player watches is on screen.</summary>
    public bool Showing => Active?.Current == Rerun.Stage.Showing;

    /// <summary>The flight's path, sampled as it flew (the fly-by camera looks ahead along it; a best run's becomes the ghost).</summary>
    public GhostPath Path { get; } = new();

    /// <summary>The ghost the level began with (the best run before this one), or null; a replay shows the level as it began.</summary>
    public GhostPath? StartGhost { get; set; }

    /// <summary>The flight's results, once the level cleared or the flight was lost; null before.</summary>
    public FlightResult? Result { get; private set; }

    public Medal Medal { get; private set; }

    /// <summary>The level's best time and medal after this flight, and whether this flight set them.</summary>
    public float? BestTime { get; private set; }

    public Medal BestMedal { get; private set; }

    public bool NewBestTime { get; private set; }

    public bool NewBestMedal { get; private set; }

    /// <summary>The flight ended (a clear or a game over) and its panel opened at this frame of the tape; -1 before.</summary>
    public int EndFrame { get; private set; } = -1;

    /// <summary>Game time at the level's start (where the tape begins).</summary>
    public double LevelStartTime => _levelStartTime;

    /// <summary>Game time from the level's start to the end panel, in seconds.</summary>
    public double EndTime { get; private set; }

    /// <summary>Whether the end panel offers the replay (decided when it opened, so the replay's own run of the panel offers the same).</summary>
    public bool CanReplay { get; private set; }

    /// <summary>Changes each time the results or the offer change, for the card to fill itself once.</summary>
    public int Version { get; private set; }

    // ---- the level's run -----------------------------------------------------------------------

    /// <summary>The level's scene is being built: a new run starts, unless this is a replay's run of it.</summary>
    public void LevelStarting(string sceneName, int level)
    {
        if (Replaying) return;
        Tape ??= new InputTape();
        Tape.Begin(_rt.MarkLoop());
        InputState.Of(_rt).Tape = Tape;
        _startSettings = _rt.Settings.Snapshot();
        _startValues = ClassState.Mark();
        // The controls in force (keys, stick response, dead zone): a change made in flight from the pause panel is replayed with the rest.
        // The others (sound, display, the ghost) too: a step of one made in flight steps it again in the replay, from where it stood then.
        var options = _rt.GetService<PlayerOptions>();
        _startControls = options != null ? new Dictionary<string, string>(options.ControlSettings(), StringComparer.Ordinal) : null;
        _startOptions = options?.Mark();
        _levelStartTime = _rt.Clock.TimeExact;
        _frameMarkCount = 0;
        SceneName = sceneName;
        Level = level;
        Path.Clear();
        Path.Level = level;
        StartGhost = null;
        Result = null;
        Medal = Medal.None;
        BestTime = null;
        BestMedal = Medal.None;
        NewBestTime = NewBestMedal = false;
        EndFrame = -1;
        EndTime = 0;
        CanReplay = false;
        Version++;
    }

    /// <summary>Once a frame of the level: notes which frame of the tape each half second of game time began at.</summary>
    public void MarkFrame()
    {
        if (Replaying || Tape == null) return;
        var since = _rt.Clock.TimeExact - _levelStartTime;
        while (_frameMarkCount < MaxFrameMarks && since >= _frameMarkCount * FrameMarkInterval)
        {
            _frameMarks[_frameMarkCount++] = Tape.FrameCount;
        }
    }

    /// <summary>The flight cleared the level with these results.</summary>
    public void Cleared(in FlightResult result, Medal medal, float? bestTime, Medal bestMedal, bool newBestTime, bool newBestMedal)
    {
        if (Replaying) return;
        Result = result;
        Medal = medal;
        BestTime = bestTime;
        BestMedal = bestMedal;
        NewBestTime = newBestTime;
        NewBestMedal = newBestMedal;
        Version++;
    }

    /// <summary>The flight ended in a game over, with what it had flown.</summary>
    public void Lost(in FlightResult result)
    {
        if (Replaying) return;
        Result = result;
        Medal = Medal.None;
        Version++;
    }

    /// <summary>The end panel opened: the replay shows the flight up to here.</summary>
    public void Ended()
    {
        if (Replaying || Tape == null || EndFrame >= 0) return;
        EndFrame = Tape.FrameCount;
        EndTime = _rt.Clock.TimeExact - _levelStartTime;
        CanReplay = ReplayPossible();
        Version++;
    }

    // A demonstration keeps nothing and goes back to the hangar by itself; a tape that overflowed holds no whole run.
    private bool ReplayPossible() =>
        !DemoFlight.Active && !_rt.Settings.HoldingWrites && Tape is { Overflowed: false, Start: not null } && _startSettings != null;

    // ---- the replay ----------------------------------------------------------------------------

    /// <summary>Shows the flight again, from the level's start or its last <see cref="LastSeconds"/>; false when it cannot be.</summary>
    public bool Play(bool fromStart)
    {
        if (Replaying || !CanReplay || !ReplayPossible()) return false;
        var showFrom = fromStart ? 0 : FrameAt(EndTime - LastSeconds);
        var input = InputState.Of(_rt);
        var rerun = Rerun.Begin(_rt, Tape!, showFrom, EndFrame, input.Source, GoBackToStart, OnEnded);
        if (rerun == null) return false;
        Active = rerun;
        _rt.Trace.Event("replay", "state", "start", "from", fromStart ? "start" : "last");
        // Loaded by name: a level is the same scene whichever list it is on.
        SceneLoader.Of(_rt).LoadScene(SceneName);
        _rt.Log.Info($"Replay of {SceneName} ({Tape!.FrameCount} frames, shown from frame {showFrom} to {EndFrame}).");
        return true;
    }

    /// <summary>The tape's frame at <paramref name="seconds"/> of game time from the level's start (the first at or after it).</summary>
    private int FrameAt(double seconds)
    {
        if (seconds <= 0 || _frameMarkCount == 0) return 0;
        var i = (int)Math.Ceiling(seconds / FrameMarkInterval);
        return i < _frameMarkCount ? _frameMarks[i] : _frameMarks[_frameMarkCount - 1];
    }

    /// <summary>Asks the replay to go back to the panel now (as any key does).</summary>
    public void Skip() => Active?.Skip();

    // Right before the level is built again: what the level's start met besides the loop.
    private void GoBackToStart()
    {
        _rt.Settings.HoldWrites(_startSettings!);
        ClassState.Return(_startValues);
        if (_rt.GetService<PlayerOptions>() is { } options)
        {
            if (_startControls != null) options.UseRecorded(_startControls, "the replayed level's start");
            if (_startOptions != null) options.Return(_startOptions);
        }
        _traceWas = _rt.Trace.Enabled;
        _rt.Trace.Enabled = false;
        AdService.Quiet = true;
    }

    private void OnEnded(Rerun rerun)
    {
        _rt.Settings.DropHeldWrites();
        AdService.Quiet = false;
        _rt.Trace.Enabled = _traceWas || _rt.Trace.Enabled;
        Active = null;
        _rt.Trace.Event("replay", "state", rerun.Abandoned ? "stopped" : "end", "frames", rerun.NextFrame);
        Version++;
    }
}
