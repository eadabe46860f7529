namespace Engine.Loop;

/// <summary>
/// Whether the developers' aids (the frame-time overlay, the screenshot and freeze keys) run. They
/// always do in a scene outside the build list (a developers' scene); in the game's own scenes only
/// when the host asked for them (the command line's --diagnostics).
/// </summary>
public sealed class Diagnostics
{
    /// <summary>On in every scene, the game's own included.</summary>
    public bool Everywhere { get; set; }

    /// <summary>Whether the aids run in the runtime's current scene.</summary>
    public static bool On(Runtime rt) => rt.Scene.BuildIndex < 0 || (rt.GetService<Diagnostics>()?.Everywhere ?? false);
}
