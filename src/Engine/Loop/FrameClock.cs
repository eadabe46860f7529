namespace Engine.Loop;

/// <summary>
/// Game time. Scaled time drives play (frame hooks, physics steps, delayed calls, routine waits);
/// a near-zero time scale freezes play while unscaled time and the real-time clock go on.
/// Inside a physics step the frame delta reads as the fixed step, as the flight code expects.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>The fixed physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest unscaled frame delta taken from the real clock; a long hitch runs a bounded number of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            var v = Math.Max(0f, value);
            if (v == _timeScale) return;
            _timeScale = v;
            TimeScaleChanged?.Invoke(v);
        }
    }

    /// <summary>Raised when the time scale changes (the trace records it).</summary>
    public event Action<float>? TimeScaleChanged;

    /// <summary>Scaled seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Scaled seconds of this frame, even inside a physics step.</summary>
    public float FrameDeltaTime => _frameDelta;

    /// <summary>A smoothed scaled frame delta (exponential average over recent frames).</summary>
    public float SmoothDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; exact enough for hours of play.</summary>
    public double TimeExact { get; private set; }

    public float Time => (float)TimeExact;

    public float UnscaledTime { get; private set; }

    /// <summary>This frame's real time as the host measured it (uncapped): what a recording keeps to replay the frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Seconds since start by the real clock (the host's measured frame times, uncapped).</summary>
    public float RealtimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Shows <paramref name="realDelta"/> as this frame's real time (a rerun lets the host's input see the host's frame).</summary>
    internal void ShowRealDelta(float realDelta) => RealDeltaTime = realDelta;

    /// <summary>Every reading of the clock at this moment, to come back to (<see cref="Return"/>).</summary>
    internal Reading Read() => new(_timeScale, _frameDelta, SmoothDeltaTime, UnscaledDeltaTime, TimeExact, UnscaledTime, RealDeltaTime, RealtimeSinceStartup, FrameCount, FixedTime);

    /// <summary>The clock reads again as it did at <paramref name="r"/>; the time scale is put back without a change being raised.</summary>
    internal void Return(in Reading r)
    {
        _timeScale = r.TimeScale;
        _frameDelta = r.FrameDelta;
        SmoothDeltaTime = r.SmoothDelta;
        UnscaledDeltaTime = r.UnscaledDelta;
        TimeExact = r.Time;
        UnscaledTime = r.UnscaledTime;
        RealDeltaTime = r.RealDelta;
        RealtimeSinceStartup = r.Realtime;
        FrameCount = r.FrameCount;
        FixedTime = r.FixedTime;
        InFixedStep = false;
    }

    internal readonly record struct Reading(float TimeScale, float FrameDelta, float SmoothDelta, float UnscaledDelta, double Time, float UnscaledTime, float RealDelta, float Realtime, long FrameCount, double FixedTime);

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        RealDeltaTime = realDelta;
        RealtimeSinceStartup += realDelta;
        var unscaled = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        _frameDelta = unscaled * _timeScale;
        TimeExact += _frameDelta;
        SmoothDeltaTime = FrameCount == 1 ? _frameDelta : SmoothDeltaTime + (_frameDelta - SmoothDeltaTime) * 0.2f;
    }
}
