using System.Reflection;

namespace Desktop.Host;

/// <summary>
/// The game's version (VERSION at the top of the repository) and the commit it was built from, as
/// the build wrote them into the program ("0.1.0+COMMIT"); a build outside a git checkout has no commit.
/// </summary>
public static class BuildInfo
{
    /// <summary>How much of the commit id is shown: enough to name it in any checkout.</summary>
    private const int ShownCommitLength = 12;

    private static readonly (string Version, string Commit) Stamp =
        Read(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Version => Stamp.Version;

    /// <summary>The commit's id (shortened), or "unknown"; release/build.sh adds "-dirty" when its checkout had uncommitted changes.</summary>
    public static string Commit => Stamp.Commit;

    /// <summary>What --version prints and the log's first line starts with.</summary>
    public static string Line => $"Island Flight {Version} (commit {Commit})";

    /// <summary>Splits an informational version "VERSION+COMMIT[-dirty]" into the version and the shown commit.</summary>
    internal static (string Version, string Commit) Read(string? stamp)
    {
        if (string.IsNullOrWhiteSpace(stamp)) return ("unknown", "unknown");
        var plus = stamp.IndexOf('+');
        if (plus < 0) return (stamp, "unknown");
        var version = stamp[..plus];
        var commit = stamp[(plus + 1)..];
        const string dirty = "-dirty";
        var changed = commit.EndsWith(dirty, StringComparison.Ordinal);
        if (changed) commit = commit[..^dirty.Length];
        if (commit.Length == 0) return (version, "unknown");
        if (commit.Length > ShownCommitLength) commit = commit[..ShownCommitLength];
        return (version.Length == 0 ? "unknown" : version, changed ? commit + dirty : commit);
    }
}
