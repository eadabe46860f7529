using System.Globalization;
using Engine.Input;
using Engine.SceneGraph;
using Game.Art;
using Game.Autopilot;
using Game.Core;
using Game.Flight;
using Game.Level;
using Game.Missions;
using Game.State;

namespace Game.Review;

/// <summary>
/// Watches a level's flight for its results card: the time from the aircraft's release to the clear,
/// the rings (or score gates) flown, and a landing's sink rate at touchdown (over the last tenth of a
/// second before it), its distance from the destination runway's centre line (the runway as the
/// scene lays it) and its roll-out to a stop. When the level clears it awards the medal of the
/// level's <see cref="Medals"/>, keeps a new best time and medal in the settings and a new best
/// run's path as the level's ghost, and writes the trace line
/// <c>results level=N time=T rings=R sink=S offset=O rollout=L medal=M best=B</c>. It also starts
/// the level's recording for the instant replay and works the ghost key ("Ghost": H).
/// A demonstration flight, a skipped level and a replay's run of the level keep nothing.
/// </summary>
public class FlightReview : Component
{
    /// <summary>The control that shows or hides the ghost.</summary>
    public const string GhostControl = GameControls.Ghost;

    /// <summary>Physics steps of height kept for the sink rate.</summary>
    private const int SinkSteps = 5;

    public Medals? medals;
    public GhostFlight? ghost;
    public ReplayCamera? flyBy;

    [NonSerialized] private ReplaySession _session = null!;
    [NonSerialized] private AirplaneControl? _aircraft;
    [NonSerialized] private GameplayControl? _level;
    [NonSerialized] private GameManager? _flagLevel;
    [NonSerialized] private scoringS? _gate;
    [NonSerialized] private TotalCheckPoints? _route;
    [NonSerialized] private Vec3 _lastSeen;
    [NonSerialized] private double _releasedAt = -1;
    [NonSerialized] private bool _wasFlying;
    [NonSerialized] private readonly float[] _heights = new float[SinkSteps + 1];
    [NonSerialized] private int _heightCount;
    [NonSerialized] private bool _landed;
    [NonSerialized] private bool _rolling;
    [NonSerialized] private float _sink, _offset, _rollout;
    [NonSerialized] private Vec3 _lastGround;
    [NonSerialized] private double _nextSample;
    [NonSerialized] private double _firstSample;
    [NonSerialized] private bool _cleared;
    [NonSerialized] private bool _lost;
    [NonSerialized] private bool _ended;
    [NonSerialized] private readonly List<Runway> _runways = new();

    /// <summary>Game time at the aircraft's release, or below 0 before it.</summary>
    public double ReleasedAt => _releasedAt;

    /// <summary>The physics steps' time at the release: the path's samples are taken every <see cref="GhostPath.Interval"/> from it.</summary>
    public double ReleasedAtStep => _releasedAt >= 0 ? _firstSample : -1;

    /// <summary>The flight's results, once the level cleared (or the flight was lost).</summary>
    public FlightResult? Result { get; private set; }

    /// <summary>This run of the level has seen its end panel open (a replay's run sees it at the same frame as the flight did).</summary>
    public bool EndSeen => _ended;

    protected override void OnCreate()
    {
        _session = ReplaySession.Of(Runtime);
        // Built before the level's other objects: the run's recording starts from where the loop stands now.
        _session.LevelStarting(Runtime.Scene.Name, Runtime.Scene.BuildIndex);
    }

    protected override void OnStart()
    {
        _level = Runtime.Scene.FindComponent<GameplayControl>();
        _flagLevel = Runtime.Scene.FindComponent<GameManager>();
        _gate = Runtime.Scene.FindComponent<scoringS>();
        _route = Runtime.Scene.FindComponent<TotalCheckPoints>();
        Runtime.Scene.FindComponents(_runways);
        _releasedAt = -1;
        _session.Path.Aircraft = Settings.GetInt(Keys.Plane);
    }

    // ---- the flight ------------------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (_cleared || _lost || !FindAircraft()) return;
        var plane = _aircraft!;
        var at = plane.Node.Position;
        _lastSeen = at;
        Remember(at.Y);
        if (_wasFlying && !plane.flying) TouchedDown(at);
        _wasFlying = plane.flying;
        if (_rolling)
        {
            var step = at - _lastGround;
            step.Y = 0f;
            _rollout += step.Length();
            _lastGround = at;
            if (plane.normalizedSpeed == 0f) _rolling = false;
        }
        // The steps' time adds up 0.02 s in binary, a hair short of each half second: the hair is allowed.
        if (_releasedAt >= 0 && !_session.Replaying && Clock.FixedTime >= _nextSample - 1e-4)
        {
            _session.Path.Add(at, plane.body?.Rotation ?? plane.Node.Rotation);
            _nextSample += GhostPath.Interval;
        }
    }

    private bool FindAircraft()
    {
        if (Exists(_aircraft)) return true;
        _aircraft = FindWithTag(Tags.Player)?.GetComponent<AirplaneControl>();
        return _aircraft != null;
    }

    private void Remember(float height)
    {
        // Oldest first: the sink rate spans the last SinkSteps steps.
        if (_heightCount <= SinkSteps) _heights[_heightCount++] = height;
        else
        {
            Array.Copy(_heights, 1, _heights, 0, SinkSteps);
            _heights[SinkSteps] = height;
        }
    }

    // The fly-by camera's object is inactive between its cuts: it is driven from here.
    protected override void OnLateFrame() => flyBy?.Follow();

    /// <summary>The aircraft has just landed: at the destination, that is the touchdown the card shows.</summary>
    private void TouchedDown(Vec3 at)
    {
        if (GameplayControl.airportID != Tags.DestinationAirport) return;
        var steps = _heightCount - 1;
        _sink = steps > 0 ? (_heights[0] - _heights[steps]) / (steps * Clock.FixedDeltaTime) : 0f;
        var airport = FindWithTag(Tags.DestinationAirport);
        if (airport != null)
        {
            var strip = RunwayStrip.Of(airport, _runways);
            var off = at - strip.Centre;
            _offset = MathF.Abs(Vec3.Dot(off, RunwayStrip.RightOf(strip.Along)));
        }
        _landed = true;
        _rolling = true;
        _rollout = 0f;
        _lastGround = at;
    }

    protected override void OnFrame()
    {
        _session.MarkFrame();
        if (_releasedAt < 0 && FindAircraft() && !_aircraft!.missionObjective)
        {
            _releasedAt = Clock.TimeExact;
            _firstSample = _nextSample = Clock.FixedTime;
        }
        var input = Runtime.GetService<InputState>();
        if (input != null && input.GetButtonDown(GhostControl))
        {
            var options = PlayerOptions.Of(Runtime);
            options.Set(PlayerOptions.Ghost, options[PlayerOptions.Ghost] == 1 ? 0 : 1);
        }
        if (!_cleared && !_lost && ClearAccepted(out var skipped)) Clear(skipped);
        if (!_cleared && !_lost && GameOverAccepted()) Lose();
        if (!_ended && EndPanelOpen()) EndPanelOpened();
    }

    /// <summary>The level controller (or the flag-driven driver) accepted the clear; a skip clears without a flight.</summary>
    private bool ClearAccepted(out bool skipped)
    {
        skipped = false;
        if (_level != null)
        {
            if (_level.levelClear) return true;
            skipped = _level.LevelOver && !_level.gameOver;
            return skipped;
        }
        return _flagLevel != null && GameManager.LevelCleared && !GameManager.GameOver;
    }

    private bool GameOverAccepted() => _level != null ? _level.gameOver : _flagLevel != null && GameManager.GameOver;

    private void Lose()
    {
        _lost = true;
        _rolling = false;
        var (flown, total, asked) = Rings();
        var seconds = _releasedAt >= 0 ? (float)(Clock.TimeExact - _releasedAt) : 0f;
        Result = new FlightResult(Runtime.Scene.BuildIndex, seconds, flown, total, asked, false, 0f, 0f, 0f, _lastSeen);
        _session.Lost(Result.Value);
    }

    /// <summary>The level-clear or game-over panel holds the game: the flight is over.</summary>
    private bool EndPanelOpen()
    {
        if (_level != null) return _level.panelHoldsPlay && _level.LevelOver;
        if (_flagLevel == null) return false;
        return GameManager.GameOver || GameManager.LevelCleared && Clock.TimeScale <= GameManager.FrozenTimeScale;
    }

    private void EndPanelOpened()
    {
        _ended = true;
        _rolling = false;
        _session.Ended();
    }

    // ---- the clear -----------------------------------------------------------------------------

    private void Clear(bool skipped)
    {
        _cleared = true;
        var level = Runtime.Scene.BuildIndex;
        var seconds = _releasedAt >= 0 ? (float)(Clock.TimeExact - _releasedAt) : 0f;
        var (flown, total, asked) = Rings();
        var result = new FlightResult(level, seconds, flown, total, asked, _landed, _sink, _offset, _rollout, _lastSeen);
        Result = result;
        var medal = skipped || !Exists(medals) ? Medal.None : medals!.Award(result);
        // A demonstration's writes are held and forgotten; its run is not the player's ghost either.
        var keeps = !skipped && !_session.Replaying;
        var (newTime, newMedal) = keeps ? BestRuns.Record(Settings, level, seconds, (int)medal) : (false, false);
        if (keeps && newTime && !DemoFlight.Active) SaveGhost(seconds);
        var best = (Medal)BestRuns.Medal(Settings, level);
        _session.Cleared(result, medal, BestRuns.Time(Settings, level), best, newTime, newMedal);
        Runtime.Trace.Event("results",
            ("level", level), ("time", Number(seconds)), ("rings", flown),
            ("sink", _landed ? Number(_sink) : "none"), ("offset", _landed ? Number(_offset) : "none"), ("rollout", _landed ? Number(_rollout) : "none"),
            ("medal", FlightResult.Word(medal)), ("best", FlightResult.Word(best)));
        Runtime.Log.Info($"Results of level {level}: {seconds:0.00} s, rings {flown} of {total}, " +
                         (_landed ? $"sink {_sink:0.00} m/s, offset {_offset:0.00} m, roll-out {_rollout:0.0} m, " : "") + $"medal {FlightResult.Word(medal)}.");
    }

    private static string Number(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Rings flown of the route's (the training's guide rings too) and the rings the level asks for; score gates in a flag-driven level.</summary>
    private (int Flown, int Total, int Asked) Rings()
    {
        if (_gate != null) return (Math.Max(0, _gate.completeScore - scoringS.score), _gate.completeScore, _gate.completeScore);
        var asked = _level?.numberOfRings ?? 0;
        if (_route != null) return (Math.Clamp(_route.counter, 0, _route.checkPoints.Length), _route.checkPoints.Length, asked);
        return (Math.Max(0, asked - GameplayControl.rings), asked, asked);
    }

    private void SaveGhost(float seconds)
    {
        var path = _session.Path;
        path.Seconds = seconds;
        ghost?.Store(path);
    }
}
