namespace Engine;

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
