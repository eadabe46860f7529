namespace Engine.Assets;

/// <summary>
/// Finds the game's content folder: the ISLANDFLIGHT_CONTENT environment variable, else the
/// checkout's content/ when the program runs from a build inside a checkout, else "content" beside
/// the executable (a published build), else the nearest "content" folder with a build list above
/// the working directory.
/// </summary>
public static class ContentLocator
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Find();
        set => _root = value;
    }

    public static string PathOf(string relative) => System.IO.Path.Combine(Root, relative);

    /// <summary>The file of the scene <paramref name="name"/> under a content root.</summary>
    public static string ScenePath(string root, string name) => System.IO.Path.Combine(root, "scenes", name + ".yaml");

    /// <summary>The file of the prefab <paramref name="name"/> under a content root.</summary>
    public static string PrefabPath(string root, string name) => System.IO.Path.Combine(root, "prefabs", name + ".yaml");

    public static string BuildListPath(string root) => System.IO.Path.Combine(root, "build.yaml");

    /// <summary>A scene or prefab name is a plain file name: letters, digits, '_' and '-' (never a path).</summary>
    public static bool IsValidName(string name)
    {
        if (name.Length == 0 || name.Length > 100) return false;
        foreach (var ch in name)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_' && ch != '-') return false;
        }
        return true;
    }

    /// <summary>A path as people read it in messages: relative to the working directory when inside it.</summary>
    public static string Display(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var rel = System.IO.Path.GetRelativePath(Directory.GetCurrentDirectory(), full);
        return rel.StartsWith("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(rel) ? full : rel;
    }

    private static string Find() =>
        Find(AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Environment.GetEnvironmentVariable("ISLANDFLIGHT_CONTENT"));

    /// <summary>The marker of a checkout of the game's sources, beside its content folder.</summary>
    internal const string CheckoutMarker = "IslandFlight.sln";

    /// <summary>
    /// The content folder for a program in <paramref name="baseDirectory"/>: the variable, else the
    /// checkout's own content/ when the program was built inside a checkout (so an edit is seen at
    /// once and a fault names the file that was edited, not the build's stale copy), else the copy
    /// beside the program (a published build), else the nearest content/ above the working folder.
    /// </summary>
    internal static string Find(string baseDirectory, string workingDirectory, string? variable)
    {
        if (!string.IsNullOrEmpty(variable) && Directory.Exists(variable)) return variable;
        for (var dir = new DirectoryInfo(baseDirectory); dir != null; dir = dir.Parent)
        {
            var c = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(dir.FullName, CheckoutMarker)) && HasBuildList(c)) return c;
        }
        var beside = System.IO.Path.Combine(baseDirectory, "content");
        if (HasBuildList(beside)) return beside;
        foreach (var start in new[] { workingDirectory, baseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var c = System.IO.Path.Combine(dir.FullName, "content");
                if (HasBuildList(c)) return c;
            }
        }
        return beside;
    }

    private static bool HasBuildList(string folder) => File.Exists(System.IO.Path.Combine(folder, "build.yaml"));
}
