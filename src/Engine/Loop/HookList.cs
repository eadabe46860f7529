/*
 * Tracks which components take part in each per-frame hook and finds by reflection which hooks a
 * type overrides. A component stores its own index in HookSlots, so HookList.Remove needs no
 * search: it nulls the entry, and Compact closes the gaps later. A walk runs i up to RawCount and
 * skips nulls; compacting during one would shift entries under it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.SceneGraph;

namespace Engine.Loop;

/// <summary>
/// The values index HookSlots and the flags from HookTable.For, so they must match the order of
/// HookTable.Names.
/// </summary>
internal enum Hook { Frame = 0, PhysicsStep = 1, LateFrame = 2, Gui = 3 }

/// <summary>
/// The components that override one hook, in enable order. Removal leaves a hole that is
/// compacted after the pass, so the lists can change while they are being walked.
/// </summary>
internal sealed class HookList
{
    private readonly Hook _hook;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public HookList(Hook hook) => _hook = hook;

    public int Count => _count - _holes;

    public int RawCount => _count;

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.HookSlots[(int)_hook] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = c.HookSlots[(int)_hook];
        // A negative slot means not listed, which makes a second removal harmless.
        if (slot < 0) return;
        _items[slot] = null;
        c.HookSlots[(int)_hook] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        // Survivors slide down in order: A, hole, B becomes A, B, with B's slot going from 2 to 1
        // and the count from 3 to 2.
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.HookSlots[(int)_hook] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++) if (_items[i] is { } c) c.HookSlots[(int)_hook] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}

/// <summary>Which of the per-frame hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, bool[]> Cache = new();

    private static readonly string[] Names =
    {
        "OnFrame", "OnPhysicsStep", "OnLateFrame", "OnGui",
    };

    public static bool[] For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var flags)) return flags;
            flags = new bool[Names.Length];
            for (var i = 0; i < Names.Length; i++)
            {
                var m = type.GetMethod(Names[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // Reflection finds the most derived version, so one still declared by Component
                // itself means no override.
                flags[i] = m != null && m.DeclaringType != typeof(Component);
            }
            Cache[type] = flags;
            // Callers share this cached array and must not change it.
            return flags;
        }
    }
}
