using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.SceneGraph;

namespace Engine.Loop;

/// <summary>
/// Calls of a component's operation by its name after a delay in scaled seconds, once or repeating.
/// The name is resolved when the call is scheduled, so a name the component does not have fails at
/// once with a clear message instead of silently never firing. Calls die with their owner.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Resolved = new();

    private readonly Runtime _runtime;
    // Calls are values in a list sized up front: scheduling one allocates nothing.
    private readonly List<Entry> _entries = new(64);

    internal DelayedCalls(Runtime runtime) => _runtime = runtime;

    public int PendingCount => _entries.Count;

    private struct Entry
    {
        public Component Owner;
        public string Name;
        public Action<Component> Call;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    /// <summary>The operation named <paramref name="operation"/> on the component's type: public or private, no parameters.</summary>
    public static Action<Component> Resolve(Type type, string operation) =>
        Resolved.GetOrAdd((type, operation), static key => Bind(EngineAssemblies.Kept(key.Item1), key.Item2));

    [UnconditionalSuppressMessage("Trimming", "IL2060:MakeGenericMethod", Justification = "The typed binder asks nothing of its class: it only casts to it.")]
    [UnconditionalSuppressMessage("AOT", "IL3050:RequiresDynamicCode", Justification = "Made only for component classes: reference types, whose code the binder shares in a native build.")]
    private static Action<Component> Bind([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t, string name)
    {
        MethodInfo? method = null;
        for (var k = t; k != null && method == null; k = EngineAssemblies.Kept(k).BaseType)
        {
            method = EngineAssemblies.Kept(k).GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        }
        if (method == null)
            throw new MissingMethodException($"{t.Name} has no operation named \"{name}\" without parameters to call later.");
        if (method.ReturnType == typeof(void))
        {
            try
            {
                // A typed delegate: far less to build than a compiled expression (a lesson's first call).
                // The binder is called through a delegate, not a reflected call, which would compile a
                // calling stub of its own for each type.
                return BindTyped.MakeGenericMethod(t).CreateDelegate<Func<MethodInfo, Action<Component>>>()(method);
            }
            catch (NotSupportedException)
            {
                // No typed delegate on this platform: the expression below does the same.
            }
        }
        return Compiled(t, method);
    }

    // Kept apart so that the expression library is loaded only when an operation needs it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Action<Component> Compiled(Type t, MethodInfo method)
    {
        var p = Expression.Parameter(typeof(Component), "c");
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, t), method), p).Compile();
    }

    private static readonly MethodInfo BindTyped = typeof(DelayedCalls).GetMethod(nameof(BindTypedCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> BindTypedCall<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    public void Schedule(Component owner, string operation, float delay, float interval)
    {
        var call = Resolve(owner.GetType(), operation);
        if (owner.IsRemoved) return;
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = operation,
            Call = call,
            Due = _runtime.Clock.TimeExact + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    public void Cancel(Component owner, string operation)
    {
        foreach (ref var e in CollectionsMarshal.AsSpan(_entries)) if (e.Owner == owner && e.Name == operation) e.Cancelled = true;
    }

    public void CancelAll(Component owner)
    {
        foreach (ref var e in CollectionsMarshal.AsSpan(_entries)) if (e.Owner == owner) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string operation)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && e.Name == operation) return true;
        return false;
    }

    internal void Clear() => _entries.Clear();

    /// <summary>Fires every call that is due; checked once per frame after the frame hooks.</summary>
    internal void RunDue()
    {
        var now = _runtime.Clock.TimeExact;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            // A call may schedule or cancel others: the entry is written back before it runs.
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsRemoved || e.Owner.SceneObject.IsRemoved)
            {
                e.Cancelled = true;
                _entries[i] = e;
                continue;
            }
            if (now < e.Due) continue;
            if (e.Interval < 0f) e.Cancelled = true;
            else
            {
                // A repeating call whose interval is shorter than a frame runs once in that frame.
                e.Due += Math.Max(e.Interval, 1e-6f);
                if (e.Due <= now) e.Due = now + Math.Max(e.Interval, 1e-6f);
            }
            _entries[i] = e;
            var mark = FrameTimings.Mark(_runtime.Timings);
            try
            {
                e.Call(e.Owner);
            }
            catch (Exception ex)
            {
                _runtime.Log.BehaviourFault(e.Owner, $"delayed call \"{e.Name}\"", ex);
            }
            FrameTimings.AddBehaviour(_runtime.Timings, e.Owner, "delayed call", mark);
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
