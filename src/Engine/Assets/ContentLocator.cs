namespace Engine.Assets;

/// <summary>
/// Finds the game's content folder: the ISLANDFLIGHT_CONTENT environment variable, else "content"
/// beside the executable, else the nearest "content" folder with a build list above the working
/// directory (so tests and `dotnet run` find the repository's copy).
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

    private static string Find()
    {
        var env = Environment.GetEnvironmentVariable("ISLANDFLIGHT_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(System.IO.Path.Combine(beside, "build.yaml"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var c = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(c, "build.yaml"))) return c;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(c, "build.yaml"))) return c;
        }
        return beside;
    }
}
