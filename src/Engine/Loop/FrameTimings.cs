using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>Stopwatch ticks spent in behaviours.</summary>
    public long Behaviours { get; internal set; }

    /// <summary>Managed bytes allocated by behaviours.</summary>
    public long BehaviourBytes { get; internal set; }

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
    }

    internal void AddSystem(EngineSystem s, long ticks, long bytes)
    {
        CollectionsMarshal.GetValueRefOrAddDefault(_systems, s.GetType(), out _) += ticks;
        CollectionsMarshal.GetValueRefOrAddDefault(_systemBytes, s.GetType(), out _) += bytes;
    }
}
