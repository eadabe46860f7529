using System.Runtime;

namespace Desktop.Host;

/// <summary>
/// The runtime's record of the code compiled while the game starts (its first minute), kept in the
/// data folder as <see cref="FileName"/>: at the next start the runtime compiles that code on spare
/// cores ahead of its first call, so the first frames no longer wait for the compiler. A missing,
/// stale or damaged record only means the code is compiled on first use, as without it.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Plays back the record of the last start in <paramref name="folder"/> and records this one.</summary>
    public static void Start(string folder)
    {
        try
        {
            // The runtime writes the record only into a folder that exists.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
