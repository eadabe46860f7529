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

    /// <summary>Stopwatch ticks spent in behaviours.</summary>
    public long Behaviours { get; internal set; }

    public int Frames { get; internal set; }

    public int PhysicsSteps { get; internal set; }

    /// <summary>Stopwatch ticks spent in the system of type <typeparamref name="T"/> (all its frame and step work).</summary>
    public long SystemTicks<T>() where T : EngineSystem => _systems.TryGetValue(typeof(T), out var t) ? t : 0;

    public static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    internal void AddSystem(EngineSystem s, long ticks) => CollectionsMarshal.GetValueRefOrAddDefault(_systems, s.GetType(), out _) += ticks;
}
