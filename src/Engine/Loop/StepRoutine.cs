/*
 * Runs iterator-based routines: each MoveNext does one step, and the Wait it yields sets when the
 * next is due. Start takes the first step at once and lists the routine only if it is still
 * running; RunDue then advances the ones that are due. Stopping only clears IsRunning, and RunDue
 * drops such entries at the end of its pass.
 */
using Engine.SceneGraph;

namespace Engine.Loop;

/// <summary>A running routine of numbered steps owned by a component; it ends with its owner.</summary>
public sealed class StepRoutine
{
    internal StepRoutine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal double ResumeAt;

    /// <summary>The number of steps taken so far (1 after the first step ran).</summary>
    public int Step { get; internal set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Advances routines once per frame, after the frame hooks, on scaled time.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<StepRoutine> _routines = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Includes stopped routines until the next RunDue removes them.
    /// </summary>
    public int Count => _routines.Count;

    public StepRoutine Start(Component owner, IEnumerator<Wait> steps)
    {
        var r = new StepRoutine(owner, steps);
        Advance(r);
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopOwnedBy(Component owner) => StopAll(owner);

    internal void Clear() => _routines.Clear();

    internal void RunDue()
    {
        var now = _runtime.Clock.TimeExact;
        // Fixed before the loop, so a routine started by a step is appended past it and gets no
        // second step in this pass.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Owner.IsRemoved) { r.IsRunning = false; continue; }
            if (now >= r.ResumeAt) Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(StepRoutine r)
    {
        bool more;
        var mark = FrameTimings.Mark(_runtime.Timings);
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            _runtime.Log.BehaviourFault(r.Owner, "routine step", e);
            // A throwing step ends its routine just as a finished iterator does.
            more = false;
        }
        FrameTimings.AddBehaviour(_runtime.Timings, r.Owner, "routine", mark);
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        r.Step++;
        // Counted from the current time, not the old ResumeAt, so lateness carries over: a 0.5 s
        // wait yielded at 10.52 ends at 11.02. Negative waits count as 0.
        r.ResumeAt = _runtime.Clock.TimeExact + Math.Max(0f, r.Steps.Current.Seconds);
    }
}
