using Engine;

namespace Game.Level;

/// <summary>The level flow's scene loads, in one place.</summary>
public static class LevelLoads
{
    /// <summary>A running scene load: 0 to 1.</summary>
    public interface Progress
    {
        float progress { get; }
    }

    // Routed to the scene loader once it is part of the platform.
    public static Progress? LoadAsync(Runtime runtime, int buildIndex) => null;

    public static Progress? LoadAsync(Runtime runtime, string sceneName) => null;

    public static void Load(Runtime runtime, int buildIndex) { }
}
