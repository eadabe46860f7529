using Engine.Loop;

namespace Game.Core;

/// <summary>A multicast callback with no arguments (the level's stop and resume sounds).</summary>
public delegate void SoundDelegate();

/// <summary>A multicast callback with the delay in seconds before the receiver acts.</summary>
public delegate void levelEvent(float delay);

/// <summary>
/// Raising the game's class-wide events. Subscribers run in subscription order; raising with no
/// subscriber does nothing; a subscriber that leaves during a raise still hears that raise and no
/// later one (the subscriber list is fixed when the raise begins).
/// </summary>
public static class GameEvents
{
    public static void Raise(levelEvent? handlers, string name, float delay)
    {
        Runtime.CurrentOrNull?.Trace.Event("event", "name", name, "arg", delay);
        handlers?.Invoke(delay);
    }

    public static void Raise(SoundDelegate? handlers, string name)
    {
        Runtime.CurrentOrNull?.Trace.Event("event", "name", name, "arg", "");
        handlers?.Invoke();
    }
}
