using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.SceneGraph;

namespace Engine.Loop;

/// <summary>
/// Where a runtime's frames spend their time, for benchmarks: behaviour hooks (steps, updates, late
/// updates, the GUI pass, delayed calls and routines) and each platform system. Collected only while
/// <see cref="Runtime.Timings"/> is set; nothing is measured otherwise.
/// </summary>
public sealed class FrameTimings
{
    private readonly Dictionary<Type, long> _systems = new();
    private readonly Dictionary<Type, long> _systemBytes = new();
    // Room for every behaviour type and hook of a level: tallying a new one allocates nothing.
    private readonly Dictionary<(Type Type, string Hook), long> _behaviourTypeBytes = new(256);

    /// <summary>Stopwatch ticks spent in behaviours.</summary>
    public long Behaviours { get; internal set; }

    /// <summary>Managed bytes allocated by behaviours.</summary>
    public long BehaviourBytes { get; internal set; }

    /// <summary>
    /// Also tallies behaviours' bytes by behaviour type and callback (frame, step, contact, delayed
    /// call, routine), to find which one allocates; off by default, since it costs a little per call.
    /// </summary>
    public bool ByBehaviourType { get; set; }

    /// <summary>The behaviour types and callbacks that allocated, with their bytes (tallied while <see cref="ByBehaviourType"/> is on).</summary>
    public IEnumerable<(string Behaviour, string Callback, long Bytes)> BehaviourTypeBytes =>
        _behaviourTypeBytes.Where(p => p.Value > 0).Select(p => (p.Key.Type.Name, p.Key.Hook, p.Value));

    public int Frames { get; internal set; }

    public int PhysicsSteps { get; internal set; }

    /// <summary>Stopwatch ticks spent in the system of type <typeparamref name="T"/> (all its frame and step work).</summary>
    public long SystemTicks<T>() where T : EngineSystem => _systems.TryGetValue(typeof(T), out var t) ? t : 0;

    /// <summary>Managed bytes allocated in the system of type <typeparamref name="T"/>.</summary>
    public long SystemBytes<T>() where T : EngineSystem => _systemBytes.TryGetValue(typeof(T), out var t) ? t : 0;

    /// <summary>Every system that ran, with its ticks and bytes.</summary>
    public IEnumerable<(string System, long Ticks, long Bytes)> Systems =>
        _systems.Select(p => (p.Key.Name, p.Value, _systemBytes.GetValueOrDefault(p.Key)));

    public static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>Starts counting afresh (the systems seen so far keep their places, so counting allocates nothing).</summary>
    public void Reset()
    {
        Behaviours = 0;
        BehaviourBytes = 0;
        Frames = 0;
        PhysicsSteps = 0;
        foreach (var key in _systems.Keys)
        {
            _systems[key] = 0;
            _systemBytes[key] = 0;
        }
        foreach (var key in _behaviourTypeBytes.Keys) _behaviourTypeBytes[key] = 0;
    }

    /// <summary>The allocation mark to pass to <see cref="AddBehaviour"/>, or 0 when not tallying by type.</summary>
    internal static long Mark(FrameTimings? timings) =>
        timings is { ByBehaviourType: true } ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>Tallies what a behaviour's callback allocated since <paramref name="mark"/>.</summary>
    internal static void AddBehaviour(FrameTimings? timings, Component behaviour, string callback, long mark)
    {
        if (timings is not { ByBehaviourType: true }) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (bytes != 0) CollectionsMarshal.GetValueRefOrAddDefault(timings._behaviourTypeBytes, (behaviour.GetType(), callback), out _) += bytes;
    }

    internal void AddSystem(EngineSystem s, long ticks, long bytes)
    {
        CollectionsMarshal.GetValueRefOrAddDefault(_systems, s.GetType(), out _) += ticks;
        CollectionsMarshal.GetValueRefOrAddDefault(_systemBytes, s.GetType(), out _) += bytes;
    }
}
